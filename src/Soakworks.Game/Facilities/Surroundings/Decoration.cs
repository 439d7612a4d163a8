using Soakworks.Engine.Core;
using Soakworks.Game.Content.Animation;
using Soakworks.Game.Services;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>
/// A decoration that reacts when the player bumps into its zone (tagged "Decoration"): a spring sound and the
/// kind's own reaction, at most once per <see cref="aniDur"/> seconds of real time.
/// </summary>
public class Decoration : Component
{
    public const string ZoneTag = "Decoration";

    /// <summary>The reaction is running.</summary>
    public bool isAni;

    /// <summary>How long a reaction blocks the next one (real seconds).</summary>
    public float aniDur = 1f;

    public PropAnimator? animator;

    private static readonly Action<Decoration> s_aniEnd = static d => d.isAni = false;

    /// <summary>The player bumped into the decoration.</summary>
    public void PlayAni()
    {
        if (isAni) return;
        isAni = true;
        AudioManager.PlaySpringSound();
        React();
        world.Scheduler.Add(this, aniDur, s_aniEnd, this, unscaled: true);
    }

    /// <summary>The kind's own reaction (none for a plain decoration).</summary>
    protected virtual void React()
    {
    }
}
