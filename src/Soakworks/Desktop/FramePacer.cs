using System.Diagnostics;

namespace Soakworks.Desktop;

/// <summary>
/// Holds the window's loop to a steady rate when it is capped. Each turn ends on a deadline one period after
/// the last, not one period after the turn's own end, so a turn that ran a little late is followed by a shorter
/// wait and the rate stays exact; a turn late by more than a whole period starts the count again from now instead
/// of rushing frames out to catch up. It sleeps while the deadline is further off than a sleep may overrun (that
/// overrun is learnt as it goes), then spins the rest: a plain sleep on a loaded machine wakes whole milliseconds
/// late, which shows as uneven frames.
/// </summary>
internal sealed class FramePacer
{
    private readonly long _period;
    private readonly Func<long> _now;
    private readonly Action<int> _sleepMs;
    private readonly long _frequency;
    private long _next;

    /// <summary>How far past its length a one-millisecond sleep has run lately (timestamp units).</summary>
    private long _overrun;

    public FramePacer(double hz) : this(hz, Stopwatch.GetTimestamp, Thread.Sleep, Stopwatch.Frequency) { }

    /// <param name="now">The clock, in <paramref name="frequency"/> units a second.</param>
    /// <param name="sleepMs">Sleeps about that many milliseconds.</param>
    internal FramePacer(double hz, Func<long> now, Action<int> sleepMs, long frequency)
    {
        _frequency = frequency;
        _period = (long)Math.Round(frequency / hz);
        _now = now;
        _sleepMs = sleepMs;
        _overrun = frequency / 2000; // half a millisecond until measured
        _maxOverrun = frequency * MaxOverrunMs / 1000;
    }

    /// <summary>The most a sleep's overrun is learnt as (a busy machine's scheduler wakes up to a few ms late).</summary>
    public const int MaxOverrunMs = 5;

    private readonly long _maxOverrun;

    public long period => _period;

    /// <summary>Waits for the end of this turn's period.</summary>
    public void Wait()
    {
        long now = _now();
        if (_next == 0 || now - _next > _period)
        {
            _next = now + _period;
            return;
        }
        long ms = _frequency / 1000;
        while (_next - now > ms + _overrun)
        {
            long before = now;
            _sleepMs(1);
            now = _now();
            // Learn the overrun quickly when it grows, slowly when it shrinks: one late wake costs a frame. A wake
            // later than a few milliseconds is a pause of the whole process (a collection), not the scheduler's:
            // learnt whole, it would leave no room to sleep, and the waits would spin from then on.
            long over = Math.Clamp(now - before - ms, 0, _maxOverrun);
            _overrun = over > _overrun ? over : _overrun - (_overrun - over) / 16;
        }
        while (_next - now > 0)
        {
            Thread.SpinWait(64);
            now = _now();
        }
        _next += _period;
    }
}
