namespace Soakworks.Engine.Storage;

/// <summary>One cached row of a store: its kind and the one field that kind uses.</summary>
internal readonly record struct StoredValue(StoreValueKind Kind, int Int, float Float, string? Text)
{
    public static StoredValue OfInt(int value) => new(StoreValueKind.Int, value, 0f, null);
    public static StoredValue OfFloat(float value) => new(StoreValueKind.Float, 0, value, null);
    public static StoredValue OfText(string value) => new(StoreValueKind.Text, 0, 0f, value);

    /// <summary>Same kind and same value; floats compare by bits so NaN and -0 are rewritten faithfully.</summary>
    public bool SameAs(in StoredValue other) =>
        Kind == other.Kind && Kind switch
        {
            StoreValueKind.Int => Int == other.Int,
            StoreValueKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            StoreValueKind.Text => string.Equals(Text, other.Text, StringComparison.Ordinal),
            _ => true,
        };
}
