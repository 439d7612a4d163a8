using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop.Ui;

/// <summary>
/// Rasterizes glyphs of the UI font on worker threads: the font's own rasterizer (CPU only) and the outline growth,
/// into coverage pictures ready for the atlas. The main thread hands out jobs and later takes the finished ones
/// (<see cref="TryTake"/>) to copy into the atlas textures, which only it may touch. A large label's outline took
/// 10–25 ms of a frame on the main thread; now the frame goes on while it is made.
/// </summary>
internal sealed unsafe class GlyphBaker : IDisposable
{
    /// <summary>One size's characters to rasterize (a bucket's worth or part of it).</summary>
    public sealed class Job
    {
        public required UiFont.Bucket bucket;
        public required int[] codes;
        public Result[] results = Array.Empty<Result>();
        public bool failed;
        private int _done;

        public bool done => Volatile.Read(ref _done) != 0;

        internal void MarkDone() => Volatile.Write(ref _done, 1);
    }

    /// <summary>A rasterized glyph: its coverage, a byte a pixel (null when it has no pixels: a space), and where
    /// it sits relative to the pen, in bucket pixels.</summary>
    public struct Result
    {
        public int width, height;
        public float left, top;
        public byte[]? pixels;
    }

    private readonly nint _font;
    private readonly int _fontLength;
    private readonly float _ascent, _descent;
    private readonly Thread[] _threads;
    private readonly ConcurrentQueue<Job> _todo = new();
    private readonly ConcurrentQueue<Job> _finished = new();
    private readonly SemaphoreSlim _work = new(0);
    private readonly AutoResetEvent _anyDone = new(false);
    private volatile bool _stopping;

    /// <summary>For tests: while closed, the workers take no new job (as if the machine were very busy).</summary>
    internal readonly ManualResetEventSlim gate = new(true);

    public GlyphBaker(byte[] fontFile, float ascent, float descent, int workers)
    {
        // The font's bytes stay at one address for the workers' native calls.
        _fontLength = fontFile.Length;
        _font = (nint)NativeMemory.Alloc((nuint)fontFile.Length);
        fontFile.CopyTo(new Span<byte>((void*)_font, fontFile.Length));
        _ascent = ascent;
        _descent = descent;
        _threads = new Thread[Math.Max(1, workers)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"glyph baker {i}", Priority = ThreadPriority.AboveNormal };
            _threads[i].Start();
        }
    }

    public int workers => _threads.Length;

    /// <summary>Queues a job for the workers.</summary>
    public void Post(Job job)
    {
        _todo.Enqueue(job);
        _work.Release();
    }

    /// <summary>A finished job, if there is one (oldest first).</summary>
    public bool TryTake(out Job job) => _finished.TryDequeue(out job!);

    /// <summary>Waits until some job finishes or the time is up; false when the time ran out.</summary>
    public bool WaitAny(TimeSpan timeout) => !_finished.IsEmpty || _anyDone.WaitOne(timeout);

    /// <summary>Rasterizes a job on the calling thread (a one-glyph label drawn while the frame is built).</summary>
    public void RunHere(Job job, GlyphOutline?[] outlines) => Rasterize(job, outlines);

    /// <summary>Gives a result's picture back once it is in the atlas.</summary>
    public static void Return(ref Result r)
    {
        if (r.pixels != null) ArrayPool<byte>.Shared.Return(r.pixels);
        r.pixels = null;
    }

    private void Work()
    {
        var outlines = new GlyphOutline?[17];
        while (true)
        {
            _work.Wait();
            if (_stopping) return;
            gate.Wait();
            if (_stopping) return;
            if (!_todo.TryDequeue(out var job)) continue;
            try
            {
                Rasterize(job, outlines);
            }
            catch (Exception e)
            {
                // A worker must not take the game down; the size is drawn without these glyphs.
                job.failed = true;
                Log.Error($"glyphs at {job.bucket.size} px could not be rasterized: {e.Message}");
            }
            job.MarkDone();
            _finished.Enqueue(job);
            _anyDone.Set();
        }
    }

    private void Rasterize(Job job, GlyphOutline?[] outlines)
    {
        var b = job.bucket;
        int count = job.codes.Length;
        GlyphInfo* glyphs;
        fixed (int* codes = job.codes)
            glyphs = Raylib.LoadFontData((byte*)_font, _fontLength, b.size, codes, count, FontType.Default);
        if (glyphs == null)
        {
            job.failed = true;
            Log.Error($"the UI font could not be rasterized at {b.size} px");
            return;
        }
        int ascent = (int)(b.size * _ascent / (_ascent + _descent));
        float radius = b.outlineHalfPx * 0.5f;
        int grow = b.outlineHalfPx == 0 ? 0 : GlyphOutline.GrowFor(radius);
        var outline = b.outlineHalfPx == 0 ? null : outlines[b.outlineHalfPx] ??= new GlyphOutline(radius);
        var results = new Result[count];
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var img = g.Image;
            ref var r = ref results[i];
            r.left = g.OffsetX - grow;
            r.top = g.OffsetY - ascent - grow;
            if (img.Width <= 0 || img.Height <= 0 || img.Data == null) continue;
            int sw = img.Width, sh = img.Height, w = sw + grow * 2, h = sh + grow * 2;
            var coverage = new ReadOnlySpan<byte>(img.Data, sw * sh);
            var px = ArrayPool<byte>.Shared.Rent(w * h);
            if (outline == null) coverage.CopyTo(px);
            else outline.Grow(coverage, sw, sh, grow, px);
            r.width = w;
            r.height = h;
            r.pixels = px;
        }
        Raylib.UnloadFontData(glyphs, count);
        job.results = results;
    }

    public void Dispose()
    {
        _stopping = true;
        gate.Set();
        _work.Release(_threads.Length);
        bool stopped = true;
        foreach (var t in _threads) stopped &= t.Join(2000);
        // A worker still inside the rasterizer keeps reading the font: then its bytes are left to the process's end.
        if (stopped) NativeMemory.Free((void*)_font);
        _work.Dispose();
        _anyDone.Dispose();
        gate.Dispose();
    }
}
