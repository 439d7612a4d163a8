using System.Numerics;

namespace Soakworks.Desktop;

/// <summary>
/// A button's presses and releases in the order they happened, handed on one change a frame: a press and a release
/// that fell into one frame become a frame pressed and a frame released, so the UI sees the click. A press or
/// release that does not change the state (a repeat after a lost event) is skipped.
/// </summary>
internal sealed class ButtonEdges
{
    /// <summary>The position of an edge that happened over another window: outside every view.</summary>
    public static readonly Vector2 OffWindow = new(-1e6f, -1e6f);

    private const int Capacity = 64;

    private readonly bool[] _pressed = new bool[Capacity];
    private readonly Vector2[] _pos = new Vector2[Capacity];
    private int _head, _count;

    public int count => _count;

    /// <summary>Adds an edge; when the queue is full the oldest goes (a click lost, never a stuck button).</summary>
    public void Add(bool pressed, Vector2 windowPos)
    {
        if (_count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            _count--;
        }
        int i = (_head + _count) % Capacity;
        _pressed[i] = pressed;
        _pos[i] = windowPos;
        _count++;
    }

    /// <summary>The next edge that changes <paramref name="down"/>, if any; the ones before it that did not are dropped.</summary>
    public bool TryTake(bool down, out bool pressed, out Vector2 windowPos)
    {
        while (_count > 0)
        {
            pressed = _pressed[_head];
            windowPos = _pos[_head];
            _head = (_head + 1) % Capacity;
            _count--;
            if (pressed != down) return true;
        }
        pressed = down;
        windowPos = default;
        return false;
    }

    public void Clear() => _head = _count = 0;
}
