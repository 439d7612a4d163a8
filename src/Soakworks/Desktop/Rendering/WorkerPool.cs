namespace Soakworks.Desktop.Rendering;

/// <summary>
/// A few long-lived threads that share a loop with the calling thread: <see cref="For"/> splits a range into
/// one contiguous part per thread and returns when all are done. Nothing is allocated per call (the body is a
/// delegate the caller keeps), so it can run every frame. With one core it is a plain loop.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    private readonly Thread[] _threads;
    private readonly ManualResetEventSlim[] _go;
    private readonly CountdownEvent _done = new(1);
    private Action<int, int>? _body;
    private int _count;
    private volatile bool _stop;
    private Exception? _failure;

    public WorkerPool(int workers)
    {
        workers = Math.Max(0, workers);
        _threads = new Thread[workers];
        _go = new ManualResetEventSlim[workers];
        for (int i = 0; i < workers; i++)
        {
            int part = i + 1;
            _go[i] = new ManualResetEventSlim(false);
            _threads[i] = new Thread(() => { FrameThreads.Join(); Work(part); }) { IsBackground = true, Name = "render worker " + part };
            _threads[i].Start();
        }
    }

    /// <summary>Threads sharing a loop, the caller's included.</summary>
    public int parts => _threads.Length + 1;

    /// <summary>Runs <paramref name="body"/>(start, end) over [0, <paramref name="count"/>) in parts, one on this
    /// thread; the parts must not touch the same data. When a part throws, the first exception is thrown here
    /// once every part has ended (the workers live on).</summary>
    public void For(int count, Action<int, int> body)
    {
        if (count <= 0) return;
        if (_threads.Length == 0 || count < parts * 4)
        {
            body(0, count);
            return;
        }
        _body = body;
        _count = count;
        _done.Reset(_threads.Length);
        for (int i = 0; i < _go.Length; i++) _go[i].Set();
        var (start, end) = Range(0);
        try
        {
            body(start, end);
        }
        finally
        {
            _done.Wait();
            _body = null;
        }
        var failure = Interlocked.Exchange(ref _failure, null);
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    private (int start, int end) Range(int part)
    {
        int n = parts;
        return (_count * part / n, _count * (part + 1) / n);
    }

    private void Work(int part)
    {
        var go = _go[part - 1];
        while (true)
        {
            go.Wait();
            go.Reset();
            if (_stop) return;
            var (start, end) = Range(part);
            try
            {
                _body!(start, end);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            finally
            {
                _done.Signal();
            }
        }
    }

    public void Dispose()
    {
        _stop = true;
        foreach (var g in _go) g.Set();
        foreach (var t in _threads) t.Join();
        foreach (var g in _go) g.Dispose();
        _done.Dispose();
    }
}
