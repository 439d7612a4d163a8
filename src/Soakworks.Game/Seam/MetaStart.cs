using Soakworks.Engine.Core;

namespace Soakworks.Game.Seam;

/// <summary>
/// Whether the meta-game may start when the map comes into play. A feature that runs first (the tutorial)
/// holds it in its creation step and starts the meta-game itself when it is done.
/// </summary>
public sealed class MetaStart
{
    private int _holds;

    /// <summary>The meta-game has started on this map.</summary>
    public bool started { get; internal set; }

    public bool isHeld => _holds > 0;

    public void Hold() => _holds++;

    public void Release() => _holds = Math.Max(0, _holds - 1);

    public static MetaStart Of(World world) => world.Instances.GetOrAdd(static _ => new MetaStart(), world);
}
