namespace Soakworks.Engine.Storage;

/// <summary>The kind a stored value was written as.</summary>
public enum StoreValueKind
{
    None = 0,
    Int = 1,
    Float = 2,
    Text = 3,

    /// <summary>A row on disk of a form this store does not read (a kept backup of one); every getter gives its default.</summary>
    Other = 4,
}

/// <summary>
/// The persistent store of named integers, floats and texts. Every write is seen by every read at once; the
/// frame loop makes a frame's writes durable together with <see cref="Commit"/>, so callers never flush and nothing
/// needs saving at exit. A getter of a key that is absent, or that holds another kind of value, returns the default
/// it was given.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The kind of the stored value, or <see cref="StoreValueKind.None"/> when the key is absent.</summary>
    StoreValueKind KindOf(string key);

    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>The stored keys that start with <paramref name="prefix"/> (all keys for ""), in ordinal order.</summary>
    IReadOnlyList<string> Keys(string prefix = "");

    /// <summary>
    /// Makes every change since the last commit durable, all together or none of them; a refused set stays pending
    /// and goes again at the next commit. The frame loop calls it at the end of every frame. True when nothing is
    /// left pending.
    /// </summary>
    bool Commit() => true;
}
