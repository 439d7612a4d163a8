using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Randomness;
using Soakworks.Game.Ads;
using Soakworks.Game.Shell;

namespace Soakworks.Autoplay;

/// <summary>
/// What the bot does with advertisements: it watches an open one to its end and closes it, or, for a share
/// of them chosen by its seed, closes it early; now and then it presses an advertisement button that is ready
/// (with the debug aids on, the rewarded-ad key V when no such button shows). Its own random source.
/// </summary>
internal sealed class AutoplayAds
{
    /// <summary>Share of advertisements the bot closes before their end.</summary>
    public const float CloseEarlyShare = 0.2f;

    private const float PressEvery = 75f;

    private readonly World _world;
    private readonly GameRandom _random;
    private long _decidedFor = -1;
    private float _closeAt;
    private float _untilPress;
    private bool _keyHeld;
    private bool _closePressed;
    private readonly AutoplayTaps _taps;

    public AutoplayAds(World world, int seed, AutoplayTaps taps)
    {
        _world = world;
        _taps = taps;
        _random = new GameRandom(unchecked(seed * 104729 + 3));
        _untilPress = _random.Range(20f, PressEvery);
    }

    /// <summary>Advertisement buttons pressed (or the key) by the bot.</summary>
    public int pressed { get; private set; }

    /// <summary>Advertisements the bot closed before their end.</summary>
    public int closedEarly { get; private set; }

    /// <summary>Called each frame before the bot plays; true while an advertisement is on screen (the bot only watches).</summary>
    public bool Poll(InputState state)
    {
        if (_keyHeld)
        {
            state.SetKey(Key.V, false);
            _keyHeld = false;
        }
        var overlay = AdOverlay.Instance;
        if (overlay is { isOpen: true })
        {
            Watch(overlay, state);
            return true;
        }
        _closePressed = false;
        var ads = AdsManager.Instance;
        if (ads == null || ads.isPausedForAd) return false;
        _untilPress -= _world.Clock.deltaTime;
        if (_untilPress > 0f) return false;
        _untilPress = _random.Range(PressEvery * 0.6f, PressEvery * 1.4f);
        if (PressReadyButton()) return false;
        if (_world.Services.TryGet<DevOptions>() is { enabled: true } && ads.RewardIsLoaded && MainManager.curUIPanel == UIPanel.Main)
        {
            state.SetKey(Key.V, true);
            _keyHeld = true;
            pressed++;
        }
        return false;
    }

    // The close button is tapped as a person would: pressed in one frame, released over it in the next.
    private void Watch(AdOverlay overlay, InputState state)
    {
        if (_decidedFor != overlay.adId)
        {
            _decidedFor = overlay.adId;
            bool early = _random.Value() < CloseEarlyShare;
            _closeAt = early ? _random.Range(0.3f, overlay.seconds * 0.9f) : overlay.seconds + _random.Range(0.2f, 1.0f);
        }
        if (overlay.elapsed < _closeAt || overlay.closeBtn is not { } close) return;
        var at = close.rectTransform.screenRect.center;
        if (!_closePressed)
        {
            state.AddTouch(new Touch { fingerId = 0, position = at, phase = TouchPhase.Began });
            _closePressed = true;
            return;
        }
        state.AddTouch(new Touch { fingerId = 0, position = at, phase = TouchPhase.Ended });
        _closePressed = false;
        if (overlay.elapsed < overlay.seconds) closedEarly++;
    }

    // A ready advertisement button on screen (a feature's), pressed as a person would.
    private bool PressReadyButton()
    {
        if (MainManager.curUIPanel != UIPanel.Main) return false;
        foreach (var b in _world.FindObjectsOfType<AdButton>())
        {
            if (!b.isReady || b.button is not { } button || !button.interactable || !button.gameObject.activeInHierarchy) continue;
            _taps.Tap(button);
            pressed++;
            return true;
        }
        return false;
    }
}
