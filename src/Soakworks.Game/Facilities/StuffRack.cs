using System.Globalization;
using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Pooling;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Facilities;

/// <summary>
/// A supply rack: a character standing at it receives one item after another, each after its pick-up time,
/// until its hands are full; each item flies from the rack into the next free hand position. The player sees
/// a progress bar and its load; other carriers (waiters) pick up on their own errands.
/// </summary>
public sealed class StuffRack : Component
{
    /// <summary>Name of pooled supply items.</summary>
    public const string StuffPoolName = "Stuff";

    /// <summary>The player's pick-up progress (0 … 1), shown only while the player picks up.</summary>
    public Slider? stuffSlider;

    /// <summary>The player's load: carried "/" capacity.</summary>
    public Text? processText;

    /// <summary>Where a new item appears before it flies to the hand.</summary>
    public GameObject? stuffPoint;

    /// <summary>Tutorial notification (step, child), set only while the tutorial runs.</summary>
    public Action<int, int>? noviceAction;

    private bool _playerPicking;
    private float _playerElapsed;
    private readonly List<CarrierPickup> _carriers = new();

    /// <summary>The player is picking up here.</summary>
    public bool isPlayerPicking => _playerPicking;

    private struct CarrierPickup
    {
        public Character carrier;
        public float elapsed;
        public float duration;
        public Action<Character>? whenFull;
    }

    protected override void OnCreate() => FacilityManager.Instance?.Register(this);

    protected override void OnEnable() => FacilityManager.Instance?.InitStuffRackList();

    protected override void OnDisable()
    {
        _playerPicking = false;
        _carriers.Clear();
        FacilityManager.Instance?.InitStuffRackList();
    }

    protected override void OnDestroy() => FacilityManager.Instance?.Unregister(this);

    protected override void OnStart() => SetSliderVisible(false);

    /// <summary>The idle player stepped into the rack's zone (its state is already GetStuff): start taking items
    /// unless its hands are full.</summary>
    public void PlayerStartGetStuff()
    {
        var player = PlayerController.Instance;
        if (player == null || player.handItemList.Count >= player.maxItemCount) return;
        SetSliderVisible(true);
        UpdatePlayerProcessText();
        PlayerGetStuff();
    }

    /// <summary>Stops the player's pick-up at once; the item in progress is not given.</summary>
    public void PlayerStopGetStuff()
    {
        _playerPicking = false;
        SetSliderVisible(false);
    }

    /// <summary>
    /// A carrier other than the player (a waiter) takes items here, one per <paramref name="collectDur"/> seconds
    /// of game time, until its hands are full; then <paramref name="whenFull"/> runs (the waiter picks its next
    /// target). A carrier already full gets nothing.
    /// </summary>
    public void CarrierGetStuff(Character carrier, float collectDur, Action<Character>? whenFull)
    {
        if (carrier.handItemList.Count >= carrier.maxItemCount) return;
        for (int i = 0; i < _carriers.Count; i++)
            if (_carriers[i].carrier == carrier) return;
        _carriers.Add(new CarrierPickup { carrier = carrier, duration = collectDur, whenFull = whenFull });
    }

    /// <summary>Stops a carrier's pick-up (it walked away).</summary>
    public void CarrierStopGetStuff(Character carrier)
    {
        for (int i = _carriers.Count - 1; i >= 0; i--)
            if (_carriers[i].carrier == carrier) _carriers.RemoveAt(i);
    }

    /// <summary>Adds the tutorial's step callback while the tutorial runs.</summary>
    public void CreateNoviceAction(Action<int, int> completeStep) => noviceAction += completeStep;

    public void UpdatePlayerProcessText()
    {
        var player = PlayerController.Instance;
        if (player == null || processText == null || processText.destroyed) return;
        processText.text = player.handItemList.Count.ToString(CultureInfo.InvariantCulture) + "/" +
                           player.maxItemCount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        float dt = world.Clock.deltaTime;
        if (_playerPicking) AdvancePlayer(dt);
        for (int i = _carriers.Count - 1; i >= 0; i--)
        {
            var pickup = _carriers[i];
            pickup.elapsed += dt;
            if (pickup.elapsed < pickup.duration)
            {
                _carriers[i] = pickup;
                continue;
            }
            var carrier = pickup.carrier;
            if (carrier.destroyed)
            {
                _carriers.RemoveAt(i);
                continue;
            }
            GiveItem(carrier);
            if (carrier.handItemList.Count < carrier.maxItemCount)
            {
                pickup.elapsed = 0f;
                _carriers[i] = pickup;
            }
            else
            {
                _carriers.RemoveAt(i);
                pickup.whenFull?.Invoke(carrier);
            }
        }
    }

    private void PlayerGetStuff()
    {
        FacilityShell.PlayGetStuffSound();
        _playerPicking = true;
        _playerElapsed = 0f;
        SetSliderValue(0f);
    }

    private void AdvancePlayer(float dt)
    {
        var player = PlayerController.Instance;
        if (player == null)
        {
            PlayerStopGetStuff();
            return;
        }
        _playerElapsed += dt;
        float duration = player.collectDur;
        SetSliderValue(duration <= 0f ? 1f : Math.Min(1f, _playerElapsed / duration));
        if (_playerElapsed < duration) return;

        _playerPicking = false;
        GiveItem(player);
        UpdatePlayerProcessText();
        if (player.handItemList.Count < player.maxItemCount) PlayerGetStuff();
        else PlayerStopGetStuff();
        noviceAction?.Invoke(1, 0);
    }

    /// <summary>One item from the pool, at the rack's point, onto the next hand position (filled from 0 upwards).</summary>
    private void GiveItem(Character character)
    {
        var template = FacilityTemplates.stuff;
        if (template == null) return;
        var item = PoolManager.GetOrCreate().GetObj(template, StuffPoolName);
        var from = stuffPoint != null ? stuffPoint.transform : transform;
        item.transform.position = from.position;
        var hand = character.handItemList;
        int k = hand.Count;
        hand.Add(item);
        var points = character.handPoints;
        var slot = points.Length == 0 ? character.transform : points[Math.Min(k, points.Length - 1)];
        character.UpdateCarryState();
        ItemFlight.Fly(item, slot, 3f, CommonUnit.ItemFlyDur, returnToPool: false);
    }

    private void SetSliderVisible(bool visible)
    {
        if (stuffSlider != null && !stuffSlider.destroyed) stuffSlider.gameObject.SetActive(visible);
    }

    private void SetSliderValue(float value)
    {
        if (stuffSlider != null && !stuffSlider.destroyed) stuffSlider.value = value;
    }
}
