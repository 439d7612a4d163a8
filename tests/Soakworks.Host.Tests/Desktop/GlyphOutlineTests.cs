/*
 * Checks GlyphOutline.Grow byte for byte against a slow reference. Picture draws a repeatable
 * coverage image, ByEveryPixel works out its outline by brute force, and the theory gives both the
 * same source, radius and margin. One GlyphOutline then draws a second, smaller picture, so
 * leftovers from the first call would show as a difference. Pictures are row by row, one byte per
 * pixel, and the output is wider and higher than the source by twice the margin.
 */
using Soakworks.Desktop.Ui;

namespace Soakworks.Host.Tests.Desktop;

public sealed class GlyphOutlineTests
{
    /// <summary>The outline by its definition: every pixel of the disc weighed, the strongest kept.</summary>
    private static byte[] ByEveryPixel(byte[] src, int sw, int sh, float radius, int grow)
    {
        int w = sw + grow * 2, h = sh + grow * 2;
        var dst = new byte[w * h];
        // A pixel has weight only while its distance is below radius + 0.5, so this square holds
        // the whole disc: radius 1.5 gives a reach of 2.
        int reach = (int)MathF.Ceiling(radius + 0.5f);
        for (int oy = 0; oy < h; oy++)
            for (int ox = 0; ox < w; ox++)
            {
                // Output pixel (0, 0) lies at source (-grow, -grow), outside the picture, which is
                // why neighbours are checked against its bounds below.
                int cx = ox - grow, cy = oy - grow;
                float best = 0;
                for (int dy = -reach; dy <= reach; dy++)
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int sx = cx + dx, sy = cy + dy;
                        if (sx < 0 || sx >= sw || sy < 0 || sy >= sh) continue;
                        byte a = src[sy * sw + sx];
                        // The weight is full up to radius - 0.5 and falls in a straight line to
                        // zero at radius + 0.5. For radius 1.5 a direct neighbour weighs 1, a
                        // diagonal one 0.586, and one two pixels away nothing.
                        float fall = radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy);
                        if (a == 0 || fall <= 0) continue;
                        best = MathF.Max(best, a * MathF.Min(1f, fall));
                    }
                // The cast cuts the fraction off, so a match needs the same rounding: 97 × 0.586 =
                // 56.8 is stored as 56.
                dst[oy * w + ox] = (byte)MathF.Min(255f, best);
            }
        return dst;
    }

    private static byte[] Picture(string kind, int sw, int sh, int seed)
    {
        var rng = new Random(seed);
        var px = new byte[sw * sh];
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
            {
                px[y * sw + x] = kind switch
                {
                    // Noise with many zeros: soft edges and holes everywhere.
                    "speckle" => rng.Next(3) == 0 ? (byte)rng.Next(256) : (byte)0,
                    // A letter-like shape: a solid ring with anti-aliased edges.
                    "ring" => RingCoverage(x, y, sw, sh),
                    // One faint pixel: only the rim's weights decide the result.
                    "dot" => x == sw / 2 && y == sh / 2 ? (byte)97 : (byte)0,
                    "solid" => 255,
                    _ => 0,
                };
            }
        return px;
    }

    private static byte RingCoverage(int x, int y, int sw, int sh)
    {
        float cx = (sw - 1) * 0.5f, cy = (sh - 1) * 0.5f;
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        float outer = MathF.Min(sw, sh) * 0.45f, inner = outer * 0.55f;
        // The distance to the nearer edge of the band, shifted by half a pixel, is the coverage:
        // exactly on an edge it is 0.5, stored as 127.
        float c = Math.Clamp(MathF.Min(outer - d, d - inner) + 0.5f, 0f, 1f);
        return (byte)(c * 255);
    }

    [Theory]
    [InlineData("speckle", 1, 1, 1)]
    [InlineData("speckle", 7, 3, 2)]
    [InlineData("speckle", 23, 31, 5)]
    [InlineData("speckle", 40, 17, 16)]
    [InlineData("ring", 33, 45, 1)]
    [InlineData("ring", 64, 64, 7)]
    [InlineData("ring", 90, 120, 16)]
    [InlineData("dot", 9, 9, 3)]
    [InlineData("dot", 12, 20, 11)]
    [InlineData("dot", 1, 1, 16)]
    [InlineData("solid", 5, 8, 4)]
    [InlineData("solid", 2, 1, 16)]
    [InlineData("empty", 10, 6, 9)]
    public void TheOutline_IsByteForByteThatOfWeighingEveryPixel(string kind, int sw, int sh, int halfPixels)
    {
        // Half-pixel steps keep the test data whole: 1 is a radius of 0.5, 16 a radius of 8.
        float radius = halfPixels * 0.5f;
        int grow = GlyphOutline.GrowFor(radius);
        var src = Picture(kind, sw, sh, seed: sw * 31 + sh);
        var expected = ByEveryPixel(src, sw, sh, radius, grow);

        var outline = new GlyphOutline(radius);
        var got = new byte[(sw + grow * 2) * (sh + grow * 2)];
        outline.Grow(src, sw, sh, grow, got);
        Assert.Equal(expected, got);

        // The same outline used again for a smaller picture (its tables are reused) still draws it right.
        var small = Picture(kind, Math.Max(1, sw / 2), Math.Max(1, sh / 3), seed: 5);
        int w2 = Math.Max(1, sw / 2), h2 = Math.Max(1, sh / 3);
        var again = new byte[(w2 + grow * 2) * (h2 + grow * 2)];
        outline.Grow(small, w2, h2, grow, again);
        Assert.Equal(ByEveryPixel(small, w2, h2, radius, grow), again);
    }
}
