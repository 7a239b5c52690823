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
}
