using System.Globalization;
using System.Text.Json.Serialization.Metadata;
using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;

namespace Soakworks.Game.Saves;

/// <summary>
/// The per-map save accessor: every key is stored as <c>sceneID + "/" + key</c>, so both maps use the same key
/// names without collision. Keys shared by both maps (see <see cref="SaveKeys.Global"/>) go to
/// <see cref="Store"/> directly. The store is the <see cref="IKeyValueStore"/> service of the current world;
/// every write is durable when it returns, so nothing here flushes.
/// </summary>
public static class SceneData
{
    public const string DefaultSceneID = "Scene1";

    /// <summary>Registers the store for <paramref name="world"/> (the host does this once; tests per world).</summary>
    public static void Use(World world, IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(store);
        world.Services.Set(store);
    }

    /// <summary>The store itself, for the keys shared by both maps.</summary>
    public static IKeyValueStore Store =>
        CurrentWorld.Services.TryGet<IKeyValueStore>()
        ?? throw new InvalidOperationException("No save store is registered: call SceneData.Use(world, store) at start.");

    /// <summary>The current map id: "Scene1" until the start-up sets it.</summary>
    public static string sceneID => Slot.sceneID;

    public static string SceneID => sceneID;

    public static void SetSceneID(string value) => Slot.sceneID = value;

    /// <summary>The key as stored: the map id, "/", then <paramref name="key"/>.</summary>
    public static string StoredKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Slot.prefix + key;
    }

    public static bool HasKey(string key) => Store.HasKey(StoredKey(key));

    public static int GetInt(string key) => GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(StoredKey(key), defaultValue);

    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(StoredKey(key), defaultValue);

    public static string GetString(string key) => GetString(key, "");
    public static string GetString(string key, string defaultValue) => Store.GetString(StoredKey(key), defaultValue);

    public static DateTime GetDateTime(string key) => GetDateTime(key, DateTime.MinValue);

    /// <summary>
    /// The stored date-time. Reads the invariant round-trip form this class writes, and also a date-time written
    /// in a culture's general form by older saves; a text that is neither gives <paramref name="defaultValue"/>.
    /// </summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        var store = Store;
        var full = StoredKey(key);
        if (store.KindOf(full) != StoreValueKind.Text) return defaultValue;
        return ParseDateTime(store.GetString(full), out var value) ? value : defaultValue;
    }

    public static bool GetBool(string key) => GetBool(key, false);

    public static bool GetBool(string key, bool defaultValue)
    {
        var store = Store;
        var full = StoredKey(key);
        return store.KindOf(full) == StoreValueKind.Int ? store.GetInt(full) != 0 : defaultValue;
    }

    public static void SetInt(string key, int value) => Store.SetInt(StoredKey(key), value);
    public static void SetFloat(string key, float value) => Store.SetFloat(StoredKey(key), value);
    public static void SetString(string key, string value) => Store.SetString(StoredKey(key), value);

    /// <summary>Writes the date-time in the invariant round-trip form ("O"), which no culture change can misread.</summary>
    public static void SetDateTime(string key, DateTime value) => Store.SetString(StoredKey(key), FormatDateTime(value));

    /// <summary>Stored as the integer 1 or 0.</summary>
    public static void SetBool(string key, bool value) => Store.SetInt(StoredKey(key), value ? 1 : 0);

    public static void DeleteKey(string key) => Store.DeleteKey(StoredKey(key));

    /// <summary>A per-map record; see <see cref="RecordStore.Load"/> for what happens to unreadable texts.</summary>
    public static T GetRecord<T>(string key, JsonTypeInfo<T> typeInfo, Func<T> defaults, Action<T>? clamp = null)
        where T : class =>
        RecordStore.Load(Store, StoredKey(key), typeInfo, defaults, clamp);

    public static bool SetRecord<T>(string key, T record, JsonTypeInfo<T> typeInfo)
        where T : class =>
        RecordStore.Save(Store, StoredKey(key), record, typeInfo);

    public static string FormatDateTime(DateTime value) => value.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>The round-trip form first, then the current culture's (older saves), then any invariant form.</summary>
    public static bool ParseDateTime(string text, out DateTime value)
    {
        ArgumentNullException.ThrowIfNull(text);
        var s = text.Trim();
        return DateTime.TryParseExact(s, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value)
            || DateTime.TryParse(s, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out value)
            || DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value);
    }

    private static SaveSlot Slot => SaveSlot.Of(CurrentWorld);

    private static World CurrentWorld =>
        World.Current ?? throw new InvalidOperationException("SceneData needs a current World (the save belongs to one running game).");
}
