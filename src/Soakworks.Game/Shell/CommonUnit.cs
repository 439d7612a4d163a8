using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Facilities;

namespace Soakworks.Game.Shell;

/// <summary>Shared constants, the two tables keyed by facility kind, and small helpers every feature uses.</summary>
public static class CommonUnit
{
    /// <summary>Flight time of an item flying into a hand or onto a facility.</summary>
    public const float ItemFlyDur = 0.3f;

    /// <summary>Open and close time of a panel's scale animation.</summary>
    public const float UIAniDur = 0.1f;

    public const float cameraFocusDur = 0.3f;

    /// <summary>Points of a flight arc.</summary>
    public const int BallPathPointCount = 20;

    /// <summary>The main camera's world rotation (Euler degrees), written when a map comes into play; world
    /// labels copy it after every frame so they face the camera.</summary>
    public static Vector3 cameraAngle
    {
        get => S.cameraAngle;
        set => S.cameraAngle = value;
    }

    public static bool isPauseGame
    {
        get => S.isPauseGame;
        set => S.isPauseGame = value;
    }

    private sealed class Shared
    {
        public Vector3 cameraAngle;
        public bool isPauseGame;
    }

    private static Shared S => World.Current?.Instances.GetOrNew<Shared>() ?? new Shared();


    private static readonly Dictionary<FacilityType, float> s_useDur = new();
    private static readonly Dictionary<FacilityType, int> s_maxMoneyObj = new();

    static CommonUnit()
    {
        // Filled once, in this order, and never changed.
        Add(FacilityType.FootBathBucket, 5f, 3);
        Add(FacilityType.Spa, 7f, 9);
        Add(FacilityType.ShowerRoom, 6f, 4);
        Add(FacilityType.MassageRoom, 10f, 4);
        Add(FacilityType.DrinkTable, 5f, 3);
        Add(FacilityType.KaraokeMachine, 6f, 4);
        Add(FacilityType.PrivateCinema, 10f, 5);
        Add(FacilityType.ArcadeMachine, 8f, 4);
        Add(FacilityType.Buffet, 7f, 5);
        Add(FacilityType.Sauna, 8f, 8);

        static void Add(FacilityType type, float useDur, int maxMoneyObj)
        {
            s_useDur.Add(type, useDur);
            s_maxMoneyObj.Add(type, maxMoneyObj);
        }
    }

    /// <summary>Seconds of game time a customer uses a facility of each kind.</summary>
    public static IReadOnlyDictionary<FacilityType, float> FacilityUseDur => s_useDur;

    /// <summary>Money stacks a facility of each kind holds at once (the safe prop doubles the live limit).</summary>
    public static IReadOnlyDictionary<FacilityType, int> faclityMaxMoneyObjCount => s_maxMoneyObj;

    /// <summary>The 20-point arc an item flies along: a quadratic curve bent upwards by <paramref name="height"/>.
    /// The first point is 5 % along the curve, the last is exactly <paramref name="endPos"/>.</summary>
    public static List<Vector3> CreateBallPath(Vector3 startPos, Vector3 endPos, float height) =>
        CreateBallPath(startPos, endPos, height, Vector3.UnitY);

    /// <summary>The same arc bent along <paramref name="direct"/> instead of straight up.</summary>
    public static List<Vector3> CreateBallPath(Vector3 startPos, Vector3 endPos, float height, Vector3 direct)
    {
        var path = new List<Vector3>(BallPathPointCount);
        Span<Vector3> points = stackalloc Vector3[BallPathPointCount];
        FillBallPath(startPos, endPos, height, direct, points);
        for (int i = 0; i < points.Length; i++) path.Add(points[i]);
        return path;
    }

    /// <summary>Writes the arc into <paramref name="into"/> (20 points) without allocating; for flights that happen every few frames.</summary>
    public static void FillBallPath(Vector3 startPos, Vector3 endPos, float height, Vector3 direct, Span<Vector3> into)
    {
        if (into.Length < BallPathPointCount) throw new ArgumentException($"A flight arc needs {BallPathPointCount} points.", nameof(into));
        var mid = (startPos + endPos) * 0.5f;
        var center = mid + SafeNormalize(direct) * height;
        for (int k = 1; k <= BallPathPointCount; k++)
            into[k - 1] = GetBezierPoint(k / (float)BallPathPointCount, startPos, center, endPos);
        // t = 1 is exact in the formula, but keep the landing point bit-exact whatever the rounding.
        into[BallPathPointCount - 1] = endPos;
    }

    /// <summary>One point of a quadratic Bézier curve: (1 − t)² start + 2t(1 − t) center + t² end.</summary>
    public static Vector3 GetBezierPoint(float t, Vector3 start, Vector3 center, Vector3 end)
    {
        float u = 1f - t;
        return u * u * start + 2f * t * u * center + t * t * end;
    }

    /// <summary>Same calendar day: year, month and day equal; time of day and zone are not looked at.</summary>
    public static bool isSameDay(DateTime time1, DateTime time2) =>
        time1.Year == time2.Year && time1.Month == time2.Month && time1.Day == time2.Day;

    /// <summary>An integer with thousands grouping and no decimals ("{0:N0}" in the current culture).</summary>
    public static string IntegerFormat(int num) => num.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>Stops game time (time scale 0).</summary>
    public static void PauseGame()
    {
        isPauseGame = true;
        if (World.Current is { } w) w.Clock.timeScale = 0f;
    }

    public static void ContinueGame()
    {
        isPauseGame = false;
        if (World.Current is { } w) GameSpeed.Restore(w);
    }

    /// <summary>The facility on this object or its nearest ancestor that has one; null when the tree holds none.</summary>
    public static Facility? GetFacility(GameObject? parent)
    {
        for (var t = parent?.transform; t != null; t = t.parent)
        {
            var f = t.gameObject.GetComponent<Facility>();
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>A screen position in pixels (origin bottom left) as units of the screen-space UI, whose origin is
    /// the screen centre: the current world's, UI scale included (1920 units high at scale 1).</summary>
    public static Vector2 ScreenToUIPos(Vector2 screenPos)
    {
        if (World.Current is { } world) return world.UI.ScreenToCanvas(screenPos);
        return ScreenToUIPos(screenPos, 1080, 1920);
    }

    /// <summary>The conversion for a view of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Vector2 ScreenToUIPos(Vector2 screenPos, int width, int height)
    {
        if (width <= 0 || height <= 0) return Vector2.Zero;
        float w = width, h = height;
        float screenWide = w * 1920f / h;
        return new Vector2(screenWide * (screenPos.X - w * 0.5f) / w, (screenPos.Y - h * 0.5f) * 1920f / h);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : Vector3.Zero;
    }

    /// <summary>Back to the values of a fresh start (tests, a new world).</summary>
}
