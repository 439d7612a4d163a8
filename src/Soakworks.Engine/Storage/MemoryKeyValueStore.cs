namespace Soakworks.Engine.Storage;

/// <summary>A store that lives only in memory: tests, benchmarks and runs that must not touch the user's save.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly KeyValueCache _cache = new();
    private readonly object _lock = new();

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _cache.Has(key);
    }

    public StoreValueKind KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _cache.KindOf(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _cache.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _cache.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _cache.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.OfText(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) _cache.Remove(key);
    }

    public IReadOnlyList<string> Keys(string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(prefix);
        lock (_lock) return _cache.Keys(prefix);
    }

    private void Set(string key, in StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) _cache.Set(key, value);
    }
}
