using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Navigation;
using Soakworks.Engine.Physics;
using Soakworks.Engine.Randomness;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Events;
using Soakworks.Game.Facilities;
using Soakworks.Game.Facilities.Surroundings;
using Soakworks.Game.Shell;

namespace Soakworks.Autoplay;

/// <summary>
/// Plays the game through the joystick a person uses: every frame it decides where the player should go and
/// writes the stick (<see cref="InputState.moveAxis"/>, relative to the camera as the player reads it), and it
/// lets go of the stick to stand still in a zone that acts on an idle player. It reads the game's state to
/// decide: deliver carried supplies to a facility that waits, pay into the ring the purchase plan picks,
/// take the reception's bonus, fetch supplies for waiting facilities, pick up the richest money stacks.
/// Deterministic for a seed: its own random source, no clock but the game's. No allocation per frame once
/// the map's objects are known.
/// </summary>
internal sealed partial class AutoplayBot : IInputSource
{
    private const float ArriveDistance = 0.35f;
    private const float RingStandDistance = 0.3f;
    private const float MaxRingStandDistance = 0.8f; // well inside the smallest ring or zone
    private const float ReplanSeconds = 0.75f;
    private const float StuckSeconds = 1.5f;
    private const float DecideSeconds = 0.25f;
    private const float PanelPlanSeconds = 1f;

    private readonly World _world;
    private readonly IInputSource? _inner;
    private readonly GameRandom _random;
    private readonly PathResult _path = new();
    private readonly List<Area> _areas = new();
    private readonly List<Reception> _receptions = new();
    private Scene? _scannedScene;
    private bool _hasPath;
    private float _bestDistance;
    private float _sinceProgress;
    private Vector3 _detour;
    private float _detourTime;

    private AutoplayGoal _goal;
    private Facility? _facility;
    private Area? _area;
    private Reception? _reception;
    private StuffRack? _rack;
    private Vector3 _target;
    private bool _standStill;
    private int _waypoint;
    private float _replan;
    private float _decide;
    private float _goalTime;
    private float _stuckTime;
    private float _nudge;
    private Vector2 _nudgeAxis;
    private Vector3 _lastPosition;
    private int _lastHandCount;
    private float _handIdle;
    private float _idleOnSpot;
    private StuffRack? _skipRack;
    private float _skipRackTime;

    public AutoplayBot(World world, IInputSource? inner, int seed, bool useAds = false)
    {
        _world = world;
        _inner = inner;
        taps = new AutoplayTaps(world);
        _useAds = useAds;
        _random = new GameRandom(unchecked(seed * 7919 + 17));
        ads = new AutoplayAds(world, seed, taps);
        _rewards = new RewardsPlay(world);
    }

    /// <summary>The bot's watching of advertisements and pressing of their buttons.</summary>
    public AutoplayAds ads { get; }

    public AutoplayGoal goal => _goal;

    /// <summary>Goals picked so far, by kind (what the bot spent its time on).</summary>
    public readonly int[] goalCounts = new int[(int)AutoplayGoal.Wait + 1];

    /// <summary>The bot's taps on buttons (side bars and panels).</summary>
    public readonly AutoplayTaps taps;

    private readonly ProgressionPlay _progression = new();
    private readonly RewardsPlay _rewards;
    private readonly PurchasePlanner _purchases = new();
    private float _planPanels;

