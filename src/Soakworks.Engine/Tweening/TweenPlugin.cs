using System.Numerics;

namespace Soakworks.Engine.Tweening;

/// <summary>
/// What a tween drives: how it reads its start value, prepares its target, and writes the value for an eased
/// fraction (which may leave [0, 1] for back and elastic eases, or pass whole loops for incremental ones).
/// One shared instance per kind, so a tween carries no object of its own for this.
/// </summary>
internal abstract class TweenPlugin
{
    public abstract Vector4 Read(TweenCore t);

    /// <summary>Runs once when the tween starts, after the start value is known.</summary>
    public virtual void Prepare(TweenCore t)
    {
        if (t.relative) t.to += t.from;
    }

    public abstract void Apply(TweenCore t, float fraction);

    protected static Vector4 Lerp(Vector4 a, Vector4 b, float f) => a + (b - a) * f;

    protected static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}
