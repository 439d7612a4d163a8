using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Seam;

namespace Soakworks.Game.Ads;

/// <summary>
/// Put on a button that asks for a rewarded advertisement: the button is interactable while one is ready and
/// shows <see cref="waitImage"/> while the network is still loading.
/// </summary>
public sealed class AdButton : Component
{
    /// <summary>The button (default: the one on this object).</summary>
    public Button? button;

    /// <summary>Shown while waiting (a spinner, an hourglass); optional.</summary>
    public GameObject? waitImage;

    private EventSubscription _readiness;

    /// <summary>Whether the button is ready now.</summary>
    public bool isReady { get; private set; }

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        _readiness.Dispose();
        _readiness = world.Events.On<AdReadinessChanged>(e => Apply(e.ready));
        Apply(UIState.ReadyNow(world));
    }

    protected override void OnDisable() => _readiness.Dispose();

    private void Apply(bool ready)
    {
        isReady = ready;
        if (button != null) button.interactable = ready;
        waitImage?.SetActive(!ready);
    }
}