    public void Poll(InputState state, float realDeltaSeconds)
    {
        if (_inner != null) _inner.Poll(state, realDeltaSeconds);
        else
        {
            // Headless there is no device to start the frame: last frame's taps must not be seen again.
            state.BeginFrame();
            state.ClearTouches();
        }
        // While an advertisement is up the bot watches it, hands off the stick and the panels.
        if (ads.Poll(state)) return;
        if (_escapeHeld)
        {
            state.SetKey(Key.Escape, false);
            _escapeHeld = false;
        }
        if (AnswerDialog(state, realDeltaSeconds)) return;
        if (taps.Poll(state, realDeltaSeconds)) return;
        _planPanels -= realDeltaSeconds;
        if (_planPanels <= 0f)
        {
            _planPanels = PanelPlanSeconds;
            if (_progression.Plan(taps)) return;
            if (_rewards.Plan(taps)) return;
        }
        var player = PlayerController.Instance;
        if (player != null && !player.destroyed && StaffPanels(player)) return;
        if (player == null || player.destroyed || !player.gameObject.activeInHierarchy || MainManager.curUIPanel != UIPanel.Main)
        {
            CloseForgottenPanel(state, realDeltaSeconds);
            return;
        }
        _panelOpenFor = 0f;
        Scan();
        float dt = _world.Clock.deltaTime;
        _goalTime += dt;
        if (_skipRackTime > 0f) _skipRackTime -= dt;
        _decide -= dt;
        var position = player.transform.position;

        if (_decide <= 0f || !GoalStillValid(player))
        {
            _decide = DecideSeconds;
            Decide(player, position);
        }
        state.moveAxis = Steer(player, position, dt);
    }

    // ---- deciding ----

    private void Scan()
    {
        var scene = _world.ActiveScene;
        if (ReferenceEquals(scene, _scannedScene)) return;
        _scannedScene = scene;
        _areas.Clear();
        _areas.AddRange(_world.FindObjectsOfType<Area>(includeInactive: true));
        _receptions.Clear();
        _receptions.AddRange(_world.FindObjectsOfType<Reception>(includeInactive: true));
        SetGoal(AutoplayGoal.None, default, false);
    }

    private bool GoalStillValid(PlayerController player)
    {
        switch (_goal)
        {
            case AutoplayGoal.Deliver:
                return player.handItemList.Count > 0 && IsWaiting(_facility);
            case AutoplayGoal.Pay:
                if (_facility != null) return _facility.facilityData.facilityState == AreaState.Lock && (_goalTime < 1.5f || _facility.isPaying);
                if (_area != null) return _area.areaData.areaState == AreaState.Lock && (_goalTime < 1.5f || _area.isPaying);
                return false;
            case AutoplayGoal.Reception:
                return _reception != null && _reception.isGenerate;
            case AutoplayGoal.CollectMoney:
                return _facility != null && _facility.curMoneyObjCount > 0 && _goalTime < 12f;
            case AutoplayGoal.Reward:
                return _rewards.StillWanted();
            case AutoplayGoal.FetchSupplies:
                return _rack != null && !_rack.destroyed && player.handItemList.Count < Math.Max(1, player.maxItemCount)
                    && !GivesNothing(player);
            case AutoplayGoal.Staff:
                return StaffGoalValid();
            case AutoplayGoal.SceneEvent:
                return player.characterState == CharacterState.FacilityEvent
                    || (SceneEventTarget(out var at, out _) && Vector3.DistanceSquared(at, _target) < 0.04f);
            default:
                return false;
        }
    }

