namespace Soakworks.Engine.Rendering;

/// <summary>The curve of a camera blend.</summary>
public enum CameraBlendStyle { Cut, EaseInOut, EaseIn, EaseOut, Linear, HardIn, HardOut }

/// <summary>How the view moves from one virtual camera to the next: a curve and a time in seconds.</summary>
public readonly record struct CameraBlend(CameraBlendStyle style, float time)
{
    /// <summary>The view jumps at once.</summary>
    public static readonly CameraBlend cut = new(CameraBlendStyle.Cut, 0f);

    public bool isCut => style == CameraBlendStyle.Cut || time <= 0f;

    /// <summary>Blend weight of the new camera after <paramref name="elapsed"/> seconds, 0–1.</summary>
    public float Weight(float elapsed)
    {
        if (isCut) return 1f;
        float t = Math.Clamp(elapsed / time, 0f, 1f);
        return style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.HardIn => t * t * t,
            CameraBlendStyle.HardOut => 1f - (1f - t) * (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}
