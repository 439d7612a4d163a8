namespace Soakworks.Engine.Storage;

/// <summary>
/// What both stores share: reads from a cache of every row under one lock, writes that skip a value equal to
/// the stored one, then hand the row to the store's medium (<see cref="WriteRow"/>, <see cref="DeleteRow"/>)
/// before the cache takes it. A store in memory has no medium; the disk store queues the row for the frame's
/// transaction (<see cref="Commit"/>).
/// </summary>
public abstract class CachedKeyValueStore : IKeyValueStore
{
    private protected readonly object Sync = new();
    private protected readonly KeyValueCache Cache = new();

    private protected CachedKeyValueStore() { }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync) return Cache.Has(key);
    }

    public StoreValueKind KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync) return Cache.KindOf(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync) return Cache.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync) return Cache.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync) return Cache.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => Write(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Write(key, StoredValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StoredValue.OfText(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync)
        {
            BeforeWrite();
            if (!Cache.Has(key)) return;
            DeleteRow(key);
            Cache.Remove(key);
        }
    }

    public IReadOnlyList<string> Keys(string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(prefix);
        lock (Sync) return Cache.Keys(prefix);
    }

    private void Write(string key, in StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Sync)
        {
            BeforeWrite();
            // The same value again is already stored.
            if (Cache.TryGet(key, out var old) && old.SameAs(value)) return;
            WriteRow(key, value);
            Cache.Set(key, value);
        }
    }

    /// <summary>Nothing to make durable in the base: a store in memory is done when the cache has the value.</summary>
    public virtual bool Commit() => true;

    /// <summary>Runs under the lock before every write or delete (the disk store refuses one once closed).</summary>
    private protected virtual void BeforeWrite() { }

    /// <summary>Stores one row; runs under the lock. The cache takes the value afterwards whatever happens here.</summary>
    private protected abstract void WriteRow(string key, in StoredValue value);

    /// <summary>Removes one row that the cache holds; runs under the lock.</summary>
    private protected abstract void DeleteRow(string key);
}
