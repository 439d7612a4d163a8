using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Content.Scenes;

/// <summary>
/// The loading scene: the logo and the progress bar on a full-screen canvas, the loading component, and the
/// two objects that survive every load: the scene loader (with its transition cover) and the object pool.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build()
    {
        var canvas = new GameObject("Canvas");
        new GameObject("Background", canvas.transform);
        var logo = new GameObject("Logo", canvas.transform);
        logo.transform.localPosition = new Vector3(0, 250, 0);
        var bar = new GameObject("ProgressBar", canvas.transform);
        bar.transform.localPosition = new Vector3(0, -600, 0);
        var fill = new GameObject("Fill", bar.transform);

        var loading = new GameObject("Loading").AddComponent<Loading>();
        loading.logo = logo.transform;
        loading.progressFill = fill.transform;

        var loaderGo = new GameObject("SceneLoader");
        var loader = loaderGo.AddComponent<SceneLoader>();
        var transitionGo = new GameObject("Transition", loaderGo.transform);
        var transition = transitionGo.AddComponent<Transition>();
        transition.cover = new GameObject("Cover", transitionGo.transform);
        loader.currentTransition = transition;

        new GameObject("PoolManager").AddComponent<PoolManager>();
    }
}
