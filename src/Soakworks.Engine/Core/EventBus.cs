namespace Soakworks.Engine.Core;

/// <summary>
/// Typed events of one world. A raiser knows only the event type; listeners subscribe from wherever they live
/// and keep the returned <see cref="EventSubscription"/> to leave. Raising allocates nothing: each event type
/// has a fixed slot, listeners are a plain list walked by index. A listener added while an event is raised hears
/// the next one; one removed is skipped at once. A listener that throws is logged and counted like a component
/// hook, and the others still hear the event.
/// </summary>
public sealed class EventBus
{
    private readonly World? _world;
    private IChannel?[] _channels = new IChannel?[16];

    public EventBus(World? world = null) => _world = world;

    public EventSubscription On<T>(Action<T> listener) where T : struct
    {
        ArgumentNullException.ThrowIfNull(listener);
        var channel = ChannelOf<T>();
        channel.Add(listener);
        return new EventSubscription(channel, listener);
    }

    public void Raise<T>(in T e) where T : struct
    {
        int id = EventSlot<T>.Id;
        if (id < _channels.Length && _channels[id] is Channel<T> channel) channel.Raise(e, _world);
    }

    /// <summary>How many listeners hear <typeparamref name="T"/> now.</summary>
    public int ListenerCount<T>() where T : struct
    {
        int id = EventSlot<T>.Id;
        return id < _channels.Length && _channels[id] is Channel<T> c ? c.Count : 0;
    }

    private Channel<T> ChannelOf<T>() where T : struct
    {
        int id = EventSlot<T>.Id;
        if (id >= _channels.Length) Array.Resize(ref _channels, Math.Max(id + 1, _channels.Length * 2));
        if (_channels[id] is not Channel<T> c) _channels[id] = c = new Channel<T>();
        return c;
    }

    internal interface IChannel
    {
        void Remove(Delegate listener);
    }

    private sealed class Channel<T> : IChannel where T : struct
    {
        private readonly List<Action<T>?> _listeners = new();
        private int _raising;
        private bool _holes;

        public int Count
        {
            get
            {
                int n = 0;
                for (int i = 0; i < _listeners.Count; i++) if (_listeners[i] != null) n++;
                return n;
            }
        }

        public void Add(Action<T> listener) => _listeners.Add(listener);

        public void Remove(Delegate listener)
        {
            for (int i = 0; i < _listeners.Count; i++)
            {
                if (!ReferenceEquals(_listeners[i], listener)) continue;
                if (_raising > 0)
                {
                    _listeners[i] = null;
                    _holes = true;
                }
                else _listeners.RemoveAt(i);
                return;
            }
        }

        public void Raise(in T e, World? world)
        {
            _raising++;
            int count = _listeners.Count;
            for (int i = 0; i < count; i++)
            {
                var l = _listeners[i];
                if (l == null) continue;
                try { l(e); }
                catch (Exception ex)
                {
                    if (world != null) world.Lifecycle.Report(l.Target ?? l.Method, "event " + typeof(T).Name, ex);
                    else throw;
                }
            }
            if (--_raising == 0 && _holes)
            {
                _listeners.RemoveAll(static l => l == null);
                _holes = false;
            }
        }
    }
}

/// <summary>A listener's place on an <see cref="EventBus"/>; disposing it (once or more) leaves.</summary>
public readonly struct EventSubscription : IDisposable
{
    private readonly EventBus.IChannel? _channel;
    private readonly Delegate? _listener;

    internal EventSubscription(EventBus.IChannel channel, Delegate listener)
    {
        _channel = channel;
        _listener = listener;
    }

    public bool isSubscribed => _channel != null;

    public void Dispose()
    {
        if (_channel != null && _listener != null) _channel.Remove(_listener);
    }
}

/// <summary>Each event type's fixed slot number, shared by every bus.</summary>
internal static class EventSlot
{
    private static int s_next = -1;
    internal static int Next() => Interlocked.Increment(ref s_next);
}

internal static class EventSlot<T>
{
    public static readonly int Id = EventSlot.Next();
}
