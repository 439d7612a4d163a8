namespace Soakworks.Engine.Audio;

/// <summary>
/// A silent device that writes down what the game asked for, for tests: "sound getMoney", "music bgm loop",
/// "stop music", "pause", "resume", "mute music", "unmute sound". <see cref="heard"/> lists the sounds a player
/// would have heard: those started while neither muted nor paused, and those asked for during the pause whose
/// voice is still alive when it ends. <see cref="liveVoices"/> counts the voices handed out and not stopped.
/// </summary>
public sealed class RecordingAudio : SilentAudio
{
    private readonly Dictionary<int, string> _live = new();
    private readonly List<int> _held = new();
    private readonly List<string> _pending = new();
    private int _next;

    public List<string> calls { get; } = new();
    public List<string> heard { get; } = new();

    public int liveVoices => _live.Count;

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
        set
        {
            if (base.paused == value) return;
            calls.Add(value ? "pause" : "resume");
            base.paused = value;
            if (value) return;
            foreach (int v in _held)
                if (_live.TryGetValue(v, out var name)) heard.Add(name);
            _held.Clear();
            heard.AddRange(_pending);
            _pending.Clear();
        }
    }

    /// <summary>A voice that ends by itself: one asked for during the pause is heard when the pause ends.</summary>
    public override void PlaySound(string name, float volume = 1f)
    {
        calls.Add("sound " + name);
        if (soundMuted) return;
        if (paused) _pending.Add(name);
        else heard.Add(name);
    }

    public override int PlayVoice(string name, float volume = 1f)
    {
        calls.Add("sound " + name);
        if (soundMuted) return 0;
        int v = ++_next;
        _live[v] = name;
        if (paused) _held.Add(v);
        else heard.Add(name);
        return v;
    }

    public override void StopVoice(int voice) => _live.Remove(voice);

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
