/*
 * Checks the static helpers of CommonUnit: tables keyed by facility kind, curve paths, date and
 * number formatting, screen conversion, facility lookup and pausing. The table, curve, date and
 * format tests call the helpers directly with plain values. The screen, lookup and pause tests
 * build a GameTestWorld first, because those helpers read or change the running world. Float
 * results are compared with a small tolerance unless the helper must return an endpoint exactly.
 */
using System.Globalization;
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Shell;

public sealed class CommonUnitTests
{
    [Theory]
    [InlineData(FacilityType.FootBathBucket, 5f, 3)]
    [InlineData(FacilityType.Spa, 7f, 9)]
    [InlineData(FacilityType.DrinkTable, 5f, 3)]
    [InlineData(FacilityType.ShowerRoom, 6f, 4)]
    [InlineData(FacilityType.MassageRoom, 10f, 4)]
    [InlineData(FacilityType.KaraokeMachine, 6f, 4)]
    [InlineData(FacilityType.PrivateCinema, 10f, 5)]
    [InlineData(FacilityType.ArcadeMachine, 8f, 4)]
    [InlineData(FacilityType.Buffet, 7f, 5)]
    [InlineData(FacilityType.Sauna, 8f, 8)]
    public void KindTables_HoldTheUseTimeAndBaseMoneySlots(FacilityType type, float useDur, int slots)
    {
        Assert.Equal(useDur, CommonUnit.FacilityUseDur[type]);
        Assert.Equal(slots, CommonUnit.faclityMaxMoneyObjCount[type]);
    }

    /// <summary>
    /// Walks the enum itself, so a kind added without a row in both tables fails here, with the
    /// kind's name as the message.
    /// </summary>
    [Fact]
    public void KindTables_CoverEveryKind()
    {
        foreach (var type in Enum.GetValues<FacilityType>())
        {
            Assert.True(CommonUnit.FacilityUseDur.ContainsKey(type), type.ToString());
            Assert.True(CommonUnit.faclityMaxMoneyObjCount.ContainsKey(type), type.ToString());
        }
    }

    /// <summary>
    /// Covers a plain arc, one with uneven coordinates, one whose start and end coincide, and one
    /// with zero height.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Arcs => new()
    {
        { new Vector3(0, 0, 0), new Vector3(10, 0, 0), 3f },
        { new Vector3(1.5f, 2, -7), new Vector3(-4, 0.5f, 3.25f), 15f },
        { new Vector3(2, 0, 2), new Vector3(2, 0, 2), 1f },
        { new Vector3(0, 1, 0), new Vector3(4, 1, 4), 0f },
    };

    /// <summary>
    /// Point i lies at t = (i + 1) / 20, so path[0] is t = 0.05, path[9] is t = 0.5 and path[19] is
    /// t = 1. The start itself is not in the list. The end is compared exactly, so rounding at t =
    /// 1 would fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arcs))]
    public void BallPath_HasTwentyPoints_FirstFivePercentAlong_LastExactlyAtTheEnd(Vector3 start, Vector3 end, float height)
    {
        var path = CommonUnit.CreateBallPath(start, end, height);
        Assert.Equal(20, path.Count);
        Assert.Equal(end, path[19]);
        // The control point sits height above the midpoint; the curve itself rises only half as
        // far.
        var center = (start + end) * 0.5f + Vector3.UnitY * height;
        AssertNear(CommonUnit.GetBezierPoint(0.05f, start, center, end), path[0]);
        AssertNear(CommonUnit.GetBezierPoint(0.5f, start, center, end), path[9]);
        if (height == 0f)
        {
            // With no height the arc is the straight segment.
            foreach (var p in path)
                Assert.True(Vector3.Cross(p - start, end - start).Length() < 1e-3f, $"{p} is off the segment");
        }
    }

    /// <summary>
    /// The direction (0, -5, 0) must count as (0, -1, 0), which puts the control point at (50,
    /// -250, 0). Used unnormalised it would lie 1250 down and path[9] would be at -625 instead of
    /// -125.
    /// </summary>
    [Fact]
    public void BallPath_WithADirection_BendsAlongTheNormalisedDirection()
    {
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(100, 0, 0);
        var path = CommonUnit.CreateBallPath(start, end, 250f, new Vector3(0, -5, 0));
        Assert.Equal(20, path.Count);
        Assert.Equal(end, path[19]);
        // At t = 0.5 the curve is half way to its control point, which lies 250 below the midpoint.
        AssertNear(new Vector3(50, -125, 0), path[9]);
    }

    /// <summary>
    /// The arguments run t, start, control, end, so the control point c comes before the end b. At
    /// t = 0.5 the weights are 0.25, 0.5 and 0.25, which gives (0.75, 4.25, 2.75) here.
    /// </summary>
    [Fact]
    public void BezierPoint_EndsAndMiddle()
    {
        var a = new Vector3(1, 2, 3);
        var c = new Vector3(-4, 8, 0.5f);
        var b = new Vector3(10, -1, 7);
        Assert.Equal(a, CommonUnit.GetBezierPoint(0, a, c, b));
        Assert.Equal(b, CommonUnit.GetBezierPoint(1, a, c, b));
        AssertNear(0.25f * a + 0.5f * c + 0.25f * b, CommonUnit.GetBezierPoint(0.5f, a, c, b));
    }

