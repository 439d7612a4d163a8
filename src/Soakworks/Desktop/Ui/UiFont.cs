using System.Runtime.InteropServices;
using Raylib_cs;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.UI;
using Image = Raylib_cs.Image;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// The shipped UI font rasterized on demand into shared atlas pages: glyphs are baked per pixel size
/// ("bucket") the first time a text needs them at that size, and every size lives in the same texture, which
/// also holds a white block for shapes, so text and shapes draw together. When the pages fill up (many sizes
/// over a long zoom), everything is dropped between frames and baked again as needed.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const int PageSize = 2048;
    public const int Gap = 2;
    private const int MaxPages = 3;
    private const int WhiteBlock = 4;

    private readonly byte[] _data;
    private readonly IFontMetrics _metrics;
    private readonly Dictionary<int, Bucket> _buckets = new();
    private readonly HashSet<int> _reportedMissing = new();
    private readonly List<int> _scratch = new();
    private readonly List<Page> _pages = new();
    private byte[] _pixels = new byte[64 * 64 * 2];
    private bool _resetPending;

    public UiFont(byte[] fontFile, IFontMetrics metrics)
    {
        _data = fontFile;
        _metrics = metrics;
    }

    /// <summary>Glyphs rasterized so far (all sizes) and the time it took, for the architecture notes.</summary>
    public int glyphsBaked { get; private set; }
    public double bakeMilliseconds { get; private set; }
    public long textureBytes => (long)_pages.Count * PageSize * PageSize * 2;
    public int bucketCount => _buckets.Count;

    /// <summary>Bumped when every glyph was dropped (texts must check their glyphs again).</summary>
    public int generation { get; private set; }

    public struct Glyph
    {
        public int page;

        /// <summary>Pixel rectangle in the page.</summary>
        public float x, y, width, height;

        /// <summary>Left and top of the glyph image relative to the pen on the baseline, in bucket pixels (y down).</summary>
        public float left, top;
    }

    public sealed class Page
    {
        public Texture2D texture;
        public int shelfX, shelfY, shelfHeight;
        public bool full;
    }

    public sealed class Bucket
    {
        public int size;
        public readonly Dictionary<int, Glyph> glyphs = new();
        public readonly HashSet<int> pending = new();
    }

    public IReadOnlyList<Page> pages => _pages;

    /// <summary>Texture and texture coordinates of a white texel for shapes (the first page's white block).</summary>
    public (uint texture, float u, float v) White()
    {
        if (_pages.Count == 0) NewPage();
        float c = WhiteBlock * 0.5f / PageSize;
        return (_pages[0].texture.Id, c, c);
    }

    /// <summary>Raylib's size is the height of ascent + descent; the bucket for an em of <paramref name="emPx"/> pixels.</summary>
    public int BucketFor(float emPx)
    {
        float px = emPx * (_metrics.ascent + _metrics.descent);
        int s = (int)MathF.Ceiling(px);
        if (s <= 24) return Math.Max(8, s);
        if (s <= 64) return (s + 1) / 2 * 2;
        if (s <= 128) return (s + 3) / 4 * 4;
        return Math.Min(256, (s + 7) / 8 * 8);
    }

    /// <summary>Em size in pixels of a bucket.</summary>
    public float EmOf(int bucket) => bucket / (_metrics.ascent + _metrics.descent);

    public Bucket Get(int size)
    {
        if (!_buckets.TryGetValue(size, out var b))
        {
            b = new Bucket { size = size };
            for (int c = 33; c < 127; c++) b.pending.Add(c);
            _buckets[size] = b;
        }
        return b;
    }

    /// <summary>Queues the characters of <paramref name="text"/> this size lacks; true when the size waits for some.</summary>
    public bool Request(Bucket b, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp <= 32 || b.glyphs.ContainsKey(cp) || b.pending.Contains(cp)) continue;
            if (!_metrics.HasGlyph(cp))
            {
                if (_reportedMissing.Add(cp)) Log.Warning($"the UI font has no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
                continue;
            }
            b.pending.Add(cp);
        }
        return b.pending.Count > 0;
    }

    /// <summary>Between frames: when the pages ran full, drops every glyph so the next frame bakes afresh.</summary>
    public void Trim()
    {
        if (!_resetPending) return;
        _resetPending = false;
        foreach (var p in _pages) Raylib.UnloadTexture(p.texture);
        _pages.Clear();
        _buckets.Clear();
        generation++;
    }

    /// <summary>Rasterizes what the size is waiting for into the atlas.</summary>
    public void Bake(Bucket b)
    {
        if (b.pending.Count == 0) return;
        _scratch.Clear();
        foreach (var cp in b.pending) _scratch.Add(cp);
        b.pending.Clear();
        _scratch.Sort();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        int count = _scratch.Count;
        var cps = CollectionsMarshal.AsSpan(_scratch);
        GlyphInfo* glyphs;
        fixed (byte* data = _data)
        fixed (int* codes = cps)
            glyphs = Raylib.LoadFontData(data, _data.Length, b.size, codes, count, FontType.Default);
        if (glyphs == null)
        {
            Log.Error($"the UI font could not be rasterized at {b.size} px");
            return;
        }
        int ascent = (int)(b.size * _metrics.ascent / (_metrics.ascent + _metrics.descent));
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var img = g.Image;
            var glyph = new Glyph { page = -1, left = g.OffsetX, top = g.OffsetY - ascent };
            if (img.Width > 0 && img.Height > 0 && img.Data != null && Place(img.Width, img.Height, out int page, out int x, out int y))
            {
                Upload(_pages[page], x, y, img);
                glyph = glyph with { page = page, x = x, y = y, width = img.Width, height = img.Height };
            }
            b.glyphs[g.Value] = glyph;
        }
        Raylib.UnloadFontData(glyphs, count);
        glyphsBaked += count;
        bakeMilliseconds += (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    /// <summary>Shelf packing: left to right in rows, a new row when one is full, a new page when a page is.</summary>
    private bool Place(int w, int h, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (w + Gap > PageSize || h + Gap > PageSize) return false;
        if (_pages.Count == 0) NewPage();
        for (int p = 0; p < _pages.Count; p++)
        {
            var pg = _pages[p];
            if (pg.full) continue;
            if (pg.shelfX + w + Gap > PageSize)
            {
                pg.shelfY += pg.shelfHeight + Gap;
                pg.shelfX = Gap;
                pg.shelfHeight = 0;
            }
            if (pg.shelfY + h + Gap > PageSize)
            {
                pg.full = true;
                continue;
            }
            page = p;
            x = pg.shelfX;
            y = pg.shelfY;
            pg.shelfX += w + Gap;
            pg.shelfHeight = Math.Max(pg.shelfHeight, h);
            return true;
        }
        if (_pages.Count >= MaxPages)
        {
            _resetPending = true;
            return false;
        }
        NewPage();
        return Place(w, h, out page, out x, out y);
    }

    private void NewPage()
    {
        // A clear page in grey-alpha (sampled as white with coverage in alpha), with a white block at the origin.
        var blank = new byte[PageSize * PageSize * 2];
        for (int y = 0; y < WhiteBlock; y++)
            for (int x = 0; x < WhiteBlock; x++)
            {
                blank[(y * PageSize + x) * 2] = 255;
                blank[(y * PageSize + x) * 2 + 1] = 255;
            }
        for (int i = 0; i < blank.Length; i += 2)
            if (blank[i] == 0) blank[i] = 255;
        Texture2D tex;
        fixed (byte* p = blank)
        {
            var img = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _pages.Add(new Page { texture = tex, shelfX = WhiteBlock + Gap, shelfY = 0, shelfHeight = WhiteBlock });
    }

    private void Upload(Page page, int x, int y, Image img)
    {
        int n = img.Width * img.Height;
        if (_pixels.Length < n * 2) _pixels = new byte[n * 2];
        byte* src = (byte*)img.Data;
        for (int i = 0; i < n; i++)
        {
            _pixels[i * 2] = 255;
            _pixels[i * 2 + 1] = src[i];
        }
        fixed (byte* p = _pixels)
            Raylib.UpdateTextureRec(page.texture, new Rectangle(x, y, img.Width, img.Height), p);
    }

    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.texture);
        _pages.Clear();
        _buckets.Clear();
    }
}
