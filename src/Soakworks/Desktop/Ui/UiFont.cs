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
    private byte[] _pixels = [];
    private bool _resetPending;

    /// <summary>Bytes a texel of a page: 1 (coverage, sampled as white with it as alpha) where the GL can swizzle,
    /// else 2 (grey-alpha, the grey all white). The first page decides.</summary>
    private int _texelBytes;

    public UiFont(byte[] fontFile, IFontMetrics metrics)
    {
        _data = fontFile;
        _metrics = metrics;
    }

    /// <summary>Glyphs rasterized so far (all sizes) and the time it took, for the architecture notes.</summary>
    public int glyphsBaked { get; private set; }
    public double bakeMilliseconds { get; private set; }
    public long textureBytes => (long)_pages.Count * PageSize * PageSize * Math.Max(1, _texelBytes);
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

        /// <summary>Outline radius in half pixels of the bucket: its glyph images are grown by it (0: plain glyphs).</summary>
        public int outlineHalfPx;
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

    /// <summary>The glyphs of one size; with an outline radius (half pixels), their grown outline shapes.</summary>
    public Bucket Get(int size, int outlineHalfPx = 0)
    {
        int key = size * 64 + outlineHalfPx;
        if (!_buckets.TryGetValue(key, out var b))
        {
            // Only the characters texts ask for are baked: labels scaled by distance (a zoom, a flight) ask for
            // many sizes, and a whole alphabet at each of them filled the pages and dropped them again and again.
            b = new Bucket { size = size, outlineHalfPx = outlineHalfPx };
            _buckets[key] = b;
        }
        return b;
    }

    /// <summary>The outline radius (half pixels of a bucket, 1–16) for an outline this many bucket pixels wide.</summary>
    public static int OutlineHalfPixels(float bucketPixels) => Math.Clamp((int)MathF.Round(bucketPixels * 2f), 1, 16);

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
        float radius = b.outlineHalfPx * 0.5f;
        int grow = b.outlineHalfPx == 0 ? 0 : (int)MathF.Ceiling(radius) + 1;
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var img = g.Image;
            var glyph = new Glyph { page = -1, left = g.OffsetX - grow, top = g.OffsetY - ascent - grow };
            if (img.Width > 0 && img.Height > 0 && img.Data != null)
            {
                int w = img.Width + grow * 2, h = img.Height + grow * 2;
                if (Place(w, h, out int page, out int x, out int y))
                {
                    if (grow == 0) Upload(_pages[page], x, y, (byte*)img.Data, w, h);
                    else UploadGrown(_pages[page], x, y, img, radius, grow);
                    glyph = glyph with { page = page, x = x, y = y, width = w, height = h };
                }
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

    // The pictures of a clear page (one and two bytes a texel), kept while the collector leaves them: made anew for
    // every page they went to the large-object heap and brought full collections (40–100 ms frames) whenever the
    // pages were dropped and made again.
    private static readonly WeakReference<byte[]?>[] s_blank = [new(null), new(null), new(null)];

    private void NewPage()
    {
        // A software GL keeps a copy of every page (three of 2048² at most): one byte a texel is 4 MB of it, not 8.
        if (_texelBytes == 0) _texelBytes = 1;
        var tex = LoadPage(_texelBytes);
        if (_texelBytes == 1 && !Rendering.GlExtra.SampleRedAsAlpha(tex.Id))
        {
            Raylib.UnloadTexture(tex);
            _texelBytes = 2;
            tex = LoadPage(2);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _pages.Add(new Page { texture = tex, shelfX = WhiteBlock + Gap, shelfY = 0, shelfHeight = WhiteBlock });
    }

    private static Texture2D LoadPage(int texelBytes)
    {
        // A clear page (no coverage) with a white block at the origin; in grey-alpha the grey is white throughout.
        if (!s_blank[texelBytes].TryGetTarget(out var blank) || blank == null)
        {
            blank = BlankPage(texelBytes);
            s_blank[texelBytes].SetTarget(blank);
        }
        fixed (byte* p = blank)
        {
            var format = texelBytes == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
            var img = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = format };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    internal static byte[] BlankPage(int texelBytes)
    {
        var blank = new byte[PageSize * PageSize * texelBytes];
        for (int y = 0; y < WhiteBlock; y++)
            for (int x = 0; x < WhiteBlock; x++)
                for (int k = 0; k < texelBytes; k++) blank[(y * PageSize + x) * texelBytes + k] = 255;
        if (texelBytes == 2)
            for (int i = 0; i < blank.Length; i += 2) blank[i] = 255;
        return blank;
    }

    private void Upload(Page page, int x, int y, byte* coverage, int w, int h)
    {
        if (_texelBytes == 1)
        {
            Raylib.UpdateTextureRec(page.texture, new Rectangle(x, y, w, h), coverage);
            return;
        }
        int n = w * h;
        if (_pixels.Length < n * 2) _pixels = new byte[n * 2];
        for (int i = 0; i < n; i++)
        {
            _pixels[i * 2] = 255;
            _pixels[i * 2 + 1] = coverage[i];
        }
        fixed (byte* p = _pixels)
            Raylib.UpdateTextureRec(page.texture, new Rectangle(x, y, w, h), p);
    }

    private byte[] _grown = new byte[64 * 64];

    /// <summary>The glyph grown by <paramref name="radius"/> pixels with a soft edge: each pixel takes the strongest
    /// coverage within the radius, fading over the last pixel. One quad of it draws the whole outline.</summary>
    private void UploadGrown(Page page, int x, int y, Image img, float radius, int grow)
    {
        int sw = img.Width, sh = img.Height, w = sw + grow * 2, h = sh + grow * 2;
        if (_grown.Length < w * h) _grown = new byte[w * h];
        byte* src = (byte*)img.Data;
        int reach = (int)MathF.Ceiling(radius + 0.5f);
        for (int oy = 0; oy < h; oy++)
        {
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
                        float fall = radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy);
                        if (fall <= 0) continue;
                        float v = a * MathF.Min(1f, fall);
                        if (v > best) best = v;
                    }
                }
                _grown[oy * w + ox] = (byte)MathF.Min(255f, best);
            }
        }
        fixed (byte* p = _grown)
            Upload(page, x, y, p, w, h);
    }

    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.texture);
        _pages.Clear();
        _buckets.Clear();
    }
}
