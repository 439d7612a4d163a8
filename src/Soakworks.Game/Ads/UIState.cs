using Soakworks.Engine.Core;
using Soakworks.Engine.Scheduling;
using Soakworks.Game.Seam;

namespace Soakworks.Game.Ads;

/// <summary>
/// Switches every advertisement button between ready and waiting as a rewarded advertisement becomes
/// available or is used: it raises <see cref="AdReadinessChanged"/>, which each <see cref="AdButton"/> (and any
/// feature with buttons of its own) follows. Lives on the advertisement service's object.
/// </summary>
public sealed class UIState : Component
{
    public const float FirstUpdateDelay = 0.1f;

    public static UIState? Instance => World.Current?.Instances.Get<UIState>();

    /// <summary>What the buttons show now: ready (true) or waiting.</summary>
    public bool isReady { get; private set; }

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        isReady = AdsManager.Instance?.rewardIsLoaded ?? true;
    }

    protected override void OnDestroy() => world.Instances.Clear(this);

    protected override void OnStart() => this.After(FirstUpdateDelay, static s => s.UpdateADState(), unscaled: true);

    /// <summary>Ready if a rewarded advertisement is loaded, else waiting.</summary>
    public void UpdateADState()
    {
        if (AdsManager.Instance?.rewardIsLoaded ?? true) OnADLoaded();
        else OnADLoading();
    }

    /// <summary>Every advertisement button usable, its waiting image hidden.</summary>
    public void OnADLoaded() => Set(true);

    /// <summary>Every advertisement button waiting.</summary>
    public void OnADLoading() => Set(false);

    private void Set(bool ready)
    {
        isReady = ready;
        world.Events.Raise(new AdReadinessChanged(ready));
    }

    /// <summary>What a button should show now (ads off, or no service: ready).</summary>
    public static bool ReadyNow(World world) => world.Instances.Get<UIState>()?.isReady ?? world.Instances.Get<AdsManager>()?.rewardIsLoaded ?? true;
}
