using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;
using Soakworks.Engine.UI;
using Soakworks.Game.Ads;
using Soakworks.Game.Economy;
using Soakworks.Game.Hud;
using Soakworks.Game.Rewards.Gashapon;
using Soakworks.Game.Rewards.Investor;
using Soakworks.Game.Rewards.Props;
using Soakworks.Game.Rewards.Skins;
using Soakworks.Game.Shell;

namespace Soakworks.Autoplay;

/// <summary>
/// How the bot uses the rewards: it walks onto props as they appear and uses them, draws at the capsule
/// machine when it has money to spare (claiming the prize, sometimes after a redraw), opens and accepts the
/// investor's offer, and buys the cheapest skin it can afford with room to spare and wears it. Everything goes
/// through the floor zones and the panels' buttons, as a person plays.
/// </summary>
internal sealed class RewardsPlay
{
    private const float GashaponEvery = 120f;
    private const float SkinEvery = 180f;
    private const int GashaponSpare = 400;
    private const int SkinSpare = 300;

    private readonly World _world;
    private double _lastGashapon = -GashaponEvery * 0.5;
    private double _lastSkin = -SkinEvery * 0.5;
    private int _drawsThisVisit;
    private bool _redrawnThisVisit;
    private int _visits;
    private Prop? _prop;
    private Target _target;

    private enum Target { None, Prop, Gashapon, Skin }

    private readonly AdBudget _budget;

    public RewardsPlay(World world)
    {
        _world = world;
        _budget = new AdBudget(world);
    }

