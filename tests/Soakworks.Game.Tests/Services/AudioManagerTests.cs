/*
 * Checks AudioManager's static sound operations, the three saved switches and the global pause
 * against recording audio and haptics players. Most tests build a ShellRig through Rig, which
 * writes the switches before the map loads, then call an operation and read what was recorded. The
 * recorder keeps apart the calls made, the clips actually heard and the voices still alive, so a
 * muted or paused sound can be told from one that was not requested. Voice lifetimes run on game
 * time, which tests advance with rig.Step. The OneShots table feeds the tests that cover the whole
 * set of sounds.
 */
using Soakworks.Engine.Haptics;
using Soakworks.Engine.Input;
using Soakworks.Game.Services;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Services;

public sealed class AudioManagerTests
{
    /// <summary>
    /// A negative argument leaves its key unwritten, so the switch takes its default, which is on.
    /// Zero or more is stored as given, including values other than 0 and 1. The writes happen in
    /// beforeLoad because the switches are applied as the map comes into play.
    /// </summary>
    private static ShellRig Rig(int music = -1, int sound = -1, int vibration = -1) => new(beforeLoad: w =>
    {
        var store = Soakworks.Game.Saves.SceneData.Store;
        if (music >= 0) store.SetInt("isMusicOn", music);
        if (sound >= 0) store.SetInt("isSoundOn", sound);
        if (vibration >= 0) store.SetInt("isVibrationOn", vibration);
    });

