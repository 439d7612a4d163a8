using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Events;

/// <summary>
/// The bar over the player while it helps at a facility event: it fills over the repair's time (game time)
/// and, when full, the player is idle again. After every frame it faces the camera.
/// </summary>
public sealed class PlayerSceneEventUI : Component
{
    public static readonly Vector3 LocalPosition = new(0f, 3f, 0f);
    public static readonly Color FillColor = Color.FromHex("#FFC94D");

    public Slider? eventSlider;

    private Tween _fill;

    /// <summary>The bar is filling.</summary>
    public bool isFilling => _fill.IsActive();

    /// <summary>The player's bar (made over its head the first time it is needed).</summary>
    public static PlayerSceneEventUI? For(PlayerController? player, bool create = true)
    {
        if (player == null || player.destroyed) return null;
        if (player.sceneEventUI is { destroyed: false } ui && ui.GetComponent<PlayerSceneEventUI>() is { } existing) return existing;
        if (!create) return null;
        var bar = UiBuilder.WorldProgressBar(player.transform, LocalPosition, new Vector2(170f, 32f), FillColor, "SceneEventUI");
        var go = bar.GetComponentInParent<Canvas>()?.gameObject ?? bar.gameObject;
        var component = go.AddComponent<PlayerSceneEventUI>();
        component.eventSlider = bar;
        BarLook.Add(bar);
        player.sceneEventUI = go;
        bar.gameObject.SetActive(false);
        return component;
    }

    /// <summary>Shows the bar and fills it from 0 to <paramref name="time"/> over that many game seconds.</summary>
    public void EventSliderStart(float time)
    {
        _fill.Kill();
        if (eventSlider == null) return;
        eventSlider.gameObject.SetActive(true);
        eventSlider.maxValue = time;
        eventSlider.value = 0f;
        _fill = world.Tweens.To(eventSlider, static s => s.value, static (s, v) => s.value = v, time, time)
            .SetEase(Ease.Linear)
            .OnComplete(static ui => ui.Filled(), this);
    }

    private void Filled()
    {
        if (PlayerController.Instance is { } player && player.characterState == CharacterState.FacilityEvent)
            player.characterState = CharacterState.Idle;
        EventSliderStop();
    }

    public void EventSliderStop()
    {
        _fill.Kill();
        if (eventSlider != null && !eventSlider.destroyed) eventSlider.gameObject.SetActive(false);
    }

    protected override void OnLateUpdate() => transform.eulerAngles = CommonUnit.cameraAngle;

    protected override void OnDestroy() => _fill.Kill();
}