    private void Decide(PlayerController player, Vector3 position)
    {
        // Keep a goal that is still worth finishing.
        if (_goal != AutoplayGoal.None && _goal != AutoplayGoal.Wait && GoalStillValid(player)
            && !(_goal == AutoplayGoal.FetchSupplies && HandsDone(player)))
            return;

        var registry = FacilityManager.Instance;
        var wallet = AssetManager.Instance;
        if (registry == null || wallet == null) return;
        var facilities = registry.facilities;

        // 1. Supplies in hand go to the nearest facility that waits for them.
        if (player.handItemList.Count > 0)
        {
            var f = Nearest(facilities, position, static f => IsWaiting(f));
            if (f != null)
            {
                SetGoal(AutoplayGoal.Deliver, ZonePoint(f), false);
                _facility = f;
                return;
            }
        }

        // A scene event waiting for the player comes before buying.
        if (SceneEventTarget(out var eventAt, out bool stand))
        {
            SetGoal(AutoplayGoal.SceneEvent, eventAt, stand);
            return;
        }

        // 2. A waiter to hire or a staff step to buy, when the balance has room for it (the first skin before it).
        int money = wallet.showMoneyCount;
        if (_rewards.FirstTreat(money, out var treatAt))
        {
            SetGoal(AutoplayGoal.Reward, treatAt, true);
            return;
        }
        if (DecideStaff(money)) return;

        // 3. The ring the purchase plan picks (the open quests first, else the cheapest the balance covers).
        var (cheapest, cheapestArea) = _purchases.Pick(facilities, _areas, money);
        if (cheapest != null)
        {
            SetGoal(AutoplayGoal.Pay, cheapest.unlockRing != null ? cheapest.unlockRing.transform.position : cheapest.transform.position, true);
            _facility = cheapest;
            return;
        }
        if (cheapestArea != null)
        {
            SetGoal(AutoplayGoal.Pay, cheapestArea.unlockRing!.transform.position, true);
            _area = cheapestArea;
            return;
        }

        // 4. A waiting bonus at the reception.
        for (int i = 0; i < _receptions.Count; i++)
        {
            var r = _receptions[i];
            if (r.destroyed || !r.isGenerate || !r.gameObject.activeInHierarchy) continue;
            SetGoal(AutoplayGoal.Reception, ReceptionPoint(r), false);
            _reception = r;
            return;
        }

        // 5. A prop on the floor, the capsule machine or the skin shop, when they are worth the walk.
        if (_rewards.WalkTarget(position, money, out var rewardAt))
        {
            SetGoal(AutoplayGoal.Reward, rewardAt, true);
            return;
        }

        // 6. Supplies for the facilities that wait, from the nearest rack.
        if (TotalNeed(facilities) > player.handItemList.Count && player.handItemList.Count < Math.Max(1, player.maxItemCount))
        {
            var racks = registry.stuffRackList;
            StuffRack? best = null;
            float bestD = float.MaxValue;
            for (int i = 0; i < racks.Count; i++)
            {
                var r = racks[i];
                if (r.destroyed || !r.gameObject.activeInHierarchy || (r == _skipRack && _skipRackTime > 0f)) continue;
                float d = Vector3.DistanceSquared(r.transform.position, position);
                if (d < bestD) { bestD = d; best = r; }
            }
            if (best != null)
            {
                SetGoal(AutoplayGoal.FetchSupplies, RackPoint(best), true);
                _rack = best;
                _lastHandCount = player.handItemList.Count;
                _handIdle = 0f;
                return;
            }
        }

        // 7. The facility with the most money waiting (the nearest of equals).
        Facility? richest = null;
        int most = 0;
        float nearest = float.MaxValue;
        for (int i = 0; i < facilities.Count; i++)
        {
            var f = facilities[i];
            if (f.destroyed || !f.gameObject.activeInHierarchy || f.curMoneyObjCount <= 0) continue;
            float d = Vector3.DistanceSquared(f.transform.position, position);
            if (f.curMoneyObjCount > most || (f.curMoneyObjCount == most && d < nearest))
            {
                most = f.curMoneyObjCount;
                nearest = d;
                richest = f;
            }
        }
        if (richest != null)
        {
            SetGoal(AutoplayGoal.CollectMoney, NextStack(richest, position), false);
            _facility = richest;
            return;
        }

        if (_goal != AutoplayGoal.Wait)
        {
            var home = MapHome();
            SetGoal(AutoplayGoal.Wait, home + new Vector3(_random.Range(-2f, 2f), 0f, _random.Range(-2f, 2f)), true);
        }
    }

    /// <summary>Where to stand at a rack: in front of the shelves, well inside its zone (which reaches 1.6 in
    /// front of the rack's centre). The centre itself is inside the solid shelf, and the nearest walkable cell
    /// to it may lie behind the rack, against a wall.</summary>
    private static Vector3 RackPoint(StuffRack rack)
    {
        var t = rack.transform;
        var p = t.position + t.forward * 1.2f;
        return new Vector3(p.X, t.position.Y, p.Z);
    }

    /// <summary>Empty-handed in the rack's zone for 5 s and nothing comes: that rack is left alone for a while
    /// (another one serves, or the zone is entered afresh later).</summary>
    private bool GivesNothing(PlayerController player)
    {
        if (player.handItemList.Count > 0 || _handIdle <= 5f) return false;
        _skipRack = _rack;
        _skipRackTime = 10f;
        return true;
    }

