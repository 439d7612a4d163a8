using Soakworks.Engine.Core;
using Soakworks.Engine.Scheduling;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Maps;

/// <summary>
/// The first scene of the app: the logo and a progress bar, then the last map played, activated no sooner
/// than 2.2 s after the screen appeared.
/// </summary>
public sealed class Loading : Component
{
    /// <summary>Seconds of game time before the load starts.</summary>
    public const float StartDelay = 0.2f;

    /// <summary>Seconds of real time between starting the load and allowing the activation.</summary>
    public const float HoldBack = 2f;

    /// <summary>The shortest time the loading screen stays, in real seconds.</summary>
    public const float MinimumShown = StartDelay + HoldBack;

    public SceneLoadOperation? op;
    public Transform? logo;

    /// <summary>The progress bar (0 → 1) and the percentage beside it.</summary>
    public Slider? progressBar;
    public Text? progressText;

    /// <summary>Shown in the bar's place when the map cannot be loaded, with the message naming the file, the
    /// entry and the field: a player who started the game from a desktop sees why it stopped.</summary>
    public GameObject? errorPanel;
    public Text? errorText;

    /// <summary>The load's error once it is on screen, else null.</summary>
    public string? shownError { get; private set; }

    /// <summary>The map to load; read from the save when the scene is created.</summary>
    public string mapName { get; private set; } = MapChoice.DefaultMap;

    /// <summary>What the bar shows, 0 → 1: never ahead of the load, and filling steadily over the wait.</summary>
    public float shownProgress { get; private set; }

    /// <summary>Real seconds since the loading screen appeared.</summary>
    public double shownSeconds => world.Clock.unscaledTime - _appearedAt;

    private double _appearedAt;
    private bool _mapActivating;

    protected override void OnCreate()
    {
        _appearedAt = world.Clock.unscaledTime;
        SetFill(0f);
    }

    protected override void OnStart()
    {
        // The scene's config has read the map name and set the save prefix when it was created.
        if (Config.Instance == null) Config.InitMapName();
        mapName = Config.mapName;
        if (logo != null) logo.localScale = new System.Numerics.Vector3(Config.UIScale_S);
        this.StartRoutine(Run());
    }

    protected override void OnUpdate()
    {
        float timeShare = (float)Math.Clamp(shownSeconds / MinimumShown, 0, 1);
        float loadShare = op == null ? 0f : op.error != null ? 0f : Math.Clamp(op.progress / 0.9f, 0f, 1f);
        shownProgress = Math.Min(timeShare, loadShare);
        SetFill(shownProgress);
    }

    private IEnumerator<Wait> Run()
    {
        yield return Wait.Seconds(StartDelay);
        op = world.Scenes.LoadSceneAsync(mapName);
        op.allowSceneActivation = false;

        // The cover fades in over the end of the wait, so it is closed when the map takes over.
        var transition = SceneLoader.instance?.currentTransition;
        float fade = transition == null ? 0f : Math.Clamp(transition.fadeDuration, 0f, HoldBack);
        yield return Wait.RealSeconds(HoldBack - fade);
        if (op.error == null) transition?.StartTrans();
        if (fade > 0f) yield return Wait.RealSeconds(fade);

        // With a game speed above 1 the first wait is shorter in real time; the screen still stays its 2.2 s.
        while (shownSeconds < MinimumShown - 1e-4) yield return Wait.NextFrame;
        while (op.progress < 0.899f && op.error == null) yield return Wait.NextFrame;
        if (op.error != null)
        {
            transition?.EndTrans();
            ShowError(op.error);
            SceneLoader.loadFailed?.Invoke(op.error);
            yield break;
        }
        _mapActivating = true;
        transition?.EndOnNextScene();
        op.allowSceneActivation = true;
    }

    /// <summary>True once the map has been allowed to replace the loading screen.</summary>
    public bool mapActivating => _mapActivating;

    private void ShowError(string message)
    {
        shownError = message;
        progressBar?.gameObject.SetActive(false);
        progressText?.gameObject.SetActive(false);
        if (errorText != null) errorText.text = message;
        errorPanel?.SetActive(true);
    }

    private int _shownPercent = -1;

    private void SetFill(float share)
    {
        if (progressBar != null) progressBar.SetValueWithoutNotify(share);
        int percent = (int)(share * 100f);
        if (percent == _shownPercent || progressText == null) return;
        _shownPercent = percent;
        progressText.text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
