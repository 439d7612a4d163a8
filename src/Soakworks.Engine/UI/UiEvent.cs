/*
 * Calls listeners from an array copied out of the list, so a listener can change the list during a
 * call. Changes only mark the copy stale, and the next Invoke rebuilds it. Both event classes
 * follow this scheme, one without an argument and one with, and pass a caught exception to
 * UiEventErrors.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Engine.UI;

/// <summary>A list of listeners (a button's onClick). A listener that throws is logged and counted; the
/// others still run. Listeners added or removed while it fires take effect from the next call.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        // Takes out one matching entry per call, so a listener added twice still runs once
        // afterwards. With no match the copy stays valid.
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        // Held in a local because a listener may change the list and call Invoke again, which
        // replaces _snapshot; this loop then finishes on its old array.
        var run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](); }
            catch (Exception e) { UiEventErrors.Report(run[i], e); }
        }
    }
}

/// <summary>A list of listeners that take a value (a slider's new value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            // Makes a new array rather than refilling the old one, which an outer Invoke may still
            // be looping over.
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        var run = _snapshot;
        for (int i = 0; i < run.Length; i++)
        {
            try { run[i](value); }
            catch (Exception e) { UiEventErrors.Report(run[i], e); }
        }
    }
}

internal static class UiEventErrors
{
    public static void Report(Delegate listener, Exception e)
    {
        var world = World.Current;
        // Without a current world there is no Lifecycle to report to, so the log takes the error.
        if (world != null) world.Lifecycle.Report(listener.Method.Name, "UI listener", e);
        else Log.Error($"UI listener {listener.Method.Name} threw: {e}");
    }
}
