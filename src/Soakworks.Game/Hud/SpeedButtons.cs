using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Hud;

/// <summary>
/// The 1×, 2×, 3× buttons. The highlight follows the clock's time scale itself, so it also falls back to 1×
/// when an advertisement resets the speed.
/// </summary>
public sealed class SpeedButtons : Component
{
    public static readonly Color activeColor = UiTheme.Yellow;
    public static readonly Color idleColor = Color.FromHex("#2E6F95");

    /// <summary>Indexed by speed − 1.</summary>
    public Button?[] buttons = new Button?[3];
    public Image?[] discs = new Image?[3];
    public Text?[] labels = new Text?[3];

    private float _shownScale = float.NaN;

    /// <summary>The button of the current speed, or −1 while the game runs at no button's speed (paused by an ad).</summary>
    public int activeIndex { get; private set; } = -1;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (world.Clock.timeScale != _shownScale) Refresh();
    }

    private void Refresh()
    {
        float scale = world.Clock.timeScale;
        _shownScale = scale;
        activeIndex = scale switch { 1f => 0, 2f => 1, 3f => 2, _ => -1 };
        for (int i = 0; i < discs.Length; i++)
        {
            bool on = i == activeIndex;
            if (discs[i] is { } d)
            {
                // The disc's own colour and gradient change, not its tint, so the gradient stays clean.
                d.color = Color.white;
                d.spriteColor = on ? activeColor : idleColor;
                d.gradientTo = UiTheme.Darker(on ? activeColor : idleColor);
                d.outlineColor = on ? Color.white : Color.white.WithAlpha(0.55f);
                d.outlineWidth = on ? 7f : 4f;
            }
            if (labels[i] is { } l) l.fontSize = l.maxSize = on ? 56f : 46f;
        }
    }
}
