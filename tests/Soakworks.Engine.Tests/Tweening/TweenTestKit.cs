/*
 * Gives the tween tests a small world and a way to step it by hand, so time depends only on frame
 * counts and never on a real clock.
 */
using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Engine.Tests.Tweening;

/// <summary>A world with three objects at the origin, stepped in 1/60 s frames (or a chosen delta).</summary>
internal sealed class TweenTestKit
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Must stay above the objects: initializers run in written order, and the objects join this
    /// world without being passed it.
    /// </summary>
    public readonly World world = new();
    public readonly Transform a = new GameObject("a").transform;
    public readonly Transform b = new GameObject("b").transform;
    public readonly Transform c = new GameObject("c").transform;

    public void Tick(int frames = 1, float delta = Frame)
    {
        for (int i = 0; i < frames; i++) world.Tick(delta);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations; Euler angles appear only in the message, since
    /// different triples can describe one rotation.
    /// </summary>
    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(EulerMath.Angle(expected, actual) <= degrees, $"expected {EulerMath.ToEuler(expected)}, got {EulerMath.ToEuler(actual)}");
}
