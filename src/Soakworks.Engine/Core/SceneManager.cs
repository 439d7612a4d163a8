using Soakworks.Engine.Diagnostics;

namespace Soakworks.Engine.Core;

/// <summary>Progress of an asynchronous scene load. Build happens first (progress 0 → 0.9); with activation held
/// back it waits at 0.9 until <see cref="allowSceneActivation"/> is set, then swaps at the end of a frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => this.sceneName = sceneName;

    public string sceneName { get; }
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }

    /// <summary>Why the build failed (a broken map file, say); the current scene then stays.</summary>
    public string? error { get; internal set; }

    internal Scene? built;
    public event Action<SceneLoadOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>Scenes are built by named builders (code, or a map file read by one). Loading replaces the active
/// scene; objects marked to survive stay. Swaps happen at the end-of-frame commit.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private SceneLoadOperation? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>Called just before a newly built scene is activated (after the old one is gone).</summary>
    public event Action<Scene>? sceneActivating;

    public event Action<Scene>? sceneLoaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>A scene built and waiting for its activation (held back), else null. Not live: nothing of it runs,
    /// and a host may look at it (the renderer merges its static shapes ahead while it waits).</summary>
    public Scene? pendingScene => _pending?.built;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Loads at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>Starts a load; the scene is built at the next commit, activated at the commit after
    /// <see cref="SceneLoadOperation.allowSceneActivation"/> is true.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        _pending = op;
        return op;
    }

    /// <summary>Builds and activates at once (hosts at start, tests). Throws when the build fails.</summary>
    public Scene LoadSceneNow(string name)
    {
        var op = new SceneLoadOperation(name);
        Build(op);
        if (op.error != null) throw new SceneBuildException(op.error);
        Activate(op);
        return op.built!;
    }

    internal void CommitPending()
    {
        var op = _pending;
        if (op == null) return;
        if (op.built == null && op.error == null)
        {
            Build(op);
            if (op.error != null)
            {
                _pending = null;
                op.isDone = true;
                op.RaiseCompleted();
                return;
            }
        }
        if (op.allowSceneActivation && op.built != null)
        {
            _pending = null;
            Activate(op);
        }
    }

    private void Build(SceneLoadOperation op)
    {
        if (!_builders.TryGetValue(op.sceneName, out var builder))
        {
            // The error travels on the operation; whoever asked for the load reports it once.
            op.error = $"No scene is named '{op.sceneName}'.";
            return;
        }
        var scene = new Scene(op.sceneName);
        _world.BeginBuilding(scene);
        try
        {
            builder(scene);
            op.built = scene;
            op.progress = 0.9f;
        }
        catch (SceneBuildException e)
        {
            op.error = e.Message;
            Discard(scene);
        }
        catch (Exception e)
        {
            op.error = $"Building scene '{op.sceneName}' failed: {e.Message}";
            Log.Info(e.ToString()); // the trace of a builder's own bug; the message goes with the operation
            Discard(scene);
        }
        finally
        {
            _world.EndBuilding();
        }
    }

    private void Discard(Scene scene)
    {
        foreach (var r in scene.roots.ToArray()) _world.Lifecycle.DestroyNow(r);
    }

    private void Activate(SceneLoadOperation op)
    {
        var old = _world.ActiveScene;
        foreach (var r in old.roots.ToArray()) _world.Lifecycle.DestroyNow(r);
        old.isLive = false;

        var scene = op.built!;
        sceneActivating?.Invoke(scene);
        _world.ActiveScene = scene;
        scene.isLive = true;
        _world.Lifecycle.ActivateScene(scene);
        op.progress = 1f;
        op.isDone = true;
        sceneLoaded?.Invoke(scene);
        op.RaiseCompleted();
    }
}

/// <summary>A scene (map file) could not be built; the message names the file, the object and the field.</summary>
public sealed class SceneBuildException : Exception
{
    public SceneBuildException(string message) : base(message) { }
    public SceneBuildException(string message, Exception inner) : base(message, inner) { }
    public SceneBuildException() { }
}
