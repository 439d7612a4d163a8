using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Storage;
using Soakworks.Engine.UI;
using Soakworks.Game.Content;
using Soakworks.Game.Content.Maps;
using Soakworks.Game.Hud.Focus;
using Soakworks.Game.Maps;
using Soakworks.Game.Settings;

namespace Soakworks.Game.Tests.Fixtures;

/// <summary>The main screen with the settings panel, the map panel and keyboard focus, as the maps place them,
/// with the shipped term tables; helpers to tap a button and press a key for one frame.</summary>
public static class PanelRig
{
    public static Localizer ShippedTerms()
    {
        var root = Soakworks.Engine.Assets.AssetLoader.FindAssetsRoot() ?? throw new InvalidOperationException("assets/ not found");
        return Localizer.LoadFolder(Path.Combine(root, Localizer.FolderName));
    }

    /// <param name="beforeStart">Writes into the store before the map starts (a save from an earlier run).</param>
    public static ShellRig Make(Action<ShellRig>? extra = null, IKeyValueStore? store = null, Action<IKeyValueStore>? beforeStart = null) =>
        new(extra: rig =>
        {
            Build(SettingPrefab.PrefabName);
            Build(MapPanelPrefab.PrefabName);
            Build(PanelFocusPrefab.PrefabName);
            extra?.Invoke(rig);
        }, beforeLoad: w =>
        {
            w.Services.Set(ShippedTerms());
            beforeStart?.Invoke(Soakworks.Game.Saves.SceneData.Store);
        }, store: store);

    /// <summary>Every component of <typeparamref name="T"/> in the active scene, shown or not.</summary>
    public static List<T> All<T>(this ShellRig rig) where T : class =>
        rig.world.ActiveScene.roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).ToList();

    private static void Build(string prefab) => PrefabLibrary.Find(prefab)!.Build(Placement.Empty(prefab), null);

    public static Setting Setting => Soakworks.Game.Settings.Setting.Instance!;
    public static Map Map => Soakworks.Game.Maps.Map.Instance!;
    public static PanelFocus Focus => PanelFocus.Instance!;

    /// <summary>A tap on the button's centre: down one frame, up the next.</summary>
    public static void Tap(this ShellRig rig, Button b)
    {
        // Laid out where it is now (a button shown this frame has its place from the next layout pass).
        rig.Frames(1);
        rig.input.PointerDown(b.rectTransform.screenRect.center);
        rig.Frames(1);
        rig.input.PointerUp();
        rig.Frames(1);
    }

    /// <summary>One key press: held for a frame, then released for a frame.</summary>
    public static void Key(this ShellRig rig, Key key)
    {
        rig.input.Hold(key);
        rig.Frames(1);
        rig.input.Release(key);
        rig.Frames(1);
    }

    public static Button ButtonNamed(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.name == name) return b;
        throw new InvalidOperationException($"no button {name}");
    }
}
