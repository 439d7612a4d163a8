using Soakworks.Engine.Core;

namespace Soakworks.Game.Characters.Figures;

/// <summary>
/// An animation controller's parameters: bools, floats and triggers by name. A trigger stays set until the
/// figure that plays it consumes it (setting it again meanwhile changes nothing). Few names per figure, so
/// lookups are short linear scans that allocate nothing once a name is known.
/// </summary>
public sealed class AnimatorParameters : Component
{
    private readonly List<string> _boolNames = new(4);
    private readonly List<bool> _bools = new(4);
    private readonly List<string> _floatNames = new(2);
    private readonly List<float> _floats = new(2);
    private readonly List<string> _pending = new(4);

    /// <summary>The trigger set most recently (for whoever wants to know what was asked last).</summary>
    public string? lastTrigger { get; private set; }

    /// <summary>Triggers set and not yet consumed, oldest first.</summary>
    public IReadOnlyList<string> pendingTriggers => _pending;

    public void SetBool(string name, bool value)
    {
        int i = _boolNames.IndexOf(name);
        if (i < 0)
        {
            _boolNames.Add(name);
            _bools.Add(value);
        }
        else _bools[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = _boolNames.IndexOf(name);
        return i >= 0 && _bools[i];
    }

    public void SetFloat(string name, float value)
    {
        int i = _floatNames.IndexOf(name);
        if (i < 0)
        {
            _floatNames.Add(name);
            _floats.Add(value);
        }
        else _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = _floatNames.IndexOf(name);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetTrigger(string name)
    {
        lastTrigger = name;
        if (!_pending.Contains(name)) _pending.Add(name);
    }

    public void ResetTrigger(string name) => _pending.Remove(name);

    /// <summary>Every bool false, every float 0, no trigger pending (a figure reused as a new one).</summary>
    public void ResetAll()
    {
        for (int i = 0; i < _bools.Count; i++) _bools[i] = false;
        for (int i = 0; i < _floats.Count; i++) _floats[i] = 0f;
        _pending.Clear();
        lastTrigger = null;
    }

    public bool IsTriggerSet(string name) => _pending.Contains(name);

    /// <summary>Takes the oldest pending trigger; false when none is set.</summary>
    public bool TryConsumeTrigger(out string name)
    {
        if (_pending.Count == 0)
        {
            name = "";
            return false;
        }
        name = _pending[0];
        _pending.RemoveAt(0);
        return true;
    }
}
