using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Engine.Storage;

/// <summary>
/// Records (plain classes) saved as JSON texts in a store, through source-generated metadata. A record that is
/// malformed or of the wrong shape never stops the game: its owner gets its defaults for that record only, the
/// bad text is kept under a backup key and one warning names the key.
/// </summary>
/// <remarks>
/// The pattern for a game's records: plain classes with public fields in the saved order, initialised to their
/// defaults (a member missing from the text keeps that value), and one context per assembly:
/// <code>
/// [JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true,
///     NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
/// [JsonSerializable(typeof(StaffData))]
/// internal sealed partial class GameRecords : JsonSerializerContext;
///
/// var data = RecordStore.Load(store, "Scene1/Player", GameRecords.Default.StaffData, () => new StaffData(), Clamp);
/// RecordStore.Save(store, "Scene1/Player", data, GameRecords.Default.StaffData);
/// </code>
/// System.Text.Json's defaults already give the saved form: members in declaration order, enumerations as
/// integers, dictionaries as objects with text keys, unknown members skipped. With
/// <c>RespectNullableAnnotations</c> a <c>null</c> for a non-nullable list is an error, not a later crash; with
/// named floating-point literals a NaN or infinite float (1e39 reads as infinity) can still be written.
/// </remarks>
public static class RecordStore
{
    public const string BackupSuffix = ".bad";

    /// <summary>
    /// Reads the record under <paramref name="key"/>. Absent: <paramref name="defaults"/>. Unreadable: defaults,
    /// the stored text kept under <c>key + ".bad"</c> and a warning. Either way <paramref name="clamp"/> then
    /// brings out-of-range values back into range.
    /// </summary>
    public static T Load<T>(IKeyValueStore store, string key, JsonTypeInfo<T> typeInfo, Func<T> defaults, Action<T>? clamp = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(typeInfo);
        ArgumentNullException.ThrowIfNull(defaults);

        T? record = null;
        switch (store.KindOf(key))
        {
            case StoreValueKind.None:
                break;
            case StoreValueKind.Text:
            {
                var text = store.GetString(key);
                if (!TryParse(text, typeInfo, out record, out var error)) KeepBad(store, key, text, error);
                break;
            }
            case var kind:
                KeepBad(store, key, StoredText(store, key, kind), $"it holds a {kind.ToString().ToLowerInvariant()} value, not a JSON text");
                break;
        }

        record ??= defaults() ?? throw new InvalidOperationException($"The defaults of record '{key}' returned null.");
        clamp?.Invoke(record);
        return record;
    }

    /// <summary>
    /// Writes the record as JSON under <paramref name="key"/>. A record that cannot be written (a NaN or infinite
    /// float without named literals allowed) is logged and the text saved before it stays; the game goes on.
    /// </summary>
    public static bool Save<T>(IKeyValueStore store, string key, T record, JsonTypeInfo<T> typeInfo)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(record);
        string json;
        try
        {
            json = ToJson(record, typeInfo);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or JsonException or InvalidOperationException)
        {
            Log.Error($"Record '{key}' could not be written ({ex.Message.Replace('\n', ' ')}); the text saved before stays.");
            return false;
        }
        store.SetString(key, json);
        return true;
    }

    public static string ToJson<T>(T record, JsonTypeInfo<T> typeInfo) => JsonSerializer.Serialize(record, typeInfo);

    /// <summary>Parses one record; on failure <paramref name="error"/> says where and what, for people.</summary>
    public static bool TryParse<T>(string json, JsonTypeInfo<T> typeInfo, [NotNullWhen(true)] out T? record, [NotNullWhen(false)] out string? error)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(typeInfo);
        record = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            record = JsonSerializer.Deserialize(json, typeInfo);
        }
        catch (JsonException ex)
        {
            error = JsonErrors.Describe(ex);
            return false;
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            // Converters report some bad values (enumeration keys, overflowing numbers) this way.
            error = ex.Message.Replace('\n', ' ');
            return false;
        }
        if (record == null)
        {
            error = "the record is null";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// For owners that read a record their own way: keeps the value under <paramref name="key"/> (of any kind)
    /// under a backup key, as <see cref="Load"/> does with a text it cannot read, and logs one warning with
    /// <paramref name="reason"/>. Nothing happens when the key is absent.
    /// </summary>
    public static void KeepAside(IKeyValueStore store, string key, string reason)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(key);
        var kind = store.KindOf(key);
        if (kind == StoreValueKind.None) return;
        KeepBad(store, key, kind == StoreValueKind.Text ? store.GetString(key) : StoredText(store, key, kind), reason);
    }

    private static string StoredText(IKeyValueStore store, string key, StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
        StoreValueKind.Float => store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
        _ => "",
    };

    private static void KeepBad(IKeyValueStore store, string key, string text, string error)
    {
        var backup = BackupKeyFor(store, key, text);
        store.SetString(backup, text);
        Log.Warning($"Saved record '{key}' is unreadable ({error}); it starts from its defaults and the old text is kept under '{backup}'.");
    }

    /// <summary>key.bad, or the first of key.bad2, key.bad3 … that is free or already holds this text.</summary>
    private static string BackupKeyFor(IKeyValueStore store, string key, string text)
    {
        var candidate = key + BackupSuffix;
        for (int n = 2; store.HasKey(candidate); n++)
        {
            if (store.KindOf(candidate) == StoreValueKind.Text && store.GetString(candidate) == text) break;
            candidate = key + BackupSuffix + n.ToString(CultureInfo.InvariantCulture);
        }
        return candidate;
    }
}
