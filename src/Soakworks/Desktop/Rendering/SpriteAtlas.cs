/*
 * Paints a 256 by 128 RGBA texture on the CPU, pixel by pixel, and uploads it once in the
 * constructor. Shade gives the colour and coverage of a point in a cell, with Edge softening
 * outlines and ToByte packing the result. Drawing code picks a sprite with For and finds its cell
 * with Uv; both are static and need no instance. The constructor and Dispose call the GL, so
 * raylib's window must be open for both.
 */
using Raylib_cs;
using Soakworks.Engine.Rendering;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// One small texture of soft sprites drawn in code: a soft disc (blob shadows, steam), a star (sparkles),
/// a coin, a heart, a bubble and a flake, four cells to a row. Every particle and shadow uses it, so they
/// all draw in one batch.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int Cell = 64;
    public const int Columns = 4;
    public const int Rows = 2;

    /// <summary>
    /// The value is the cell's index, row by row: the painting loop and Uv both rely on it, so
    /// Bubble (4) is column 0 of row 1. More than Columns * Rows values would need another row.
    /// </summary>
    public enum Sprite { SoftDisc, Star, Coin, Heart, Bubble, Flake, RingGlow, Square }

    public SpriteAtlas()
    {
        int w = Cell * Columns, h = Cell * Rows;
        var pixels = new byte[w * h * 4];
        for (int s = 0; s < Columns * Rows; s++)
        {
            int ox = s % Columns * Cell, oy = s / Columns * Cell;
            for (int y = 0; y < Cell; y++)
            {
                for (int x = 0; x < Cell; x++)
                {
                    // Samples pixel centres over -1 to 1; v is negated in the call because rows
                    // run downwards while Shade takes y as up.
                    float u = (x + 0.5f) / Cell * 2f - 1f, v = (y + 0.5f) / Cell * 2f - 1f;
                    var (r, g, b, a) = Shade((Sprite)s, u, -v);
                    int i = ((oy + y) * w + ox + x) * 4;
                    pixels[i] = ToByte(r); pixels[i + 1] = ToByte(g); pixels[i + 2] = ToByte(b); pixels[i + 3] = ToByte(a);
                }
            }
        }
        // The image only borrows the managed array, so it must stay pinned until the upload
        // returns; there is no image to unload.
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    public Texture2D texture { get; }

    /// <summary>Texture coordinates (u0, v0, u1, v1) of a sprite.</summary>
    public static (float u0, float v0, float u1, float v1) Uv(Sprite s)
    {
        int i = (int)s;
        float cw = 1f / Columns, ch = 1f / Rows;
        float u0 = i % Columns * cw, v0 = i / Columns * ch;
        // Half a texel of the width, which keeps bilinear sampling from reaching into the cell
        // beside it.
        const float inset = 0.5f / (Cell * Columns);
        return (u0 + inset, v0 + inset, u0 + cw - inset, v0 + ch - inset);
    }

    public static Sprite For(ParticleStyle style) => style switch
    {
        ParticleStyle.Coin => Sprite.Coin,
        ParticleStyle.Sparkle => Sprite.Star,
        ParticleStyle.Steam => Sprite.SoftDisc,
        ParticleStyle.Heart => Sprite.Heart,
        ParticleStyle.Bubble => Sprite.Bubble,
        ParticleStyle.Confetti => Sprite.Flake,
        _ => Sprite.SoftDisc,
    };

    private static (float r, float g, float b, float a) Shade(Sprite s, float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        const float aa = 0.06f;
        switch (s)
        {
            case Sprite.SoftDisc:
            {
                // A plateau that fades out towards the rim.
                float a = Math.Clamp((1f - d) / 0.65f, 0f, 1f);
                // Smoothstep: solid up to d = 0.35, clear at d = 1.
                return (1, 1, 1, a * a * (3f - 2f * a));
            }
            case Sprite.Star:
            {
                float ang = MathF.Atan2(y, x);
                // Reaches 0.95 along the axes and 0.45 on the diagonals, hence four points.
                float r = 0.45f + 0.5f * MathF.Pow(MathF.Abs(MathF.Cos(ang * 2f)), 6f);
                float a = Edge(r - d, aa) + 0.5f * MathF.Max(0, 1f - d * 1.6f);
                return (1, 1, 1, Math.Clamp(a, 0, 1));
            }
            case Sprite.Coin:
            {
                float a = Edge(0.92f - d, aa);
                float rim = Edge(d - 0.7f, aa);
                float shine = MathF.Max(0, 1f - MathF.Abs(x + y + 0.5f) * 3f) * 0.35f;
                // The shine can lift this to 1.35; ToByte clamps it.
                float k = 1f - 0.22f * rim + shine;
                return (k, k, k, a);
            }
            case Sprite.Heart:
            {
                float hx = x * 1.15f, hy = y * 1.15f + 0.25f;
                float q = hx * hx + hy * hy - 0.55f;
                // Negative inside the heart curve, zero on its outline.
                float f = q * q * q - hx * hx * hy * hy * hy;
                return (1, 1, 1, f < 0 ? Edge(-f * 8f, 0.05f) : 0);
            }
            case Sprite.Bubble:
            {
                float a = Edge(0.9f - d, aa) * (0.35f + 0.65f * Edge(d - 0.72f, aa));
                float hi = Edge(0.18f - MathF.Sqrt((x + 0.35f) * (x + 0.35f) + (y - 0.35f) * (y - 0.35f)), aa);
                return (1, 1, 1, MathF.Max(a, hi));
            }
            case Sprite.Flake:
            {
                // Half extents 0.8 across and 0.5 up.
                float a = Edge(0.8f - MathF.Max(MathF.Abs(x), MathF.Abs(y) * 1.6f), aa);
                return (1, 1, 1, a);
            }
            case Sprite.RingGlow:
            {
                // Peaks at d = 0.8 and is gone by 0.6 and 1.
                float a = MathF.Max(0, 1f - MathF.Abs(d - 0.8f) * 5f);
                return (1, 1, 1, a * a);
            }
            default:
                return (1, 1, 1, 1);
        }
    }

    /// <summary>
    /// Coverage is 0.5 where v is 0, ramping from 0 to 1 over width.
    /// </summary>
    private static float Edge(float v, float width) => Math.Clamp(v / width + 0.5f, 0f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose() => Raylib.UnloadTexture(texture);
}
