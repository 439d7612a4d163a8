namespace Soakworks.Engine.Core;

/// <summary>
/// One object of each type per world: the managers a game reaches by type (its "Instance"), kept with the world
/// that owns them, so two worlds in one process never see each other's. Reading is an array index.
/// </summary>
public sealed class InstanceSlots
{
    private object?[] _slots = new object?[32];

    public T? Get<T>() where T : class
    {
        int id = InstanceSlot<T>.Id;
        return id < _slots.Length ? (T?)_slots[id] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        int id = InstanceSlot<T>.Id;
        if (id >= _slots.Length) Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
        _slots[id] = value;
    }

    /// <summary>Clears the slot only if it still holds <paramref name="value"/> (a newer one stays).</summary>
    public void Clear<T>(T value) where T : class
    {
        if (ReferenceEquals(Get<T>(), value)) Set<T>(null);
    }

    /// <summary>The slot's object, made with its parameterless constructor the first time it is asked for.</summary>
    public T GetOrNew<T>() where T : class, new()
    {
        var v = Get<T>();
        if (v != null) return v;
        v = new T();
        Set(v);
        return v;
    }

    /// <summary>The slot's object, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<World, T> make, World world) where T : class
    {
        var v = Get<T>();
        if (v != null) return v;
        v = make(world);
        Set(v);
        return v;
    }
}

internal static class InstanceSlot
{
    private static int s_next = -1;
    internal static int Next() => Interlocked.Increment(ref s_next);
}

internal static class InstanceSlot<T>
{
    public static readonly int Id = InstanceSlot.Next();
}