    /// <summary>
    /// Two minutes across midnight are different days, while nearly 24 hours within one date are
    /// the same day. The year and month rows share a day number, so comparing only that would fail.
    /// </summary>
    [Theory]
    [InlineData("2024-03-01T23:59:00", "2024-03-02T00:01:00", false)]
    [InlineData("2024-03-01T00:00:00", "2024-03-01T23:59:59", true)]
    [InlineData("2024-03-01T12:00:00", "2023-03-01T12:00:00", false)]
    [InlineData("2024-03-01T12:00:00", "2024-04-01T12:00:00", false)]
    [InlineData("2024-12-31T08:00:00Z", "2024-12-31T22:00:00", true)]
    public void IsSameDay_ComparesTheCalendarDateOnly(string first, string second, bool same)
    {
        // RoundtripKind keeps a trailing Z as UTC instead of converting to local time, so the date
        // stays as written on a machine in any time zone.
        var a = DateTime.Parse(first, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        var b = DateTime.Parse(second, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(same, CommonUnit.isSameDay(a, b));
        Assert.Equal(same, CommonUnit.isSameDay(b, a));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(80, "80")]
    [InlineData(2000, "2,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234567, "-1,234,567")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void IntegerFormat_GroupsThousandsWithoutDecimals(int value, string text)
    {
        // The separator comes from the current culture, so it is pinned for the assertion and put
        // back in finally, even when the assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(text, CommonUnit.IntegerFormat(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// German groups with dots, so a helper with a hard-coded comma would fail here.
    /// </summary>
    [Fact]
    public void IntegerFormat_UsesTheCurrentCulturesSeparator()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1.234.567", CommonUnit.IntegerFormat(1234567));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The offset from the screen's centre is scaled by 1920 / height, and the width follows the
    /// same factor. For 1080 by 2400 the factor is 0.8, so the top right corner gives 540 * 0.8 =
    /// 432 and 1200 * 0.8 = 960.
    /// </summary>
    [Theory]
    // width, height, screen x, screen y, ui x, ui y
    [InlineData(1080, 1920, 540, 960, 0, 0)]
    [InlineData(1080, 1920, 540, 1920, 0, 960)]
    [InlineData(1080, 1920, 1080, 960, 540, 0)]
    [InlineData(1080, 1920, 0, 0, -540, -960)]
    [InlineData(1080, 2400, 1080, 2400, 432, 960)]
    [InlineData(1536, 2048, 1536, 1024, 720, 0)]
    [InlineData(540, 960, 270, 480, 0, 0)]
    [InlineData(540, 960, 540, 960, 540, 960)]
    public void ScreenToUIPos_CentreIsOrigin_HeightIs1920Units(int w, int h, float sx, float sy, float ux, float uy)
    {
        var ui = CommonUnit.ScreenToUIPos(new Vector2(sx, sy), w, h);
        Assert.Equal(ux, ui.X, 3);
        Assert.Equal(uy, ui.Y, 3);

        // The overload without a size takes it from the running world's screen and must agree with
        // the explicit one.
        using var t = new GameTestWorld();
        t.world.Screen.width = w;
        t.world.Screen.height = h;
        Assert.Equal(ui, CommonUnit.ScreenToUIPos(new Vector2(sx, sy)));
    }

    /// <summary>
    /// The ring hangs two levels below the spa, which is itself below another facility, so the
    /// search must climb past plain objects and stop at the first facility. No facility on the way
    /// up, or a null object, gives null.
    /// </summary>
    [Fact]
    public void GetFacility_FindsTheFacilityOnTheObjectOrItsNearestAncestor()
    {
        using var t = new GameTestWorld();
        t.LoadEmpty();
        var outer = new GameObject("Outer").AddComponent<Facility>();
        var spa = new GameObject("Spa", outer.transform);
        var own = spa.AddComponent<Facility>();
        var ring = new GameObject("UnlockRing", new GameObject("UnlockModel", spa.transform).transform);
        var loose = new GameObject("Loose");

        Assert.Same(own, CommonUnit.GetFacility(spa));
        Assert.Same(own, CommonUnit.GetFacility(ring));
        Assert.Same(outer, CommonUnit.GetFacility(outer.gameObject));
        Assert.Null(CommonUnit.GetFacility(loose));
        Assert.Null(CommonUnit.GetFacility(null));
    }

    /// <summary>
    /// Continuing sets the scale to 1 and does not bring back the 3 that was in force before the
    /// pause.
    /// </summary>
    [Fact]
    public void PauseAndContinue_SetTheTimeScaleAndTheFlag()
    {
        using var t = new GameTestWorld();
        t.world.Clock.timeScale = 3f;
        CommonUnit.PauseGame();
        Assert.True(CommonUnit.isPauseGame);
        Assert.Equal(0f, t.world.Clock.timeScale);
        CommonUnit.ContinueGame();
        Assert.False(CommonUnit.isPauseGame);
        Assert.Equal(1f, t.world.Clock.timeScale);
    }

    /// <summary>
    /// Allows 0.001 units of distance, since the curve points are rounded floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
