namespace Soakworks.Engine.Audio;

/// <summary>
/// A silent device that writes down what the game asked for, for tests: "sound getMoney", "music bgm loop",
/// "stop music", "pause", "resume", "mute music", "unmute sound". <see cref="heard"/> lists only the sounds
/// a player would have heard (not muted, not paused).
/// </summary>
public sealed class RecordingAudio : SilentAudio
{
    public List<string> calls { get; } = new();
    public List<string> heard { get; } = new();

    public override bool musicMuted
    {
        get => base.musicMuted;
        set { if (base.musicMuted != value) calls.Add(value ? "mute music" : "unmute music"); base.musicMuted = value; }
    }

    public override bool soundMuted
    {
        get => base.soundMuted;
        set { if (base.soundMuted != value) calls.Add(value ? "mute sound" : "unmute sound"); base.soundMuted = value; }
    }

    public override bool paused
    {
        get => base.paused;
        set { if (base.paused != value) calls.Add(value ? "pause" : "resume"); base.paused = value; }
    }

    public override void PlaySound(string name, float volume = 1f)
    {
        calls.Add("sound " + name);
        if (!soundMuted && !paused) heard.Add(name);
    }

    public override void PlayMusic(string name, bool loop = true)
    {
        calls.Add(loop ? $"music {name} loop" : $"music {name}");
        base.PlayMusic(name, loop);
    }

    public override void StopMusic()
    {
        calls.Add("stop music");
        base.StopMusic();
    }

    public void Clear()
    {
        calls.Clear();
        heard.Clear();
    }
}
