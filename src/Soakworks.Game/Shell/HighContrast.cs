using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Saves;
using Soakworks.Game.Seam;

namespace Soakworks.Game.Shell;

/// <summary>
/// Whether the player asked for high contrast (the settings' switch, stored under "isHighContrast" and shared by
/// both maps): floor rings get a dark edge around a bright band and price labels a solid dark plate, so they read
/// on every floor. Switching raises <see cref="HighContrastChanged"/>, and every ring and label on the map
/// recolours in the same frame.
/// </summary>
public sealed class HighContrast
{
    public bool on { get; private set; }

    public static HighContrast Of(World world) => world.Instances.GetOrAdd(static w => new HighContrast { on = Read(w) }, world);

    /// <summary>High contrast in the current world.</summary>
    public static bool isOn => World.Current is { } w && Of(w).on;

    public static void Set(World world, bool on)
    {
        var value = Of(world);
        world.Services.TryGet<IKeyValueStore>()?.SetInt(SaveKeys.Global.isHighContrast, on ? 1 : 0);
        if (value.on == on) return;
        value.on = on;
        world.Events.Raise(new HighContrastChanged(on));
    }

    // Only the integer 1 is on: a value of another kind (a damaged or hand-edited store) reads as the usual look.
    private static bool Read(World world) =>
        world.Services.TryGet<IKeyValueStore>() is { } store && store.KindOf(SaveKeys.Global.isHighContrast) == StoreValueKind.Int
        && store.GetInt(SaveKeys.Global.isHighContrast) == 1;
}