    private bool HandsDone(PlayerController player)
    {
        int have = player.handItemList.Count;
        var registry = FacilityManager.Instance;
        int need = registry == null ? 0 : TotalNeed(registry.facilities);
        return have >= Math.Max(1, player.maxItemCount) || (have > 0 && have >= need) || (have > 0 && _handIdle > 3f);
    }

    private void SetGoal(AutoplayGoal goal, Vector3 target, bool standStill)
    {
        if (goal != _goal) goalCounts[(int)goal]++;
        _goal = goal;
        _target = target;
        _standStill = standStill;
        _facility = null;
        _area = null;
        _reception = null;
        _rack = null;
        _goalTime = 0f;
        _replan = 0f;
        _bestDistance = float.MaxValue;
        _sinceProgress = 0f;
        _detourTime = 0f;
        _waypoint = 0;
        _hasPath = false;
    }

    private static bool IsWaiting(Facility? f) =>
        f != null && !f.destroyed && f.gameObject.activeInHierarchy && f.isNeedPrepare
        && f.facilityData.facilityState == AreaState.Wait && f.facilityData.needStuff > 0;

    private static bool IsBuyable(Facility f) => PurchasePlanner.IsBuyable(f);

    private static bool IsBuyable(Area a) => PurchasePlanner.IsBuyable(a);

    private static int TotalNeed(List<Facility> facilities)
    {
        int need = 0;
        for (int i = 0; i < facilities.Count; i++)
            if (IsWaiting(facilities[i])) need += facilities[i].facilityData.needStuff;
        return need;
    }

