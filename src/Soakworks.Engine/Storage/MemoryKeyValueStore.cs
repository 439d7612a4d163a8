namespace Soakworks.Engine.Storage;

/// <summary>A store that lives only in memory: tests, benchmarks and runs that must not touch the user's save.</summary>
public sealed class MemoryKeyValueStore : CachedKeyValueStore
{
    // The cache is the whole store.
    private protected override void WriteRow(string key, in StoredValue value) { }

    private protected override void DeleteRow(string key) { }
}
