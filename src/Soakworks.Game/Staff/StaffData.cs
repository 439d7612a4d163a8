using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Soakworks.Game.Staff;

/// <summary>Levels of the player or of all waiters: speed, capacity and pick-up time, each from 1 up.</summary>
public sealed class StaffData
{
    public int speedLevel = 1;
    public int carryLevel = 1;
    public int collectLevel = 1;

    /// <summary>
    /// Reads a saved record: each member is read as its text and parsed as an integer (a number or a numeric
    /// string); a member that is missing or unreadable reads as 1. False (with all levels 1) when the text is
    /// not a JSON object at all.
    /// </summary>
    public static bool TryParse(string text, out StaffData data, out string? problem)
    {
        data = new StaffData();
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not an object";
                return false;
            }
            data.speedLevel = Member(doc.RootElement, nameof(speedLevel), ref problem);
            data.carryLevel = Member(doc.RootElement, nameof(carryLevel), ref problem);
            data.collectLevel = Member(doc.RootElement, nameof(collectLevel), ref problem);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Text that is not UTF-16 (a lone surrogate) cannot be read as JSON, nor can an escaped one be read
            // back as a member's text: the record is as unreadable as broken JSON.
            data = new StaffData();
            problem = e.Message.Replace('\n', ' ');
            return false;
        }
    }

    private static int Member(JsonElement root, string name, ref string? problem)
    {
        if (!root.TryGetProperty(name, out var v)) return 1;
        string raw = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();
        if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) return level;
        problem = (problem == null ? "" : problem + ", ") + name + " " + raw;
        return 1;
    }
}

/// <summary>Source-generated JSON for the staff records and their data assets.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StaffData))]
[JsonSerializable(typeof(StaffDataAsset))]
internal sealed partial class CharacterRecords : JsonSerializerContext;
