using Soakworks.Engine.Core;
using Soakworks.Engine.Scheduling;
using Soakworks.Game.Pooling;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Maps;

/// <summary>
/// Loads a scene behind a covering transition. One instance survives every scene load (a copy in a scene loaded
/// later removes itself), so its routine carries on across the swap. A request while a load runs is ignored.
/// </summary>
public sealed class SceneLoader : Component
{
    public static SceneLoader? instance => World.Current?.Instances.Get<SceneLoader>();

    /// <summary>The transition to play; set in the scene, or by <see cref="LoadScene"/> when one is passed.</summary>
    public Transition? currentTransition;

    /// <summary>True while no load is running.</summary>
    public bool LoadAble { get; private set; } = true;

    /// <summary>The running (or last) load.</summary>
    public SceneLoadOperation? operation { get; private set; }

    /// <summary>Told when a load fails (a broken map file); the game shows the message.</summary>
    public static Action<string>? loadFailed
    {
        get => S.loadFailed;
        set => S.loadFailed = value;
    }

    private sealed class Shared
    {
        public Action<string>? loadFailed;
    }

    private static Shared S => World.Current?.Instances.GetOrNew<Shared>() ?? new Shared();


    protected override void OnCreate()
    {
        LoadAble = true;
        if (instance != null && instance != this && !instance.destroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        world.Instances.Set(this);
        if (gameObject.scene != world.Survivors) gameObject.DontDestroyOnLoad();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    /// <summary>Loads <paramref name="SceneName"/> with the transition (or the current one); ignored while a load
    /// runs. Returns whether the load was taken.</summary>
    public bool LoadScene(string SceneName, Transition? transition = null)
    {
        if (!LoadAble) return false;
        if (transition != null) currentTransition = transition;
        // Taken at once, not when the load starts two seconds later, so a second request in between is ignored.
        LoadAble = false;
        this.StartRoutine(Load(SceneName));
        return true;
    }

    private IEnumerator<Wait> Load(string sceneName)
    {
        var transition = currentTransition;
        transition?.StartTrans();
        yield return Wait.Seconds(2f);

        var op = world.Scenes.LoadSceneAsync(sceneName);
        op.allowSceneActivation = false;
        operation = op;

        while (op.progress < 0.899f && op.error == null) yield return Wait.NextFrame;
        if (op.error != null)
        {
            // The current scene stays; uncover it and say what went wrong.
            transition?.EndTrans();
            LoadAble = true;
            loadFailed?.Invoke(op.error);
            yield break;
        }
        while (transition != null && !transition.IsAnimationDone()) yield return Wait.NextFrame;

        Config.InitMapName();
        PoolManager.Instance?.Clear();
        op.allowSceneActivation = true;

        while (op.progress < 1f) yield return Wait.NextFrame;
        transition?.EndTrans();
        while (transition != null && !transition.IsAnimationDone()) yield return Wait.NextFrame;
        LoadAble = true;
    }
}
