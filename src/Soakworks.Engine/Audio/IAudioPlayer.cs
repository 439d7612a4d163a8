namespace Soakworks.Engine.Audio;

/// <summary>
/// The sound device. Sounds and music are named by their file name without extension ("getMoney", "bgm").
/// One-shot sounds overlap, each on its own voice. Muting music keeps it playing silently, so unmuting
/// continues where it is; the global pause holds every voice, music included, until resumed.
/// </summary>
public interface IAudioPlayer
{
    /// <summary>Plays a one-shot sound on a voice of its own, which frees itself when the sound ends.</summary>
    void PlaySound(string name, float volume = 1f);

    /// <summary>
    /// Starts a one-shot sound on a voice of its own that stays the caller's until <see cref="StopVoice"/>, so
    /// repeats never cut each other off. Asked for during the global pause, it starts silently, held at its
    /// beginning, and is heard when the pause ends if it was not stopped by then. Returns the voice, or 0 when
    /// nothing will be heard (an unknown name, sound muted, no device).
    /// </summary>
    int PlayVoice(string name, float volume = 1f);

    /// <summary>Stops a voice from <see cref="PlayVoice"/> and gives it back; an old or 0 voice is ignored.</summary>
    void StopVoice(int voice);

    /// <summary>Starts the music track (restarts it when it is another track).</summary>
    void PlayMusic(string name, bool loop = true);

    void StopMusic();

    /// <summary>The playing track's name, or null.</summary>
    string? currentMusic { get; }

    bool musicMuted { get; set; }
    bool soundMuted { get; set; }

    /// <summary>0–1.</summary>
    float musicVolume { get; set; }

    /// <summary>0–1.</summary>
    float soundVolume { get; set; }

    /// <summary>The global pause (a full-screen advertisement): every voice holds; resuming continues them.</summary>
    bool paused { get; set; }

    /// <summary>Called by the host once a frame (streams music).</summary>
    void Update();
}
