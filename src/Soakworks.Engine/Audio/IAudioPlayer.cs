namespace Soakworks.Engine.Audio;

/// <summary>
/// The sound device. Sounds and music are named by their file name without extension ("getMoney", "bgm").
/// One-shot sounds overlap, each on its own voice. Muting music keeps it playing silently, so unmuting
/// continues where it is; the global pause holds every voice, music included, until resumed.
/// </summary>
public interface IAudioPlayer
{
    /// <summary>Plays a one-shot sound. Unknown names, a muted or paused device: nothing is heard.</summary>
    void PlaySound(string name, float volume = 1f);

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
