/*
 * Moves, scales and turns transforms for running tweens, through plugin objects that tweens share;
 * what belongs to one tween stays in its TweenCore. TweenCore.Startup calls Read for the start
 * value, unless one was set by hand, and then Prepare, which turns the requested end into the form
 * Apply expects. From then on SetLoopTime calls Apply with the eased fraction. That fraction can
 * leave 0 to 1, since incremental loops add the loop number to it, so Apply must cope with 2.5.
 */
using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tweening;

/// <summary>The transform tweens: move, scale, rotate, jump and path, each in world or local space.
/// A single-axis tween (<see cref="TweenCore.axis"/> 1–3 for X–Z) writes only its own component, so an X and a Y
/// tween can run on one transform together.</summary>
internal static class TransformPlugins
{
    public static readonly TweenPlugin Move = new MovePlugin(local: false);
    public static readonly TweenPlugin LocalMove = new MovePlugin(local: true);
    public static readonly TweenPlugin Scale = new ScalePlugin();
    public static readonly TweenPlugin Rotate = new RotatePlugin(local: false);
    public static readonly TweenPlugin LocalRotate = new RotatePlugin(local: true);
    public static readonly TweenPlugin Jump = new JumpPlugin(local: false);
    public static readonly TweenPlugin LocalJump = new JumpPlugin(local: true);
    public static readonly TweenPlugin Path = new PathPlugin(local: false);
    public static readonly TweenPlugin LocalPath = new PathPlugin(local: true);

    private static Transform Of(TweenCore t) => (Transform)t.state!;

    private static Vector3 Get(Transform tr, bool local) => local ? tr.localPosition : tr.position;

    private static void Set(Transform tr, bool local, Vector3 v)
    {
        if (local) tr.localPosition = v;
        else tr.position = v;
    }

    /// <summary>
    /// Anything but 1 and 2 means Z, 0 included, so callers deal with axis 0, the whole vector,
    /// first.
    /// </summary>
    private static float Component(Vector4 v, int axis) => axis switch { 1 => v.X, 2 => v.Y, _ => v.Z };

    private static float Component(Vector3 v, int axis) => axis switch { 1 => v.X, 2 => v.Y, _ => v.Z };

