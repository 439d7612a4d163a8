using Soakworks.Engine.Core;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Hud;

/// <summary>
/// The main screen's parts, for the features that draw on it: the balance bar and the wallet's animation
/// points, the side bars and the placeholders of the later features' buttons, the speed buttons and the
/// joystick area. Built by <see cref="MainScreenPrefab"/>; the same parts are reachable by name under
/// "MainScreen/MainCanvas" (see <see cref="MainScreenPrefab"/> for the names).
/// </summary>
public sealed class MainScreen : Component
{
    public static MainScreen? Instance => World.Current?.Instances.Get<MainScreen>();

    public Canvas? canvas;

    /// <summary>The balance bar (it pulses when money arrives).</summary>
    public RectTransform? moneyBar;

    /// <summary>The displayed balance.</summary>
    public Text? moneyText;

    /// <summary>The money icon of the balance bar, where flying money images end.</summary>
    public RectTransform? moneyImgTarPoint;

    /// <summary>Parent of flying money images and floating amounts; its origin is the screen centre.</summary>
    public RectTransform? moneyImgParent;

    /// <summary>Start point of the reward burst.</summary>
    public RectTransform? moneyImgSpawnPoint;

    public GameObject? leftBar;
    public GameObject? rightBar;

    /// <summary>The joystick area; the joystick's own parts go inside it.</summary>
    public GameObject? gesture;

    public SpeedButtons? speedButtons;

    internal readonly Dictionary<string, Button> featureButtons = new(StringComparer.Ordinal);

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    /// <summary>The placeholder button a later feature owns (see <see cref="MainScreenPrefab.LeftBarButtons"/> and
    /// <see cref="MainScreenPrefab.RightBarButtons"/>); hidden until the feature shows it.</summary>
    public Button? FeatureButton(string name) => featureButtons.TryGetValue(name, out var b) ? b : null;

    /// <summary>Shows a feature's placeholder and makes it call <paramref name="onClick"/>; null when no such placeholder exists.</summary>
    public Button? ShowFeatureButton(string name, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var b = FeatureButton(name);
        if (b == null) return null;
        b.onClick.AddListener(onClick);
        // The button sits in a holder with its caption; the holder is what the bar lays out.
        b.transform.parent?.gameObject.SetActive(true);
        return b;
    }

    /// <summary>Hides a feature's placeholder again (its listeners stay).</summary>
    public void HideFeatureButton(string name) => FeatureButton(name)?.transform.parent?.gameObject.SetActive(false);

}
