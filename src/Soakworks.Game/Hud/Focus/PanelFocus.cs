using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Seam;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Hud.Focus;

/// <summary>
/// Keyboard and gamepad on every panel: Tab / Shift+Tab, the arrows (while a panel is open) and the d-pad move a
/// visible ring between the buttons a press could reach now; Enter or the pad's A presses the one in the ring
/// (with its squeeze), Escape or the pad's B closes the open panel. The buttons are found on screen, not listed by
/// the panels: any interactable button whose centre is the topmost press target, so a panel's dimmer hides the
/// main screen's buttons from it. On the main screen the arrows and the stick keep walking; Tab and the d-pad
/// reach the side bars.
/// </summary>
public sealed class PanelFocus : Component
{
    /// <summary>Real seconds after a panel opened or closed before the ring moves into it (its open animation).</summary>
    public const float SettleDelay = 0.15f;

    public static PanelFocus? Instance => World.Current?.Instances.Get<PanelFocus>();

    /// <summary>The ring drawn around the focused button.</summary>
    public Image? ring;

    /// <summary>The button in the ring, or null.</summary>
    public Button? focused { get; private set; }

    private readonly List<(Button button, Vector2 centre)> _candidates = new();
    private static readonly PointerEventData s_keyPress = new();
    private bool _keyboardMode;
    private Vector2 _lastCentre;
    private double _refocusAt = -1;
    private EventSubscription _opened, _closed;

    protected override void OnCreate() => world.Instances.Set(this);

    protected override void OnDestroy() => world.Instances.Clear(this);

    protected override void OnEnable()
    {
        _opened = world.Events.On<PanelOpened>(_ => PanelChanged());
        _closed = world.Events.On<PanelClosed>(_ => PanelChanged());
    }

    protected override void OnDisable()
    {
        _opened.Dispose();
        _closed.Dispose();
    }

    private void PanelChanged()
    {
        focused = null;
        if (_keyboardMode) _refocusAt = world.Clock.unscaledTime + SettleDelay;
    }

