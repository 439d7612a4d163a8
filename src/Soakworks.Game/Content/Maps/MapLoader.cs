using Soakworks.Engine.Core;

namespace Soakworks.Game.Content.Maps;

/// <summary>
/// Builds a scene from assets/maps/&lt;Name&gt;.json and the prefab builders. The whole file is read and checked
/// before any object is made; a fault stops the build with one <see cref="SceneBuildException"/> naming the
/// file, the entry and the field (the scene manager turns it into the load's error and keeps the current scene).
/// </summary>
public sealed class MapLoader
{
    public MapLoader(string mapsDirectory) => this.mapsDirectory = mapsDirectory;

    public string mapsDirectory { get; }

    public string PathOf(string mapName) => Path.Combine(mapsDirectory, mapName + ".json");

    /// <summary>Reads and checks the map file.</summary>
    public MapDefinition Read(string mapName)
    {
        var path = PathOf(mapName);
        var label = Label(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            throw MapError.At(label, null, null, "the file is missing");
        }
        catch (DirectoryNotFoundException)
        {
            throw MapError.At(label, null, null, "the file is missing (no such folder)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw MapError.At(label, null, null, $"cannot be read ({e.Message})");
        }
        var map = Parse(label, text, mapName);
        // A map the game plays needs these; fixtures built from texts in tests may leave them out.
        foreach (var point in RequiredPoints)
            if (!map.points.ContainsKey(point))
                throw MapError.At(label, "points", point, "this point is missing; every map the game plays needs it (where the player starts)");
        return map;
    }

    /// <summary>Points every map file must have.</summary>
    public static readonly IReadOnlyList<string> RequiredPoints = ["PlayerStart"];

    /// <summary>Reads, checks and builds the map into the scene being built.</summary>
    public MapRoot Load(string mapName) => Instantiate(Read(mapName));

    /// <summary>Checks a map text; <paramref name="file"/> is how messages name it.</summary>
    public static MapDefinition Parse(string file, string json, string mapName) => MapReader.Parse(file, json, mapName);

    /// <summary>Makes the objects of a checked map in the scene being built (or the active one).</summary>
    public static MapRoot Instantiate(MapDefinition map)
    {
        var rootGo = new GameObject("Map");
        var root = rootGo.AddComponent<MapRoot>();
        root.definition = map;

        var pointsGo = new GameObject("Points", rootGo.transform);
        foreach (var (group, specs) in map.points)
        {
            bool single = MapVocabulary.TryGetPointKind(group, out var kind) && kind == PointKind.Single;
            var parent = single ? pointsGo.transform : new GameObject(group, pointsGo.transform).transform;
            for (int i = 0; i < specs.Count; i++)
            {
                var p = new GameObject(single ? group : group + i, parent);
                p.transform.position = specs[i].position;
                p.transform.eulerAngles = specs[i].rotation;
                root.AddPoint(group, p.transform);
            }
        }

        for (int i = 0; i < map.areas.Count; i++)
        {
            var a = map.areas[i];
            a.map = root;
            var go = BuildOne(a, null);
            go.name = a.name!;
            root.AddArea(a.name!, go);
        }

        for (int i = 0; i < map.objects.Count; i++)
        {
            var o = map.objects[i];
            o.map = root;
            Transform? parent = null;
            if (o.area != null)
            {
                var areaGo = root.GetArea(o.area)!;
                parent = areaGo.transform.Find("MainModel") ?? areaGo.transform;
            }
            var go = BuildOne(o, parent);
            if (o.name != null) go.name = o.name;
            root.AddObject(go);
        }
        return root;
    }

    private static GameObject BuildOne(Placement p, Transform? parent)
    {
        var builder = PrefabLibrary.Find(p.prefab) ?? throw p.Fail("prefab", $"unknown prefab '{p.prefab}'");
        GameObject go;
        try
        {
            go = builder.Build(p, parent);
        }
        catch (SceneBuildException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw MapError.At(p.file, p.label, null, $"prefab '{p.prefab}' could not be built ({e.Message})");
        }
        // Positions in the file are map coordinates, whatever the parent.
        var t = go.transform;
        if (p.Has("position")) t.position = p.position;
        if (p.Has("rotation")) t.eulerAngles = p.rotation;
        if (p.Has("scale")) t.localScale = p.scale;
        return go;
    }

    private static string Label(string path)
    {
        var full = Path.GetFullPath(path);
        var baseDir = Path.GetFullPath(AppContext.BaseDirectory);
        var shown = full.StartsWith(baseDir, StringComparison.Ordinal) ? Path.GetRelativePath(baseDir, full) : full;
        return shown.Replace('\\', '/');
    }
}
