using Soakworks.Engine.Core;

namespace Soakworks.Game.Shell;

/// <summary>
/// The game speed the player chose (the speed buttons, the --speed option), per world. Pauses set the clock's
/// time scale to 0 and come back to this speed, so the buttons and the clock agree after an advertisement.
/// </summary>
public sealed class GameSpeed
{
    /// <summary>The chosen time scale (1, 2 or 3 from the buttons).</summary>
    public float chosen { get; private set; } = 1f;

    public static GameSpeed Of(World world) =>
        world.Instances.GetOrAdd(static w => new GameSpeed { chosen = w.Clock.timeScale > 0f ? w.Clock.timeScale : 1f }, world);

    /// <summary>Chooses a speed and runs at it.</summary>
    public static void Set(World world, float speed)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!(speed > 0f) || float.IsInfinity(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "A game speed is a positive number.");
        Of(world).chosen = speed;
        world.Clock.timeScale = speed;
    }

    /// <summary>Runs at the chosen speed again (the end of a pause).</summary>
    public static void Restore(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Clock.timeScale = Of(world).chosen;
    }
}
