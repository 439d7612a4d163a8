using System.Runtime.InteropServices;
using Raylib_cs;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.UI;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// The shipped UI font rasterized on demand: one set of glyph pages per pixel size ("bucket"), each page holding
/// only glyphs that were actually drawn at that size. A string with new characters adds one small page (nothing
/// is rasterized twice); a size holding many pages is merged into one. Sizes unused for a while are dropped.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const int Padding = 2;
    private const int MaxBuckets = 28;
    private const int MergeAbovePages = 6;

    private readonly byte[] _data;
    private readonly IFontMetrics _metrics;
    private readonly Dictionary<int, Bucket> _buckets = new();
    private readonly HashSet<int> _reportedMissing = new();
    private readonly List<int> _scratch = new();
    private long _tick;

    public UiFont(byte[] fontFile, IFontMetrics metrics)
    {
        _data = fontFile;
        _metrics = metrics;
    }

    /// <summary>Glyphs rasterized so far (all sizes) and the time it took, for the architecture notes.</summary>
    public int glyphsBaked { get; private set; }
    public double bakeMilliseconds { get; private set; }
    public long textureBytes { get; private set; }

    public struct Glyph
    {
        public int page;
        public Rectangle rec;

        /// <summary>Left and top of the glyph image relative to the pen on the baseline, in bucket pixels (y down).</summary>
        public float left, top;
    }

    public sealed class Page
    {
        public Texture2D texture;
        public int width, height;
    }

    public sealed class Bucket
    {
        public int size;
        public readonly Dictionary<int, Glyph> glyphs = new();
        public readonly List<Page> pages = new();
        public readonly HashSet<int> pending = new();
        public long lastUsed;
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
            if (_buckets.Count >= MaxBuckets) EvictOldest();
            b = new Bucket { size = size };
            for (int c = 33; c < 127; c++) b.pending.Add(c);
            _buckets[size] = b;
        }
        b.lastUsed = ++_tick;
        return b;
    }

    /// <summary>Queues the characters of <paramref name="text"/> this size lacks; true when some were missing.</summary>
    public bool Request(Bucket b, string text)
    {
        bool any = false;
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
            any = true;
        }
        return any || b.pending.Count > 0;
    }

    /// <summary>Rasterizes what the size is waiting for into a new page (or merges its pages into one).</summary>
    public void Bake(Bucket b)
    {
        if (b.pending.Count == 0) return;
        _scratch.Clear();
        if (b.pages.Count >= MergeAbovePages)
        {
            foreach (var cp in b.glyphs.Keys) _scratch.Add(cp);
            foreach (var p in b.pages) Raylib.UnloadTexture(p.texture);
            foreach (var p in b.pages) textureBytes -= (long)p.width * p.height * 2;
            b.pages.Clear();
            b.glyphs.Clear();
        }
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
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, b.size, Padding, 1);
        var page = new Page { texture = Raylib.LoadTextureFromImage(atlas), width = atlas.Width, height = atlas.Height };
        Raylib.SetTextureFilter(page.texture, TextureFilter.Bilinear);
        textureBytes += (long)atlas.Width * atlas.Height * 2;
        Raylib.UnloadImage(atlas);
        int pageIndex = b.pages.Count;
        b.pages.Add(page);
        int ascent = (int)(b.size * _metrics.ascent / (_metrics.ascent + _metrics.descent));
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            b.glyphs[g.Value] = new Glyph
            {
                page = pageIndex,
                rec = recs[i],
                left = g.OffsetX,
                top = g.OffsetY - ascent,
            };
        }
        Raylib.UnloadFontData(glyphs, count);
        Raylib.MemFree(recs);
        glyphsBaked += count;
        bakeMilliseconds += (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    private void EvictOldest()
    {
        Bucket? oldest = null;
        foreach (var b in _buckets.Values)
            if (oldest == null || b.lastUsed < oldest.lastUsed) oldest = b;
        if (oldest == null) return;
        foreach (var p in oldest.pages)
        {
            Raylib.UnloadTexture(p.texture);
            textureBytes -= (long)p.width * p.height * 2;
        }
        _buckets.Remove(oldest.size);
    }

    public int bucketCount => _buckets.Count;

    public void Dispose()
    {
        foreach (var b in _buckets.Values)
            foreach (var p in b.pages) Raylib.UnloadTexture(p.texture);
        _buckets.Clear();
    }
}
