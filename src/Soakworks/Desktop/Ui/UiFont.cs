using Raylib_cs;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.UI;
using Image = Raylib_cs.Image;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// The shipped UI font rasterized on demand into shared atlas pages: glyphs are baked per pixel size
/// ("bucket") the first time a text needs them at that size, and every size lives in the same texture, which
/// also holds a white block for shapes, so text and shapes draw together. When the pages fill up (many sizes
/// over a long zoom), the page drawn from longest ago is cleared between frames and its glyphs made again as needed.
/// The rasterizing happens on worker threads (<see cref="GlyphBaker"/>): a size asked for characters it lacks
/// (<see cref="Request"/>) hands them to the workers (<see cref="Post"/>), and their pictures go into the atlas
/// when a later <see cref="Collect"/> on the main thread finds them done.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    // Large pages keep the sizes a frame draws from on few textures (world labels come in dozens of sizes; on
    // pages of 1024² a frame's UI took four times the draw calls). The software GL takes 4–8 ms to make one, which
    // happens at most three times a run: a full atlas clears a page (0.2–0.5 ms) instead of making one.
    public const int PageSize = 2048;
    public const int Gap = 2;
    private const int MaxPages = 3;
    private readonly int _maxPages;
    private readonly int _pageSize;
    private const int WhiteBlock = 4;

    private readonly IFontMetrics _metrics;
    private readonly Dictionary<int, Bucket> _buckets = new();
    private readonly HashSet<int> _reportedMissing = new();
    private readonly List<int> _scratch = new();
    private readonly List<Page> _pages = new();
    private readonly List<Bucket> _toPost = new();
    private readonly GlyphBaker _baker;
    private readonly GlyphOutline?[] _outlines = new GlyphOutline?[17];
    private bool _evictPending;
    private int _frame;

    /// <summary>Bytes a texel of a page: 1 (coverage, sampled as white with it as alpha) where the GL can swizzle,
    /// else 2 (grey-alpha, the grey all white). The first page decides.</summary>
    private int _texelBytes;

    // A finished job whose pictures are only partly in the atlas (the frame's copying time ran out).
    private GlyphBaker.Job? _collecting;
    private int _collected;

    /// <param name="maxPages">Pages the atlas may have (0: the usual number; tests fill a small atlas).</param>
    /// <param name="pageSize">Width and height of a page (0: <see cref="PageSize"/>).</param>
    public UiFont(byte[] fontFile, IFontMetrics metrics, int workers = 0, int maxPages = 0, int pageSize = 0)
    {
        _metrics = metrics;
        _maxPages = maxPages > 0 ? maxPages : MaxPages;
        _pageSize = pageSize > 0 ? pageSize : PageSize;
        // A few workers: a zoom asks for dozens of sizes at once, and large outlines take a while each.
        if (workers <= 0) workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        _baker = new GlyphBaker(fontFile, metrics.ascent, metrics.descent, workers);
    }

    /// <summary>The workers (tests hold them back with its gate).</summary>
    internal GlyphBaker baker => _baker;

    /// <summary>When set, <see cref="Post"/> rasterizes on the calling thread and stores the glyphs at once, in the
    /// order they were asked for (pictures that must come out the same on every run: screenshots).</summary>
    public bool bakeHere { get; set; }

    /// <summary>Jobs handed to the workers whose glyphs are not in the atlas yet.</summary>
    public int jobsOut { get; private set; }

    /// <summary>Glyphs put into the atlas so far (all sizes), for the architecture notes.</summary>
    public int glyphsBaked { get; private set; }
    public long textureBytes => (long)_pages.Count * _pageSize * _pageSize * Math.Max(1, _texelBytes);

    /// <summary>Width and height of a page in texels.</summary>
    public int pageSize => _pageSize;
    public int bucketCount => _buckets.Count;
    internal string Dump() => string.Join("; ", _buckets.Values.Select(b => $"{b.size}/{b.outlineHalfPx}: {b.glyphs.Count} " + string.Join(" ", b.glyphs.Values.Select(g => $"p{g.page} {g.width}x{g.height}@{g.x},{g.y}"))));

    /// <summary>Bumped when glyphs were dropped (a page cleared for new ones): texts must check their glyphs again.</summary>
    public int generation { get; private set; }

    /// <summary>Pages cleared so far to make room.</summary>
    public int pagesCleared { get; private set; }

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

        /// <summary>The last frame a text was drawn from it.</summary>
        public int lastUsed;
    }

    public sealed class Bucket
    {
        public int size;

        /// <summary>Outline radius in half pixels of the bucket: its glyph images are grown by it (0: plain glyphs).</summary>
        public int outlineHalfPx;
        public readonly Dictionary<int, Glyph> glyphs = new();

        /// <summary>Characters asked for and not handed to the workers yet.</summary>
        public readonly HashSet<int> pending = new();

        /// <summary>Characters the workers are rasterizing.</summary>
        public readonly HashSet<int> inFlight = new();

        /// <summary>The page its glyphs go to while it has room (-1: none yet): a text's glyphs on one page draw in
        /// one run, where glyphs scattered over pages cost a draw call at every change.</summary>
        public int homePage = -1;
    }

    public IReadOnlyList<Page> pages => _pages;

    private uint[] _pageTextures = [];

    /// <summary>The pages' textures: each has the white block at the same place (<see cref="White"/>).</summary>
    public ReadOnlySpan<uint> pageTextures => _pageTextures.AsSpan(0, _pages.Count);

    /// <summary>Texture and texture coordinates of a white texel for shapes (the first page's white block).</summary>
    public (uint texture, float u, float v) White()
    {
        if (_pages.Count == 0) NewPage();
        float c = WhiteBlock * 0.5f / _pageSize;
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

    /// <summary>Asks for the characters of <paramref name="text"/> this size lacks (the workers get them at the
    /// next <see cref="Post"/>); true when the size lacks some, asked for now or before.</summary>
    public bool Request(Bucket b, string text)
    {
        bool lacks = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodePointAt(text, ref i);
            if (cp <= 32 || b.glyphs.ContainsKey(cp)) continue;
            if (b.pending.Contains(cp) || b.inFlight.Contains(cp))
            {
                lacks = true;
                continue;
            }
            if (!_metrics.HasGlyph(cp))
            {
                if (_reportedMissing.Add(cp)) Log.Warning($"the UI font has no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
                continue;
            }
            if (b.pending.Count == 0) _toPost.Add(b);
            b.pending.Add(cp);
            lacks = true;
        }
        return lacks;
    }

    /// <summary>The character starting at <paramref name="i"/>, a surrogate pair as one (then <paramref name="i"/>
    /// is left on its second half).</summary>
    private static int CodePointAt(string text, ref int i)
    {
        if (!char.IsHighSurrogate(text[i]) || i + 1 >= text.Length) return text[i];
        int cp = char.ConvertToUtf32(text[i], text[i + 1]);
        i++;
        return cp;
    }

    /// <summary>True when the size has every character of <paramref name="text"/> that the font can draw.</summary>
    public bool Holds(Bucket b, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CodePointAt(text, ref i);
            if (cp <= 32 || b.glyphs.ContainsKey(cp)) continue;
            if (_metrics.HasGlyph(cp)) return false;
        }
        return true;
    }

    /// <summary>The size nearest to <paramref name="size"/> with every character of <paramref name="text"/>, and
    /// (with an outline) an outline bucket of that size with them too: what a text is drawn from
    /// while its own size is being rasterized. A larger size wins over a smaller one as far off (shrunk glyphs
    /// stay sharp).</summary>
    public bool FindStandIn(string text, int size, int outlineHalfPx, out int standInSize, out int standInOutline)
    {
        standInSize = standInOutline = 0;
        float best = float.MaxValue;
        foreach (var b in _buckets.Values)
        {
            if (b.outlineHalfPx != 0 || b.glyphs.Count == 0) continue;
            float d = MathF.Abs(MathF.Log((float)b.size / size)) * (b.size >= size ? 1f : 1.5f);
            if (d >= best || !Holds(b, text)) continue;
            int outline = 0;
            if (outlineHalfPx > 0 && !FindOutline(b.size, text, Math.Max(1, (int)MathF.Round(outlineHalfPx * (float)b.size / size)), out outline)) continue;
            best = d;
            standInSize = b.size;
            standInOutline = outline;
        }
        return best < float.MaxValue;
    }

    /// <summary>The outline bucket of <paramref name="size"/> holding the text whose radius is nearest to
    /// <paramref name="wanted"/> (the text's outline scaled to that size).</summary>
    private bool FindOutline(int size, string text, int wanted, out int outlineHalfPx)
    {
        outlineHalfPx = 0;
        int best = int.MaxValue;
        for (int r = 1; r <= 16; r++)
        {
            if (Math.Abs(r - wanted) >= best) continue;
            if (_buckets.TryGetValue(size * 64 + r, out var ob) && Holds(ob, text))
            {
                outlineHalfPx = r;
                best = Math.Abs(r - wanted);
            }
        }
        return outlineHalfPx != 0;
    }

    /// <summary>The page is drawn from this frame (the one drawn from longest ago is cleared when all are full).</summary>
    public void Touch(int page) => _pages[page].lastUsed = _frame;

    /// <summary>A page is cleared at the next <see cref="BeginFrame"/> (all are full and glyphs wait for room).</summary>
    internal void ClearAPageAfterFrame() => _evictPending = true;

    /// <summary>Between frames: when the pages ran full, clears the one drawn from longest ago and forgets its
    /// glyphs; the texts that used them ask for them again. Nothing else is dropped, so the glyphs on screen stay.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (!_evictPending) return;
        _evictPending = false;
        int victim = 0;
        for (int p = 1; p < _pages.Count; p++)
            if (_pages[p].lastUsed < _pages[victim].lastUsed) victim = p;
        var page = _pages[victim];
        ClearLater(page.texture, Blank(_texelBytes, _pageSize));
        page.shelfX = WhiteBlock + Gap;
        page.shelfY = 0;
        page.shelfHeight = WhiteBlock;
        page.full = false;
        page.lastUsed = _frame;
        foreach (var b in _buckets.Values)
        {
            _scratch.Clear();
            foreach (var (cp, g) in b.glyphs)
                if (g.page == victim) _scratch.Add(cp);
            foreach (var cp in _scratch) b.glyphs.Remove(cp);
        }
        pagesCleared++;
        generation++;
    }

    /// <summary>Hands what the sizes were asked for to the workers, in jobs of about equal work: one glyph each at
    /// the largest sizes with an outline, up to 32 small ones.</summary>
    public void Post()
    {
        foreach (var b in _toPost)
        {
            if (b.pending.Count == 0) continue;
            if (bakeHere)
            {
                BakeNow(b);
                continue;
            }
            TakePending(b);
            foreach (var cp in _scratch) b.inFlight.Add(cp);
            long area = (long)b.size * b.size * (b.outlineHalfPx == 0 ? 1 : 8);
            int per = (int)Math.Clamp(256L * 256 * 2 / area, 1, 32);
            for (int i = 0; i < _scratch.Count; i += per)
            {
                int n = Math.Min(per, _scratch.Count - i);
                _baker.Post(new GlyphBaker.Job { bucket = b, codes = _scratch.GetRange(i, n).ToArray() });
                jobsOut++;
            }
        }
        _toPost.Clear();
    }

    /// <summary>Rasterizes what the size was asked for here and now (a short label drawn mid-frame).</summary>
    public void BakeNow(Bucket b)
    {
        if (b.pending.Count == 0) return;
        TakePending(b);
        var job = new GlyphBaker.Job { bucket = b, codes = _scratch.ToArray() };
        _baker.RunHere(job, _outlines);
        // With every page full, what did not fit is asked for again once a page is cleared.
        for (int i = Store(job, 0, long.MaxValue); i < job.results.Length; i++) GlyphBaker.Return(ref job.results[i]);
    }

    private void TakePending(Bucket b)
    {
        _scratch.Clear();
        foreach (var cp in b.pending) _scratch.Add(cp);
        b.pending.Clear();
        _scratch.Sort();
    }

    /// <summary>Copies finished glyphs into the atlas until <paramref name="deadline"/> (a timestamp; at least one
    /// glyph is copied) or the pages are full (the rest waits for a page cleared between frames); true when any
    /// arrived.</summary>
    public bool Collect(long deadline)
    {
        bool any = false;
        while (!_evictPending)
        {
            if (_collecting == null)
            {
                if (!_baker.TryTake(out var job)) break;
                _collecting = job;
                _collected = 0;
            }
            any = true;
            var j = _collecting;
            _collected = Store(j, _collected, deadline);
            if (_collected < j.results.Length) break;
            _collecting = null;
            jobsOut--;
            if (System.Diagnostics.Stopwatch.GetTimestamp() > deadline) break;
        }
        return any;
    }

    /// <summary>Waits up to <paramref name="timeout"/> for a job to finish; false when none is out or none did.</summary>
    public bool WaitForGlyphs(TimeSpan timeout) => jobsOut > 0 && _baker.WaitAny(timeout);

    /// <summary>Puts a job's glyphs from <paramref name="from"/> on into the pages until the deadline (at least one);
    /// returns how far it got.</summary>
    private int Store(GlyphBaker.Job job, int from, long deadline)
    {
        var b = job.bucket;
        if (job.failed)
        {
            // Drawn without them rather than asked for again every frame.
            foreach (var cp in job.codes)
            {
                b.inFlight.Remove(cp);
                b.glyphs.TryAdd(cp, new Glyph { page = -1 });
            }
            return job.results.Length;
        }
        int i = from;
        for (; i < job.results.Length; i++)
        {
            if (i > from && System.Diagnostics.Stopwatch.GetTimestamp() > deadline) break;
            ref var r = ref job.results[i];
            var glyph = new Glyph { page = -1, left = r.left, top = r.top };
            int page = -1, x = 0, y = 0;
            if (r.pixels != null && !Place(r.width, r.height, HomeOf(b), out page, out x, out y) && page == NoRoomYet) break;
            if (page >= 0) b.homePage = page;
            if (page >= 0)
            {
                Upload(_pages[page], x, y, r.pixels!, r.width, r.height);
                glyph = glyph with { page = page, x = x, y = y, width = r.width, height = r.height };
            }
            GlyphBaker.Return(ref r);
            b.glyphs[job.codes[i]] = glyph;
            b.inFlight.Remove(job.codes[i]);
            glyphsBaked++;
        }
        return i;
    }

    /// <summary><see cref="Place"/>'s page when every page is full: a page is cleared between frames.</summary>
    private const int NoRoomYet = -2;

    /// <summary>Shelf packing: left to right in rows, a new row when one is full, a new page when a page is.
    /// False with <see cref="NoRoomYet"/> as the page when all pages are full, with -1 when it never fits.</summary>
    private bool Place(int w, int h, int home, out int page, out int x, out int y)
    {
        page = -1;
        x = y = 0;
        if (w + Gap > _pageSize || h + Gap > _pageSize) return false;
        if (_pages.Count == 0) NewPage();
        for (int k = -1; k < _pages.Count; k++)
        {
            // The home page first, then the others in order.
            int p = k < 0 ? home : k;
            if (p < 0 || p >= _pages.Count || k >= 0 && p == home) continue;
            var pg = _pages[p];
            if (pg.full) continue;
            if (pg.shelfX + w + Gap > _pageSize)
            {
                pg.shelfY += pg.shelfHeight + Gap;
                pg.shelfX = Gap;
                pg.shelfHeight = 0;
            }
            if (pg.shelfY + h + Gap > _pageSize)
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
        if (_pages.Count >= _maxPages)
        {
            ClearAPageAfterFrame();
            page = NoRoomYet;
            return false;
        }
        NewPage();
        return Place(w, h, _pages.Count - 1, out page, out x, out y);
    }

    /// <summary>Where a size's glyphs go: its own home page, else the one of its plain or outline twin (a text
    /// draws from both).</summary>
    private int HomeOf(Bucket b)
    {
        if (b.homePage >= 0) return b.homePage;
        if (b.outlineHalfPx != 0) return _buckets.TryGetValue(b.size * 64, out var plain) ? plain.homePage : -1;
        for (int r = 1; r <= 16; r++)
            if (_buckets.TryGetValue(b.size * 64 + r, out var ob) && ob.homePage >= 0) return ob.homePage;
        return -1;
    }

    // After the frame in flight, which may still draw from the page. A method of its own: the locals a lambda
    // captures cost an allocation each time their scope is entered, and the frame's start enters it every frame.
    private static void ClearLater(Texture2D texture, byte[] blank) => Rendering.RenderThread.Defer(() =>
    {
        fixed (byte* px = blank)
            Raylib.UpdateTexture(texture, px);
    });

    // The pictures of a clear page (one and two bytes a texel), kept while the collector leaves them: made anew for
    // every page they went to the large-object heap and brought full collections (40–100 ms frames) whenever the
    // pages were dropped and made again.
    private static readonly WeakReference<byte[]?>[] s_blank = [new(null), new(null), new(null)];

    private void NewPage()
    {
        // A software GL keeps a copy of every page: one byte a texel is half the memory of two.
        if (_texelBytes == 0) _texelBytes = 1;
        int texelBytes = _texelBytes, size = _pageSize;
        (var tex, _texelBytes) = Rendering.RenderThread.Invoke(() =>
        {
            var tex = LoadPage(texelBytes, size);
            if (texelBytes == 1 && !Rendering.GlExtra.SampleRedAsAlpha(tex.Id))
            {
                Raylib.UnloadTexture(tex);
                texelBytes = 2;
                tex = LoadPage(2, size);
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return (tex, texelBytes);
        });
        _pages.Add(new Page { texture = tex, shelfX = WhiteBlock + Gap, shelfY = 0, shelfHeight = WhiteBlock });
        if (_pageTextures.Length < _pages.Count) Array.Resize(ref _pageTextures, _maxPages);
        _pageTextures[_pages.Count - 1] = tex.Id;
    }

    private static byte[] Blank(int texelBytes, int size)
    {
        if (!s_blank[texelBytes].TryGetTarget(out var blank) || blank == null || blank.Length != size * size * texelBytes)
        {
            blank = BlankPage(texelBytes, size);
            s_blank[texelBytes].SetTarget(blank);
        }
        return blank;
    }

    private static Texture2D LoadPage(int texelBytes, int size)
    {
        // A clear page (no coverage) with a white block at the origin; in grey-alpha the grey is white throughout.
        fixed (byte* p = Blank(texelBytes, size))
        {
            var format = texelBytes == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = format };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    internal static byte[] BlankPage(int texelBytes, int size = PageSize)
    {
        var blank = new byte[size * size * texelBytes];
        for (int y = 0; y < WhiteBlock; y++)
            for (int x = 0; x < WhiteBlock; x++)
                for (int k = 0; k < texelBytes; k++) blank[(y * size + x) * texelBytes + k] = 255;
        if (texelBytes == 2)
            for (int i = 0; i < blank.Length; i += 2) blank[i] = 255;
        return blank;
    }

    /// <summary>Copies a glyph's coverage into its place on a page, in the page's texel format, before the next
    /// frame draws (the coverage is the caller's to reuse: it is copied first).</summary>
    private void Upload(Page page, int x, int y, byte[] coverage, int w, int h)
    {
        var rect = new Rectangle(x, y, w, h);
        var texture = page.texture;
        int n = w * h, bytes = n * _texelBytes;
        var pixels = System.Buffers.ArrayPool<byte>.Shared.Rent(bytes);
        if (_texelBytes == 1) Array.Copy(coverage, pixels, n);
        else
            for (int i = 0; i < n; i++)
            {
                pixels[i * 2] = 255;
                pixels[i * 2 + 1] = coverage[i];
            }
        Rendering.RenderThread.Defer(() =>
        {
            fixed (byte* p = pixels)
                Raylib.UpdateTextureRec(texture, rect, p);
            System.Buffers.ArrayPool<byte>.Shared.Return(pixels);
        });
    }

    public void Dispose()
    {
        _baker.Dispose();
        foreach (var p in _pages) Raylib.UnloadTexture(p.texture);
        _pages.Clear();
        _buckets.Clear();
    }
}
