using System.Runtime.InteropServices;
using Soakworks.Engine.Diagnostics;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// The thread that makes the GL calls. A software GL spends most of a frame in its own front end (vertex shading,
/// triangle set-up) on the thread that calls it, so the window's GL context moves here and each frame's calls run
/// beside the next frame's tick and preparation on the main thread.
/// A frame is handed over as a job: it first takes what the preparation left for it (uploads), says so
/// (<see cref="Uploaded"/>), then draws from the GL's copies only. The main thread therefore prepares the next
/// frame after <see cref="WaitUploaded"/> and hands it over after <see cref="WaitIdle"/>.
/// GL work the preparation meets (a texture loaded on first use, a glyph copied into its page) goes through
/// <see cref="Invoke{T}"/> (needs the result: runs between two frames' jobs) or <see cref="Defer"/> (runs before
/// the next frame's job draws, so after the frame in flight is done with what it changes).
/// A job may leave work for when the thread would otherwise wait (<see cref="Submit"/>'s <c>whenLate</c>: the
/// window shows the frame just drawn when the next one is late, rather than holding it until the next job).
/// Where the context cannot move (not GLX, or it refuses), or when asked, everything runs on the calling thread
/// in the same order: a job when it is handed over, deferred work at once; work for a late next job never runs
/// there (the next job does what it would have done).
/// </summary>
internal sealed class RenderThread : IDisposable
{
    private static RenderThread? s_current;

    private readonly object _gate = new();
    private readonly Thread? _thread;
    private readonly IMovableContext? _context;
    private readonly Queue<(Action work, Box done)> _invokes = new();
    private List<Action> _deferred = new(), _running = new();
    private Action? _job;
    private Action? _whenLate, _lateRunning;
    private long _lateDue;
    private long _submitted, _uploaded, _done;
    private Exception? _failure;
    private bool _stop;
    private int _threadId = -1;

    private sealed class Box
    {
        public bool done;
        public Exception? failure;
    }

    private readonly long _lateAfter;

    /// <param name="context">The context to move to the thread (null: everything runs on the caller).</param>
    /// <param name="lateAfter">When a job's work for a late next one runs (default <see cref="LateAfter"/>).</param>
    internal RenderThread(IMovableContext? context, TimeSpan? lateAfter = null)
    {
        _lateAfter = (long)((lateAfter ?? LateAfter).TotalSeconds * Stopwatch.Frequency);
        if (context == null) return;
        _context = context;
        var started = new Box();
        if (!context.Release())
        {
            Log.Warning("renderer: the GL context could not be released; drawing on the main thread");
            return;
        }
        _thread = new Thread(Loop) { Name = "GL", IsBackground = true };
        _thread.Start(started);
        lock (_gate)
            while (!started.done) Monitor.Wait(_gate);
        if (started.failure != null)
        {
            _thread.Join();
            _thread = null;
            context.MakeCurrent();
            Log.Warning($"renderer: the GL context could not move to its own thread ({started.failure.Message}); drawing on the main thread");
        }
    }

    /// <summary>True when the GL calls run on their own thread.</summary>
    public bool threaded => _thread != null;

    /// <summary>Starts the GL thread (or the inline form when <paramref name="threaded"/> is false or it cannot
    /// be had); GL objects made before stay valid. The window's context must be current on the caller.</summary>
    public static RenderThread Start(bool threaded)
    {
        if (s_current != null) throw new InvalidOperationException("a render thread is already running");
        s_current = new RenderThread(threaded && GlxContext.TryCurrent(out var glx) ? glx : null);
        return s_current;
    }

    /// <summary>Runs <paramref name="work"/> on the GL thread and returns its result (on the caller when there
    /// is none, or when the caller is that thread).</summary>
    public static T Invoke<T>(Func<T> work) => s_current is { } rt ? rt.Run(work) : work();

    public static void Invoke(Action work)
    {
        if (s_current is { } rt) rt.Run(work);
        else work();
    }

