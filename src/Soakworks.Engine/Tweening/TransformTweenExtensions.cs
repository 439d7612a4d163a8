/*
 * Creates transform tweens by packing the requested end into a Vector4 and choosing a plugin from
 * TransformPlugins. The starters lead to Make, which rents a TweenCore from the manager of the
 * transform's world and wraps it in a Tween; Rotation, Path and Jump then add their own settings
 * to that core. These must be in place before the tween starts, because the plugin reads them from
 * then on. When no core is handed out, the handle is default and the extra settings are skipped.
 */
using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tweening;

/// <summary>
/// Tweens of a transform, bound to it (they die with its object). Each returns a <see cref="Tween"/> handle for
/// the fluent settings; a destroyed transform gets an inert handle. Start values are read when the tween starts.
/// </summary>
public static class TransformTweenExtensions
{
    private static Tween Make(Transform t, TweenPlugin plugin, float duration, Vector4 to, int axis = 0, TweenShape shape = TweenShape.Plain)
    {
        var core = t.gameObject.world.Tweens.RentFor(t, plugin, duration, to, shape);
        // A default handle has no core, so its live is null and later calls on it do nothing.
        if (core == null) return default;
        core.axis = axis;
        return new Tween(core);
    }

    /// <summary>World position.</summary>
    public static Tween DOMove(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TransformPlugins.Move, duration, new Vector4(endValue, 0));

    public static Tween DOMoveX(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.Move, duration, new Vector4(endValue, 0, 0, 0), axis: 1);

    /// <summary>
    /// The number goes in X even for Y or Z; axis says where it belongs. An end of 5 with start (1,
    /// 2, 3) becomes (1, 5, 3) in VectorPlugin.Prepare.
    /// </summary>
    public static Tween DOMoveY(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.Move, duration, new Vector4(endValue, 0, 0, 0), axis: 2);

    public static Tween DOMoveZ(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.Move, duration, new Vector4(endValue, 0, 0, 0), axis: 3);

