using Soakworks.Engine.Core;

namespace Soakworks.Game.Content.Maps;

/// <summary>
/// The root of a map scene built from a file: its named points (as objects under "Map/Points"), its areas by
/// name, the objects of each entry, and its tuning tables. Features read their scene settings here.
/// </summary>
public sealed class MapRoot : Component
{
    private readonly Dictionary<string, List<Transform>> _points = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _areas = new(StringComparer.Ordinal);
    private readonly List<GameObject> _objects = new();

    /// <summary>The live map's root; set when the map is created, cleared with it.</summary>
    public static MapRoot? Instance => World.Current?.Instances.Get<MapRoot>();

    public MapDefinition definition { get; internal set; } = null!;
    public string mapName => definition.mapName;

    /// <summary>The objects made for the file's "objects", in file order.</summary>
    public IReadOnlyList<GameObject> objects => _objects;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    /// <summary>The points of a group, in file order; empty when the file has none.</summary>
    public IReadOnlyList<Transform> GetPoints(string group) =>
        _points.TryGetValue(group, out var list) ? list : Array.Empty<Transform>();

    /// <summary>The (first) point of a group, or null.</summary>
    public Transform? GetPoint(string group) => _points.TryGetValue(group, out var list) && list.Count > 0 ? list[0] : null;

    public GameObject? GetArea(string name) => _areas.TryGetValue(name, out var go) ? go : null;

    public IReadOnlyCollection<string> areaNames => _areas.Keys;

    public bool HasTuning(string table) => definition.tuning.ContainsKey(table);

    public IReadOnlyList<int> GetTuningInts(string table) =>
        definition.tuning.TryGetValue(table, out var v) && v is int[] a ? a : Array.Empty<int>();

    public IReadOnlyList<float> GetTuningFloats(string table) =>
        definition.tuning.TryGetValue(table, out var v) && v is float[] a ? a : Array.Empty<float>();

    public IReadOnlyDictionary<string, float>? GetTuningTable(string table) =>
        definition.tuning.TryGetValue(table, out var v) ? v as Dictionary<string, float> : null;

    internal void AddPoint(string group, Transform point)
    {
        if (!_points.TryGetValue(group, out var list)) _points[group] = list = new List<Transform>();
        list.Add(point);
    }

    internal void AddArea(string name, GameObject go) => _areas[name] = go;
    internal void AddObject(GameObject go) => _objects.Add(go);

}
