namespace Soakworks.Engine.Haptics;

/// <summary>The four named pulse kinds the game uses.</summary>
public enum HapticPulse
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    MediumImpact = 3,
}

/// <summary>Device vibration behind one global switch; pulses asked for while it is off are dropped.</summary>
public interface IHaptics
{
    bool enabled { get; set; }

    void Pulse(HapticPulse kind);
}
