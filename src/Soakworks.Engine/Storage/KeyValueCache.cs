namespace Soakworks.Engine.Storage;

/// <summary>
/// The typed read side shared by both stores: a dictionary of rows with the "absent or other kind gives the
/// default" rule in one place. Not thread-safe; the stores lock around it.
/// </summary>
internal sealed class KeyValueCache
{
    private readonly Dictionary<string, StoredValue> _rows = new(StringComparer.Ordinal);

    public int Count => _rows.Count;

    public bool Has(string key) => _rows.ContainsKey(key);

    public StoreValueKind KindOf(string key) => _rows.TryGetValue(key, out var v) ? v.Kind : StoreValueKind.None;

    public bool TryGet(string key, out StoredValue value) => _rows.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue) =>
        _rows.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _rows.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _rows.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Text ? v.Text! : defaultValue;

    public void Set(string key, in StoredValue value) => _rows[key] = value;

    public bool Remove(string key) => _rows.Remove(key);

    public void Clear() => _rows.Clear();

    public IReadOnlyList<string> Keys(string prefix)
    {
        var keys = new List<string>();
        foreach (var k in _rows.Keys)
        {
            if (k.StartsWith(prefix, StringComparison.Ordinal)) keys.Add(k);
        }
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }
}
