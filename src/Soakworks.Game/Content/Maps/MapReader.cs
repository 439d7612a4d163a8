/*
 * Turns the JSON text of a map into a MapDefinition, or throws the SceneBuildException that
 * MapError makes for the first fault met. Parse drives it: it parses the text, checks that the
 * strings can be decoded, reads points, areas, objects and tuning in turn, and then runs the
 * checks that span several entries. Placements are checked against fields declared in tables here
 * and by the prefab's builder, and ReadValue converts each JSON value to a plain .NET one.
 * CheckAreas and CheckObjects need the finished lists, because an entry may refer to an area
 * written anywhere in the file. No state is kept between calls; the static fields are lookup
 * tables.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Content.Maps;

/// <summary>
/// Reads a map file and checks every field: shapes, required fields, unknown fields (typos), registered
/// prefabs, point groups and tuning tables, unique numbers per group and per area type, and the predecessor
/// chain of the areas. The first fault found is the one message of the load.
/// </summary>
internal static class MapReader
{
    /// <summary>
    /// Nesting beyond MaxDepth makes the parser throw a JsonException, which Parse reports as
    /// invalid JSON. The limit also bounds the recursion in CheckTexts.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>
    /// The comparison is ordinal, so "Areas" is an unknown field. The names are also listed in the
    /// message that rejects one.
    /// </summary>
    private static readonly HashSet<string> s_topLevel = new(StringComparer.Ordinal) { "map", "points", "areas", "objects", "tuning" };

    // Fields every placement understands; a prefab's own fields come on top.
    private static readonly PrefabField[] s_common =
    {
        PrefabField.Text("prefab", required: true),
        PrefabField.Text("name"),
        PrefabField.Vector("position"),
        PrefabField.Vector("rotation"),
        new("scale", FieldKind.Vector3),
        PrefabField.Count("number"),
        PrefabField.Count("price"),
        new("flags", FieldKind.StringList),
    };

    /// <summary>
    /// Kept out of s_common so that an area that names a parent area is rejected as having an
    /// unknown field.
    /// </summary>
    private static readonly PrefabField[] s_objectOnly = { PrefabField.Text("area") };

    /// <summary>
    /// Accepted on entries of the "areas" list only; an object carrying one of these fails as an
    /// unknown field unless its own prefab declares it.
    /// </summary>
    private static readonly PrefabField[] s_areaOnly =
    {
        PrefabField.Choice<AreaType>("areaType", required: true),
        PrefabField.Text("predecessor"),
    };

    /// <summary>
    /// Used for an area that names no prefab. PrefabLibrary must know this name, or such areas fail
    /// as having an unknown prefab.
    /// </summary>
    private const string DefaultAreaPrefab = "Area";

    /// <summary>
    /// The order of the steps decides which fault is reported when a file has several: syntax,
    /// undecodable text, top-level fields, the map name, each section, and last the links between
    /// entries.
    /// </summary>
    public static MapDefinition Parse(string file, string json, string expectedMapName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, col = (e.BytePositionInLine ?? 0) + 1;
            throw MapError.At(file, null, null, $"not valid JSON at line {line}, column {col} ({FirstSentence(e.Message)})");
        }
        // Elements become unusable once the document is disposed, so whatever goes into the
        // MapDefinition must be copied out as strings, numbers, vectors or collections of them,
        // never as a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw MapError.At(file, null, null, $"the file must hold one JSON object, found {Describe(root)}");
            // Must stay ahead of the loop below: reading an undecodable p.Name there would throw
            // an InvalidOperationException instead of a message that names the file.
            CheckTexts(file, root, TopLevel, null);
            foreach (var p in root.EnumerateObject())
                if (!s_topLevel.Contains(p.Name))
                    throw MapError.At(file, "the top level", p.Name, $"unknown field (known: {string.Join(", ", s_topLevel)})");

            // The "map" field is optional. When absent, the expected name is taken; when present,
            // it must match exactly, including case.
            string mapName = expectedMapName;
            if (root.TryGetProperty("map", out var mapEl))
            {
                if (mapEl.ValueKind != JsonValueKind.String)
                    throw MapError.At(file, "the top level", "map", $"expected a text, found {Describe(mapEl)}");
                mapName = mapEl.GetString()!;
                if (mapName != expectedMapName)
                    throw MapError.At(file, "the top level", "map", $"the file describes map '{mapName}', not '{expectedMapName}'");
            }

            var points = ReadPoints(file, root);
            var areas = ReadList(file, root, "areas", isArea: true);
            var objects = ReadList(file, root, "objects", isArea: false);
            var tuning = ReadTuning(file, root);
            // Runs before CheckObjects, so by the time objects are tied to areas the area names
            // are known to be unique.
            CheckAreas(file, areas);
            CheckObjects(file, objects, areas);
            return new MapDefinition(file, mapName, points, areas, objects, tuning);
        }
    }

    private static IReadOnlyDictionary<string, IReadOnlyList<PointEntry>> ReadPoints(string file, JsonElement root)
    {
        var result = new Dictionary<string, IReadOnlyList<PointEntry>>(StringComparer.Ordinal);
        // A file without points gives an empty table here; MapLoader.Read is what insists on the
        // required ones, so Parse alone accepts such a text.
        if (!root.TryGetProperty("points", out var el)) return result;
        if (el.ValueKind != JsonValueKind.Object)
            throw MapError.At(file, "the top level", "points", $"expected an object of named points, found {Describe(el)}");
        foreach (var group in el.EnumerateObject())
        {
            if (!MapVocabulary.TryGetPointKind(group.Name, out var kind))
                throw MapError.At(file, "points", group.Name, $"unknown point group (known: {string.Join(", ", MapVocabulary.PointGroups)})");
            // A single point is stored as a list of one, so MapLoader.Instantiate can loop over
            // both kinds of group in the same way.
            var list = new List<PointEntry>();
            if (kind == PointKind.Single)
            {
                list.Add(ReadPoint(file, $"point \"{group.Name}\"", group.Value));
            }
            else
            {
                if (group.Value.ValueKind != JsonValueKind.Array)
                    throw MapError.At(file, "points", group.Name, $"expected a list of points, found {Describe(group.Value)}");
                int i = 0;
                foreach (var p in group.Value.EnumerateArray()) list.Add(ReadPoint(file, $"point \"{group.Name}\"[{i++}]", p));
            }
            result[group.Name] = list;
        }
        return result;
    }

    /// <summary>A point is [x, y, z] or { "position": [x, y, z], "rotation": [x, y, z] }.</summary>
    private static PointEntry ReadPoint(string file, string where, JsonElement el)
    {
        // The short form carries no rotation, so it gets zero angles, just like the object form
        // with "rotation" left out.
        if (el.ValueKind == JsonValueKind.Array) return new PointEntry(ReadVector(file, where, "position", el), Vector3.Zero);
        if (el.ValueKind != JsonValueKind.Object)
            throw MapError.At(file, where, "position", $"expected [x, y, z] or an object with position and rotation, found {Describe(el)}");
        Vector3 pos = Vector3.Zero, rot = Vector3.Zero;
        // A flag is needed because (0, 0, 0) is a legal position and can't stand for "not given".
        bool hasPos = false;
        foreach (var p in el.EnumerateObject())
        {
            switch (p.Name)
            {
                case "position": pos = ReadVector(file, where, "position", p.Value); hasPos = true; break;
                case "rotation": rot = ReadVector(file, where, "rotation", p.Value); break;
                default: throw MapError.At(file, where, p.Name, "unknown field (known: position, rotation)");
            }
        }
        if (!hasPos) throw MapError.At(file, where, "position", "missing");
        return new PointEntry(pos, rot);
    }

    /// <summary>
    /// A missing list counts as empty. The result keeps file order, and the index in labels starts
    /// at 0, so the third area is "areas[2]".
    /// </summary>
    private static List<Placement> ReadList(string file, JsonElement root, string listName, bool isArea)
    {
        var result = new List<Placement>();
        if (!root.TryGetProperty(listName, out var el)) return result;
        if (el.ValueKind != JsonValueKind.Array)
            throw MapError.At(file, "the top level", listName, $"expected a list, found {Describe(el)}");
        int index = 0;
        foreach (var item in el.EnumerateArray())
        {
            result.Add(ReadPlacement(file, $"{listName}[{index}]", item, isArea));
            index++;
        }
        return result;
    }

    /// <summary>
    /// Works in dependent steps: the prefab name gives the builder, the builder completes the set
    /// of legal fields, the fields are read into values, and then missing ones are reported or
    /// defaulted.
    /// </summary>
    private static Placement ReadPlacement(string file, string where, JsonElement el, bool isArea)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw MapError.At(file, where, null, $"expected an object, found {Describe(el)}");

        // Read ahead of the other fields because the builder it names decides which of them are
        // legal. An explicit null is a fault even for an area; only leaving the field out selects
        // the default.
        string prefab;
        if (el.TryGetProperty("prefab", out var prefabEl))
        {
            if (prefabEl.ValueKind != JsonValueKind.String)
                throw MapError.At(file, where, "prefab", $"expected a text, found {Describe(prefabEl)}");
            prefab = prefabEl.GetString()!;
        }
        else if (isArea)
        {
            prefab = DefaultAreaPrefab;
        }
        else
        {
            throw MapError.At(file, where, "prefab", "missing");
        }

        // Name the entry by what a designer sees in the file.
        string label = where + LabelSuffix(el, prefab, isArea);

        var builder = PrefabLibrary.Find(prefab)
            ?? throw MapError.At(file, label, "prefab", $"unknown prefab '{prefab}'{Suggest(prefab, PrefabLibrary.Names)}");

        // Later sources replace earlier ones under the same name, so a builder can redeclare a
        // common field with another kind or make it required.
        var declared = new Dictionary<string, PrefabField>(StringComparer.Ordinal);
        foreach (var f in s_common) declared[f.name] = f;
        foreach (var f in isArea ? s_areaOnly : s_objectOnly) declared[f.name] = f;
        foreach (var f in builder.fields) declared[f.name] = f;

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
        {
            if (!declared.TryGetValue(p.Name, out var field))
                throw MapError.At(file, label, p.Name, $"unknown field for prefab '{prefab}'{Suggest(p.Name, declared.Keys)}");
            // Null on an optional field means "not given": no value is stored, so an area with
            // "number": null is later reported as missing its number. Null on a required field
            // goes on to ReadValue, which rejects it.
            if (p.Value.ValueKind == JsonValueKind.Null && !field.required) continue;
            values[p.Name] = ReadValue(file, label, field, p.Value);
        }
        // Stores the default too, so a placement carries its prefab among its values whether or
        // not the file wrote one.
        values["prefab"] = prefab;

        foreach (var f in declared.Values)
            if (f.required && !values.ContainsKey(f.name) && !(f.name == "prefab"))
                throw MapError.At(file, label, f.name, "missing");
        // Number and price are optional in s_common because the need for them depends on the
        // entry: areas must have both, objects only where the builder asks for them.
        if ((isArea || builder.requiresNumber) && !values.ContainsKey("number"))
            throw MapError.At(file, label, "number", "missing");
        if ((isArea || builder.requiresPrice) && !values.ContainsKey("price"))
            throw MapError.At(file, label, "price", "missing");

        // Needs the checks above: areaType is required and number is present by now, so both casts
        // find a value. An unnamed area with number 3 is named by its areaType text followed by
        // "3", and that is the name predecessors and objects must use.
        if (isArea && !values.ContainsKey("name"))
            values["name"] = (string)values["areaType"] + ((int)values["number"]).ToString(CultureInfo.InvariantCulture);

        return new Placement(file, label, prefab, values);
    }

    /// <summary>
    /// Works on the raw element because no field has been checked yet; a value of the wrong kind is
    /// simply left out and reported later by ReadValue. With prefab "Bench", name "North" and
    /// number 4, an object's label becomes objects[0] (Bench "North" 4).
    /// </summary>
    private static string LabelSuffix(JsonElement el, string prefab, bool isArea)
    {
        string? name = el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        string? number = el.TryGetProperty("number", out var num) && num.ValueKind == JsonValueKind.Number ? num.GetRawText() : null;
        if (isArea)
        {
            string? type = el.TryGetProperty("areaType", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            return name != null ? $" ({name})" : type != null ? $" ({type}{number})" : "";
        }
        if (name != null && name != prefab) return $" ({prefab} \"{name}\"{(number != null ? " " + number : "")})";
        return number != null ? $" ({prefab} {number})" : $" ({prefab})";
    }

    /// <summary>
    /// The runtime type behind the returned object is a contract with code that casts it, such as
    /// the (int) on "number" in ReadPlacement: int, float, bool, string, Vector3, int[], float[],
    /// string[] or Dictionary of string to float. Null is rejected for each kind.
    /// </summary>
    private static object ReadValue(string file, string where, PrefabField field, JsonElement v)
    {
        switch (field.kind)
        {
            case FieldKind.Int:
                return ReadInt(file, where, field.name, v, min: int.MinValue);
            case FieldKind.Count:
                return ReadInt(file, where, field.name, v, min: 0);
            case FieldKind.Float:
                return ReadFloat(file, where, field.name, v);
            case FieldKind.Bool:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                throw MapError.At(file, where, field.name, $"expected true or false, found {Describe(v)}");
            case FieldKind.String:
                if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
                throw MapError.At(file, where, field.name, $"expected a text, found {Describe(v)}");
            case FieldKind.Choice:
                if (v.ValueKind != JsonValueKind.String)
                    throw MapError.At(file, where, field.name, $"expected one of {string.Join(", ", field.allowed ?? [])}, found {Describe(v)}");
                var s = v.GetString()!;
                // With no allowed list, any text passes.
                if (field.allowed != null && !field.allowed.Contains(s))
                    throw MapError.At(file, where, field.name, $"'{s}' is not one of {string.Join(", ", field.allowed)}");
                return s;
            case FieldKind.Vector3:
                // Only a field called "scale" may be a single number, meaning the same factor on
                // all axes: 2 becomes (2, 2, 2).
                if (field.name == "scale" && v.ValueKind == JsonValueKind.Number)
                    return new Vector3(ReadFloat(file, where, field.name, v));
                return ReadVector(file, where, field.name, v);
            case FieldKind.IntList:
                return ReadArray(file, where, field.name, v, "integers", e => ReadInt(file, where, field.name, e, int.MinValue));
            case FieldKind.FloatList:
                return ReadArray(file, where, field.name, v, "numbers", e => ReadFloat(file, where, field.name, e));
            case FieldKind.StringList:
                return ReadArray(file, where, field.name, v, "texts", e => e.ValueKind == JsonValueKind.String
                    ? e.GetString()!
                    : throw MapError.At(file, where, field.name, $"expected a list of texts, found {Describe(e)} in it"));
            case FieldKind.NumberTable:
                if (v.ValueKind != JsonValueKind.Object)
                    throw MapError.At(file, where, field.name, $"expected an object of numbers, found {Describe(v)}");
                var table = new Dictionary<string, float>(StringComparer.Ordinal);
                // The key is added to the field name, so a bad entry "b" in table "a" is reported
                // as field 'a.b'.
                foreach (var p in v.EnumerateObject()) table[p.Name] = ReadFloat(file, where, $"{field.name}.{p.Name}", p.Value);
                return table;
            default:
                // Reached only when a FieldKind has no case here. That is a fault in the program
                // and not in the map, so it isn't reported through MapError.
                throw new InvalidOperationException($"Unhandled field kind {field.kind}.");
        }
    }

    /// <summary>
    /// TryGetInt32 refuses fractions, exponents and values outside the int range, so 2.5 and
    /// 3000000000 fail at the first check. It throws on anything but a number, hence the kind test
    /// before it. -1 with min 0 parses and is caught by the second check.
    /// </summary>
    private static int ReadInt(string file, string where, string field, JsonElement v, int min)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw MapError.At(file, where, field, $"expected {(min == 0 ? "a whole number of at least 0" : "an integer")}, found {Describe(v)}");
        if (i < min) throw MapError.At(file, where, field, $"expected a whole number of at least {min}, found {i}");
        return i;
    }

    private static float ReadFloat(string file, string where, string field, JsonElement v)
    {
        // The range is tested after narrowing to float: 1e39 fits a double but becomes infinity as
        // a float, and is refused.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || double.IsInfinity((float)d))
            throw MapError.At(file, where, field, $"expected a number, found {Describe(v)}");
        return (float)d;
    }

    private static Vector3 ReadVector(string file, string where, string field, JsonElement v)
    {
        // The length is checked first because indexing a shorter array would throw an exception
        // that names neither file nor field.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            throw MapError.At(file, where, field, $"expected [x, y, z], found {Describe(v)}");
        return new Vector3(ReadFloat(file, where, field, v[0]), ReadFloat(file, where, field, v[1]), ReadFloat(file, where, field, v[2]));
    }

    /// <summary>
    /// The caller supplies the element reader, which throws its own message for a bad element; that
    /// message names the list's field but not the position in it. An empty list gives an empty
    /// array.
    /// </summary>
    private static T[] ReadArray<T>(string file, string where, string field, JsonElement v, string what, Func<JsonElement, T> read)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw MapError.At(file, where, field, $"expected a list of {what}, found {Describe(v)}");
        var result = new T[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) result[i++] = read(e);
        return result;
    }

    private static IReadOnlyDictionary<string, object> ReadTuning(string file, JsonElement root)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!root.TryGetProperty("tuning", out var el)) return result;
        if (el.ValueKind != JsonValueKind.Object)
            throw MapError.At(file, "the top level", "tuning", $"expected an object of named tables, found {Describe(el)}");
        foreach (var t in el.EnumerateObject())
        {
            if (!MapVocabulary.TryGetTuningKind(t.Name, out var kind))
                throw MapError.At(file, "tuning", t.Name, $"unknown tuning table{Suggest(t.Name, MapVocabulary.TuningTables)}");
            // Wraps the table's registered kind in a PrefabField so that tuning goes through the
            // same conversion as placement fields. Unlike an optional placement field, a null
            // table is an error.
            result[t.Name] = ReadValue(file, "tuning", new PrefabField(t.Name, kind), t.Value);
        }
        return result;
    }

    /// <summary>
    /// Three passes whose order matters: the first fills byName, the second proves that each named
    /// predecessor exists, and the third relies on that when it indexes byName without a check.
    /// </summary>
    private static void CheckAreas(string file, List<Placement> areas)
    {
        var byName = new Dictionary<string, Placement>(StringComparer.Ordinal);
        var byNumber = new Dictionary<(string, int), Placement>();
        foreach (var a in areas)
        {
            var name = a.name!;
            if (byName.TryGetValue(name, out var first))
                throw MapError.At(file, a.label, "name", $"the name '{name}' is already used by {first.label}");
            byName[name] = a;
            // Numbers need only be unique within one area type, so two areas of different types
            // may both have number 1.
            var key = (a.GetString("areaType"), a.number!.Value);
            if (byNumber.TryGetValue(key, out var same))
                throw MapError.At(file, a.label, "number", $"{key.Item1} number {key.Item2} is already used by {same.label}");
            byNumber[key] = a;
        }
        foreach (var a in areas)
        {
            // A missing or empty predecessor means the area waits on nothing. The lookup comes
            // after all names are gathered, so an area may name one written later in the file.
            var pre = a.GetString("predecessor", "");
            if (pre.Length > 0 && !byName.ContainsKey(pre))
                throw MapError.At(file, a.label, "predecessor", $"no area is named '{pre}'{Suggest(pre, byName.Keys)}");
        }
        foreach (var a in areas)
        {
            // Follow the chain: areas that wait on each other would never show.
            var chain = new List<string> { a.name! };
            // With A after B, B after C and C after A, the chain grows to A, B, C, then meets A
            // again and the message reads A → B → C → A. An area naming itself is caught at the
            // first step. The walk ends because a chain without repeats can't be longer than the
            // list of areas. An area that merely leads into a loop is reported too, if it comes
            // first.
            for (var cur = a.GetString("predecessor", ""); cur.Length > 0; cur = byName[cur].GetString("predecessor", ""))
            {
                if (chain.Contains(cur))
                    throw MapError.At(file, a.label, "predecessor", $"the areas {string.Join(" → ", chain)} → {cur} wait on each other in a loop");
                chain.Add(cur);
            }
        }
    }

    private static void CheckObjects(string file, List<Placement> objects, List<Placement> areas)
    {
        var areaNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in areas) areaNames.Add(a.name!);
        var numbers = new Dictionary<(string, int), Placement>();
        foreach (var o in objects)
        {
            // MapLoader.Instantiate looks up the parent area without a null check and relies on
            // this test.
            if (o.area is { } area && !areaNames.Contains(area))
                throw MapError.At(file, o.label, "area", $"no area is named '{area}'{Suggest(area, areaNames)}");
            // Objects without a number take no part in the uniqueness check.
            if (o.number is not int n) continue;
            // The group comes from the builder, so different prefabs sharing a numberGroup also
            // share one range of numbers. Find can't return null here because ReadPlacement has
            // already resolved the prefab.
            var group = PrefabLibrary.Find(o.prefab)!.numberGroup;
            if (numbers.TryGetValue((group, n), out var first))
                throw MapError.At(file, o.label, "number", $"{group} number {n} is already used by {first.label}");
            numbers[(group, n)] = o;
        }
    }

    /// <summary>
    /// Numbers are shown as the file writes them, so a rejected 2.50 appears as 2.50. Decoding a
    /// text here can't throw, since CheckTexts has already passed over the whole document.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.String => $"the text \"{Clip(v.GetString()!)}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    // The reader's own position ("LineNumber: 0 | BytePositionInLine: 12") counts from 0 and would contradict
    // the line and column the message gives; it is cut with the path.
    private static string FirstSentence(string message)
    {
        var s = message;
        foreach (var tail in s_positionTails)
        {
            // "The value is invalid. LineNumber: 0 | BytePositionInLine: 12." is cut to "The value
            // is invalid." and loses its period below, as it is put inside brackets. A tail at
            // index 0 is left alone so the message never becomes empty.
            int cut = s.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0) s = s[..cut];
        }
        return s.TrimEnd('.', ' ', '|');
    }

    private static readonly string[] s_positionTails = [" Path:", " LineNumber:"];

    /// <summary>
    /// CheckTexts compares against this text to tell the root from a named place, so it serves as a
    /// marker as well as wording.
    /// </summary>
    private const string TopLevel = "the top level";

    /// <summary>
    /// Escaped text that is no UTF-16 (an unpaired \uD800–\uDFFF) is valid JSON but cannot be read as a text.
    /// It is found before anything reads it, so the message names where it is, like every other fault.
    /// </summary>
    private static void CheckTexts(string file, JsonElement el, string where, string? field)
    {
        switch (el.ValueKind)
        {
            case JsonValueKind.String:
                if (!Readable(el))
                    throw MapError.At(file, where, field, "the text holds an unpaired surrogate escape (\\uD800 to \\uDFFF)");
                break;
            case JsonValueKind.Object:
            {
                // Builds the place names on the way down. The first area is reached as field
                // "areas[0]" of the top level, so its own fields are reported under "areas[0]"; a
                // table "x" inside "tuning" becomes "tuning.x".
                var inner = field == null ? where : where == TopLevel ? field : where + "." + field;
                foreach (var p in el.EnumerateObject())
                {
                    // Tested before p.Name is used in the recursive call. The message gives the
                    // enclosing place only, because the name itself can't be read.
                    if (!ReadableName(p))
                        throw MapError.At(file, inner, null, "a field name holds an unpaired surrogate escape (\\uD800 to \\uDFFF)");
                    CheckTexts(file, p.Value, inner, p.Name);
                }
                break;
            }
            case JsonValueKind.Array:
            {
                int i = 0;
                // A list keeps its owner as the place and adds the index to the field, so the
                // second flag of an entry is reported as field 'flags[1]'.
                foreach (var item in el.EnumerateArray())
                    CheckTexts(file, item, where, string.Create(CultureInfo.InvariantCulture, $"{field ?? "item"}[{i++}]"));
                break;
            }
        }

        static bool Readable(JsonElement v)
        {
            try
            {
                // Called only for its exception: GetString throws InvalidOperationException when
                // the escapes don't form valid text. The discarded result is no reason to remove
                // the call.
                _ = v.GetString();
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }

        static bool ReadableName(JsonProperty p)
        {
            try
            {
                // The getter decodes the name and throws in the same way, so this read is the test
                // itself.
                _ = p.Name;
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    /// <summary>" (did you mean 'X'?)" for a near miss, else nothing.</summary>
    private static string Suggest(string given, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            // Both sides are upper-cased, so a name wrong only in case has distance 0 and is
            // suggested, although the ordinal lookups refuse it.
            int d = Distance(given.ToUpperInvariant(), k.ToUpperInvariant());
            // On a tie the earlier name in the sequence stays.
            if (d < bestDistance) { bestDistance = d; best = k; }
        }
        // The allowed distance grows with the length of the given name: 1 up to five letters, 2
        // from six, 3 from nine. With no known names, best stays null and nothing is suggested.
        return best != null && bestDistance <= Math.Max(1, given.Length / 3) ? $" (did you mean '{best}'?)" : "";
    }

    /// <summary>
    /// Levenshtein distance: the fewest single-character insertions, deletions and replacements
    /// that turn a into b. Only two rows of the table are kept. "PRCE" to "PRICE" gives 1, for the
    /// inserted I.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        // Row zero: building the first j characters of b from an empty text takes j insertions.
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            // Takes the cheapest of inserting b's character, deleting a's, or moving on
            // diagonally, which is free when the two characters match and costs 1 when they
            // differ.
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The swap at the end of each round leaves the last finished row in prev, not cur. With an
        // empty a the loop never runs and row zero gives b's length.
        return prev[b.Length];
    }
}
