namespace Soakworks.Game.Content.Maps;

/// <summary>The JSON shape a map field must have.</summary>
public enum FieldKind
{
    Int,
    /// <summary>An integer of at least 0 (prices, numbers, counts).</summary>
    Count,
    Float,
    Bool,
    String,
    /// <summary>A text that must be one of <see cref="PrefabField.allowed"/> (an enumeration member's name).</summary>
    Choice,
    /// <summary>An array of three numbers.</summary>
    Vector3,
    IntList,
    FloatList,
    StringList,
    /// <summary>An object whose members are all numbers (a table keyed by name).</summary>
    NumberTable,
}
