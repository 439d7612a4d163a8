using System.Reflection;
using Soakworks.Engine.Core;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Player;

/// <summary>What a floor zone of one tag does when the player enters or leaves it (<paramref name="idle"/>: the
/// player stands still, which the zones that start an activity require).</summary>
public delegate void ZoneAction(PlayerController player, GameObject zone, bool idle);

/// <summary>
/// The player's zone table: the zone's tag picks the owner's operation. Each feature adds its own tags through
/// an <see cref="IPlayerZoneSet"/> in its folder (found by itself, like prefab builders), and says how the
/// activity it starts is stopped when the player walks off. The player only asks this table.
/// </summary>
public sealed class PlayerZones
{
    private static Type[]? s_sets;

    private readonly Dictionary<string, ZoneAction> _enter = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ZoneAction> _exit = new(StringComparer.Ordinal);
    private readonly Dictionary<CharacterState, Action<PlayerController>> _stops = new();

    public void OnEnter(string tag, ZoneAction action) => _enter[tag] = action;

    public void OnExit(string tag, ZoneAction action) => _exit[tag] = action;

    /// <summary>How the activity <paramref name="state"/> ends when the player starts walking.</summary>
    public void OnStop(CharacterState state, Action<PlayerController> stop) => _stops[state] = stop;

    public bool Handles(string tag) => _enter.ContainsKey(tag) || _exit.ContainsKey(tag);

    internal void Enter(PlayerController player, GameObject zone)
    {
        string tag = zone.tag;
        if (_enter.TryGetValue(tag, out var action)) action(player, zone, player.characterState == CharacterState.Idle);
        player.world.Events.Raise(new ZoneEntered(zone, tag));
    }

    internal void Exit(PlayerController player, GameObject zone)
    {
        string tag = zone.tag;
        if (_exit.TryGetValue(tag, out var action)) action(player, zone, player.characterState == CharacterState.Idle);
        player.world.Events.Raise(new ZoneLeft(zone, tag));
    }

    internal void Stop(PlayerController player, CharacterState state)
    {
        if (_stops.TryGetValue(state, out var stop)) stop(player);
    }

    public static PlayerZones Of(World world) => world.Instances.GetOrAdd(static _ => Installed(), world);

    private static PlayerZones Installed()
    {
        var zones = new PlayerZones();
        foreach (var type in s_sets ??= FindSets())
            ((IPlayerZoneSet)Activator.CreateInstance(type)!).Register(zones);
        return zones;
    }

    private static Type[] FindSets()
    {
        var list = new List<Type>();
        foreach (var type in typeof(PlayerZones).Assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(IPlayerZoneSet).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) == null) continue;
            list.Add(type);
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return list.ToArray();
    }
}

/// <summary>A feature's floor-zone tags; a class with a public parameterless constructor is found by itself.</summary>
public interface IPlayerZoneSet
{
    void Register(PlayerZones zones);
}
