using Soakworks.Engine.Audio;
using Soakworks.Engine.Core;
using Soakworks.Engine.Haptics;
using Soakworks.Engine.Input;
using Soakworks.Game.Economy;

namespace Soakworks.Game.Services;

/// <summary>
/// The one place the game makes noise and vibration: the music, the button click and the named one-shot
/// effects, some with a haptic pulse. The music, sound and vibration switches govern it; the advertisement
/// flow pauses and resumes everything. Sounds are named by their file ("getMoney"); each operation is static
/// and acts on <see cref="Instance"/>, doing nothing while no manager exists.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance => World.Current?.Instances.Get<AudioManager>();

    /// <summary>True while all audio is held by <see cref="PauseSound"/>.</summary>
    public static bool isSoundPause
    {
        get => S.isSoundPause;
        set => S.isSoundPause = value;
    }

    private sealed class Shared
    {
        public bool isSoundPause;
    }

    private static Shared S => World.Current?.Instances.GetOrNew<Shared>() ?? new Shared();


    public string bgmSource = "bgm";

    /// <summary>Holder of the one-shot voices; its active state is the sound switch.</summary>
    public GameObject? soundParent;

    public string clickSource = "click";
    public string warming = "warming";
    public string reward = "reward";
    public string getMoney = "getMoney";
    public string pushMoney = "pushMoney";
    public string upgrade = "upgrade";
    public string unlock = "unlock";
    public string gashaponButton = "gashaponButton";
    public string gashapon = "gashapon";
    public string gashaponRoll = "gashaponRoll";
    public string gashaponReward = "gashaponReward";
    public string fourleafClover = "fourleafClover";
    public string runingShoes = "runingShoes";
    public string vacuumCleaner = "vacuumCleaner";
    public string discountCoupon = "discountCoupon";
    public string cannedSpinach = "cannedSpinach";
    public string safe = "safe";
    public string getStuff = "getStuff";
    public string pushStuff = "pushStuff";
    public string spring = "spring";
    public string hire = "hire";

    private int _clickVoice;

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        AssetManager.playGetMoneySound = s_getMoney;
        // The settings panel loads the switches too; reading them here keeps a map without one consistent.
        SoundSwitches.Load();
    }

    protected override void OnStart()
    {
        UpdateMusicState();
        UpdateSoundState();
        UpdateVibrationState();
        Audio?.PlayMusic(bgmSource, loop: true);
    }

    protected override void OnUpdate()
    {
        if (!world.Input.GetKeyDown(Key.Space)) return;
        if (isSoundPause) ContinueSound();
        else PauseSound();
    }

    protected override void OnDestroy()
    {
        Audio?.StopVoice(_clickVoice);
        if (Instance != this) return;
        world.Instances.Clear(this);
        if (AssetManager.playGetMoneySound == s_getMoney) AssetManager.playGetMoneySound = null;
    }

    // The wallet plays the coin sound through this hook as its money images start to move.
    private static readonly Action s_getMoney = PlayGetMoneySound;

    private IAudioPlayer? Audio => world.Services.TryGet<IAudioPlayer>();

    private IHaptics? Haptics => world.Services.TryGet<IHaptics>();

    // ---- switches ------------------------------------------------------------------------------------------

    /// <summary>Mutes the music while the switch is off; it keeps playing, so switching back on resumes it in place.</summary>
    public static void UpdateMusicState()
    {
        var audio = Instance?.Audio;
        if (audio != null) audio.musicMuted = !SoundSwitches.isMusicOn;
    }

    /// <summary>The one-shot holder is active exactly while sound is on; while it is off no effect is heard.</summary>
    public static void UpdateSoundState()
    {
        var m = Instance;
        if (m == null) return;
        m.soundParent?.SetActive(SoundSwitches.isSoundOn);
        var audio = m.Audio;
        if (audio != null) audio.soundMuted = !SoundSwitches.isSoundOn;
    }

    /// <summary>The haptics facility's own switch follows the vibration switch; it drops pulses while off.</summary>
    public static void UpdateVibrationState()
    {
        var haptics = Instance?.Haptics;
        if (haptics != null) haptics.enabled = SoundSwitches.isVibrationOn;
    }

    // ---- global pause --------------------------------------------------------------------------------------

    public static void PauseSound()
    {
        isSoundPause = true;
        var audio = Instance?.Audio;
        if (audio != null) audio.paused = true;
    }

    public static void ContinueSound()
    {
        isSoundPause = false;
        var audio = Instance?.Audio;
        if (audio != null) audio.paused = false;
    }

    // ---- sounds --------------------------------------------------------------------------------------------

    /// <summary>The button click, with a selection pulse: its one voice restarts from the beginning. Every panel
    /// button calls it.</summary>
    public static void PlayClickSound()
    {
        var m = Instance;
        if (m == null) return;
        var audio = m.Audio;
        if (audio != null)
        {
            audio.StopVoice(m._clickVoice);
            m._clickVoice = audio.PlayVoice(m.clickSource);
        }
        m.Haptics?.Pulse(HapticPulse.Selection);
    }

    public static void PlayWarmingSound() => Play(static m => m.warming, 1f, HapticPulse.Warning);
    public static void PlayRewardSound() => Play(static m => m.reward, 1f, HapticPulse.Success);
    public static void PlayGetMoneySound() => Play(static m => m.getMoney, 1f, null);
    public static void PlayPushMoneySound() => Play(static m => m.pushMoney, 1f, null);
    public static void PlayUpgradeSound() => Play(static m => m.upgrade, 1f, HapticPulse.MediumImpact);
    public static void PlayUnlockSound() => Play(static m => m.unlock, 1f, HapticPulse.MediumImpact);
    public static void PlayGashaponButtonSound() => Play(static m => m.gashaponButton, 1f, null);
    public static void PlayGashaponSound() => Play(static m => m.gashapon, 5f, null);
    public static void PlayGashaponRollSound() => Play(static m => m.gashaponRoll, 1f, null);
    public static void PlayGashaponRewardSound() => Play(static m => m.gashaponReward, 2f, HapticPulse.MediumImpact);
    public static void PlayFourleafCloverSound() => Play(static m => m.fourleafClover, 2f, HapticPulse.MediumImpact);
    public static void PlayRunningShoesSound() => Play(static m => m.runingShoes, 2f, HapticPulse.MediumImpact);
    public static void PlayVacuumCleanerSound() => Play(static m => m.vacuumCleaner, 2f, HapticPulse.MediumImpact);
    public static void PlayDiscountCouponSound() => Play(static m => m.discountCoupon, 2f, HapticPulse.MediumImpact);
    public static void PlayCannedSpinachSound() => Play(static m => m.cannedSpinach, 2f, HapticPulse.MediumImpact);
    public static void PlaySafeSound() => Play(static m => m.safe, 2f, HapticPulse.MediumImpact);
    public static void PlayGetStuffSound() => Play(static m => m.getStuff, 1f, null);
    public static void PlayPushStuffSound() => Play(static m => m.pushStuff, 1f, null);
    public static void PlaySpringSound() => Play(static m => m.spring, 1f, null);
    public static void PlayHireSound() => Play(static m => m.hire, 2f, HapticPulse.MediumImpact);

    private static readonly Action<(IAudioPlayer audio, int voice)> s_stopVoice = static v => v.audio.StopVoice(v.voice);

    /// <summary>
    /// A one-shot on a voice of its own, kept for <paramref name="lifetime"/> seconds of game time, so overlapping
    /// calls overlap audibly and a sound asked for during the global pause is still there, and heard, when the
    /// pause ends (an advertisement stops game time too). The voice is stopped by a call that belongs to no
    /// component, so it ends on time even when the map unloads first. The pulse follows the vibration switch
    /// alone, whatever the sound switch says.
    /// </summary>
    private static void Play(Func<AudioManager, string> clip, float lifetime, HapticPulse? pulse)
    {
        var m = Instance;
        if (m == null) return;
        var audio = m.Audio;
        if (audio != null)
        {
            int voice = audio.PlayVoice(clip(m));
            if (voice != 0) m.world.Scheduler.Add(null, lifetime, s_stopVoice, (audio, voice));
        }
        if (pulse is { } kind) m.Haptics?.Pulse(kind);
    }
}
