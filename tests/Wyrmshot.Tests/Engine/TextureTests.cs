using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

public class TextureTests
{
    [Fact]
    public void Textures_over_shared_bytes_copy_them_only_when_written()
    {
        var bytes = new byte[2 * 2 * 4];
        var a = Texture2D.Shared("a", 2, 2, bytes);
        var b = Texture2D.Shared("b", 2, 2, bytes);
        Assert.Equal(0f, a.GetPixel(1, 1).r);

        a.SetPixel(1, 1, Color.White);
        b.Pixels[0] = 7; // writing through the array copies too

        Assert.Equal(1f, a.GetPixel(1, 1).r);
        Assert.Equal(0f, b.GetPixel(1, 1).r);
        Assert.All(bytes, x => Assert.Equal(0, x));
        Assert.Equal(7, b.PixelData[0]);
    }

    [Fact]
    public void A_picture_on_demand_is_painted_at_its_first_read_and_fetched_again_after_being_let_go()
    {
        int painted = 0;
        var shared = new byte[2 * 2 * 4];
        shared[0] = 9;
        var t = Texture2D.OnDemand("p", 2, 2, () => { painted++; return shared; });
        Assert.False(t.HasPixelData);
        Assert.Equal(0, painted);

        Assert.Equal(9, t.PixelData[0]);
        Assert.Equal(1, painted);
        Assert.True(t.CanReleasePixelData);
        t.ReleasePixelData();                 // the card holds its copy now
        Assert.False(t.HasPixelData);
        Assert.True(t.GetPixel(0, 0).r > 0);  // read again: painted again
        Assert.Equal(2, painted);

        t.SetPixel(1, 1, Color.White);        // its own copy from here on: nothing to fetch again, the cache unchanged
        Assert.False(t.CanReleasePixelData);
        t.ReleasePixelData();
        Assert.True(t.HasPixelData);
        Assert.Equal(1f, t.GetPixel(1, 1).r);
        Assert.Equal(0, shared[12]);
    }

    [Fact]
    public void The_source_is_told_each_time_the_card_took_fetched_bytes_and_only_then()
    {
        int told = 0;
        var t = Texture2D.OnDemand("p", 2, 2, () => new byte[16], () => told++);
        t.ReleasePixelData();                 // nothing fetched yet: nothing handed over
        Assert.Equal(0, told);
        _ = t.PixelData[0];
        t.ReleasePixelData();
        t.ReleasePixelData();                 // already let go
        Assert.Equal(1, told);
        _ = t.PixelData[0];                   // uploaded again after a sweep
        t.ReleasePixelData();
        Assert.Equal(2, told);

        t.SetPixel(0, 0, Color.White);        // its own copy: kept, and the source has nothing to do with it
        t.ReleasePixelData();
        Assert.Equal(2, told);
        Assert.True(t.HasPixelData);
    }

    [Fact]
    public void A_picture_on_demand_of_the_wrong_size_is_a_clear_error()
    {
        var t = Texture2D.OnDemand("bad", 4, 4, () => new byte[8]);
        var e = Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
        Assert.Contains("\"bad\"", e.Message);
    }
}
