/*
 * Drives the recording audio through mute and pause and compares two lists: calls, which logs
 * requests and switch changes in order, and heard, which holds only what would have sounded. A
 * pause delays a sound, whereas a mute drops it.
 */
using Soakworks.Engine.Audio;

namespace Soakworks.Engine.Tests.Audio;

public sealed class RecordingAudioTests
{
    [Fact]
    public void RecordsEveryRequest_ButHearsOnlyWhatIsNeitherMutedNorPaused()
    {
        var a = new RecordingAudio();
        a.PlayMusic("bgm");
        a.PlaySound("click");
        a.soundMuted = true;
        a.PlaySound("getMoney");
        a.soundMuted = false;
        a.paused = true;
        a.PlaySound("reward");
        a.paused = false;
        a.musicMuted = true;
        a.PlaySound("reward");
        Assert.Equal(new[] { "music bgm loop", "sound click", "mute sound", "sound getMoney", "unmute sound", "pause", "sound reward", "resume", "mute music", "sound reward" }, a.calls);
        // The reward asked for during the pause is heard when it ends; the muted coin never.
        Assert.Equal(new[] { "click", "reward", "reward" }, a.heard);
        Assert.Equal("bgm", a.currentMusic); // muting keeps the track
        a.StopMusic();
        Assert.Null(a.currentMusic);
    }

    [Fact]
    public void AVoiceAskedForDuringThePause_IsHeardAtTheEnd_OnlyIfStillAlive()
    {
        var a = new RecordingAudio();
        a.paused = true;
        int kept = a.PlayVoice("reward");
        int stopped = a.PlayVoice("getMoney");
        Assert.NotEqual(kept, stopped);
        Assert.Equal(2, a.liveVoices);
        // Stopped while still paused, this voice must not sound on resuming; only the kept one
        // does.
        a.StopVoice(stopped);
        Assert.Empty(a.heard);
        a.paused = false;
        Assert.Equal(new[] { "reward" }, a.heard);
        a.soundMuted = true;
        // A muted request gets 0 instead of a voice number and adds no live voice, so the count
        // stays at the one kept.
        Assert.Equal(0, a.PlayVoice("reward"));
        Assert.Equal(1, a.liveVoices);
    }
}
