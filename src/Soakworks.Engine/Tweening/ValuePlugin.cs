/*
 * Reads and writes through the delegates stored on the tween, so one stateless instance serves
 * every tween of the same type pair.
 */
using System.Numerics;

namespace Soakworks.Engine.Tweening;

/// <summary>A value tween through plain delegates (<c>Func&lt;T&gt;</c> getter, <c>Action&lt;T&gt;</c> setter).</summary>
internal sealed class ValuePlugin<T, TValue> : TweenPlugin where TValue : ITweenValue<T>
{
    public static readonly ValuePlugin<T, TValue> Instance = new();

    /// <summary>
    /// With no getter, the start value already in from is kept.
    /// </summary>
    public override Vector4 Read(TweenCore t) => t.getter is Func<T> get ? TValue.Pack(get()) : t.from;

    public override void Apply(TweenCore t, float fraction) =>
        ((Action<T>)t.setter!)(TValue.Unpack(Lerp(t.from, t.to, fraction)));
}
