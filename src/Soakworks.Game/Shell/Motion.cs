using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Saves;

namespace Soakworks.Game.Shell;

/// <summary>
/// Whether the player asked for less motion (the settings' switch, stored under "isReduceMotion" and shared by both
/// maps): panels and windows appear and go at once instead of growing and shrinking, and buttons do not squeeze.
/// </summary>
public sealed class Motion
{
    public bool reduced { get; private set; }

    public static Motion Of(World world) => world.Instances.GetOrAdd(static w => new Motion { reduced = Read(w) }, world);

    /// <summary>Less motion in the current world.</summary>
    public static bool isReduced => World.Current is { } w && Of(w).reduced;

    public static void Set(World world, bool reduced)
    {
        Of(world).reduced = reduced;
        world.Services.TryGet<IKeyValueStore>()?.SetInt(SaveKeys.Global.isReduceMotion, reduced ? 1 : 0);
    }

    private static bool Read(World world) =>
        world.Services.TryGet<IKeyValueStore>() is { } store && store.KindOf(SaveKeys.Global.isReduceMotion) == StoreValueKind.Int
        && store.GetInt(SaveKeys.Global.isReduceMotion) == 1;
}
