using Raylib_cs;
using Soakworks.Engine.Audio;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. Sounds are loaded on first use from <c>assets/sounds/NAME.wav</c>;
/// every one-shot gets a voice of its own (an alias of the loaded sound) from the sound's pool, which grows to
/// <see cref="MaxVoicesPerSound"/>: a voice handed out by <see cref="PlayVoice"/> stays taken until it is
/// stopped (the game keeps one for its sound's lifetime), one from <see cref="PlaySound"/> until the sound ends.
/// Music streams from <c>assets/sounds/NAME.wav</c> too. Without a device it behaves as <see cref="SilentAudio"/>.
/// </summary>
internal sealed class RaylibAudio : SilentAudio, IDisposable
{
    /// <summary>
    /// Voices of one sound at once. The worst burst is a reward's ten coins inside 0.45 s, each kept for its
    /// one-second lifetime; past the limit the voice started longest ago is taken over.
    /// </summary>
    public const int MaxVoicesPerSound = 16;

    private const int SlotBits = 12;
    private const int SlotMask = (1 << SlotBits) - 1;

    private sealed class Voice
    {
        public Sound alias;
        public int slot, generation;
        public bool taken;      // the caller's until StopVoice
        public bool pending;    // asked for during the pause: starts when it ends
        public bool held;       // playing when the pause began
        public long startedAt;
    }

    private sealed class Clip
    {
        public Sound source;
        public readonly List<Voice> voices = new(MaxVoicesPerSound);
    }

    private readonly string _dir;
    private readonly Dictionary<string, Clip?> _sounds = new();
    private readonly List<Voice> _voices = new();
    private long _plays;
    private Music _music;
    private bool _hasMusic;
    private bool _paused;

    private RaylibAudio(string dir, bool ready)
    {
        _dir = dir;
        deviceReady = ready;
    }

    public bool deviceReady { get; }

    /// <summary>Opens the default device; on failure logs one line and returns a silent player.</summary>
    public static RaylibAudio Open(string soundsDir)
    {
        bool ready = false;
        if (MayHaveDevice())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!ready) Log.Info("audio: no sound device could be opened; the game runs silent");
        return new RaylibAudio(soundsDir, ready);
    }

    /// <summary>
    /// On Linux, a sound card node or a sound server's socket; without either, opening the device only makes the
    /// sound libraries print pages of errors.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public override bool musicMuted
    {
        get => base.musicMuted;
        set { base.musicMuted = value; ApplyMusicVolume(); }
    }

    public override bool soundMuted
    {
        get => base.soundMuted;
        set
        {
            base.soundMuted = value;
            if (!value || !deviceReady) return;
            // The sound switch off silences what is playing too, as when the one-shot holder goes inactive.
            foreach (var v in _voices)
            {
                Raylib.StopSound(v.alias);
                v.pending = v.held = false;
            }
        }
    }

    public override bool paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            base.paused = value;
            if (!deviceReady) return;
            if (value)
            {
                if (_hasMusic) Raylib.PauseMusicStream(_music);
                foreach (var v in _voices)
                {
                    if (!Raylib.IsSoundPlaying(v.alias)) continue;
                    Raylib.PauseSound(v.alias);
                    v.held = true;
                }
            }
            else
            {
                if (_hasMusic) Raylib.ResumeMusicStream(_music);
                // Held voices go on from where they were; those asked for during the pause start now.
                foreach (var v in _voices)
                {
                    if (v.held) Raylib.ResumeSound(v.alias);
                    else if (v.pending) Raylib.PlaySound(v.alias);
                    v.held = v.pending = false;
                }
            }
        }
    }

    public override void PlaySound(string name, float volume = 1f) => Start(name, volume, taken: false);

    public override int PlayVoice(string name, float volume = 1f) => Start(name, volume, taken: true);

    public override void StopVoice(int voice)
    {
        int slot = (voice & SlotMask) - 1;
        if (slot < 0 || slot >= _voices.Count) return;
        var v = _voices[slot];
        if (v.generation != voice >> SlotBits || !v.taken) return;
        Raylib.StopSound(v.alias);
        v.taken = v.pending = v.held = false;
    }

    private int Start(string name, float volume, bool taken)
    {
        if (!deviceReady || soundMuted) return 0;
        var clip = Load(name);
        if (clip == null) return 0;
        var v = FreeVoice(clip);
        v.generation = (v.generation + 1) & ((1 << (31 - SlotBits)) - 1);
        v.taken = taken;
        v.held = false;
        v.startedAt = ++_plays;
        Raylib.SetSoundVolume(v.alias, Math.Clamp(volume, 0f, 1f) * soundVolume);
        if (_paused) v.pending = true; // silent until the pause ends
        else
        {
            v.pending = false;
            Raylib.PlaySound(v.alias);
        }
        return (v.generation << SlotBits) | (v.slot + 1);
    }

    /// <summary>A voice of the sound that nobody holds and that is silent; a new one while the pool may grow;
    /// else the one started longest ago.</summary>
    private Voice FreeVoice(Clip clip)
    {
        Voice? oldest = null;
        foreach (var v in clip.voices)
        {
            if (!v.taken && !v.pending && !v.held && !Raylib.IsSoundPlaying(v.alias)) return v;
            if (oldest == null || v.startedAt < oldest.startedAt) oldest = v;
        }
        if (clip.voices.Count < MaxVoicesPerSound || oldest == null)
        {
            var fresh = new Voice { alias = Raylib.LoadSoundAlias(clip.source), slot = _voices.Count };
            _voices.Add(fresh);
            clip.voices.Add(fresh);
            return fresh;
        }
        Raylib.StopSound(oldest.alias);
        return oldest;
    }

    public override void PlayMusic(string name, bool loop = true)
    {
        if (currentMusic == name && _hasMusic) return;
        StopMusic();
        base.PlayMusic(name, loop);
        if (!deviceReady) return;
        string path = Path.Combine(_dir, name + ".wav");
        if (!File.Exists(path))
        {
            Log.Warning($"audio: no music file {path}");
            return;
        }
        _music = Raylib.LoadMusicStream(path);
        _hasMusic = _music.FrameCount > 0;
        if (!_hasMusic) return;
        var m = _music;
        m.Looping = loop;
        _music = m;
        ApplyMusicVolume();
        Raylib.PlayMusicStream(_music);
        if (_paused) Raylib.PauseMusicStream(_music);
    }

    public override void StopMusic()
    {
        base.StopMusic();
        if (!_hasMusic) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _hasMusic = false;
    }

    public override void Update()
    {
        if (_hasMusic)
        {
            ApplyMusicVolume();
            Raylib.UpdateMusicStream(_music);
        }
    }

    private void ApplyMusicVolume()
    {
        if (_hasMusic) Raylib.SetMusicVolume(_music, musicMuted ? 0f : musicVolume);
    }

    private Clip? Load(string name)
    {
        if (_sounds.TryGetValue(name, out var clip)) return clip;
        string path = Path.Combine(_dir, name + ".wav");
        if (!File.Exists(path))
        {
            Log.Warning($"audio: no sound file {path}");
            _sounds[name] = null;
            return null;
        }
        clip = new Clip { source = Raylib.LoadSound(path) };
        _sounds[name] = clip;
        return clip;
    }

    public void Dispose()
    {
        if (!deviceReady) return;
        StopMusic();
        foreach (var v in _voices) Raylib.UnloadSoundAlias(v.alias);
        _voices.Clear();
        foreach (var c in _sounds.Values)
            if (c != null) Raylib.UnloadSound(c.source);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