    /// <summary>GL work whose result nobody waits for: done before the next frame's job draws (at once without
    /// a GL thread). What it reads must stay as it is until then.</summary>
    public static void Defer(Action work)
    {
        if (s_current is { } rt) rt.Later(work);
        else work();
    }

    /// <summary><see cref="Invoke{T}"/> on this thread.</summary>
    public T Run<T>(Func<T> work)
    {
        if (!threaded || OnGlThread) return work();
        T result = default!;
        InvokeOn(() => result = work());
        return result;
    }

    public void Run(Action work)
    {
        if (!threaded || OnGlThread) work();
        else InvokeOn(work);
    }

    /// <summary><see cref="Defer"/> on this thread.</summary>
    public void Later(Action work)
    {
        if (!threaded || OnGlThread)
        {
            work();
            return;
        }
        lock (_gate) _deferred.Add(work);
    }

    private bool OnGlThread => Environment.CurrentManagedThreadId == _threadId;

    private void InvokeOn(Action work)
    {
        var box = new Box();
        lock (_gate)
        {
            _invokes.Enqueue((work, box));
            Monitor.PulseAll(_gate);
            while (!box.done) Monitor.Wait(_gate);
        }
        if (box.failure != null) throw new InvalidOperationException("GL work failed on the render thread", box.failure);
    }

    /// <summary>How long after a job ends the thread waits for the next one before it runs the job's
    /// <c>whenLate</c>: longer than a frame at 60 per second, so frames on time (capped or not) keep their order
    /// of work and only a turn that stalls (a map's first frame before its components start) has it run.</summary>
    public static readonly TimeSpan LateAfter = TimeSpan.FromMilliseconds(20);

