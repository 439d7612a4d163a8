using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Game.Seam;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Content.Looks;

/// <summary>
/// A look that follows the high-contrast switch: while enabled it listens for <see cref="HighContrastChanged"/>
/// and shows the new look in the same frame; when enabled again (a room's ring shown later) it takes the current
/// value. <see cref="Refresh"/> shows the look for the current value after the owner changed a colour.
/// </summary>
public abstract class ContrastLook : Component
{
    private EventSubscription _changed;
    private Action<HighContrastChanged>? _onChanged;

    /// <summary>Whether the high-contrast look shows now.</summary>
    public bool isHigh { get; private set; }

    /// <summary>Between its enabling and its disabling.</summary>
    protected bool live { get; private set; }

    protected override void OnEnable()
    {
        live = true;
        _changed = world.Events.On(_onChanged ??= e => Show(e.on));
        Refresh();
    }

    protected override void OnDisable()
    {
        live = false;
        _changed.Dispose();
        Hidden();
    }

    protected void Refresh() => Show(HighContrast.Of(world).on);

    private void Show(bool high)
    {
        if (!Apply(high)) return;
        isHigh = high;
    }

    /// <summary>Shows the usual or the high-contrast look; false when there is nothing to show it on.</summary>
    protected abstract bool Apply(bool high);

    /// <summary>The look's object went out of play (parts kept elsewhere hide with it).</summary>
    protected virtual void Hidden() { }
}

/// <summary>A look over a colour its owner sets: the usual look shows that colour as it is, the high-contrast one
/// a brighter form of it.</summary>
public abstract class PaintedLook : ContrastLook
{
    protected Color _paint;

    /// <summary>The colour the owner asked for (shown as it is with high contrast off).</summary>
    public Color paint => _paint;

    public void Paint(Color color)
    {
        _paint = color;
        Refresh();
    }
}
