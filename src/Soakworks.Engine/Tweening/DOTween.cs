/*
 * Forwards value tweens, sequences and kill-by-target calls to the tween manager of the current
 * world. No tween state is kept here: each call looks the manager up again through one private
 * property, so a call made after the current world changes reaches the new world's tweens. A world
 * must therefore be current before anything here is used.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.Tweening;

/// <summary>
/// The tween entry points of the current world (<see cref="World.Current"/>), for code without a world at hand:
/// value tweens, sequences and kill-by-target. Code that has a world may call the same on <see cref="World.Tweens"/>.
/// </summary>
public static class DOTween
{
    /// <summary>
    /// Throws when there is no current world, and that covers Kill, KillAll and IsTweening too:
    /// teardown code that runs after the world is gone gets an exception, not 0 or false.
    /// </summary>
    private static TweenManager Tweens =>
        World.Current?.Tweens ?? throw new InvalidOperationException("No world: create a World before making tweens.");

    public static Sequence Sequence() => Tweens.Sequence();

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => Tweens.To(getter, setter, endValue, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Tweens.To(getter, setter, endValue, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Tweens.To(getter, setter, endValue, duration);
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => Tweens.To(getter, setter, endValue, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Tweens.To(getter, setter, endValue, duration);

    /// <summary>
    /// With no getter there is nothing to read a start from, so the caller passes it. In the float
    /// form start, end and duration are all floats, so swapped arguments still compile.
    /// </summary>
    public static Tween To(Action<float> setter, float startValue, float endValue, float duration) => Tweens.To(setter, startValue, endValue, duration);
    public static Tween To(Action<Vector3> setter, Vector3 startValue, Vector3 endValue, float duration) => Tweens.To(setter, startValue, endValue, duration);
    public static Tween To(Action<Color> setter, Color startValue, Color endValue, float duration) => Tweens.To(setter, startValue, endValue, duration);

    /// <summary>
    /// The target is handed to both delegates, so static lambdas work without a closure. The class
    /// constraint matters because a struct would reach the setter as a copy and the write would be
    /// lost.
    /// </summary>
    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float endValue, float duration) where TTarget : class =>
        Tweens.To(target, getter, setter, endValue, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 endValue, float duration) where TTarget : class =>
        Tweens.To(target, getter, setter, endValue, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 endValue, float duration) where TTarget : class =>
        Tweens.To(target, getter, setter, endValue, duration);
    public static Tween To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color endValue, float duration) where TTarget : class =>
        Tweens.To(target, getter, setter, endValue, duration);

    /// <summary>Kills every tween bound to the target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Tweens.KillTarget(target, complete);

    public static int KillAll(bool complete = false) => Tweens.KillAll(complete);

    public static bool IsTweening(object target) => Tweens.IsTweening(target);
}
