namespace Soakworks.Game.Content.Maps;

/// <summary>A field a prefab (or a tuning table) accepts in a map file, with its shape; the loader rejects a
/// missing required field, a wrongly typed one and any field nobody declared (a typo).</summary>
public sealed record PrefabField(string name, FieldKind kind, bool required = false, IReadOnlyList<string>? allowed = null)
{
    public static PrefabField Int(string name, bool required = false) => new(name, FieldKind.Int, required);
    public static PrefabField Count(string name, bool required = false) => new(name, FieldKind.Count, required);
    public static PrefabField Float(string name, bool required = false) => new(name, FieldKind.Float, required);
    public static PrefabField Bool(string name, bool required = false) => new(name, FieldKind.Bool, required);
    public static PrefabField Text(string name, bool required = false) => new(name, FieldKind.String, required);
    public static PrefabField Vector(string name, bool required = false) => new(name, FieldKind.Vector3, required);

    /// <summary>A member name of <typeparamref name="TEnum"/>, written as text ("Spa", "Female").</summary>
    public static PrefabField Choice<TEnum>(string name, bool required = false) where TEnum : struct, Enum =>
        new(name, FieldKind.Choice, required, Enum.GetNames<TEnum>());
}