    private static Vector4 WithComponent(Vector4 v, int axis, float value)
    {
        switch (axis)
        {
            case 1: v.X = value; break;
            case 2: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 1: v.X = value; break;
            case 2: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    /// <summary>Shared by move and scale: a whole vector, or one axis whose target scalar waits in <c>to.X</c>.</summary>
    private abstract class VectorPlugin : TweenPlugin
    {
        protected abstract Vector3 Get(Transform tr);
        protected abstract void Set(Transform tr, Vector3 v);

        public sealed override Vector4 Read(TweenCore t) => new(Get(Of(t)), 0);

        public sealed override void Prepare(TweenCore t)
        {
            if (t.axis == 0)
            {
                base.Prepare(t);
                return;
            }
            // The scalar in to.X has to be read before to is overwritten. With start (2, 5, 1),
            // axis 2 and a relative 3, target is 5 + 3 = 8 and to becomes (2, 8, 1).
            float target = t.to.X + (t.relative ? Component(t.from, t.axis) : 0f);
            t.to = WithComponent(t.from, t.axis, target);
        }

        public sealed override void Apply(TweenCore t, float fraction)
        {
            var tr = Of(t);
            var v = Xyz(Lerp(t.from, t.to, fraction));
            // The lerp yields start values for the other two components, so those are read afresh
            // from the transform. Otherwise an X tween begun at Y = 0 would pull Y back while a Y
            // tween raises it.
            if (t.axis != 0) v = WithComponent(Get(tr), t.axis, Component(v, t.axis));
            Set(tr, v);
        }
    }

    private sealed class MovePlugin(bool local) : VectorPlugin
    {
        protected override Vector3 Get(Transform tr) => TransformPlugins.Get(tr, local);
        protected override void Set(Transform tr, Vector3 v) => TransformPlugins.Set(tr, local, v);
    }

    private sealed class ScalePlugin : VectorPlugin
    {
        protected override Vector3 Get(Transform tr) => tr.localScale;
        protected override void Set(Transform tr, Vector3 v) => tr.localScale = v;
    }

    /// <summary>Fast keeps quaternions in from/to; FastBeyond360 keeps Euler angles; LocalAxisAdd keeps the start
    /// quaternion and an Euler offset.</summary>
    private sealed class RotatePlugin(bool local) : TweenPlugin
    {
        private static Vector4 Pack(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
        private static Quaternion Unpack(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

        private Quaternion Current(Transform tr) => local ? tr.localRotation : tr.rotation;

        public override Vector4 Read(TweenCore t)
        {
            var tr = Of(t);
            // Kept as angles because a quaternion cannot tell 720 degrees from 0; lerping the
            // numbers from 0 to 720 makes two full turns.
            if (t.rotateMode == RotateMode.FastBeyond360) return new Vector4(local ? tr.localEulerAngles : tr.eulerAngles, 0);
            return Pack(Current(tr));
        }

        public override void Prepare(TweenCore t)
        {
            // A start value given by hand is in Euler degrees, whatever the mode.
            if (t.hasFrom && t.rotateMode != RotateMode.FastBeyond360) t.from = Pack(EulerMath.FromEuler(Xyz(t.from)));
            // LocalAxisAdd has no case: its end stays an Euler offset for Apply, and the relative
            // flag changes nothing. The start is converted above because the Fast case multiplies
            // by it as a quaternion.
            switch (t.rotateMode)
            {
                case RotateMode.Fast:
                    var target = t.quaternionTarget ? Unpack(t.to) : EulerMath.FromEuler(Xyz(t.to));
                    if (t.relative) target = target * Unpack(t.from);
                    // Slerp in Apply expects unit length, which a quaternion given by the caller
                    // need not have.
                    t.to = Pack(Quaternion.Normalize(target));
                    break;
                case RotateMode.FastBeyond360:
                    if (t.relative) t.to += t.from;
                    break;
            }
        }

        public override void Apply(TweenCore t, float fraction)
        {
            var tr = Of(t);
            Quaternion q;
            switch (t.rotateMode)
            {
                case RotateMode.FastBeyond360:
                    q = EulerMath.FromEuler(Xyz(Lerp(t.from, t.to, fraction)));
                    break;
                case RotateMode.LocalAxisAdd:
                    // The offset is scaled as angles, so 720 about Y at fraction 0.25 gives 180
                    // degrees.
                    q = EulerMath.FromEuler(Xyz(t.to) * fraction) * Unpack(t.from);
                    break;
                default:
                    // Slerp negates one end when the dot product is negative, which picks the
                    // shorter arc: from 0 to 270 degrees about one axis it goes 90 degrees the
                    // other way.
                    q = Quaternion.Slerp(Unpack(t.from), Unpack(t.to), fraction);
                    break;
            }
            if (local) tr.localRotation = q;
            else tr.rotation = q;
        }
    }

    /// <summary>Moves toward the end while hopping <c>jumps</c> arcs of height <c>jumpPower</c> along world up.</summary>
    private sealed class JumpPlugin(bool local) : TweenPlugin
    {
        public override Vector4 Read(TweenCore t) => new(Get(Of(t), local), 0);

        public override void Apply(TweenCore t, float fraction)
        {
            var p = Xyz(Lerp(t.from, t.to, fraction));
            // Outside 0 to 1 the clamp keeps the arc flat, while the straight line in p travels
            // on.
            float hops = Math.Clamp(fraction, 0f, 1f) * t.jumps;
            float k = hops - MathF.Floor(hops);
            if (hops >= t.jumps) k = 0f;
            // 4k(1 - k) is 0 at both ends of a hop and 1 in its middle. With 2 jumps, fraction
            // 0.25 gives k = 0.5 and the full jumpPower; fraction 0.5 gives k = 0, a landing. A
            // local jump rises along the parent's Y.
            p.Y += 4f * t.jumpPower * k * (1f - k);
            Set(Of(t), local, p);
        }
    }

    /// <summary>Follows the waypoints from the position at start, at an even speed along the path's length.</summary>
    private sealed class PathPlugin(bool local) : TweenPlugin
    {
        public override Vector4 Read(TweenCore t) => new(Get(Of(t), local), 0);

        /// <summary>
        /// Build waits for the start because it needs the start value; to and the relative flag
        /// play no part. path must be set by then.
        /// </summary>
        public override void Prepare(TweenCore t) => t.path!.Build(Xyz(t.from));

        public override void Apply(TweenCore t, float fraction) => Set(Of(t), local, t.path!.Evaluate(fraction));
    }
}
