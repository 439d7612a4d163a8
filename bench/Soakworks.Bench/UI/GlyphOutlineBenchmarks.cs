using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Soakworks.Desktop.Ui;
using Soakworks.Engine.Assets;

namespace Soakworks.Bench.UI;

/// <summary>
/// The outline shape of the UI font's glyphs at the largest size a world label asks for (256 pixels, outline
/// radius 8): <see cref="Outline"/> grows the word "Bar" the way the atlas does, <see cref="EveryPixel"/> weighs
/// every pixel of the disc for every pixel of the result (the way it was, 20–24 ms a word on the machine here,
/// all on the main thread). <see cref="Rasterize"/> is the font's own rasterizer for the same glyphs. Goal: the
/// outline of a large word well under the frame's 3 ms of baking.
/// </summary>
public unsafe class GlyphOutlineBenchmarks
{
    private const int Size = 256;
    private const float Radius = 8f;
    private readonly List<(byte[] px, int w, int h)> _glyphs = new();
    private byte[] _font = null!;
    private GlyphOutline _outline = null!;
    private byte[] _out = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = AssetLoader.FindAssetsRoot() ?? throw new InvalidOperationException("no assets folder");
        _font = File.ReadAllBytes(Path.Combine(root, "fonts", UiRenderer.FontFile));
        _outline = new GlyphOutline(Radius);
        int grow = GlyphOutline.GrowFor(Radius);
        foreach (var (px, w, h) in Rasterized())
        {
            _glyphs.Add((px, w, h));
            _out = new byte[Math.Max(_out?.Length ?? 0, (w + grow * 2) * (h + grow * 2))];
        }
    }

    private List<(byte[], int, int)> Rasterized()
    {
        var result = new List<(byte[], int, int)>();
        int[] codes = ['B', 'a', 'r'];
        GlyphInfo* glyphs;
        fixed (byte* data = _font)
        fixed (int* c = codes)
            glyphs = Raylib.LoadFontData(data, _font.Length, Size, c, codes.Length, FontType.Default);
        for (int i = 0; i < codes.Length; i++)
        {
            var img = glyphs[i].Image;
            result.Add((new ReadOnlySpan<byte>(img.Data, img.Width * img.Height).ToArray(), img.Width, img.Height));
        }
        Raylib.UnloadFontData(glyphs, codes.Length);
        return result;
    }

    [Benchmark]
    public int Rasterize() => Rasterized().Count;

    [Benchmark]
    public byte Outline()
    {
        int grow = GlyphOutline.GrowFor(Radius);
        foreach (var (px, w, h) in _glyphs) _outline.Grow(px, w, h, grow, _out);
        return _out[0];
    }

    [Benchmark(Baseline = true)]
    public byte EveryPixel()
    {
        int grow = GlyphOutline.GrowFor(Radius);
        int reach = (int)MathF.Ceiling(Radius + 0.5f);
        foreach (var (src, sw, sh) in _glyphs)
        {
            int w = sw + grow * 2, h = sh + grow * 2;
            for (int oy = 0; oy < h; oy++)
                for (int ox = 0; ox < w; ox++)
                {
                    int cx = ox - grow, cy = oy - grow;
                    float best = 0;
                    for (int dy = -reach; dy <= reach && best < 255; dy++)
                    {
                        int sy = cy + dy;
                        if (sy < 0 || sy >= sh) continue;
                        for (int dx = -reach; dx <= reach; dx++)
                        {
                            int sx = cx + dx;
                            if (sx < 0 || sx >= sw) continue;
                            byte a = src[sy * sw + sx];
                            if (a == 0) continue;
                            float fall = Radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy);
                            if (fall <= 0) continue;
                            float v = a * MathF.Min(1f, fall);
                            if (v > best) best = v;
                        }
                    }
                    _out[oy * w + ox] = (byte)MathF.Min(255f, best);
                }
        }
        return _out[0];
    }
}
