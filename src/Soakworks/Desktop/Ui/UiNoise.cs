/*
 * Builds a repeatable noise texture on the CPU and uploads it through Raylib. Create calls Values
 * for the grey levels, packs them as opaque RGBA and returns the texture, which the caller then
 * owns. Values blends hashed lattice points from Lattice with weights eased by Smooth. Create
 * needs Raylib's window to be open, while Values is plain arithmetic.
 */
using Raylib_cs;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// The dissolve's default noise: a tiling 256² texture of smooth value noise in three octaves, the same on every
/// run (a hash of the lattice point, no random source), stretched so its values cover 0–1 exactly.
/// </summary>
internal static class UiNoise
{
    public const int Size = 256;

    public static Texture2D Create()
    {
        var values = Values();
        var bytes = new byte[Size * Size * 4];
        for (int i = 0; i < values.Length; i++)
        {
            byte v = (byte)Math.Clamp((int)(values[i] * 255f + 0.5f), 0, 255);
            bytes[i * 4] = bytes[i * 4 + 1] = bytes[i * 4 + 2] = v;
            bytes[i * 4 + 3] = 255;
        }
        Texture2D t;
        unsafe
        {
            // The array must stay pinned until the upload returns, because the image only points
            // at it.
            fixed (byte* p = bytes)
            {
                var image = new Raylib_cs.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    /// <summary>The noise values, row by row, from 0 to 1.</summary>
    public static float[] Values()
    {
        var v = new float[Size * Size];
        int[] cells = [8, 16, 32];
        float[] weights = [0.55f, 0.3f, 0.15f];
        for (int o = 0; o < cells.Length; o++)
        {
            int n = cells[o];
            float step = (float)n / Size;
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    float fx = x * step, fy = y * step;
                    int x0 = (int)fx, y0 = (int)fy;
                    float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
                    // The modulo makes the last cell blend back into the first, so the texture
                    // tiles: with 8 cells, x = 255 gives x0 = 7 and its right neighbour is 8 % 8 =
                    // 0.
                    float a = Lattice(x0 % n, y0 % n, o), b = Lattice((x0 + 1) % n, y0 % n, o);
                    float c = Lattice(x0 % n, (y0 + 1) % n, o), d = Lattice((x0 + 1) % n, (y0 + 1) % n, o);
                    v[y * Size + x] += weights[o] * (a + (b - a) * tx + (c - a + (a - b - c + d) * tx) * ty);
                }
            }
        }
        float min = float.MaxValue, max = float.MinValue;
        foreach (var f in v)
        {
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
        }
        // The floor avoids dividing by zero if all values were equal.
        float span = MathF.Max(max - min, 1e-6f);
        for (int i = 0; i < v.Length; i++) v[i] = (v[i] - min) / span;
        return v;
    }

    /// <summary>
    /// The slope is zero at 0 and 1, so neighbouring cells join without creases.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lattice(int x, int y, int octave)
    {
        // Relies on integer overflow wrapping; checked arithmetic would throw here.
        uint h = (uint)(x * 374761393 + y * 668265263 + octave * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
