/*
 * Converts each tweened type to and from a Vector4, so one Vector4 lerp in the plugins serves them
 * all. TweenManager passes these structs as type arguments and the static members are called
 * through them, so no instance is needed.
 */
using System.Numerics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.Tweening;

/// <summary>The value types a value tween can drive.</summary>
internal static class TweenValues
{
    internal readonly struct Float : ITweenValue<float>
    {
        public static Vector4 Pack(float value) => new(value, 0, 0, 0);
        /// <summary>
        /// Nothing is clamped: between 0 and 10, an eased fraction of 1.1 gives 11.
        /// </summary>
        public static float Unpack(Vector4 packed) => packed.X;
    }

    internal readonly struct Vec2 : ITweenValue<Vector2>
    {
        public static Vector4 Pack(Vector2 value) => new(value, 0, 0);
        public static Vector2 Unpack(Vector4 packed) => new(packed.X, packed.Y);
    }

    internal readonly struct Vec3 : ITweenValue<Vector3>
    {
        public static Vector4 Pack(Vector3 value) => new(value, 0);
        public static Vector3 Unpack(Vector4 packed) => new(packed.X, packed.Y, packed.Z);
    }

    internal readonly struct Vec4 : ITweenValue<Vector4>
    {
        public static Vector4 Pack(Vector4 value) => value;
        public static Vector4 Unpack(Vector4 packed) => packed;
    }

    internal readonly struct Rgba : ITweenValue<Color>
    {
        public static Vector4 Pack(Color value) => new(value.r, value.g, value.b, value.a);
        /// <summary>
        /// Channels must be read in the order Pack wrote them, or colours swap.
        /// </summary>
        public static Color Unpack(Vector4 packed) => new(packed.X, packed.Y, packed.Z, packed.W);
    }
}
