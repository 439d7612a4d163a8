using Soakworks.Engine.Core;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Maps;

/// <summary>
/// A full-screen cover with two animations: "Start" fades it in, "End" fades it out. It runs on unscaled real
/// time (a paused game still fades). <see cref="coverAlpha"/> is what the cover shows: 0 clear, 1 opaque.
/// </summary>
public sealed class Transition : Component
{
    public enum Phase { Clear, Starting, Covered, Ending }

    /// <summary>Seconds of each fade.</summary>
    public float fadeDuration = 0.4f;

    /// <summary>The cover object; shown while any of it is visible.</summary>
    public GameObject? cover;

    /// <summary>The cover's group transparency, which follows the fade; it blocks presses while visible.</summary>
    public CanvasGroup? coverGroup;

    public Phase phase { get; private set; } = Phase.Clear;

    /// <summary>Progress of the current animation, 0 → 1 (1 when idle).</summary>
    public float normalizedTime { get; private set; } = 1f;

    public float coverAlpha { get; private set; }

    private Action<Scene>? _endOnNextScene;

    protected override void OnCreate() => Apply();

    /// <summary>Fires "Start": cover the screen.</summary>
    public void StartTrans() => Begin(Phase.Starting);

    /// <summary>Fires "End": uncover the screen.</summary>
    public void EndTrans() => Begin(Phase.Ending);

    /// <summary>True when the current animation has played to its end.</summary>
    public bool IsAnimationDone() => normalizedTime >= 1f;

    /// <summary>Fires "End" as soon as the next scene has been activated.</summary>
    public void EndOnNextScene()
    {
        if (_endOnNextScene != null) return;
        _endOnNextScene = _ =>
        {
            world.Scenes.sceneLoaded -= _endOnNextScene;
            _endOnNextScene = null;
            if (!destroyed) EndTrans();
        };
        world.Scenes.sceneLoaded += _endOnNextScene;
    }

    protected override void OnDestroy()
    {
        if (_endOnNextScene != null) world.Scenes.sceneLoaded -= _endOnNextScene;
        _endOnNextScene = null;
    }

    protected override void OnUpdate()
    {
        if (normalizedTime >= 1f) return;
        normalizedTime = fadeDuration <= 0f ? 1f : Math.Min(1f, normalizedTime + world.Clock.unscaledDeltaTime / fadeDuration);
        if (normalizedTime >= 1f) phase = phase == Phase.Starting ? Phase.Covered : phase == Phase.Ending ? Phase.Clear : phase;
        Apply();
    }

    private void Begin(Phase p)
    {
        phase = p;
        normalizedTime = fadeDuration <= 0f ? 1f : 0f;
        if (normalizedTime >= 1f) phase = p == Phase.Starting ? Phase.Covered : Phase.Clear;
        Apply();
    }

    private void Apply()
    {
        coverAlpha = phase switch
        {
            Phase.Starting => normalizedTime,
            Phase.Covered => 1f,
            Phase.Ending => 1f - normalizedTime,
            _ => 0f,
        };
        cover?.SetActive(coverAlpha > 0f);
        if (coverGroup != null)
        {
            coverGroup.alpha = coverAlpha;
            coverGroup.blocksRaycasts = coverAlpha > 0f;
        }
    }
}
