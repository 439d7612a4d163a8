using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tests.Scheduling;

/// <summary>A world with one live owner, stepped in 1/60 s frames.</summary>
internal sealed class SchedulerTestKit
{
    public const float Frame = 1f / 60f;

    public sealed class Owner : Component
    {
    }

    public readonly World world = new();
    public readonly Owner owner;
    public readonly Owner other;

    public SchedulerTestKit()
    {
        owner = new GameObject("owner").AddComponent<Owner>();
        other = new GameObject("other").AddComponent<Owner>();
    }

    public long frame => world.Clock.frameCount;

    public void Tick(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) world.Tick(delta);
    }

    /// <summary>Ticks until the flag goes up; the frame it went up in, or -1 within the limit.</summary>
    public long TickUntil(Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            world.Tick(Frame);
            if (done()) return frame;
        }
        return -1;
    }
}
