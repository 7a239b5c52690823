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

    /// <summary>Level sizes of a chain, as OpenGL counts them, and where each level starts.</summary>
    static List<(int W, int H, int At)> ChainLevels(int w, int h)
    {
        var levels = new List<(int, int, int)>();
        int n = MipChain.Levels(w, h);
        for (int i = 0, at = 0; i < n; i++, at += w * h * 4, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1)) levels.Add((w, h, at));
        return levels;
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(256, 128, 9)]
    [InlineData(1024, 384, 11)] // an impostor sheet: 384 halves to 3, then 1
    [InlineData(3, 5, 3)]
    [InlineData(1, 7, 3)]
    public void A_mip_chain_runs_down_to_one_texel_and_every_level_is_the_filtered_level_above(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        var levelSizes = ChainLevels(w, h);
        Assert.Equal((1, 1), (levelSizes[^1].W, levelSizes[^1].H));
        Assert.Equal(levelSizes[^1].At + 4, MipChain.Bytes(w, h));
        // a picture whose red runs left to right, green top to bottom and alpha is 200 everywhere
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) { int i = (y * w + x) * 4; px[i] = (byte)(x * 255 / Math.Max(1, w - 1)); px[i + 1] = (byte)(y * 255 / Math.Max(1, h - 1)); px[i + 2] = 9; px[i + 3] = 200; }
        var chain = new byte[MipChain.Bytes(w, h)];
        MipChain.Fill(px, w, h, chain);
        Assert.Equal(px, chain[..px.Length]);
        foreach (var (lw, lh, at) in levelSizes.Skip(1))
            for (int t = 0; t < lw * lh; t++)
            {
                Assert.Equal(9, chain[at + t * 4 + 2]);   // flat channels stay flat
                Assert.Equal(200, chain[at + t * 4 + 3]);
            }
        // where a size halves exactly, the next level keeps the picture's mean within rounding
        double Mean(int at, int n, int c) { double sum = 0; for (int t = 0; t < n; t++) sum += chain[at + t * 4 + c]; return sum / n; }
        if (levels > 1 && w % 2 == 0 && h % 2 == 0)
        {
            var (w1, h1, at1) = levelSizes[1];
            for (int c = 0; c < 2; c++) Assert.InRange(Mean(at1, w1 * h1, c), Mean(0, w * h, c) - 1, Mean(0, w * h, c) + 1);
        }
    }

    [Fact]
    public void Halving_is_the_rounded_mean_of_four_and_an_odd_size_samples_between_texels()
    {
        // 2×2 → 1×1: (10 + 20 + 30 + 41 + 2) / 4 = 25
        var two = new byte[] { 10, 0, 0, 255, 20, 0, 0, 255, 30, 0, 0, 255, 41, 0, 0, 255 };
        var chain = new byte[MipChain.Bytes(2, 2)];
        MipChain.Fill(two, 2, 2, chain);
        Assert.Equal(25, chain[16]);
        // 3×1 → 1×1: the centre of the one new texel falls on the middle one
        var three = new byte[] { 0, 0, 0, 0, 100, 0, 0, 0, 250, 0, 0, 0 };
        chain = new byte[MipChain.Bytes(3, 1)];
        MipChain.Fill(three, 3, 1, chain);
        Assert.Equal(100, chain[12]);
        Assert.Throws<ArgumentException>(() => MipChain.Fill(three, 3, 1, new byte[12]));
    }
}