    private static Facility? Nearest(List<Facility> facilities, Vector3 from, Func<Facility, bool> accept)
    {
        Facility? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < facilities.Count; i++)
        {
            var f = facilities[i];
            if (!accept(f)) continue;
            float d = Vector3.DistanceSquared(f.transform.position, from);
            if (d < bestD) { bestD = d; best = f; }
        }
        return best;
    }

    /// <summary>A point inside the facility's zone on its customers' side (where a person would walk up).</summary>
    private static Vector3 ZonePoint(Facility f)
    {
        if (f.facilityCollider == null) return f.transform.position;
        var b = f.facilityCollider.bounds;
        var p = f.customerPointList.Count > 0 ? f.customerPointList[0].transform.position : b.center;
        // Halfway between the zone's centre and the first customer point stays inside the zone and off the body.
        return Vector3.Lerp(b.center, p, 0.8f) with { Y = 0f };
    }

    private static Vector3 ReceptionPoint(Reception r)
    {
        var zone = r.GetComponent<Engine.Physics.BoxCollider>();
        return zone == null ? r.transform.position : zone.bounds.center with { Y = 0f };
    }

    private static Vector3 NextStack(Facility f, Vector3 from)
    {
        Vector3 best = f.transform.position;
        float bestD = float.MaxValue;
        var stacks = f.moneyObjs;
        for (int i = 0; i < stacks.Length; i++)
        {
            var m = stacks[i];
            if (m == null || m.destroyed) continue;
            var p = m.transform.position;
            float d = Vector3.DistanceSquared(p, from);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best with { Y = 0f };
    }

    private Vector3 MapHome()
    {
        var map = Game.Content.Maps.MapRoot.Instance;
        var start = map?.GetPoint("PlayerStart");
        return start?.position ?? Vector3.Zero;
    }

    private float _panelOpenFor;

    /// <summary>A panel the bot has no plan for (one the player walked into) stays open for good otherwise: after
    /// half a minute it presses Escape, the desktop's back key, as a person would.</summary>
    private void CloseForgottenPanel(InputState state, float realDeltaSeconds)
    {
        if (MainManager.curUIPanel == UIPanel.Main || MainManager.curUIPanel == UIPanel.SceneEvent) return;
        _panelOpenFor += realDeltaSeconds;
        if (_panelOpenFor < 30f) return;
        _panelOpenFor = 0f;
        state.SetKey(Key.Escape, true);
        _escapeHeld = true;
    }

    private bool _escapeHeld;

    // ---- scene events ----

    private float _pressWait;
    private bool _pressHeld;

    /// <summary>While an event's dialog shows, a key goes down now and then (a person reading the lines).</summary>
    private bool AnswerDialog(InputState state, float realDeltaSeconds)
    {
        if (SceneEvent.Instance is not { isDialog: true })
        {
            if (_pressHeld) state.SetKey(Key.Space, false);
            _pressHeld = false;
            return false;
        }
        state.moveAxis = Vector2.Zero;
        if (_pressHeld)
        {
            state.SetKey(Key.Space, false);
            _pressHeld = false;
            return true;
        }
        _pressWait -= realDeltaSeconds;
        if (_pressWait > 0f) return true;
        _pressWait = 0.4f;
        state.SetKey(Key.Space, true);
        _pressHeld = true;
        return true;
    }

    /// <summary>Where the running event wants the player: its customer's circle (to stand in), the lost item or
    /// the lost friend (to walk into). False while nothing waits for the player.</summary>
    private static bool SceneEventTarget(out Vector3 at, out bool standStill)
    {
        at = default;
        standStill = true;
        var events = SceneEvent.Instance;
        if (events == null || !events.isEventExist || events.isDialog || events.isFoundWindowOpen) return false;
        switch (events.curEventType)
        {
            case SceneEventType.FindItem when events.dialogStepNum == 3:
                if (events.lostItem is not { destroyed: false } item) return false;
                at = item.transform.position with { Y = 0f };
                standStill = false;
                return true;
            case SceneEventType.FindCustomer when events.dialogStepNum == 3:
                if (events.lostCustomer is not { destroyed: false } lost) return false;
                at = lost.transform.position with { Y = 0f };
                standStill = false;
                return true;
        }
        var customer = events.EventCustomer(events.curEventType);
        if (customer?.sceneEventCircle is not { destroyed: false } circle || !circle.activeInHierarchy) return false;
        at = circle.transform.position with { Y = 0f };
        return true;
    }

    // ---- steering ----

    private Vector2 Steer(PlayerController player, Vector3 position, float dt)
    {
        if (_goal == AutoplayGoal.None) return Vector2.Zero;

        // While collecting, head for the next stack as stacks are taken.
        if (_goal == AutoplayGoal.CollectMoney && _facility != null)
        {
            var next = NextStack(_facility, position);
            if (Vector3.DistanceSquared(next, _target) > 0.01f) { _target = next; _replan = 0f; }
        }
        if (_goal == AutoplayGoal.FetchSupplies)
        {
            if (player.handItemList.Count != _lastHandCount) { _lastHandCount = player.handItemList.Count; _handIdle = 0f; }
            else if (InZone(_rack, position)) _handIdle += dt;
        }

        var flat = position with { Y = 0f };
        var goal = _target with { Y = 0f };
        float distance = Vector3.Distance(flat, goal);
        // The player walks at full speed whatever the stick's length, and at a high game speed one frame carries
        // it further than a ring's middle is wide: stop a frame's walk short of the goal rather than circle it.
        float frameWalk = player.moveSpeed * dt;
        float stop = _standStill ? MathF.Max(RingStandDistance, MathF.Min(MaxRingStandDistance, frameWalk))
            : MathF.Max(ArriveDistance, MathF.Min(MaxRingStandDistance, frameWalk));
        if (distance <= stop || (_goal == AutoplayGoal.FetchSupplies && InZone(_rack, position)))
        {
            // Standing still: the player stops, its zones report it again, and idle zones start acting.
            _stuckTime = 0f;
            if (!_standStill && _goal != AutoplayGoal.CollectMoney) _decide = 0f;
            // A zone entered while a panel was open is not reported again until the player moves: standing
            // idle on a rack (or a ring) that does nothing, step off and on, as a person would.
            // (A prop lying in an event's circle holds the player in its own state: step off it too.)
            bool idleHere = player.characterState == CharacterState.Idle
                || (_goal == AutoplayGoal.SceneEvent && player.characterState == CharacterState.Prop);
            if (_standStill && _goal != AutoplayGoal.Wait && idleHere)
            {
                _idleOnSpot += dt;
                if (_idleOnSpot > 1.5f)
                {
                    _idleOnSpot = 0f;
                    float angle = _random.Range(0f, MathF.Tau);
                    _nudgeAxis = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    _nudge = 0.15f;
                    return _nudgeAxis;
                }
            }
            else _idleOnSpot = 0f;
            return Vector2.Zero;
        }

        // No headway for a while (caught on a corner or a doorpost): walk to a free spot nearby, then plan anew.
        if (distance < _bestDistance - 0.5f) { _bestDistance = distance; _sinceProgress = 0f; }
        else _sinceProgress += dt;
        if (_sinceProgress > 4f && _detourTime <= 0f)
        {
            _sinceProgress = 0f;
            _bestDistance = distance;
            _detourTime = 1.2f;
            _detour = flat + new Vector3(_random.Range(-3f, 3f), 0f, _random.Range(-3f, 3f));
            if (PathGraph.For(_world) is { grid.isScanned: true } g && g.grid.GetNearest(_detour, out var free)) _detour = free with { Y = 0f };
        }
        if (_detourTime > 0f)
        {
            _detourTime -= dt;
            if (_detourTime <= 0f) _replan = 0f;
            var away = _detour - flat;
            if (away.LengthSquared() > 0.04f) return ToStick(Vector3.Normalize(away));
        }

        if (_nudge > 0f)
        {
            _nudge -= dt;
            return _nudgeAxis;
        }

        // Stuck against something: a short sidestep in a random direction, then plan again.
        if (Vector3.DistanceSquared(flat, _lastPosition with { Y = 0f }) < 0.0004f) _stuckTime += dt;
        else _stuckTime = 0f;
        _lastPosition = position;
        if (_stuckTime > StuckSeconds)
        {
            _stuckTime = 0f;
            float angle = _random.Range(0f, MathF.Tau);
            _nudgeAxis = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _nudge = 0.4f;
            _replan = 0f;
            return _nudgeAxis;
        }

        var aim = NextWaypoint(position, goal, dt);
        var dir = aim - flat;
        if (dir.LengthSquared() < 1e-6f) return Vector2.Zero;
        // Slow down for the last steps onto a ring, so the stop lands inside it.
        float scale = _standStill && distance < 1f ? Math.Max(0.35f, distance) : 1f;
        return ToStick(Vector3.Normalize(dir)) * scale;
    }

    /// <summary>The stick for a world direction: the player turns the stick by the camera's yaw, so undo it.</summary>
    private static Vector2 ToStick(Vector3 dir)
    {
        float yaw = CommonUnit.cameraAngle.Y * MathF.PI / 180f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        return new Vector2(dir.X * cos - dir.Z * sin, dir.X * sin + dir.Z * cos);
    }

    private static bool InZone(StuffRack? rack, Vector3 position)
    {
        if (rack == null || rack.GetComponent<Engine.Physics.BoxCollider>() is not { } zone) return false;
        var b = zone.bounds;
        float m = 0.35f;
        return position.X > b.min.X + m && position.X < b.max.X - m && position.Z > b.min.Z + m && position.Z < b.max.Z - m;
    }

    private Vector3 NextWaypoint(Vector3 position, Vector3 goal, float dt)
    {
        _replan -= dt;
        var graph = PathGraph.For(_world);
        if (graph == null || !graph.grid.isScanned) return goal;
        if (_replan <= 0f)
        {
            _replan = ReplanSeconds;
            _waypoint = 0;
            _hasPath = graph.FindPath(position, goal, _path);
        }
        if (!_hasPath) return goal;
        var points = _path.vectorPath;
        if (points.Count == 0) return goal;
        var flat = position with { Y = 0f };
        while (_waypoint < points.Count - 1 && Vector3.DistanceSquared(flat, points[_waypoint] with { Y = 0f }) < 0.25f) _waypoint++;
        if (_waypoint >= points.Count) return goal;
        return _waypoint == points.Count - 1 ? goal : points[_waypoint] with { Y = 0f };
    }
}