    /// <summary>Position relative to the parent.</summary>
    public static Tween DOLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TransformPlugins.LocalMove, duration, new Vector4(endValue, 0));

    /// <summary>
    /// endValue is a localPosition coordinate, so the object still follows a moving parent during
    /// the tween, where DOMoveX writes a world coordinate.
    /// </summary>
    public static Tween DOLocalMoveX(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.LocalMove, duration, new Vector4(endValue, 0, 0, 0), axis: 1);

    public static Tween DOLocalMoveY(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.LocalMove, duration, new Vector4(endValue, 0, 0, 0), axis: 2);

    public static Tween DOLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.LocalMove, duration, new Vector4(endValue, 0, 0, 0), axis: 3);

    /// <summary>Local scale.</summary>
    public static Tween DOScale(this Transform transform, Vector3 endValue, float duration) =>
        Make(transform, TransformPlugins.Scale, duration, new Vector4(endValue, 0));

    /// <summary>Uniform local scale.</summary>
    public static Tween DOScale(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.Scale, duration, new Vector4(endValue, endValue, endValue, 0));

    public static Tween DOScaleX(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.Scale, duration, new Vector4(endValue, 0, 0, 0), axis: 1);

    public static Tween DOScaleY(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.Scale, duration, new Vector4(endValue, 0, 0, 0), axis: 2);

    public static Tween DOScaleZ(this Transform transform, float endValue, float duration) =>
        Make(transform, TransformPlugins.Scale, duration, new Vector4(endValue, 0, 0, 0), axis: 3);

    /// <summary>World rotation to Euler degrees; by default the shortest way.</summary>
    public static Tween DORotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(transform, TransformPlugins.Rotate, duration, new Vector4(endValue, 0), mode, quaternion: false);

    /// <summary>
    /// The mode decides how endValue is read. From a start of zero, 360 about Y shows no turn in
    /// Fast, as both ends are the same orientation, but one full turn in FastBeyond360;
    /// LocalAxisAdd takes it as an offset to the start rotation.
    /// </summary>
    public static Tween DOLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(transform, TransformPlugins.LocalRotate, duration, new Vector4(endValue, 0), mode, quaternion: false);

    /// <summary>
    /// The components must keep the order RotatePlugin.Unpack takes them in. The mode is Fast
    /// because Prepare looks at quaternionTarget in that case alone; the other modes would take the
    /// numbers for Euler angles.
    /// </summary>
    public static Tween DORotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Rotation(transform, TransformPlugins.Rotate, duration, new Vector4(endValue.X, endValue.Y, endValue.Z, endValue.W), RotateMode.Fast, quaternion: true);

    public static Tween DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Rotation(transform, TransformPlugins.LocalRotate, duration, new Vector4(endValue.X, endValue.Y, endValue.Z, endValue.W), RotateMode.Fast, quaternion: true);

    /// <summary>
    /// Both settings are needed before the start: Read picks Euler angles or a quaternion by mode,
    /// and Prepare picks the conversion of the end value by both.
    /// </summary>
    private static Tween Rotation(Transform transform, TweenPlugin plugin, float duration, Vector4 to, RotateMode mode, bool quaternion)
    {
        var tween = Make(transform, plugin, duration, to);
        if (tween.live is { } c)
        {
            c.rotateMode = mode;
            c.quaternionTarget = quaternion;
        }
        return tween;
    }

    /// <summary>World position along the waypoints, starting where the transform is when the tween starts.
    /// The points are copied; the caller may reuse its buffer.</summary>
    public static Tween DOPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.Linear) =>
        Path(transform, TransformPlugins.Path, waypoints, duration, pathType);

    /// <summary>Local position along the waypoints (given in the parent's space).</summary>
    public static Tween DOLocalPath(this Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.Linear) =>
        Path(transform, TransformPlugins.LocalPath, waypoints, duration, pathType);

    /// <summary>
    /// The end value is left at default because PathPlugin takes its positions from path and does
    /// not read to.
    /// </summary>
    private static Tween Path(Transform transform, TweenPlugin plugin, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType)
    {
        var tween = Make(transform, plugin, duration, default, shape: TweenShape.Path);
        // TweenCore.Reset clears path but keeps the object, so a reused core may bring one along
        // and a new TweenPath is made just when there is none. The points must be taken over now,
        // as a span cannot be stored in the core.
        if (tween.live is { } c) (c.path ??= new TweenPath()).SetWaypoints(waypoints, pathType);
        return tween;
    }

    /// <summary>World position to <paramref name="endValue"/> in <paramref name="jumps"/> hops that rise
    /// <paramref name="jumpPower"/> above the straight line.</summary>
    public static Tween DOJump(this Transform transform, Vector3 endValue, float jumpPower, int jumps, float duration) =>
        Jump(transform, TransformPlugins.Jump, endValue, jumpPower, jumps, duration);

    /// <summary>
    /// The end and the hop height are both in the parent's space, so a tilted or scaled parent
    /// tilts or scales the arcs.
    /// </summary>
    public static Tween DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int jumps, float duration) =>
        Jump(transform, TransformPlugins.LocalJump, endValue, jumpPower, jumps, duration);

    private static Tween Jump(Transform transform, TweenPlugin plugin, Vector3 endValue, float jumpPower, int jumps, float duration)
    {
        var tween = Make(transform, plugin, duration, new Vector4(endValue, 0));
        if (tween.live is { } c)
        {
            c.jumpPower = jumpPower;
            // JumpPlugin multiplies the fraction by jumps, so 0 would leave a plain move with no
            // arc; 0 and -3 both become 1. jumpPower is kept as given, and a negative one makes
            // arcs that dip below the line.
            c.jumps = Math.Max(1, jumps);
        }
        return tween;
    }

    /// <summary>Kills every tween of this transform; returns how many.</summary>
    public static int DOKill(this Transform transform, bool complete = false) =>
        transform.gameObject.world.Tweens.KillTarget(transform, complete);
}
