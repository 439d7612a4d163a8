/*
 * Checks that the haptics recorder drops and counts pulses while switched off, reports the others
 * both in its list and through its event, and bounds that list without losing the totals.
 */
using Soakworks.Engine.Haptics;

namespace Soakworks.Engine.Tests.Haptics;

public sealed class RecordingHapticsTests
{
    [Fact]
    public void RecordsOnlyPulsesThatPassTheSwitch()
    {
        IHaptics h = new RecordingHaptics();
        // The same object under its own type: pulses go in through the interface, and the record
        // is read here.
        var r = (RecordingHaptics)h;
        var live = new List<HapticPulse>();
        r.pulsed += live.Add;

        h.Pulse(HapticPulse.Selection);
        h.enabled = false;
        h.Pulse(HapticPulse.Warning);
        h.Pulse(HapticPulse.Success);
        h.enabled = true;
        h.Pulse(HapticPulse.MediumImpact);
        h.Pulse(HapticPulse.Selection);

        var expected = new[] { HapticPulse.Selection, HapticPulse.MediumImpact, HapticPulse.Selection };
        Assert.Equal(expected, r.pulses);
        Assert.Equal(expected, live);
        Assert.Equal(2, r.droppedCount);
        Assert.Equal(2, r.CountOf(HapticPulse.Selection));
        Assert.Equal(0, r.CountOf(HapticPulse.Warning));

        r.Clear();
        Assert.Empty(r.pulses);
        Assert.Equal(0, r.droppedCount);
    }

    [Fact]
    public void ALongRunKeepsOnlyRecentPulsesButCountsAll()
    {
        var r = new RecordingHaptics();
        for (int i = 0; i < RecordingHaptics.Keep * 3; i++) r.Pulse(i % 2 == 0 ? HapticPulse.Selection : HapticPulse.Success);
        r.Pulse(HapticPulse.Warning);
        Assert.True(r.pulses.Count <= RecordingHaptics.Keep);
        Assert.Equal(HapticPulse.Warning, r.pulses[^1]);
        // Odd steps send Success, half of the loop rounded down: a Keep of 4 would give 12 pulses,
        // 6 of them Success. The tally therefore outlives the trimmed list.
        Assert.Equal(RecordingHaptics.Keep * 3 / 2, r.CountOf(HapticPulse.Success));
    }
}
