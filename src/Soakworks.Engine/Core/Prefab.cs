namespace Soakworks.Engine.Core;

/// <summary>
/// A template: code that builds an object tree. Templates stand where a scene would keep an object to copy
/// (customers, money stacks, supply items). Each <see cref="Create"/> builds a fresh copy.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    public GameObject Create(Transform? parent = null)
    {
        var profiler = World.Current?.Profiler;
        if (profiler == null) return _build(parent);
        profiler.Push(profiler.Section("prefabBuild"));
        try { return _build(parent); }
        finally { profiler.Pop(); }
    }

    public override string ToString() => name;
}
