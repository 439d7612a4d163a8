using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.UI;
using Soakworks.Game.Hud;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Player;

/// <summary>
/// The joystick's touch surface: a finger pressed anywhere outside UI shows the base under it; dragging moves
/// the knob (at most <see cref="GestureController.maxRadius"/> from the centre) and steers the player; lifting
/// hides it. Touches whose press landed on UI are the UI's and are ignored. The keyboard and a gamepad stick
/// (<see cref="InputState.moveAxis"/>) steer through the same knob while no finger does.
/// </summary>
public sealed class GestureBaseController : Component
{
    public const string BaseName = "Gesture";
    public const string KnobName = "Core";

    public static GestureBaseController? Instance => World.Current?.Instances.Get<GestureBaseController>();

    /// <summary>UI position of the finger-down point.</summary>
    public Vector2 clickPos;

    /// <summary>The knob.</summary>
    public GestureController? drag;

    /// <summary>The base; its transparency shows or hides the whole joystick.</summary>
    public CanvasGroup? gesture;

    private int _finger = -1;
    private bool _keys;

    /// <summary>The finger steering now, or −1.</summary>
    public int activeFinger => _finger;

    protected override void OnCreate()
    {
        world.Instances.Set(this);
        var baseObj = FindChild(transform, BaseName);
        if (baseObj != null)
        {
            gesture ??= baseObj.GetComponent<CanvasGroup>() ?? baseObj.AddComponent<CanvasGroup>();
            var knob = FindChild(baseObj.transform, KnobName);
            if (knob != null) drag ??= knob.GetComponent<GestureController>() ?? knob.AddComponent<GestureController>();
        }
    }

    protected override void OnStart()
    {
        // The main screen keeps a place for the joystick under its buttons; the shell shows and hides it there.
        var area = MainScreen.Instance?.gesture;
        if (area != null && !area.destroyed && transform.parent != area.transform && !transform.IsChildOf(area.transform))
        {
            transform.SetParent(area.transform, false);
            // It was laid out as a screen of its own until now; inside the area it sits at the area's centre.
            transform.localPosition = Vector3.Zero;
            transform.localScale = Vector3.One;
            transform.localRotation = Quaternion.Identity;
        }
        SetVisible(false);
    }

    protected override void OnDisable()
    {
        if (_finger >= 0 || _keys) Release(resetBase: true);
    }

    protected override void OnDestroy()
    {
        world.Instances.Clear(this);
    }

    protected override void OnUpdate()
    {
        var input = world.Input;
        int down = 0;
        int ours = -1;
        for (int i = 0; i < input.touchCount; i++)
        {
            ref var t = ref input.TouchRef(i);
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) down++;
            if (t.fingerId == _finger) ours = i;
        }

        if (_finger >= 0)
        {
            if (ours < 0)
            {
                PointerUp();
            }
            else
            {
                var t = input.GetTouch(ours);
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) PointerUp();
                else if (t.phase == TouchPhase.Moved || down > 1) Drag(t.position, down);
            }
        }
        if (_finger < 0)
        {
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.phase != TouchPhase.Began || t.overUI) continue;
                if (_keys) Release(resetBase: true);
                _finger = t.fingerId;
                PointerDown(t.position);
                break;
            }
        }
        if (_finger < 0) Keys(input.moveAxis);
    }

    /// <summary>Finger down at a view pixel: the base shows there with the knob at its centre.</summary>
    public void PointerDown(Vector2 screenPosition)
    {
        SetVisible(true);
        if (drag != null) drag.downType = DownType.Down;
        clickPos = CommonUnit.ScreenToUIPos(screenPosition);
        if (gesture != null) gesture.transform.localPosition = new Vector3(clickPos, 0f);
        drag?.SetKnob(Vector2.Zero);
    }

    /// <summary>The finger moved to a view pixel, with <paramref name="touchesDown"/> fingers on the screen.</summary>
    public void Drag(Vector2 screenPosition, int touchesDown = 1)
    {
        if (drag == null || drag.isClickUp) return;
        if (touchesDown >= 2)
        {
            // Two fingers zoom the camera: the player stops and the joystick hides.
            SetVisible(false);
            drag.downType = DownType.Up;
            drag.SetKnob(Vector2.Zero);
            return;
        }
        drag.downType = DownType.Move;
        var local = CommonUnit.ScreenToUIPos(screenPosition) - clickPos;
        float len = local.Length();
        if (len > drag.maxRadius && len > 0f) local *= drag.maxRadius / len;
        drag.SetKnob(local);
    }

    /// <summary>The drag ended: hidden, released, knob centred.</summary>
    public void EndDrag()
    {
        SetVisible(false);
        if (drag == null) return;
        drag.downType = DownType.Up;
        drag.SetKnob(Vector2.Zero);
    }

    /// <summary>The finger lifted: as the end of a drag, and the base goes back to its resting place.</summary>
    public void PointerUp() => Release(resetBase: true);

    /// <summary>Hides the joystick and centres the knob as the end of a drag does.</summary>
    public void Stop() => EndDrag();

    private void Release(bool resetBase)
    {
        _finger = -1;
        _keys = false;
        EndDrag();
        if (resetBase && gesture != null) gesture.transform.localPosition = Vector3.Zero;
    }

    /// <summary>Keys and sticks steer through the knob, without showing the joystick.</summary>
    private void Keys(Vector2 axis)
    {
        if (drag == null) return;
        if (axis.LengthSquared() > 1e-6f)
        {
            if (drag.isClickUp) return;
            _keys = true;
            float len = axis.Length();
            if (len > 1f) axis /= len;
            drag.downType = DownType.Move;
            drag.SetKnob(axis * drag.maxRadius);
        }
        else if (_keys)
        {
            _keys = false;
            drag.downType = DownType.Up;
            drag.SetKnob(Vector2.Zero);
        }
    }

    private void SetVisible(bool visible)
    {
        if (gesture != null) gesture.alpha = visible ? 1f : 0f;
    }

    private static GameObject? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.gameObject.name == name) return c.gameObject;
        }
        return null;
    }

}
