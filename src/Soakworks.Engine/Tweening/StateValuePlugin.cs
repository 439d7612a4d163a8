using System.Numerics;

namespace Soakworks.Engine.Tweening;

/// <summary>A value tween whose getter and setter take the target, so <c>static</c> lambdas make no closure
/// (<c>DOTween.To(slider, static s => s.value, static (s, v) => s.value = v, 1f, 0.5f)</c>).</summary>
internal sealed class StateValuePlugin<TTarget, T, TValue> : TweenPlugin where TTarget : class where TValue : ITweenValue<T>
{
    public static readonly StateValuePlugin<TTarget, T, TValue> Instance = new();

    public override Vector4 Read(TweenCore t) =>
        t.getter is Func<TTarget, T> get ? TValue.Pack(get((TTarget)t.state!)) : t.from;

    public override void Apply(TweenCore t, float fraction) =>
        ((Action<TTarget, T>)t.setter!)((TTarget)t.state!, TValue.Unpack(Lerp(t.from, t.to, fraction)));
}
