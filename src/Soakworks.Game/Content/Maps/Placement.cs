using System.Numerics;

namespace Soakworks.Game.Content.Maps;

/// <summary>
/// One entry of a map file (an object or an area), validated: the common fields as properties, the prefab's own
/// fields through the getters. A builder that finds a value it cannot use calls <see cref="Fail"/>, which gives
/// the same one-line message as the loader's own checks.
/// </summary>
public sealed class Placement
{
    private readonly Dictionary<string, object> _values;

    internal Placement(string file, string label, string prefab, Dictionary<string, object> values)
    {
        this.file = file;
        this.label = label;
        this.prefab = prefab;
        _values = values;
    }

    /// <summary>A placement with nothing set, for templates made outside a map (pooled objects).</summary>
    public static Placement Empty(string prefab) => new("(no file)", $"template \"{prefab}\"", prefab, new Dictionary<string, object>());

    /// <summary>The same entry with <paramref name="defaults"/> filled in where the map file gives no value
    /// (a kind prefab's own size, say, before a shared builder reads it).</summary>
    public Placement WithDefaults(params (string field, object value)[] defaults)
    {
        var values = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        foreach (var (field, value) in defaults) values.TryAdd(field, value);
        return new Placement(file, label, prefab, values) { map = map };
    }

    public string file { get; }

    /// <summary>How messages name this entry: <c>objects[3] (Spa 2)</c>.</summary>
    public string label { get; }

    public string prefab { get; }

    /// <summary>The map being built; null for templates.</summary>
    public MapRoot? map { get; internal set; }

    public string? name => Get<string>("name");
    public Vector3 position => _values.TryGetValue("position", out var v) ? (Vector3)v : Vector3.Zero;
    public Vector3 rotation => _values.TryGetValue("rotation", out var v) ? (Vector3)v : Vector3.Zero;
    public Vector3 scale => _values.TryGetValue("scale", out var v) ? (Vector3)v : Vector3.One;
    public int? number => _values.TryGetValue("number", out var v) ? (int)v : null;
    public int? price => _values.TryGetValue("price", out var v) ? (int)v : null;
    public IReadOnlyList<string> flags => _values.TryGetValue("flags", out var v) ? (string[])v : Array.Empty<string>();

    /// <summary>The area (its name) whose content this object is.</summary>
    public string? area => Get<string>("area");

    public bool HasFlag(string flag)
    {
        var f = flags;
        for (int i = 0; i < f.Count; i++)
            if (f[i] == flag) return true;
        return false;
    }

    public bool Has(string field) => _values.ContainsKey(field);

    public int GetInt(string field, int fallback = 0) => _values.TryGetValue(field, out var v) ? (int)v : fallback;
    public float GetFloat(string field, float fallback = 0f) => _values.TryGetValue(field, out var v) ? (float)v : fallback;
    public bool GetBool(string field, bool fallback = false) => _values.TryGetValue(field, out var v) ? (bool)v : fallback;
    public string GetString(string field, string fallback = "") => _values.TryGetValue(field, out var v) ? (string)v : fallback;
    public Vector3 GetVector3(string field, Vector3 fallback = default) => _values.TryGetValue(field, out var v) ? (Vector3)v : fallback;
    public IReadOnlyList<int> GetInts(string field) => _values.TryGetValue(field, out var v) ? (int[])v : Array.Empty<int>();
    public IReadOnlyList<float> GetFloats(string field) => _values.TryGetValue(field, out var v) ? (float[])v : Array.Empty<float>();
    public IReadOnlyList<string> GetStrings(string field) => _values.TryGetValue(field, out var v) ? (string[])v : Array.Empty<string>();

    /// <summary>A choice field as its enumeration member (the loader checked the name).</summary>
    public TEnum GetEnum<TEnum>(string field, TEnum fallback = default) where TEnum : struct, Enum =>
        _values.TryGetValue(field, out var v) && Enum.TryParse<TEnum>((string)v, false, out var e) ? e : fallback;

    /// <summary>The message of a value this entry cannot use, naming the file, this entry and the field.</summary>
    public Engine.Core.SceneBuildException Fail(string field, string problem) => MapError.At(file, label, field, problem);

    private T? Get<T>(string field) where T : class => _values.TryGetValue(field, out var v) ? (T)v : null;

    public override string ToString() => label;
}
