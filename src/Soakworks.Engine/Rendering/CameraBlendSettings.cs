using System.Globalization;
using System.Text.Json;

namespace Soakworks.Engine.Rendering;

/// <summary>One custom blend: from the camera named <see cref="from"/> to the one named <see cref="to"/>.</summary>
public sealed record CameraBlendRule(string from, string to, CameraBlend blend);

/// <summary>
/// Custom blends between virtual cameras by name. Lookup order: the exact pair, then any camera to the
/// target, then the source to any camera, then the brain's default. <see cref="AnyCamera"/> is the wildcard.
/// </summary>
public sealed class CameraBlendSettings
{
    public const string AnyCamera = "**ANY CAMERA**";

    public List<CameraBlendRule> rules { get; } = new();

    public CameraBlendSettings Add(string from, string to, CameraBlend blend)
    {
        rules.Add(new CameraBlendRule(from, to, blend));
        return this;
    }

    public CameraBlend GetBlend(string from, string to, CameraBlend fallback)
    {
        CameraBlendRule? anyToMe = null, meToAny = null;
        for (int i = 0; i < rules.Count; i++)
        {
            var r = rules[i];
            bool fromMatch = r.from == from, toMatch = r.to == to;
            if (fromMatch && toMatch) return r.blend;
            if (r.from == AnyCamera && toMatch) anyToMe ??= r;
            else if (fromMatch && r.to == AnyCamera) meToAny ??= r;
        }
        if (anyToMe != null) return anyToMe.blend;
        if (meToAny != null) return meToAny.blend;
        return fallback;
    }

    /// <summary>
    /// Reads <c>[{"from": "A", "to": "B", "style": "EaseInOut", "time": 0.5}, …]</c> ("*" and "ANY CAMERA" also
    /// mean any camera). A fault names the entry and the field.
    /// </summary>
    public static CameraBlendSettings Parse(string json, string source = "camera blends")
    {
        var settings = new CameraBlendSettings();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON ({e.Message})", e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{source}: expected a list of blends");
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                string where = $"{source}: blend {i.ToString(CultureInfo.InvariantCulture)}";
                string from = Name(e, "from", where), to = Name(e, "to", where);
                var style = CameraBlendStyle.EaseInOut;
                if (e.TryGetProperty("style", out var s))
                {
                    if (s.ValueKind != JsonValueKind.String || !Enum.TryParse(s.GetString(), ignoreCase: true, out style))
                        throw new FormatException($"{where}: 'style' must be one of {string.Join(", ", Enum.GetNames<CameraBlendStyle>())}");
                }
                if (!e.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetSingle(out float time)
                    || time < 0 || float.IsNaN(time) || float.IsInfinity(time))
                    throw new FormatException($"{where}: 'time' must be a number of seconds, 0 or more");
                settings.Add(from, to, new CameraBlend(style, time));
                i++;
            }
        }
        return settings;

        static string Name(JsonElement e, string field, string where)
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String
                || string.IsNullOrEmpty(v.GetString()))
                throw new FormatException($"{where}: '{field}' must be a camera name");
            string name = v.GetString()!;
            return name is "*" or "ANY CAMERA" ? AnyCamera : name;
        }
    }
}
