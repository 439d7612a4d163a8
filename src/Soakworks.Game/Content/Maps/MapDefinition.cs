namespace Soakworks.Game.Content.Maps;

/// <summary>A map file, read and checked in full before any object is made.</summary>
public sealed class MapDefinition
{
    internal MapDefinition(string file, string mapName, IReadOnlyDictionary<string, IReadOnlyList<PointEntry>> points,
        IReadOnlyList<Placement> areas, IReadOnlyList<Placement> objects, IReadOnlyDictionary<string, object> tuning)
    {
        this.file = file;
        this.mapName = mapName;
        this.points = points;
        this.areas = areas;
        this.objects = objects;
        this.tuning = tuning;
    }

    public string file { get; }
    public string mapName { get; }
    public IReadOnlyDictionary<string, IReadOnlyList<PointEntry>> points { get; }
    public IReadOnlyList<Placement> areas { get; }
    public IReadOnlyList<Placement> objects { get; }

    /// <summary>Tuning tables by name: int[], float[], string[], Dictionary&lt;string, float&gt; or a single value.</summary>
    public IReadOnlyDictionary<string, object> tuning { get; }
}
