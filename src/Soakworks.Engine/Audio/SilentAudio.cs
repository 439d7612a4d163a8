/*
 * Holds the music, mute, volume and pause state so callers can read back what they set, and leaves
 * the mutes, pause and playback methods virtual for RecordingAudio to log.
 */
namespace Soakworks.Engine.Audio;

/// <summary>An audio device that keeps the state and plays nothing (headless runs, machines without sound).</summary>
public class SilentAudio : IAudioPlayer
{
    private float _musicVolume = 1f;
    private float _soundVolume = 1f;

    public string? currentMusic { get; private set; }
    public bool musicLoops { get; private set; }
    public virtual bool musicMuted { get; set; }
    public virtual bool soundMuted { get; set; }
    /// <summary>
    /// Out-of-range values move to the nearest bound: 1.5 is stored as 1, -0.2 as 0.
    /// </summary>
    public float musicVolume { get => _musicVolume; set => _musicVolume = Math.Clamp(value, 0f, 1f); }
    public float soundVolume { get => _soundVolume; set => _soundVolume = Math.Clamp(value, 0f, 1f); }
    public virtual bool paused { get; set; }

    public virtual void PlaySound(string name, float volume = 1f) { }

    /// <summary>
    /// 0 tells the caller that nothing will be heard.
    /// </summary>
    public virtual int PlayVoice(string name, float volume = 1f) => 0;

    public virtual void StopVoice(int voice) { }

    public virtual void PlayMusic(string name, bool loop = true)
    {
        currentMusic = name;
        musicLoops = loop;
    }

    /// <summary>
    /// Leaves musicLoops at the last track's value until the next PlayMusic.
    /// </summary>
    public virtual void StopMusic() => currentMusic = null;

    public virtual void Update() { }
}