    /// <summary>Queues this moment's taps; false when the panels need nothing from the bot.</summary>
    public bool Plan(AutoplayTaps taps)
    {
        if (!taps.idle) return false;
        switch (MainManager.curUIPanel)
        {
            case UIPanel.Skin when Skin.Instance is { } skin:
                PlanSkin(skin, taps);
                return true;
            case UIPanel.Gashapon when GashaponMachine.Instance is { } machine:
                PlanGashapon(machine, taps);
                return true;
            case UIPanel.Investor when Investor.Instance is { } investor:
                var accept = investor.investorPanel?.Find("AcceptBtn")?.gameObject.GetComponent<Button>();
                taps.Tap(accept != null && accept.interactable ? accept : Close(investor.investorPanel));
                return true;
            case UIPanel.Main:
                if (PropManager.Instance is { isPanelOpen: true } props && props.curSelectProp is { isLeaving: false })
                {
                    var trigger = props.propPanel?.Find("TriggerBtn")?.gameObject.GetComponent<Button>();
                    if (trigger != null && trigger.interactable)
                    {
                        taps.Tap(trigger);
                        return true;
                    }
                }
                if (Investor.Instance is { isOffered: true } inv && _budget.Ready()
                    && MainScreen.Instance?.FeatureButton(Investor.ButtonName) is { } btn && btn.gameObject.activeInHierarchy
                    && MathF.Abs(btn.transform.localPosition.X - inv.investorBtnPos) < Investor.WobbleDistance + 1f)
                {
                    taps.Tap(btn);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private void PlanSkin(Skin skin, AutoplayTaps taps)
    {
        var wallet = AssetManager.Instance;
        int money = wallet?.showMoneyCount ?? 0;
        var want = WantedSkin(skin, money);
        if (want == null || (skin.selectSkinID == want && skin.skinData.IsOwned(want.Value) && skin.skinData.worn == want))
        {
            _lastSkin = _world.Clock.time;
            _target = Target.None;
            taps.Tap(Close(skin.skinPanel));
            return;
        }
        if (skin.selectSkinID != want.Value)
        {
            taps.Tap(Find(skin.skinWindow, "RightBtn"));
            return;
        }
        if (!skin.skinData.IsOwned(want.Value)) taps.Tap(skin.buyBtn?.GetComponent<Button>());
        else taps.Tap(skin.useBtn?.GetComponent<Button>());
    }

    /// <summary>An owned skin not yet worn (the last one bought), else the cheapest one for sale the bot can
    /// afford with money to spare.</summary>
    private static SkinID? WantedSkin(Skin skin, int money)
    {
        SkinID? best = null;
        int price = int.MaxValue;
        foreach (var id in SkinTable.All)
        {
            if (id == SkinID.Default) continue;
            if (skin.skinData.IsOwned(id))
            {
                if (skin.skinData.worn == SkinID.Default) return id;
                continue;
            }
            if (SkinTable.UnlockTypeOf(id) != SkinUnlockType.Buy) continue;
            int p = SkinTable.PriceOf(id);
            if (p + SkinSpare <= money && p < price) { price = p; best = id; }
        }
        return best;
    }

    private void PlanGashapon(GashaponMachine machine, AutoplayTaps taps)
    {
        if (machine.isDrawing) return;
        if (machine.hasPrize)
        {
            // Now and then the prize is redrawn by watching an advertisement, as a curious player would.
            if (!_redrawnThisVisit && !machine.isRedraw && _visits % 2 == 1 && _budget.Ready())
            {
                _redrawnThisVisit = true;
                taps.Tap(Find(machine.firstPanel?.transform, "RedrawBtn"));
                return;
            }
            var panel = machine.isRedraw ? machine.redrawPanel : machine.firstPanel;
            taps.Tap(Find(panel?.transform, "AcquireBtn"));
            return;
        }
        int money = AssetManager.Instance?.showMoneyCount ?? 0;
        if (_drawsThisVisit < 2 && money >= machine.gashaponPrice + GashaponSpare && machine.startBtn is { activeInHierarchy: true })
        {
            _drawsThisVisit++;
            taps.Tap(machine.startBtn.GetComponent<Button>());
            return;
        }
        if (machine.closeBtn is { activeInHierarchy: true } close)
        {
            _lastGashapon = _world.Clock.time;
            _target = Target.None;
            taps.Tap(close.GetComponent<Button>());
        }
    }

    /// <summary>Where the bot should walk for a reward now (standing still there), if anywhere.</summary>
    public bool WalkTarget(Vector3 position, int money, out Vector3 target)
    {
        target = default;
        // A prop is used by watching an advertisement: it is worth the walk only while one is ready.
        var props = PropManager.Instance;
        if (props != null && _budget.Ready())
        {
            Prop? best = null;
            float bestD = float.MaxValue;
            for (int i = 0; i < props.propList.Count; i++)
            {
                var p = props.propList[i];
                if (p.destroyed || p.isLeaving || p.lifeLeft < 6f) continue;
                float d = Vector3.DistanceSquared(p.transform.position, position);
                if (d < bestD) { bestD = d; best = p; }
            }
            if (best != null)
            {
                _prop = best;
                _target = Target.Prop;
                target = best.transform.position with { Y = 0f };
                return true;
            }
        }
        if (GashaponMachine.Instance is { body.activeInHierarchy: true } machine && _world.Clock.time - _lastGashapon >= GashaponEvery
            && money >= machine.gashaponPrice + GashaponSpare && ZoneCentre(machine.body, PlayerZoneTagsGashapon) is { } g)
        {
            _target = Target.Gashapon;
            _drawsThisVisit = 0;
            _redrawnThisVisit = false;
            _visits++;
            target = g;
            return true;
        }
        if (Skin.Instance is { } skin && _world.Clock.time - _lastSkin >= SkinEvery && WantedSkin(skin, money) != null
            && ZoneCentre(skin.gameObject, PlayerZoneTagsSkin) is { } s)
        {
            _target = Target.Skin;
            target = s;
            return true;
        }
        _target = Target.None;
        return false;
    }

    /// <summary>A walk that comes before building: the first skin, as soon as the cheapest one for sale is
    /// affordable (a player's first treat).</summary>
    public bool FirstTreat(int money, out Vector3 target)
    {
        target = default;
        if (Skin.Instance is not { } skin || Skin.OwnedCount() > 1 || WantedSkin(skin, money) == null) return false;
        if (ZoneCentre(skin.gameObject, PlayerZoneTagsSkin) is not { } s) return false;
        _lastSkin = -SkinEvery;
        _target = Target.Skin;
        target = s;
        return true;
    }

    /// <summary>Whether the walk picked last is still worth finishing.</summary>
    public bool StillWanted() => _target switch
    {
        Target.Prop => _prop is { destroyed: false, isLeaving: false },
        Target.Gashapon => _world.Clock.time - _lastGashapon >= GashaponEvery,
        Target.Skin => _world.Clock.time - _lastSkin >= SkinEvery,
        _ => false,
    };

    private const string PlayerZoneTagsGashapon = Game.Characters.Player.PlayerZoneTags.GashaponArea;
    private const string PlayerZoneTagsSkin = Game.Characters.Player.PlayerZoneTags.SkinArea;

    private static Vector3? ZoneCentre(GameObject root, string tag)
    {
        var zones = root.GetComponentsInChildren<BoxCollider>();
        for (int i = 0; i < zones.Length; i++)
            if (zones[i].isTrigger && zones[i].gameObject.tag == tag) return zones[i].bounds.center with { Y = 0f };
        return null;
    }

    private static Button? Find(Transform? parent, string name) =>
        parent == null ? null : FindDeep(parent, name)?.gameObject.GetComponent<Button>();

    private static Transform? FindDeep(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.gameObject.name == name) return c;
            var found = FindDeep(c, name);
            if (found != null) return found;
        }
        return null;
    }

    private static Button? Close(Transform? panel) => Find(panel, "CloseBtn");
}
