using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Localization;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Maps;
using Soakworks.Game.Saves;

namespace Soakworks.Game.Shell;

/// <summary>
/// Screen metrics, panel scales, the current language and the current map. The loading scene and every map
/// hold one; its creation step sets them all, and they belong to the world, so they stay valid across its scene loads.
/// </summary>
public sealed class Config : Component
{
    public const string DefaultMapName = MapChoice.DefaultMap;
    public const string SecondMapName = "Scene2";

    public static Config? Instance => World.Current?.Instances.Get<Config>();

    public static Language curLanguage
    {
        get => S.curLanguage;
        set => S.curLanguage = value;
    }

    /// <summary>Screen width in UI units: width × 1920 / height (pixels).</summary>
    public static float screenWide
    {
        get => S.screenWide;
        set => S.screenWide = value;
    }

    public static string mapName
    {
        get => S.mapName;
        set => S.mapName = value;
    }

    /// <summary>Target scale of large panels when they open.</summary>
    public static float UIScale_L
    {
        get => S.UIScale_L;
        set => S.UIScale_L = value;
    }

    /// <summary>Target scale of small windows: the smaller of 1 and <see cref="UIScale_L"/>.</summary>
    public static float UIScale_S
    {
        get => S.UIScale_S;
        set => S.UIScale_S = value;
    }

    // Kept with the world, so the values stay valid across that world's scene loads and no other world sees them.
    private sealed class Shared
    {
        public Language curLanguage = Language.English;
        public float screenWide = ScreenScales.ReferenceWidth;
        public string mapName = DefaultMapName;
        public float UIScale_L = 1f;
        public float UIScale_S = 1f;
        public Func<string> deviceLanguageQuery = QueryDeviceLanguage;
        public string requestedLanguage = Localizer.FallbackLanguage;
    }

    private static Shared S => World.Current?.Instances.GetOrNew<Shared>() ?? new Shared();


    /// <summary>The map's shared floor and wall surfaces; they take the map's colour scheme.</summary>
    public List<MeshRenderer> sceneMats = new();

    /// <summary>Main surface colours: element 0 for "Scene1", element 1 for "Scene2".</summary>
    public List<Color> sceneTextures = new();

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        SetScreenMetrics(world.Screen.width, world.Screen.height);
        UiScale.Apply(world);
        IniLanguage();
        InitMapName();
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    /// <summary><c>IniLanguage</c> then <c>InitMapName</c>.</summary>
    public void Init()
    {
        IniLanguage();
        InitMapName();
    }

    /// <summary>Sets <see cref="screenWide"/> and the two panel scales from a view of that many pixels.</summary>
    public static void SetScreenMetrics(int width, int height)
    {
        var s = ScreenScales.For(width, height);
        screenWide = s.screenWide;
        UIScale_L = s.UIScale_L;
        UIScale_S = s.UIScale_S;
    }

    /// <summary>
    /// Reads the global "mapName" (default "Scene1") into <see cref="mapName"/>, makes it the save prefix and
    /// gives the scene surfaces the map's colours. A saved name that is not one of the two maps (a damaged or
    /// hand-edited save) falls back to "Scene1" rather than prefixing every key with garbage (<see cref="MapChoice"/>).
    /// </summary>
    public static void InitMapName()
    {
        mapName = MapChoice.Init();
        Instance?.ApplySceneTextures();
    }

    /// <summary>Writes the global "mapName"; the switch takes effect at the next <see cref="InitMapName"/>.</summary>
    public static void SetMapName(string name) => MapChoice.Set(name);

    private void ApplySceneTextures()
    {
        int index = mapName == SecondMapName ? 1 : 0;
        if (index >= sceneTextures.Count) return;
        var colour = sceneTextures[index];
        for (int i = 0; i < sceneMats.Count; i++)
            if (sceneMats[i] != null) sceneMats[i].color = colour;
    }

    /// <summary>
    /// Chooses the language: the global "Language" if the player picked one, otherwise the device's language
    /// (<see cref="StartupLanguage"/>: Chinese or English). Nothing is stored here, so the device decides again at
    /// every start until the player picks a language.
    /// </summary>
    public static void IniLanguage()
    {
        s_requestedLanguage = StartupLanguage.Choose(SceneData.Store, DeviceLanguageName());
        Localizer.Current?.SetLanguage(s_requestedLanguage);
        UpdateLanguage();
    }

    /// <summary>Publishes the localization facility's current language as <see cref="curLanguage"/> (English for
    /// a name that is no <see cref="Language"/> member).</summary>
    public static void UpdateLanguage()
    {
        var name = Localizer.Current?.CurrentLanguage ?? s_requestedLanguage;
        curLanguage = name.Length > 0 && !char.IsDigit(name[0]) && Enum.TryParse<Language>(name, ignoreCase: false, out var lang) && Enum.IsDefined(lang)
            ? lang
            : Language.English;
    }

    /// <summary>The device language's English display name ("French", "Chinese (Traditional)"); tests replace it.</summary>
    public static Func<string> deviceLanguageQuery
    {
        get => S.deviceLanguageQuery;
        set => S.deviceLanguageQuery = value;
    }

    private static string s_requestedLanguage
    {
        get => S.requestedLanguage;
        set => S.requestedLanguage = value;
    }

    private static string DeviceLanguageName()
    {
        try
        {
            return deviceLanguageQuery() ?? "";
        }
        catch (Exception e)
        {
            Log.Warning($"The device language could not be read ({e.Message}); using English.");
            return "";
        }
    }

    private static string QueryDeviceLanguage() => DeviceLanguage.DisplayName();
}
