namespace Soakworks.Engine.Haptics;

/// <summary>
/// The desktop's haptics: no device to shake, so it only records the pulses that would have fired (after the
/// switch); tests and the run report read them.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    /// <summary>The recent-pulse list keeps at most this many, so a long run does not grow it without end.</summary>
    public const int Keep = 1024;

    private readonly List<HapticPulse> _pulses = new();
    private readonly int[] _counts = new int[4];

    public bool enabled { get; set; } = true;

    /// <summary>The most recent delivered pulses (up to <see cref="Keep"/>), oldest first.</summary>
    public IReadOnlyList<HapticPulse> pulses => _pulses;

    /// <summary>Pulses asked for while the switch was off.</summary>
    public int droppedCount { get; private set; }

    /// <summary>Raised for each delivered pulse (a host can rumble a gamepad here).</summary>
    public event Action<HapticPulse>? pulsed;

    /// <summary>Delivered pulses of one kind since the start or the last <see cref="Clear"/>.</summary>
    public int CountOf(HapticPulse kind) => (uint)kind < (uint)_counts.Length ? _counts[(int)kind] : 0;

    public void Pulse(HapticPulse kind)
    {
        if (!enabled)
        {
            droppedCount++;
            return;
        }
        if (_pulses.Count == Keep) _pulses.RemoveRange(0, Keep / 2);
        _pulses.Add(kind);
        if ((uint)kind < (uint)_counts.Length) _counts[(int)kind]++;
        pulsed?.Invoke(kind);
    }

    public void Clear()
    {
        _pulses.Clear();
        Array.Clear(_counts);
        droppedCount = 0;
    }
}
