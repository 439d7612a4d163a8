using System.Diagnostics;

namespace Soakworks.Engine.Diagnostics;

/// <summary>
/// Where the frames' time goes, for finding hitches (off unless a host sets <c>World.Profiler</c>): time per
/// section of the frame (exclusive: a nested section's time is not its parent's), and the slowest frames with
/// their sections, the collections and bytes allocated in them, and the slowest single hook, call or routine step.
/// Costs two clock reads per section and per hook while on; nothing while off.
/// </summary>
public sealed class FrameProfiler
{
    public const int MaxSections = 32;

    /// <summary>Frames kept in <see cref="slowest"/>.</summary>
    public const int KeptFrames = 40;

    private readonly string[] _names = new string[MaxSections];
    private int _sectionCount;
    private readonly long[] _frame = new long[MaxSections];
    private readonly long[] _sum = new long[MaxSections];
    private readonly long[] _max = new long[MaxSections];
    private readonly int[] _stack = new int[16];
    private int _depth;
    private long _mark;
    private long _frames;
    private long _hookTicks;
    private object? _hookWhere;
    private string? _hookWhat;
    private int _gc0, _gc1, _gc2;
    private long _allocated;
    private readonly List<SlowFrame> _slow = new(KeptFrames + 1);

    public FrameProfiler()
    {
        other = Section("other");
        _mark = Stopwatch.GetTimestamp();
        StartFrameCounters();
    }

    /// <summary>Time not inside any section.</summary>
    public int other { get; }

    /// <summary>The number of a section by name (made on first use).</summary>
    public int Section(string name)
    {
        for (int i = 0; i < _sectionCount; i++)
            if (_names[i] == name) return i;
        if (_sectionCount == MaxSections) return other;
        _names[_sectionCount] = name;
        return _sectionCount++;
    }

    /// <summary>Enters a section (inside the current one).</summary>
    public void Push(int section)
    {
        long now = Stopwatch.GetTimestamp();
        _frame[Top] += now - _mark;
        _mark = now;
        if (_depth < _stack.Length) _stack[_depth++] = section;
    }

    /// <summary>Leaves the current section.</summary>
    public void Pop()
    {
        long now = Stopwatch.GetTimestamp();
        _frame[Top] += now - _mark;
        _mark = now;
        if (_depth > 0) _depth--;
    }

    /// <summary>Leaves the current section and enters the next one at the same level.</summary>
    public void Next(int section)
    {
        Pop();
        Push(section);
    }

    private int Top => _depth > 0 ? _stack[_depth - 1] : other;

    /// <summary>A timestamp for <see cref="EndHook"/>.</summary>
    public static long BeginHook() => Stopwatch.GetTimestamp();

    /// <summary>Notes a hook, call or routine step that took since <paramref name="start"/>, if it is this frame's slowest.</summary>
    public void EndHook(long start, object? where, string what)
    {
        long t = Stopwatch.GetTimestamp() - start;
        if (t <= _hookTicks) return;
        _hookTicks = t;
        _hookWhere = where;
        _hookWhat = what;
    }

    /// <summary>Closes the frame: sums the sections and keeps it if it is among the slowest.</summary>
    public void EndFrame(double frameMs, long frameNumber, double gameTime)
    {
        long now = Stopwatch.GetTimestamp();
        _frame[Top] += now - _mark;
        _mark = now;
        _depth = 0;
        _frames++;
        for (int i = 0; i < _sectionCount; i++)
        {
            _sum[i] += _frame[i];
            if (_frame[i] > _max[i]) _max[i] = _frame[i];
        }
        if (_slow.Count < KeptFrames || frameMs > _slow[^1].ms)
        {
            var sections = new List<(string, double)>();
            for (int i = 0; i < _sectionCount; i++)
                if (_frame[i] > 0) sections.Add((_names[i], Ms(_frame[i])));
            sections.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
            string? hook = _hookWhat == null ? null : $"{_hookWhat} of {Describe(_hookWhere)}";
            var f = new SlowFrame(frameNumber, gameTime, frameMs, sections, GC.CollectionCount(0) - _gc0, GC.CollectionCount(1) - _gc1,
                GC.CollectionCount(2) - _gc2, GC.GetAllocatedBytesForCurrentThread() - _allocated, hook, Ms(_hookTicks));
            int at = _slow.FindIndex(s => s.ms < frameMs);
            _slow.Insert(at < 0 ? _slow.Count : at, f);
            if (_slow.Count > KeptFrames) _slow.RemoveAt(_slow.Count - 1);
        }
        Array.Clear(_frame, 0, _sectionCount);
        _hookTicks = 0;
        _hookWhere = null;
        _hookWhat = null;
        StartFrameCounters();
    }

    /// <summary>Forgets the frames so far (a host's warm-up): sums, largest sections and the slowest frames start again.</summary>
    public void Reset()
    {
        _frames = 0;
        Array.Clear(_sum);
        Array.Clear(_max);
        _slow.Clear();
    }

    private void StartFrameCounters()
    {
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    private static string Describe(object? where) => where switch
    {
        null => "?",
        Core.Component c => $"{c.GetType().Name} on {c.gameObject?.name}",
        _ => where.GetType().Name,
    };

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public long frames => _frames;

    /// <summary>Each section's name, average and largest milliseconds per frame.</summary>
    public IEnumerable<(string name, double averageMs, double maxMs)> Sections()
    {
        for (int i = 0; i < _sectionCount; i++)
            yield return (_names[i], _frames == 0 ? 0 : Ms(_sum[i]) / _frames, Ms(_max[i]));
    }

    /// <summary>The slowest frames so far, slowest first.</summary>
    public IReadOnlyList<SlowFrame> slowest => _slow;

    public sealed record SlowFrame(long frame, double gameTime, double ms, List<(string name, double ms)> sections,
        int gen0, int gen1, int gen2, long allocatedBytes, string? slowestHook, double slowestHookMs);
}