    /// <summary>Hands a frame's job over; the one before must be done (<see cref="WaitIdle"/>). Inline, runs it now.</summary>
    /// <param name="whenLate">Run on the GL thread when the next job has not come within <see cref="LateAfter"/>
    /// of this job's end (at most once; invoked work in between goes first; dropped when the next job comes first,
    /// or inline).</param>
    public void Submit(Action job, Action? whenLate = null)
    {
        if (!threaded)
        {
            RunDeferred();
            job();
            return;
        }
        lock (_gate)
        {
            if (_done != _submitted) throw new InvalidOperationException("a frame was handed over before the one before was done");
            _job = job;
            _whenLate = whenLate;
            _submitted++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Called by a job once it has taken everything it reads from the preparation.</summary>
    public void Uploaded()
    {
        if (!threaded) return;
        lock (_gate)
        {
            _uploaded = _submitted;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until the frame in flight has taken what it reads of the preparation.</summary>
    public void WaitUploaded() => WaitFor(uploaded: true);

    /// <summary>Waits until the frame in flight is done; a failure on the GL thread is thrown here.</summary>
    public void WaitIdle() => WaitFor(uploaded: false);

    private void WaitFor(bool uploaded)
    {
        if (!threaded) return;
        Exception? failure;
        lock (_gate)
        {
            while ((uploaded ? _uploaded : _done) != _submitted || (!uploaded && _lateRunning != null)) Monitor.Wait(_gate);
            failure = _failure;
            _failure = null;
        }
        if (failure != null) throw new InvalidOperationException("drawing the frame failed", failure);
    }

    private void Loop(object? state)
    {
        var started = (Box)state!;
        FrameThreads.Join();
        _threadId = Environment.CurrentManagedThreadId;
        bool current = _context!.MakeCurrent();
        lock (_gate)
        {
            if (!current) started.failure = new InvalidOperationException("glXMakeCurrent refused");
            started.done = true;
            Monitor.PulseAll(_gate);
        }
        if (!current) return;
        while (true)
        {
            Action? job = null, work = null, late = null;
            Box? box = null;
            lock (_gate)
            {
                while (!_stop && _invokes.Count == 0 && _done == _submitted)
                {
                    if (_whenLate == null)
                    {
                        Monitor.Wait(_gate);
                        continue;
                    }
                    long wait = _lateDue - Stopwatch.GetTimestamp();
                    if (wait <= 0)
                    {
                        late = _lateRunning = _whenLate;
                        _whenLate = null;
                        break;
                    }
                    Monitor.Wait(_gate, Math.Max(1, (int)Math.Ceiling(wait * 1000.0 / Stopwatch.Frequency)));
                }
                if (late == null)
                {
                    if (_invokes.Count > 0) (work, box) = _invokes.Dequeue();
                    else if (_done != _submitted) job = _job;
                    else if (_stop) break;
                }
            }
            if (late != null)
            {
                Exception? lateFailure = null;
                try { late(); }
                catch (Exception e) { lateFailure = e; }
                lock (_gate)
                {
                    _lateRunning = null;
                    _failure ??= lateFailure;
                    Monitor.PulseAll(_gate);
                }
                continue;
            }
            if (work != null && box != null)
            {
                try { work(); }
                catch (Exception e) { box.failure = e; }
                lock (_gate)
                {
                    box.done = true;
                    Monitor.PulseAll(_gate);
                }
                continue;
            }
            Exception? failure = null;
            try
            {
                RunDeferred();
                job!();
            }
            catch (Exception e) { failure = e; }
            lock (_gate)
            {
                _job = null;
                _failure ??= failure;
                _lateDue = Stopwatch.GetTimestamp() + _lateAfter;
                _uploaded = _done = _submitted;
                Monitor.PulseAll(_gate);
            }
        }
        _context!.Release();
    }

    private void RunDeferred()
    {
        lock (_gate)
        {
            if (_deferred.Count == 0) return;
            (_deferred, _running) = (_running, _deferred);
        }
        try
        {
            foreach (var work in _running) work();
        }
        finally { _running.Clear(); }
    }

    /// <summary>Finishes the frame in flight and what was deferred, and gives the context back to the caller.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
        if (_thread == null)
        {
            RunDeferred();
            return;
        }
        lock (_gate)
        {
            while (_done != _submitted) Monitor.Wait(_gate);
            _stop = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        _context!.MakeCurrent();
        RunDeferred();
    }
}

/// <summary>A GL context that can be let go on one thread and made current on another.</summary>
internal interface IMovableContext
{
    /// <summary>Makes it current on the calling thread.</summary>
    bool MakeCurrent();

    /// <summary>Lets the calling thread go of it.</summary>
    bool Release();
}

/// <summary>The window's GLX context (what GLFW made on X11), so it can be made current on another thread.</summary>
internal sealed class GlxContext : IMovableContext
{
    private const string Library = "libGL.so.1";
    private readonly nint _display, _context;
    private readonly nuint _drawable;

    private GlxContext(nint display, nuint drawable, nint context)
    {
        _display = display;
        _drawable = drawable;
        _context = context;
    }

    /// <summary>The context current on this thread; false when there is none or it is not a GLX one.</summary>
    public static bool TryCurrent([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GlxContext? context)
    {
        context = null;
        try
        {
            var ctx = glXGetCurrentContext();
            if (ctx == 0) return false;
            var c = new GlxContext(glXGetCurrentDisplay(), glXGetCurrentDrawable(), ctx);
            if (c._display == 0 || c._drawable == 0) return false;
            context = c;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public bool MakeCurrent() => glXMakeCurrent(_display, _drawable, _context) != 0;

    public bool Release() => glXMakeCurrent(_display, 0, 0) != 0;

    [DllImport(Library)] private static extern nint glXGetCurrentContext();
    [DllImport(Library)] private static extern nint glXGetCurrentDisplay();
    [DllImport(Library)] private static extern nuint glXGetCurrentDrawable();
    [DllImport(Library)] private static extern int glXMakeCurrent(nint display, nuint drawable, nint context);
}
