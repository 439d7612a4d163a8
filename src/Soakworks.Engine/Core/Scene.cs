namespace Soakworks.Engine.Core;

/// <summary>A tree of objects. A scene is built (not live), then activated: its components are created,
/// enabled and come into play. Survivors of scene loads live in the world's survivor scene.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => this.name = name;

    public string name { get; }

    /// <summary>True once activated and until unloaded.</summary>
    public bool isLive { get; internal set; }

    public IReadOnlyList<GameObject> roots => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    /// <summary>A root object by name, or a descendant by "root/child/…" path; inactive ones included.</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.name != rootName || r.destroyed) continue;
            if (slash < 0) return r;
            var t = r.transform.Find(path[(slash + 1)..]);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    public override string ToString() => name;
}
