using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Saves;

namespace Soakworks.Game.Services;

/// <summary>
/// The music, sound and vibration switches, saved as the global integers "isMusicOn", "isSoundOn" and
/// "isVibrationOn" (1 on; absent means on; any other integer off; a value that is not an integer at all, a
/// damaged or foreign save, reads as on). The settings panel flips them; the audio manager applies them. Shared
/// by both maps; kept per world, so two worlds never share them.
/// </summary>
public sealed class SoundSwitches
{
    public bool musicOn { get; private set; } = true;
    public bool soundOn { get; private set; } = true;
    public bool vibrationOn { get; private set; } = true;

    /// <summary>The switches of <paramref name="world"/>.</summary>
    public static SoundSwitches Of(World world) => world.Instances.GetOrAdd(static _ => new SoundSwitches(), world);

    private static SoundSwitches? Current => World.Current is { } w ? Of(w) : null;

    public static bool isMusicOn => Current?.musicOn ?? true;
    public static bool isSoundOn => Current?.soundOn ?? true;
    public static bool isVibrationOn => Current?.vibrationOn ?? true;

    /// <summary>Reads the three switches from the store.</summary>
    public static void Load()
    {
        var s = Current;
        if (s == null) return;
        var store = SceneData.Store;
        s.musicOn = Read(store, SaveKeys.Global.isMusicOn);
        s.soundOn = Read(store, SaveKeys.Global.isSoundOn);
        s.vibrationOn = Read(store, SaveKeys.Global.isVibrationOn);
    }

    /// <summary>On when absent or 1; off for any other integer; on for a stored value of another kind.</summary>
    public static bool Read(IKeyValueStore store, string key) =>
        store.KindOf(key) != StoreValueKind.Int || store.GetInt(key, 1) == 1;

    public static void SetMusicOn(bool on)
    {
        if (Current is { } s) s.musicOn = on;
        SceneData.Store.SetInt(SaveKeys.Global.isMusicOn, on ? 1 : 0);
    }

    public static void SetSoundOn(bool on)
    {
        if (Current is { } s) s.soundOn = on;
        SceneData.Store.SetInt(SaveKeys.Global.isSoundOn, on ? 1 : 0);
    }

    public static void SetVibrationOn(bool on)
    {
        if (Current is { } s) s.vibrationOn = on;
        SceneData.Store.SetInt(SaveKeys.Global.isVibrationOn, on ? 1 : 0);
    }
}
