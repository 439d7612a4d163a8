using System.Numerics;

namespace Soakworks.Engine.Tweening;

/// <summary>Packs a tweenable value into four floats and back, so one interpolation serves every value type.</summary>
internal interface ITweenValue<T>
{
    static abstract Vector4 Pack(T value);
    static abstract T Unpack(Vector4 packed);
}
