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
        Assert.Equal(new[] { "click", "reward" }, a.heard);
        Assert.Equal("bgm", a.currentMusic); // muting keeps the track
        a.StopMusic();
        Assert.Null(a.currentMusic);
    }
}
