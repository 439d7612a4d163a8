using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Soakworks.Engine.Core;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Content;

/// <summary>
/// The shipped first map after random edits, as a person editing it by hand makes them: a value replaced by one
/// of any kind, a member or list entry removed or repeated, a member renamed, a stretch of text cut out. The map
/// either loads and plays a second without anything throwing, or is refused with one line that names the file
/// and (when the text is still JSON) the entry and the field.
/// </summary>
public sealed class MapEditPropertyTests
{
    private const string File = "maps/Scene1.json";

    private static readonly string Shipped = System.IO.File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "maps", "Scene1.json"));

    public enum EditKind { Replace, Remove, Repeat, Rename, Cut }

    /// <summary>One edit; <c>at</c> picks a node (or a text position) modulo how many there are.</summary>
    public readonly record struct Edit(EditKind kind, int at, int length, string value)
    {
        public override string ToString() => kind switch
        {
            EditKind.Replace => $"Replace(#{at} with {value})",
            EditKind.Rename => $"Rename(#{at} to \"{value}\")",
            EditKind.Cut => $"Cut({at}, {length})",
            _ => $"{kind}(#{at})",
        };
    }

    private static readonly Gen<string> AnyValue = Gen.OneOf(
        Gen.Int.Select(static v => v.ToString(CultureInfo.InvariantCulture)),
        Gen.Int[-3, 30].Select(static v => v.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Select(static v => double.IsFinite(v) ? v.ToString("R", CultureInfo.InvariantCulture) : "1e400"),
        Gen.OneOf<string>(
            "0", "-1", "0.5", "1e39", "-1e39", "1e400", "2147483648", "true", "false", "null", "\"\"", "\"Floor\"",
            "\"Baths\"", "\"Spa\"", "\"Facility\"", "\"Area\"", "\"Female\"", "\"#ZZZ\"", "\"#FF0000\"", "[]", "{}",
            "[0, 0]", "[1, 2, 3]", "\"\\ud800\"", "\"Spa\\udc00\"", "[1e39, 0, 0]", "[\"a\"]", "{\"position\": [0, 0, 0]}", "[[0, 0, 0]]"),
        Gen.String[0, 6].Select(static s => JsonSerializer.Serialize(s)));

    private static readonly Gen<string> AnyName = Gen.OneOf<string>(
        "prefab", "name", "number", "price", "usePrice", "area", "position", "rotation", "size", "scale", "flags",
        "predecessor", "areaType", "requestStuffCount", "gender", "facility", "color", "map", "points", "areas",
        "objects", "tuning", "PlayerStart", "SpawnPoints", "unknownField", "");

    private static readonly Gen<Edit> AnEdit = Gen.Frequency(
        (5, Gen.Select(Gen.Int[0, 10_000], AnyValue, static (at, v) => new Edit(EditKind.Replace, at, 0, v))),
        (3, Gen.Int[0, 10_000].Select(static at => new Edit(EditKind.Remove, at, 0, ""))),
        (2, Gen.Int[0, 10_000].Select(static at => new Edit(EditKind.Repeat, at, 0, ""))),
        (2, Gen.Select(Gen.Int[0, 10_000], AnyName, static (at, n) => new Edit(EditKind.Rename, at, 0, n))),
        (1, Gen.Select(Gen.Int[0, 10_000], Gen.Int[1, 40], static (at, n) => new Edit(EditKind.Cut, at, n, ""))));

    [Fact]
    public void AnyEditOfTheShippedMap_LoadsOrNamesTheFileAndField()
    {
        AnEdit.Array[1, 4].Sample(static edits => Check(edits), iter: 80, threads: 1);
    }

    // Shrunk cases kept as they are.
    [Theory]
    [MemberData(nameof(Regressions))]
    public void KnownEdits_LoadOrNameTheFileAndField(Edit[] edits) => Check(edits);

    public static TheoryData<Edit[]> Regressions => new()
    {
        // The shipped map itself.
        { [] },
    };

    // Small broken texts kept as plain cases: each is refused with one line naming the file.
    [Theory]
    [InlineData("""{ "objects": [ { "prefab": "\ud800" } ] }""", true)]
    [InlineData("""{ "map": "\udc00Scene1" }""", true)]
    [InlineData("""{ "areas": [ { "areaType": "Floor", "number": 1, "price": 0, "name": "\ud800" } ] }""", true)]
    [InlineData("""{ "objects": [ { "prefab": "Spa", "\udfff": 1 } ] }""", true)]
    [InlineData("""{ "objects": [ { "prefab" "Spa" } ] }""", false)]
    public void KnownBrokenTexts_AreRefusedInOneLine(string text, bool stillJson)
    {
        var e = Assert.Throws<SceneBuildException>(() => MapLoader.Parse(File, text, "Scene1"));
        AssertOneLine(e.Message, stillJson);
        Assert.DoesNotContain("LineNumber", e.Message, StringComparison.Ordinal);
    }

    private static void Check(Edit[] edits)
    {
        var (text, stillJson) = Apply(edits);
        using var t = new GameTestWorld();
        try
        {
            t.Load("Scene1", _ => MapLoader.Instantiate(MapLoader.Parse(File, text, "Scene1")));
        }
        catch (SceneBuildException e)
        {
            AssertOneLine(e.Message, stillJson);
            return;
        }
        // A map that loads plays: a second of frames with nothing thrown (the fixture's dispose checks).
        t.Frames(60);
    }

    private static void AssertOneLine(string message, bool stillJson)
    {
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain('\r', message);
        Assert.StartsWith($"Map file '{File}'", message, StringComparison.Ordinal);
        // Valid JSON that the map refuses: the message names where, not only the file.
        if (stillJson) Assert.StartsWith($"Map file '{File}', ", message, StringComparison.Ordinal);
    }

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The shipped text after the edits, and whether it is still JSON.</summary>
    private static (string text, bool json) Apply(Edit[] edits)
    {
        var root = JsonNode.Parse(Shipped, documentOptions: ReadOptions)!;
        var raws = new List<string>();
        string? text = null;
        foreach (var e in edits)
        {
            if (e.kind == EditKind.Cut)
            {
                text ??= Serialize(root, raws);
                int at = e.at % Math.Max(1, text.Length);
                text = text.Remove(at, Math.Min(e.length, text.Length - at));
                continue;
            }
            // After a cut the text may no longer be JSON: only further cuts apply to it.
            if (text != null) continue;
            EditTree(root, e, raws);
        }
        text ??= Serialize(root, raws);
        bool json;
        try
        {
            using var _ = JsonDocument.Parse(text, ReadOptions);
            json = true;
        }
        catch (JsonException)
        {
            json = false;
        }
        return (text, json);
    }

    // New values go in as markers and their own text replaces them when the tree is written out, so a value
    // the node model refuses to write (an escaped lone surrogate) still reaches the file as a person typed it.
    private static string Serialize(JsonNode root, List<string> raws)
    {
        var text = root.ToJsonString();
        for (int i = 0; i < raws.Count; i++) text = text.Replace(Marker(i), raws[i], StringComparison.Ordinal);
        return text;
    }

    private static string Marker(int i) => "\"@@raw" + i.ToString(CultureInfo.InvariantCulture) + "@@\"";

    private static void EditTree(JsonNode root, Edit e, List<string> raws)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        if (nodes.Count == 0) return;
        var node = nodes[e.at % nodes.Count];
        var parent = node.Parent!;
        switch (e.kind)
        {
            case EditKind.Replace:
                Put(parent, node, JsonValue.Create(Marker(raws.Count)[1..^1]));
                raws.Add(e.value);
                break;
            case EditKind.Remove:
                if (parent is JsonObject o) o.Remove(node.GetPropertyName());
                else ((JsonArray)parent).Remove(node);
                break;
            case EditKind.Repeat:
                if (parent is JsonArray a) a.Insert(a.IndexOf(node), node.DeepClone());
                break;
            case EditKind.Rename:
                if (parent is JsonObject obj)
                {
                    var name = node.GetPropertyName();
                    if (name == e.value || obj.ContainsKey(e.value)) break;
                    obj.Remove(name);
                    obj[e.value] = node;
                }
                break;
        }
    }

    private static void Put(JsonNode parent, JsonNode node, JsonNode? value)
    {
        if (parent is JsonObject o) o[node.GetPropertyName()] = value;
        else
        {
            var a = (JsonArray)parent;
            int i = a.IndexOf(node);
            a.RemoveAt(i);
            a.Insert(i, value);
        }
    }

    // Every node below the root (a null member has no node and is left alone).
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o)
                {
                    if (child == null) continue;
                    into.Add(child);
                    Collect(child, into);
                }
                break;
            case JsonArray a:
                foreach (var child in a)
                {
                    if (child == null) continue;
                    into.Add(child);
                    Collect(child, into);
                }
                break;
        }
    }
}
