/*
 * Checks the app icon's two outputs: the icns container, walked entry by entry through its
 * big-endian headers, and the raw RGBA picture, probed at a few alpha values. Sizes the painter
 * does not take must throw.
 */
using System.Buffers.Binary;
using Wyrmshot.Assets.Gui.Art;
using Xunit;

namespace Wyrmshot.Tests.Assets;

public sealed class AppIconTests
{
    [Fact]
    public void The_macOS_icon_file_holds_a_PNG_of_each_size_under_its_type()
    {
        var icns = AppIcon.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int, int)>();
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // The length counts its own 8-byte header, and 24 more bytes reach the end of the
            // PNG's width and height, read at offsets 16 and 20. The lower bound also keeps the
            // walk moving forward.
            Assert.InRange(length, 8 + 24, icns.Length - at);
            var png = icns.AsSpan(at + 8, length - 8);
            Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "an entry is not a PNG");
            found.Add((System.Text.Encoding.ASCII.GetString(icns, at, 4), BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..])));
            at += length;
        }
        Assert.Equal([("ic07", 128, 128), ("ic08", 256, 256), ("ic09", 512, 512)], found);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(256)]
    public void The_icon_fills_a_rounded_square_and_leaves_its_corners_clear(int size)
    {
        var rgba = AppIcon.Rgba(size);
        Assert.Equal(size * size * 4, rgba.Length);
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // At size 16 this is pixel (8, 2): the middle near the top edge is filled though the
        // corners are clear.
        Assert.Equal(255, Alpha(size / 2, size / 8));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(4096)]
    public void A_size_no_icon_is_painted_at_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Rgba(size));
}
