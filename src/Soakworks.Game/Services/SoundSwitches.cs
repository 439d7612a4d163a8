using Soakworks.Engine.Core;
using Soakworks.Game.Saves;

namespace Soakworks.Game.Services;

/// <summary>
/// The music, sound and vibration switches, saved as the global integers "isMusicOn", "isSoundOn" and
/// "isVibrationOn" (1 on; absent means on; any other value off). The settings panel flips them; the audio
/// manager applies them. Shared by both maps.
/// </summary>
public static class SoundSwitches
{
    public static bool isMusicOn { get => S.music; private set => S.music = value; }
    public static bool isSoundOn { get => S.sound; private set => S.sound = value; }
    public static bool isVibrationOn { get => S.vibration; private set => S.vibration = value; }

    private sealed class Shared
    {
        public bool music = true, sound = true, vibration = true;
    }

    private static Shared S => World.Current?.Instances.GetOrNew<Shared>() ?? new Shared();


    /// <summary>Reads the three switches from the store.</summary>
    public static void Load()
    {
        var store = SceneData.Store;
        isMusicOn = store.GetInt(SaveKeys.Global.isMusicOn, 1) == 1;
        isSoundOn = store.GetInt(SaveKeys.Global.isSoundOn, 1) == 1;
        isVibrationOn = store.GetInt(SaveKeys.Global.isVibrationOn, 1) == 1;
    }

    public static void SetMusicOn(bool on)
    {
        isMusicOn = on;
        SceneData.Store.SetInt(SaveKeys.Global.isMusicOn, on ? 1 : 0);
    }

    public static void SetSoundOn(bool on)
    {
        isSoundOn = on;
        SceneData.Store.SetInt(SaveKeys.Global.isSoundOn, on ? 1 : 0);
    }

    public static void SetVibrationOn(bool on)
    {
        isVibrationOn = on;
        SceneData.Store.SetInt(SaveKeys.Global.isVibrationOn, on ? 1 : 0);
    }
}
