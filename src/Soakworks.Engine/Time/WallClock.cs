namespace Soakworks.Engine.Time;

/// <summary>The calendar "now" (sign-in days, daily tasks). Injected so tests can set the date.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the one sanctioned read of the system clock
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime now) => Now = now;
    public DateTime Now { get; set; }
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// Another clock moved by an offset: a tester starts the game "at" another date and moves it forward while it
/// runs. The offset is fixed when set, so time still passes at the real rate.
/// </summary>
public sealed class ShiftedWallClock : IWallClock
{
    private readonly IWallClock _source;

    public ShiftedWallClock(IWallClock source) => _source = source ?? throw new ArgumentNullException(nameof(source));

    public TimeSpan offset { get; private set; }

    public DateTime Now => _source.Now + offset;

    /// <summary>From now on the clock reads <paramref name="now"/> at this moment.</summary>
    public void StartAt(DateTime now) => offset = now - _source.Now;

    public void Shift(TimeSpan by) => offset += by;
}
