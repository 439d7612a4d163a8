using System.Numerics;

namespace Soakworks.Desktop.Rendering;

/// <summary>
/// Which of its two tessellations a static cell is drawn with. Each cell keeps a fine one (for the closest zoom)
/// and a coarse one, tessellated for <see cref="CoarsePixelsPerUnit"/>: round shapes get the segments that show at
/// that size on screen (<see cref="PrimitiveMeshes.SegmentCapFor"/>) and bevels thinner than
/// <see cref="PrimitiveMeshes.MinBevelPixels"/> are left off. A cell
/// whose nearest point covers fewer pixels a unit than that may use the coarse one; it switches to it only below
/// <see cref="ToCoarseBelow"/> and back only above <see cref="CoarsePixelsPerUnit"/>, so a cell near the threshold
/// does not flicker between the two as the camera moves.
/// </summary>
internal static class StaticDetail
{
    /// <summary>Pixels a world unit covers that the coarse tessellation is made for: never drawn closer than that.</summary>
    public const float CoarsePixelsPerUnit = 36f;

    /// <summary>A cell drawn fine turns coarse only below this.</summary>
    public const float ToCoarseBelow = CoarsePixelsPerUnit * 0.85f;

    /// <summary>Pixels a world unit covers at the box's point nearest the eye (by depth along <paramref name="forward"/>);
    /// <paramref name="pixelsAtUnitDepth"/> is what it covers at depth 1.</summary>
    public static float PixelsPerUnit(Vector3 min, Vector3 max, Vector3 eye, Vector3 forward, float pixelsAtUnitDepth, float near)
    {
        var nearest = new Vector3(forward.X >= 0f ? min.X : max.X, forward.Y >= 0f ? min.Y : max.Y, forward.Z >= 0f ? min.Z : max.Z);
        float depth = Vector3.Dot(nearest - eye, forward);
        return pixelsAtUnitDepth / MathF.Max(depth, near);
    }

    /// <summary>Whether a cell drawn coarse (<paramref name="wasCoarse"/>) or fine until now is drawn coarse at
    /// <paramref name="pixelsPerUnit"/>.</summary>
    public static bool Coarse(bool wasCoarse, float pixelsPerUnit) =>
        wasCoarse ? pixelsPerUnit <= CoarsePixelsPerUnit : pixelsPerUnit < ToCoarseBelow;
}
