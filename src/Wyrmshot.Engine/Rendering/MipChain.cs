namespace Wyrmshot.Engine;

/// <summary>
/// A picture's mipmaps made on the CPU, every level one after another, for an upload of all levels at once. The
/// renderer never asks the driver to make them: a software renderer makes mipmaps by drawing into the picture, and a
/// picture it has drawn into can stay marked as a drawing target for good, so that every later bind of it (each switch
/// between ground and foliage, say) makes it finish the frame drawn so far first; a level's frame then took up to
/// twice as long, or not, from one run to the next.
/// </summary>
public static class MipChain
{
    /// <summary>The levels of a full chain down to 1×1, as OpenGL counts them (each size halved, rounded down).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int m = Math.Max(width, height); m > 1; m >>= 1) levels++;
        return levels;
    }

    /// <summary>Bytes of every level together, RGBA.</summary>
    public static long Bytes(int width, int height)
    {
        long total = 0;
        int levels = Levels(width, height);
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
            total += (long)w * h * 4;
        return total;
    }

    /// <summary>
    /// Writes the picture (RGBA, rows as given) and each smaller level after it into <paramref name="chain"/> (of
    /// <see cref="Bytes"/> bytes): every texel of a level is the bilinear sample of the level above at its centre, as a
    /// linear-filtered halving gives (the rounded mean of four texels where a size halves exactly).
    /// </summary>
    public static void Fill(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        if (width <= 0 || height <= 0 || pixels.Length < (long)width * height * 4) throw new ArgumentException("pixels do not fill the picture");
        if (chain.Length < Bytes(width, height)) throw new ArgumentException("the chain has no room for every level");
        int size = width * height * 4;
        pixels[..size].CopyTo(chain);
        int src = 0, sw = width, sh = height;
        for (int i = 1; i < Levels(width, height); i++)
        {
            int dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
            int dst = src + sw * sh * 4;
            var from = chain.Slice(src, sw * sh * 4);
            var to = chain.Slice(dst, dw * dh * 4);
            if (sw == dw * 2 && sh == dh * 2) Halve(from, sw, to, dw, dh);
            else Resample(from, sw, sh, to, dw, dh);
            src = dst; sw = dw; sh = dh;
        }
    }

    static void Halve(ReadOnlySpan<byte> src, int sw, Span<byte> dst, int dw, int dh)
    {
        int stride = sw * 4;
        for (int y = 0; y < dh; y++)
        {
            int r0 = 2 * y * stride, r1 = r0 + stride, d = y * dw * 4;
            for (int x = 0; x < dw; x++, r0 += 8, r1 += 8, d += 4)
                for (int c = 0; c < 4; c++) dst[d + c] = (byte)((src[r0 + c] + src[r0 + c + 4] + src[r1 + c] + src[r1 + c + 4] + 2) >> 2);
        }
    }

    /// <summary>An odd size (or one already 1): the bilinear sample at each new texel's centre, edges clamped.</summary>
    static void Resample(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            float fy = Math.Clamp((y + 0.5f) * sh / dh - 0.5f, 0f, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int x = 0; x < dw; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sw / dw - 0.5f, 0f, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx - x0;
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, e = (y1 * sw + x0) * 4, f = (y1 * sw + x1) * 4, d = (y * dw + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    float top = src[a + c] + (src[b + c] - src[a + c]) * tx, bottom = src[e + c] + (src[f + c] - src[e + c]) * tx;
                    dst[d + c] = (byte)(top + (bottom - top) * ty + 0.5f);
                }
            }
        }
    }
}
