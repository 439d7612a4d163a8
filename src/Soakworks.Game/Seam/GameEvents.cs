using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Seam;

// The events the core of the game raises on its world's bus (world.Events) and features listen to from their
// own folders. Each is a small value: raising one allocates nothing.

/// <summary>The player stepped into a floor zone of <paramref name="tag"/> (after the zone's own action ran).</summary>
public readonly record struct ZoneEntered(GameObject zone, string tag);

/// <summary>The player left a floor zone of <paramref name="tag"/>.</summary>
public readonly record struct ZoneLeft(GameObject zone, string tag);

/// <summary>The player picked up a money stack of <paramref name="facility"/>: <paramref name="amount"/> went into the wallet.</summary>
public readonly record struct MoneyPicked(int amount, Facility facility);

/// <summary>A customer's use of a facility is over (its money stack is down).</summary>
public readonly record struct FacilityUseEnded(Facility facility, Customer customer);

/// <summary>A customer left the map (walked out, or was taken away).</summary>
public readonly record struct CustomerLeft(Customer customer);

public readonly record struct FacilityUnlocked(Facility facility);

public readonly record struct AreaUnlocked(Area area);

/// <summary>A main quest's reward was claimed (the quest's number, 0 first).</summary>
public readonly record struct QuestClaimed(int quest);

/// <summary>A waiter was hired (its number, 1 first).</summary>
public readonly record struct WaiterHired(int number);

/// <summary>A staff level went up.</summary>
public readonly record struct StaffUpgraded(StaffUpgradeType type, int level);

public readonly record struct PanelOpened(UIPanel panel);

public readonly record struct PanelClosed(UIPanel panel);

/// <summary>An earned rewarded advertisement's reward is granted (once per earned advertisement, on the main
/// thread, after the game resumed, on the map that asked). <paramref name="selection"/> is what the caller passed
/// with its request (an upgrade row, a skin, a price): grant that, not whatever is selected now.</summary>
public readonly record struct RewardGranted(RewardADType type, int selection = 0);

/// <summary>A rewarded advertisement became ready (<paramref name="ready"/>) or is loading again: advertisement
/// buttons switch between usable and waiting.</summary>
public readonly record struct AdReadinessChanged(bool ready);

/// <summary>A prop's effect began, for <paramref name="seconds"/> of game time (0: at once and done).</summary>
public readonly record struct PropEffectStarted(PropType type, float seconds);

public readonly record struct PropEffectEnded(PropType type);

/// <summary>The meta-game began on this map: props, the investor, the sign-in, the staff desk, the capsule
/// machine and the floor rings (after the tutorial, or at once without one).</summary>
public readonly record struct MetaFeaturesStarted;

/// <summary>A draw at the capsule machine started (<paramref name="paid"/>: a paid draw, not a redraw by ad).</summary>
public readonly record struct GashaponDrawn(bool paid);

/// <summary>The high-contrast look of floor rings and price labels was switched on or off: whatever shows one
/// recolours at once.</summary>
public readonly record struct HighContrastChanged(bool on);