    // Every operation with the clip it plays and the pulse that follows it (null: none).
    public static TheoryData<string, string, HapticPulse?> OneShots => new()
    {
        { nameof(AudioManager.PlayWarmingSound), "warming", HapticPulse.Warning },
        { nameof(AudioManager.PlayRewardSound), "reward", HapticPulse.Success },
        { nameof(AudioManager.PlayGetMoneySound), "getMoney", null },
        { nameof(AudioManager.PlayPushMoneySound), "pushMoney", null },
        { nameof(AudioManager.PlayUpgradeSound), "upgrade", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlayUnlockSound), "unlock", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlayGashaponButtonSound), "gashaponButton", null },
        { nameof(AudioManager.PlayGashaponSound), "gashapon", null },
        { nameof(AudioManager.PlayGashaponRollSound), "gashaponRoll", null },
        { nameof(AudioManager.PlayGashaponRewardSound), "gashaponReward", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlayFourleafCloverSound), "fourleafClover", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlayRunningShoesSound), "runingShoes", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlayVacuumCleanerSound), "vacuumCleaner", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlayDiscountCouponSound), "discountCoupon", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlayCannedSpinachSound), "cannedSpinach", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlaySafeSound), "safe", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlayGetStuffSound), "getStuff", null },
        { nameof(AudioManager.PlayPushStuffSound), "pushStuff", null },
        { nameof(AudioManager.PlaySpringSound), "spring", null },
        { nameof(AudioManager.PlayHireSound), "hire", HapticPulse.MediumImpact },
        { nameof(AudioManager.PlayClickSound), "click", HapticPulse.Selection },
    };

    /// <summary>
    /// Finds the operation by name and invokes it with no target and no arguments, so it must be
    /// public, static and without parameters. An overloaded name would make the lookup throw, and a
    /// missing one would fail on the null result.
    /// </summary>
    private static void Call(string operation) => typeof(AudioManager).GetMethod(operation)!.Invoke(null, null);

    [Theory]
    [MemberData(nameof(OneShots))]
    public void EachSoundPlaysItsClipAndItsPulse(string operation, string clip, HapticPulse? pulse)
    {
        using var rig = Rig();
        Call(operation);
        Call(operation);
        // Two calls overlap audibly, each on its own voice.
        Assert.Equal(new[] { clip, clip }, rig.audio.heard);
        // A listed pulse is expected once per call, so twice here. A null entry means that no
        // pulse at all may be recorded.
        Assert.Equal(pulse is { } p ? new[] { p, p } : Array.Empty<HapticPulse>(), rig.haptics.pulses);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void TheSoundSwitchSilencesAndTheVibrationSwitchAloneGovernsPulses(string operation, string clip, HapticPulse? pulse)
    {
        // The block disposes this rig before the second one is built, so the static operations
        // meet one loaded map at a time.
        using (var soundOff = Rig(sound: 0))
        {
            Call(operation);
            // The clip is still requested while sound is off, and silence comes from the mute.
            // That is why calls holds the entry and heard stays empty. The filter drops start-up
            // entries such as those for music.
            Assert.Equal(new[] { "sound " + clip }, soundOff.audio.calls.Where(c => c.StartsWith("sound ", StringComparison.Ordinal)));
            Assert.Empty(soundOff.audio.heard);
            // The pulse still comes with sound off, so haptics must not depend on whether the clip
            // is audible.
            Assert.Equal(pulse is { } p ? new[] { p } : Array.Empty<HapticPulse>(), soundOff.haptics.pulses);
        }
        using var vibrationOff = Rig(vibration: 0);
        Call(operation);
        Assert.Equal(new[] { clip }, vibrationOff.audio.heard);
        // Clips whose pulse is null pass this trivially; for the others it shows that the
        // vibration switch blocks the pulse while the clip is still heard.
        Assert.Empty(vibrationOff.haptics.pulses);
    }

    /// <summary>
    /// The first row has no saved values and expects all three on. In the last row 2 and 7 count as
    /// off, so a switch is not simply any nonzero value.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1, true, true, true)]
    [InlineData(0, 1, 1, false, true, true)]
    [InlineData(1, 0, 1, true, false, true)]
    [InlineData(1, 1, 0, true, true, false)]
    // Only 1 is on.
    [InlineData(2, 7, 0, false, false, false)]
    public void TheSavedSwitchesApplyWhenTheMapComesIntoPlay(int music, int sound, int vibration, bool musicOn, bool soundOn, bool vibrationOn)
    {
        using var rig = Rig(music, sound, vibration);
        Assert.Equal((musicOn, soundOn, vibrationOn), (SoundSwitches.isMusicOn, SoundSwitches.isSoundOn, SoundSwitches.isVibrationOn));
        // The background music is started even when its switch is off and is only muted, so it can
        // be unmuted later without a new start.
        Assert.Equal("bgm", rig.audio.currentMusic);
        Assert.Equal(!musicOn, rig.audio.musicMuted);
        Assert.Equal(!soundOn, rig.audio.soundMuted);
        // The sound switch shows in two places, the player's mute and the active state of
        // soundParent, and both must agree.
        Assert.Equal(soundOn, AudioManager.Instance!.soundParent!.activeSelf);
        Assert.Equal(vibrationOn, rig.haptics.enabled);
    }

    [Fact]
    public void FlippingASwitchSavesItAndMusicIsMutedNotStopped()
    {
        using var rig = Rig();
        // Drops the calls made while the map loaded, so the later comparison sees only the mute
        // and the unmute.
        rig.audio.Clear();
        SoundSwitches.SetMusicOn(false);
        AudioManager.UpdateMusicState();
        // The fallback of -1 tells a saved 0 from a key that was not written.
        Assert.Equal(0, rig.t.store.GetInt("isMusicOn", -1));
        SoundSwitches.SetMusicOn(true);
        AudioManager.UpdateMusicState();
        Assert.Equal(1, rig.t.store.GetInt("isMusicOn", -1));
        // The exact list shows that flipping the switch neither stops nor restarts the track.
        Assert.Equal(new[] { "mute music", "unmute music" }, rig.audio.calls);
        Assert.Equal("bgm", rig.audio.currentMusic);

        SoundSwitches.SetSoundOn(false);
        AudioManager.UpdateSoundState();
        SoundSwitches.SetVibrationOn(false);
        AudioManager.UpdateVibrationState();
        Assert.Equal((0, 0), (rig.t.store.GetInt("isSoundOn", -1), rig.t.store.GetInt("isVibrationOn", -1)));
        // The switches belong to the device and not to a map, so the key must not carry the scene
        // prefix.
        Assert.False(rig.t.store.HasKey("Scene1/isSoundOn"));
        AudioManager.PlayRewardSound();
        Assert.Empty(rig.audio.heard);
        Assert.Empty(rig.haptics.pulses);

        // The next start reads them back.
        using var next = new ShellRig(beforeLoad: w => Soakworks.Game.Saves.SceneData.Use(w, rig.t.store));
        // The new rig is given the same store before it loads. Music was last set on, and sound
        // and vibration off, hence true, false, false.
        Assert.Equal((true, false, false), (SoundSwitches.isMusicOn, SoundSwitches.isSoundOn, SoundSwitches.isVibrationOn));
    }

    [Fact]
    public void TheGlobalPauseHoldsEverythingAndTheSpaceKeyToggles()
    {
        using var rig = Rig();
        AudioManager.PauseSound();
        Assert.True(AudioManager.isSoundPause);
        Assert.True(rig.audio.paused);
        // Requests made during the pause are accepted but not heard until it ends.
        AudioManager.PlayClickSound();
        AudioManager.PlayRewardSound();
        Assert.Empty(rig.audio.heard);
        AudioManager.ContinueSound();
        Assert.False(rig.audio.paused);
        // Asked for during the pause, they started silently and are heard now that it is over.
        Assert.Equal(new[] { "click", "reward" }, rig.audio.heard);

        rig.input.Hold(Key.Space);
        rig.Frames(1);
        Assert.True(AudioManager.isSoundPause);
        // The key is still held over three more frames. The toggle reacts to the press and not to
        // the held state, otherwise the pause would flip from frame to frame.
        rig.Frames(3);
        Assert.True(AudioManager.isSoundPause);
        // A release with a frame after it is needed before the next hold counts as a new press,
        // which then ends the pause.
        rig.input.Release(Key.Space);
        rig.Frames(1);
        rig.input.Hold(Key.Space);
        rig.Frames(1);
        Assert.False(AudioManager.isSoundPause);
        Assert.False(rig.audio.paused);
    }

    // Every one-shot with its lifetime in seconds of game time (the click has its one voice, restarted instead).
    [Theory]
    [InlineData(nameof(AudioManager.PlayWarmingSound), 1f)]
    [InlineData(nameof(AudioManager.PlayRewardSound), 1f)]
    [InlineData(nameof(AudioManager.PlayGetMoneySound), 1f)]
    [InlineData(nameof(AudioManager.PlayPushMoneySound), 1f)]
    [InlineData(nameof(AudioManager.PlayUpgradeSound), 1f)]
    [InlineData(nameof(AudioManager.PlayUnlockSound), 1f)]
    [InlineData(nameof(AudioManager.PlayGashaponButtonSound), 1f)]
    [InlineData(nameof(AudioManager.PlayGashaponSound), 5f)]
    [InlineData(nameof(AudioManager.PlayGashaponRollSound), 1f)]
    [InlineData(nameof(AudioManager.PlayGashaponRewardSound), 2f)]
    [InlineData(nameof(AudioManager.PlayFourleafCloverSound), 2f)]
    [InlineData(nameof(AudioManager.PlayRunningShoesSound), 2f)]
    [InlineData(nameof(AudioManager.PlayVacuumCleanerSound), 2f)]
    [InlineData(nameof(AudioManager.PlayDiscountCouponSound), 2f)]
    [InlineData(nameof(AudioManager.PlayCannedSpinachSound), 2f)]
    [InlineData(nameof(AudioManager.PlaySafeSound), 2f)]
    [InlineData(nameof(AudioManager.PlayGetStuffSound), 1f)]
    [InlineData(nameof(AudioManager.PlayPushStuffSound), 1f)]
    [InlineData(nameof(AudioManager.PlaySpringSound), 1f)]
    [InlineData(nameof(AudioManager.PlayHireSound), 2f)]
    public void EachOneShotKeepsItsVoiceForItsLifetime(string operation, float lifetime)
    {
        using var rig = Rig();
        Call(operation);
        // Checks both sides of the limit with a margin of 0.05 s: a one-second sound is still
        // alive at 0.95 s and gone at 1.05 s.
        rig.Step(lifetime - 0.05);
        Assert.Equal(1, rig.audio.liveVoices);
        rig.Step(0.1);
        Assert.Equal(0, rig.audio.liveVoices);
    }

    [Fact]
    public void ARewardBurstOfTenCoins_SoundsTenTimes_EachOnItsOwnVoice()
    {
        using var rig = Rig();
        for (int i = 0; i < 10; i++)
        {
            AudioManager.PlayGetMoneySound();
            // The step also runs after the tenth coin, so at the checks below the first voice is
            // 0.5 s old and the last 0.05 s.
            rig.Step(0.05); // ten in 0.45 s
        }
        Assert.Equal(Enumerable.Repeat("getMoney", 10), rig.audio.heard);
        Assert.Equal(10, rig.audio.liveVoices); // none cut short: every one is still within its second
        // The youngest voice is now 1.05 s old, past its one-second lifetime, so all ten are gone.
        rig.Step(1);
        Assert.Equal(0, rig.audio.liveVoices);
    }

    [Fact]
    public void TheClickRestartsItsOneVoice()
    {
        using var rig = Rig();
        AudioManager.PlayClickSound();
        AudioManager.PlayClickSound();
        Assert.Equal(new[] { "click", "click" }, rig.audio.heard);
        // Both clicks are heard, but the second reuses the voice of the first, unlike the other
        // one-shots, which take a new voice per call.
        Assert.Equal(1, rig.audio.liveVoices);
    }

    [Theory]
    [InlineData(0.5, true)]   // the pause ends within the coin's second: it is heard then
    [InlineData(1.5, false)]  // its second ran out during the pause: never heard
    public void ASoundAskedForDuringThePause_IsHeardIfStillAliveWhenItEnds(double pausedFor, bool heard)
    {
        using var rig = Rig();
        AudioManager.PauseSound();
        AudioManager.PlayGetMoneySound();
        // Game time moves on during the sound pause and uses up the voice's lifetime: after 0.5 s
        // half of it is left, after 1.5 s the voice has expired.
        rig.Step(pausedFor);
        Assert.Empty(rig.audio.heard);
        AudioManager.ContinueSound();
        Assert.Equal(heard ? new[] { "getMoney" } : Array.Empty<string>(), rig.audio.heard);
    }

    [Fact]
    public void WithoutAManagerNothingHappens()
    {
        // A bare test world has no AudioManager, so the static operations must cope with a missing
        // instance and return without throwing.
        using var t = new GameTestWorld();
        var audio = new Soakworks.Engine.Audio.RecordingAudio();
        // The recorder is registered so that a call getting past the missing manager would show up
        // in the list checked at the end.
        t.world.Services.Set<Soakworks.Engine.Audio.IAudioPlayer>(audio);
        foreach (var row in OneShots) Call((string)row[0]);
        AudioManager.UpdateMusicState();
        AudioManager.UpdateSoundState();
        AudioManager.UpdateVibrationState();
        AudioManager.PauseSound();
        AudioManager.ContinueSound();
        // The list covers plays, mutes and pauses alike, so it must be empty after all the
        // operations above.
        Assert.Empty(audio.calls);
    }
}
