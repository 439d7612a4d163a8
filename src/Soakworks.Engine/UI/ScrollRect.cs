/*
 * Scrolls a content rectangle inside a viewport by writing its anchored position. The drag and
 * wheel handlers move the content at once; OnLateUpdate then springs or glides it while no drag
 * runs, samples its speed while one does, and reports a changed normalized position. Limits come
 * from Bounds, through Offset for corrections and through the normalized getters and setters for
 * 0–1 positions. The velocity sampled during a drag is what the glide starts from once OnEndDrag
 * clears the dragging flag.
 */
using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.UI;

/// <summary>
/// Unrestricted has no limits, Elastic may pass an edge and is pulled back, Clamped stops at the
/// edge.
/// </summary>
public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: drags (and the wheel) move <see cref="content"/> inside <see cref="viewport"/>; after a drag it
/// glides and, when pulled past an edge, springs back. <see cref="normalizedPosition"/> is 0–1 per axis: 0 at the
/// left / bottom, 1 at the right / top. The content must be a direct child of the viewport.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private bool _dragging;
    /// <summary>
    /// Content and pointer positions at the press. Each drag event starts again from this pair, so
    /// the rubber band's damping does not add up from event to event.
    /// </summary>
    private Vector2 _dragStartContent;
    private Vector2 _dragStartLocal;
    /// <summary>
    /// NaN means nothing is recorded yet: it differs from every position, so the first late update
    /// stores one without raising the event.
    /// </summary>
    private Vector2 _prevPosition = new(float.NaN);
    private Vector2 _lastAnchored;

    public RectTransform? content { get; set; }

    /// <summary>The clipping window (by default this object's rectangle).</summary>
    public RectTransform viewport
    {
        get => _viewport ?? gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        set => _viewport = value;
    }

    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public ScrollMovement movementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds-ish of the spring back from past an edge.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Reference units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 80f;

    /// <summary>Content speed in reference units per second.</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging => _dragging;

    /// <summary>Fired (with the normalized position) in the frame the content moved.</summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();

    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Viewport rectangle, and the content's bounds in the viewport's space grown to at least the
    /// viewport's size around the content's pivot (so short content rests at its pivot side).</summary>
    private bool Bounds(out Rect view, out Rect bounds)
    {
        view = default;
        bounds = default;
        if (content == null) return false;
        view = viewport.rect;
        var cr = content.rect;
        var lp = content.transform.localPosition;
        var sc = content.transform.localScale;
        var min = new Vector2(lp.X + cr.xMin * sc.X, lp.Y + cr.yMin * sc.Y);
        var size = new Vector2(cr.width * sc.X, cr.height * sc.Y);
        // Missing size is shared out by the pivot. With a view 400 high, content 100 high and
        // pivot Y 1, the bottom moves down by 300 and the top stays; with pivot Y 0 the box grows
        // upward instead.
        var excess = view.size - size;
        var pivot = content.pivot;
        if (excess.X > 0)
        {
            min.X -= excess.X * pivot.X;
            size.X = view.width;
        }
        if (excess.Y > 0)
        {
            min.Y -= excess.Y * pivot.Y;
            size.Y = view.height;
        }
        bounds = new Rect(min.X, min.Y, size.X, size.Y);
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var b)) return 0;
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? b.xMin : b.yMin;
        float hidden = axis == 0 ? b.width - view.width : b.height - view.height;
        // Nothing is hidden, so the division below has no meaning; the answer is just which side
        // of the view's start the content lies on.
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        return (vMin - cMin) / hidden;
    }

    /// <summary>
    /// Inverse of GetNormalized: with 600 units hidden, 0.5 puts the content's start 300 before the
    /// view's. The value is not clamped and velocity is kept, so a running glide goes on from the
    /// new place.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (content == null || !Bounds(out var view, out var b)) return;
        float vMin = axis == 0 ? view.xMin : view.yMin, cMin = axis == 0 ? b.xMin : b.yMin;
        float hidden = axis == 0 ? b.width - view.width : b.height - view.height;
        float wantMin = vMin - value * hidden;
        float delta = wantMin - cMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        content.anchoredPosition = p;
    }

    /// <summary>How far the content must move (per axis) to be back inside its limits.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (!Bounds(out var view, out var b)) return Vector2.Zero;
        var o = Vector2.Zero;
        if (movementType == ScrollMovement.Unrestricted) return o;
        // Tests the limits as if the content had already moved by delta, without writing anything.
        // Since the bounds are never smaller than the view, a gap can open at one edge per axis
        // only: a view from 0 to 400 and content from 30 to 1030 give -30.
        var min = b.min + delta;
        var max = b.max + delta;
        if (horizontal)
        {
            float minOff = view.xMin - min.X, maxOff = view.xMax - max.X;
            if (minOff < -0.001f) o.X = minOff;
            else if (maxOff > 0.001f) o.X = maxOff;
        }
        if (vertical)
        {
            float minOff = view.yMin - min.Y, maxOff = view.yMax - max.Y;
            if (maxOff > 0.001f) o.Y = maxOff;
            else if (minOff < -0.001f) o.Y = minOff;
        }
        return o;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        // From the press, not from where the drag was recognised, so the content stays under the finger.
        if (content == null || !viewport.ScreenToLocal(e.pressPosition, out var local)) return;
        _dragging = true;
        _dragStartLocal = local;
        _dragStartContent = content.anchoredPosition;
        _lastAnchored = _dragStartContent;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null || !viewport.ScreenToLocal(e.position, out var local)) return;
        var pos = _dragStartContent + (local - _dragStartLocal);
        if (!horizontal) pos.X = _dragStartContent.X;
        if (!vertical) pos.Y = _dragStartContent.Y;
        var offset = Offset(pos - content.anchoredPosition);
        // Adding the offset alone would land on the edge; taking Rubber off it leaves a damped
        // part of the pull. Pulled 100 past the edge of a 400 view, the content ends about 48 past
        // it.
        if (movementType == ScrollMovement.Elastic && Bounds(out var view, out _))
        {
            // Pulled past the edge: the content follows less and less (rubber band).
            if (offset.X != 0) pos.X += offset.X - Rubber(offset.X, view.width);
            if (offset.Y != 0) pos.Y += offset.Y - Rubber(offset.Y, view.height);
        }
        else if (movementType == ScrollMovement.Clamped)
        {
            pos += offset;
        }
        content.anchoredPosition = pos;
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        var d = new Vector2(0, -e.scrollDelta * scrollSensitivity);
        // A view that only scrolls sideways uses the same wheel, with the sign turned: a delta of
        // 1 moves content 80 right instead of 80 down.
        if (!vertical) d = new Vector2(-d.Y, 0);
        if (!horizontal) d.X = 0;
        var pos = content.anchoredPosition + d;
        // The whole offset is applied even for Elastic, so the wheel does not stretch past an
        // edge.
        if (movementType != ScrollMovement.Unrestricted) pos += Offset(pos - content.anchoredPosition);
        velocity = Vector2.Zero;
        content.anchoredPosition = pos;
    }

    /// <summary>
    /// Starts at a slope of 0.55 and flattens out, staying below viewSize however far the pull
    /// goes.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    protected internal override void OnLateUpdate()
    {
        if (content == null) return;
        float dt = world.Clock.unscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (!_dragging && dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? v.X : v.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                // The spring takes over the glide's speed, so content flying past an edge slows
                // and returns smoothly. It runs even with inertia off.
                if (movementType == ScrollMovement.Elastic && off != 0)
                {
                    // Critically damped spring back to the edge.
                    float target = p + off;
                    p = SmoothDamp(p, target, ref vel, elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (inertia)
                {
                    // The power makes the decay independent of frame rate: two steps of half a
                    // second leave the same speed as one of a second.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { pos.X = p; v.X = vel; }
                else { pos.Y = p; v.Y = vel; }
            }
            velocity = v;
            if (movementType == ScrollMovement.Clamped) pos += Offset(pos - content.anchoredPosition);
            if (pos != content.anchoredPosition) content.anchoredPosition = pos;
        }
        if (_dragging && inertia && dt > 0)
        {
            // Blending evens out jittery samples and lets a finger held still drain the speed: at
            // 60 frames per second, 600 falls to 500 in one frame.
            var fresh = (pos - _lastAnchored) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        _lastAnchored = pos;

        // Comparing once per frame catches drags, glides, setters and size changes alike. The new
        // value is stored before the event, so a handler that moves the content is noticed in the
        // next frame.
        var n = normalizedPosition;
        if (n != _prevPosition)
        {
            bool first = float.IsNaN(_prevPosition.X);
            _prevPosition = n;
            if (!first) onValueChanged.Invoke(n);
        }
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x. It tends to 0 as x grows, so a long frame lands near the
        // target instead of blowing up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step passed the target from either side, such as from 0 past 10 to 10.4;
        // it then stops dead there instead of swinging.
        if ((target - current > 0) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}