    protected override void OnUpdate()
    {
        var input = world.Input;
        // A finger or the mouse takes over: the ring goes until a key is used again.
        for (int i = 0; i < input.touchCount; i++)
        {
            if (input.GetTouch(i).phase != TouchPhase.Began) continue;
            _keyboardMode = false;
            focused = null;
            _refocusAt = -1;
        }

        bool panelOpen = MainManager.curUIPanel != UIPanel.Main;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        Vector2 step = Vector2.Zero;
        int tab = 0;
        if (input.GetKeyDown(Key.Tab)) tab = shift ? -1 : 1;
        if (input.GetKeyDown(Key.PadUp) || panelOpen && input.GetKeyDown(Key.Up)) step = Vector2.UnitY;
        else if (input.GetKeyDown(Key.PadDown) || panelOpen && input.GetKeyDown(Key.Down)) step = -Vector2.UnitY;
        else if (input.GetKeyDown(Key.PadLeft) || panelOpen && input.GetKeyDown(Key.Left)) step = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.PadRight) || panelOpen && input.GetKeyDown(Key.Right)) step = Vector2.UnitX;
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA);

        if (input.GetKeyDown(Key.PadB)) MainManager.Instance?.CloseOpenPanel();
        if (input.GetKeyDown(Key.Escape) && !panelOpen && focused != null)
        {
            focused = null;
            _keyboardMode = false;
        }

        if (tab != 0 || step != Vector2.Zero || press)
        {
            _keyboardMode = true;
            _refocusAt = -1;
            Gather();
            // A button that left the screen (a list folded over it): the first key lands on the nearest one left.
            if (focused != null && IndexOf(focused) < 0) focused = Nearest(_lastCentre) ?? First();
            else if (focused == null) focused = First();
            else if (tab != 0) focused = Next(tab);
            else if (step != Vector2.Zero) focused = Toward(step) ?? focused;
            else if (press) Press(focused);
        }
        else if (_refocusAt >= 0 && world.Clock.unscaledTime >= _refocusAt)
        {
            _refocusAt = -1;
            Gather();
            focused = First();
        }
        else if (focused != null && (focused.destroyed || !focused.isActiveAndEnabled || !focused.IsInteractable()))
        {
            focused = null;
        }
    }

    protected override void OnLateUpdate() => PlaceRing();

    /// <summary>Every button a press could reach now, with its centre in view pixels, in reading order.</summary>
    public IReadOnlyList<(Button button, Vector2 centre)> Gather()
    {
        _candidates.Clear();
        var ui = world.UI;
        float w = world.Screen.width, h = world.Screen.height;
        var list = ui.drawList;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var e = ref list[i];
            if (!e.raycast) continue;
            var b = e.graphic.gameObject.GetComponent<Button>();
            if (b == null || !b.isActiveAndEnabled || !b.IsInteractable()) continue;
            var c = Vector2.Transform(e.rect.center, e.toScreen);
            if (c.X < 0 || c.Y < 0 || c.X > w || c.Y > h) continue;
            if (!Reaches(ui.Raycast(c), b.gameObject)) continue;
            if (IndexOf(b) >= 0) continue;
            _candidates.Add((b, c));
        }
        // Rows from the top (a row is 40 pixels tall), then left to right.
        _candidates.Sort(static (a, b) =>
        {
            int ra = (int)MathF.Floor(-a.centre.Y / 40f), rb = (int)MathF.Floor(-b.centre.Y / 40f);
            return ra != rb ? ra.CompareTo(rb) : a.centre.X.CompareTo(b.centre.X);
        });
        return _candidates;
    }

    private static bool Reaches(GameObject? hit, GameObject button)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject == button) return true;
        return false;
    }

    private int IndexOf(Button b)
    {
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].button == b) return i;
        return -1;
    }

    private Button? First() => _candidates.Count > 0 ? _candidates[0].button : null;

    private Button? Nearest(Vector2 at)
    {
        Button? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(_candidates[i].centre, at);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = _candidates[i].button;
        }
        return best;
    }

    private Button? Next(int dir)
    {
        if (_candidates.Count == 0) return null;
        int i = focused == null ? -1 : IndexOf(focused);
        int n = _candidates.Count;
        return _candidates[((i + dir) % n + n) % n].button;
    }

    /// <summary>The nearest button in the direction of <paramref name="dir"/>, weighing sideways distance double.</summary>
    private Button? Toward(Vector2 dir)
    {
        int i = focused == null ? -1 : IndexOf(focused);
        if (i < 0) return First();
        var from = _candidates[i].centre;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int k = 0; k < _candidates.Count; k++)
        {
            if (k == i) continue;
            var d = _candidates[k].centre - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + side * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = _candidates[k].button;
            }
        }
        return best;
    }

    /// <summary>Presses <paramref name="b"/> as a tap would: the squeeze, then the click.</summary>
    public void Press(Button? b)
    {
        if (b == null || !b.isActiveAndEnabled || !b.IsInteractable()) return;
        b.gameObject.GetComponent<BtnAni>()?.OnPointerDown(s_keyPress);
        b.OnPointerClick(s_keyPress);
    }

    /// <summary>Moves focus to <paramref name="b"/> (for tests and for panels that want a first choice).</summary>
    public void Focus(Button? b)
    {
        _keyboardMode = b != null;
        focused = b;
    }

    private void PlaceRing()
    {
        if (ring == null) return;
        var f = focused;
        bool show = f != null && !f.destroyed && f.isActiveAndEnabled;
        Rect box = default;
        float radius = 0f;
        if (show && !ScreenBox(f!, out box, out radius)) show = false;
        if (show) _lastCentre = box.center;
        // Folded or scaled away: no flat ring over nothing.
        if (show && (box.width < 2f || box.height < 2f)) show = false;
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (!show) return;
        float scale = world.UI.scale;
        if (scale <= 0f) return;
        var half = new Vector2(world.Screen.width, world.Screen.height) * 0.5f;
        const float pad = 14f;
        ring.rectTransform.anchoredPosition = (box.center - half) / scale;
        ring.rectTransform.sizeDelta = new Vector2(box.width, box.height) / scale + new Vector2(pad * 2f);
        // The ring follows the button's own corners, a little outside them.
        ring.cornerRadius = MathF.Min(radius, MathF.Min(box.width, box.height) * 0.5f) / scale + pad;
    }

    /// <summary>Where the button's own graphic lies on the view this frame (it follows the squeeze).</summary>
    private bool ScreenBox(Button b, out Rect box, out float radius)
    {
        radius = 0f;
        var list = world.UI.drawList;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var e = ref list[i];
            if (e.graphic.gameObject != b.gameObject) continue;
            var r = e.rect;
            var p0 = Vector2.Transform(r.min, e.toScreen);
            var p1 = Vector2.Transform(r.max, e.toScreen);
            var p2 = Vector2.Transform(new Vector2(r.xMin, r.yMax), e.toScreen);
            var p3 = Vector2.Transform(new Vector2(r.xMax, r.yMin), e.toScreen);
            box = Rect.MinMax(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
                MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
            float pixels = MathF.Sqrt(MathF.Abs(e.toScreen.M11 * e.toScreen.M22 - e.toScreen.M12 * e.toScreen.M21));
            radius = e.graphic is Image img
                ? (img.shape == ImageShape.Ellipse ? float.MaxValue : img.cornerRadius * pixels)
                : 0f;
            return true;
        }
        box = default;
        return false;
    }

    /// <summary>The ring's look: a bright outline that reads on light panels and on the dark bars alike.</summary>
    public static readonly Color RingColor = Color.FromHex("#FFD24D");
}
