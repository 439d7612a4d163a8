using Soakworks.Engine.Core;
using Soakworks.Engine.Storage;
using Soakworks.Game.Saves;

namespace Soakworks.Game.Shell;

/// <summary>
/// How large the screen UI is drawn, 0.8 to 1.5 in steps of 0.1 (the settings' stepper, stored under the global
/// "uiScale" and shared by both maps). It sets the UI's own factor (<see cref="Soakworks.Engine.UI.UiSystem.uiScale"/>),
/// so every screen canvas grows or shrinks at once and panels fit themselves to what is left. A stored value that
/// is no number or out of range reads as 1 with one warning, its text kept aside.
/// </summary>
public sealed class UiScale
{
    public const float Min = 0.8f, Max = 1.5f, Step = 0.1f, Default = 1f;

    public float value { get; private set; } = Default;

    public static UiScale Of(World world) => world.Instances.GetOrAdd(static w => new UiScale { value = Read(w) }, world);

    /// <summary>The scale of the current world (1 without one).</summary>
    public static float current => World.Current is { } w ? Of(w).value : Default;

    /// <summary>Gives the world's UI the stored scale (the start of every scene).</summary>
    public static void Apply(World world) => world.UI.uiScale = Of(world).value;

    /// <summary>Sets, applies and stores the scale, brought to the nearest step inside the range.</summary>
    public static float Set(World world, float value)
    {
        value = Snap(value);
        Of(world).value = value;
        world.UI.uiScale = value;
        world.Services.TryGet<IKeyValueStore>()?.SetFloat(SaveKeys.Global.uiScale, value);
        return value;
    }

    /// <summary>One step up (+1) or down (−1), stopping at the ends.</summary>
    public static float StepBy(World world, int steps) => Set(world, Of(world).value + steps * Step);

    /// <summary>The nearest step inside the range (1 for a value that is no number).</summary>
    public static float Snap(float value) =>
        float.IsFinite(value) ? Math.Clamp(MathF.Round(value / Step) * Step, Min, Max) : Default;

    private static float Read(World world)
    {
        if (world.Services.TryGet<IKeyValueStore>() is not { } store) return Default;
        const string key = SaveKeys.Global.uiScale;
        float v;
        switch (store.KindOf(key))
        {
            case StoreValueKind.None: return Default;
            case StoreValueKind.Float: v = store.GetFloat(key); break;
            case StoreValueKind.Int: v = store.GetInt(key); break;
            default:
                RecordStore.KeepAside(store, key, "not a number");
                return Default;
        }
        // A little slack for a value written by hand ("1.20000005"); anything else outside the range is refused.
        if (!float.IsFinite(v) || v < Min - 0.001f || v > Max + 0.001f)
        {
            RecordStore.KeepAside(store, key, "not a scale from 0.8 to 1.5");
            return Default;
        }
        return Snap(v);
    }
}
