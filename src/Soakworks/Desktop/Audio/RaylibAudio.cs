using Raylib_cs;
using Soakworks.Engine.Audio;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. Sounds are loaded on first use from <c>assets/sounds/NAME.wav</c>;
/// each has a few voices so quick repeats overlap instead of cutting each other off. Music streams from
/// <c>assets/sounds/NAME.wav</c> too. Without a device it behaves as <see cref="SilentAudio"/>.
/// </summary>
internal sealed class RaylibAudio : SilentAudio, IDisposable
{
    private const int VoicesPerSound = 4;

    private sealed class Voices
    {
        public Sound source;
        public readonly Sound[] aliases = new Sound[VoicesPerSound];
        public int next;
    }

    private readonly string _dir;
    private readonly Dictionary<string, Voices?> _sounds = new();
    private readonly List<Sound> _pausedVoices = new();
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
                _pausedVoices.Clear();
                foreach (var v in _sounds.Values)
                {
                    if (v == null) continue;
                    foreach (var a in v.aliases)
                    {
                        if (Raylib.IsSoundPlaying(a)) { Raylib.PauseSound(a); _pausedVoices.Add(a); }
                    }
                }
            }
            else
            {
                if (_hasMusic) Raylib.ResumeMusicStream(_music);
                foreach (var a in _pausedVoices) Raylib.ResumeSound(a);
                _pausedVoices.Clear();
            }
        }
    }

    public override void PlaySound(string name, float volume = 1f)
    {
        if (!deviceReady || soundMuted || _paused) return;
        var v = Load(name);
        if (v == null) return;
        var voice = v.aliases[v.next];
        v.next = (v.next + 1) % VoicesPerSound;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f) * soundVolume);
        Raylib.PlaySound(voice);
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

    private Voices? Load(string name)
    {
        if (_sounds.TryGetValue(name, out var v)) return v;
        string path = Path.Combine(_dir, name + ".wav");
        if (!File.Exists(path))
        {
            Log.Warning($"audio: no sound file {path}");
            _sounds[name] = null;
            return null;
        }
        v = new Voices { source = Raylib.LoadSound(path) };
        for (int i = 0; i < VoicesPerSound; i++) v.aliases[i] = Raylib.LoadSoundAlias(v.source);
        _sounds[name] = v;
        return v;
    }

    public void Dispose()
    {
        if (!deviceReady) return;
        StopMusic();
        foreach (var v in _sounds.Values)
        {
            if (v == null) continue;
            foreach (var a in v.aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.source);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
