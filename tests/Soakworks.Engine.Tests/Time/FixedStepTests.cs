using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tests.Time;

public sealed class FixedStepTests
{
    private sealed class StepCounter : Component
    {
        public int steps;
        protected internal override void OnFixedUpdate() => steps++;
    }

    [Theory]
    [InlineData(1f, 60, 50)]   // one game second = 50 steps of 0.02 s
    [InlineData(3f, 60, 150)]  // three game seconds in one real second
    [InlineData(2f, 30, 50)]
    [InlineData(0.5f, 120, 50)]
    [InlineData(0f, 60, 0)]    // paused: no steps, and no debt piles up
    public void FixedSteps_FollowScaledTime(float timeScale, int frames, int expectedSteps)
    {
        var world = new World();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        world.Clock.timeScale = timeScale;

        for (int i = 0; i < frames; i++) world.Tick(1f / 60f);

        Assert.Equal(expectedSteps, counter.steps);
        Assert.Equal(expectedSteps * 0.02, world.Clock.fixedTime, 4);
    }

    [Theory]
    [InlineData(3f, 1f / 3f, 8, 2)]  // a third of a real second at 3x owes 50 steps: capped, the rest dropped
    [InlineData(1f, 5f, 8, 0)]       // a 5 s hitch is clamped to a third of a second first (16 steps owed)
    [InlineData(1f, 0.1f, 5, 0)]     // under the cap nothing is dropped; 0.1 + 1/60 leaves 0.0167 banked
    public void LongFrame_IsCappedAndItsDebtDropped(float timeScale, float longFrame, int expectedFirst, int expectedNext)
    {
        var world = new World();
        var counter = new GameObject("c").AddComponent<StepCounter>();
        world.Clock.timeScale = timeScale;

        world.Tick(longFrame);
        int first = counter.steps;
        world.Tick(1f / 60f);

        Assert.Equal(expectedFirst, first);
        Assert.Equal(expectedNext, counter.steps - first);
    }
}
