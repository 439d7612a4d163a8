using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.Storage;
using Soakworks.Engine.UI;
using Soakworks.Game.Content.Looks;
using Soakworks.Game.Facilities;
using Soakworks.Game.Saves;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Accessibility;

/// <summary>A shipped map loaded whole, as the game starts it.</summary>
internal static class ShippedMap
{
    public static GameTestWorld Load(string map, IKeyValueStore? store = null)
    {
        var t = new GameTestWorld(store: store);
        Assert.True(GameEntry.Install(t.world, new GameStartOptions
        {
            map = map,
            skipLoadingScreen = true,
            assetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
        }));
        t.Frames(3);
        return t;
    }

    public static List<T> All<T>(this GameTestWorld t) where T : Component => t.world.FindObjectsOfType<T>(includeInactive: true).ToList();
}

public sealed class HighContrastColourTests
{
    // Every colour a world label is painted in (the price in and out of its ring, the supplies a facility waits
    // for, the staff circles' captions) reads at 7:1 or more on the plate and against its outline.
    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    public void LabelTexts_ReadAtSevenToOneOnTheirPlate(string map)
    {
        using var t = ShippedMap.Load(map);
        var paints = t.All<LabelLook>().Select(l => l.paint)
            .Concat(t.All<Facility>().SelectMany(f => new[] { f.unlockRingInsideColor, f.unlockRingOutsideColor }))
            .Concat(t.All<Area>().SelectMany(a => new[] { a.unlockRingInsideColor, a.unlockRingOutsideColor }))
            .Append(FacilityLooks.NeedStuffColor)
            .Distinct().ToList();
        Assert.True(paints.Count >= 4);
        var weak = paints
            .Select(p => (p, plate: UiContrast.Ratio(ContrastColors.Bright(p), ContrastColors.Plate),
                outline: UiContrast.Ratio(ContrastColors.Bright(p), ContrastColors.TextOutline)))
            .Where(x => x.plate < 7f || x.outline < 7f)
            .Select(x => $"{x.p.ToHex()}: {x.plate:0.00} on the plate, {x.outline:0.00} on the outline")
            .ToList();
        Assert.True(weak.Count == 0, string.Join("; ", weak));
    }

    // The non-text rule: on every floor colour of the map (tiles, grout, carpet, sand, boardwalk, water, and the
    // shade over a locked room) every ring's outline stands at 3:1 or more. Where the floor meets the ring it meets
    // the dark edge; a floor too dark for the edge is met by the bright band, which the edge sets off at 3:1 or more.
    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    public void EveryRing_StandsOutFromEveryFloorOfTheMap(string map)
    {
        using var t = ShippedMap.Load(map);
        var floors = FloorColours(t);
        Assert.True(floors.Count >= 12, $"only {floors.Count} floor colours found");
        var rings = t.All<RingLook>().Where(r => !r.isFill).ToList();
        Assert.True(rings.Count >= 10, $"only {rings.Count} rings found");
        var paints = rings.Select(r => r.paint)
            .Concat(t.All<Facility>().Select(f => f.unlockRingInsideColor))
            .Concat(t.All<Area>().Select(a => a.unlockRingInsideColor))
            .Select(p => p.WithAlpha(1f)).Distinct().ToList();

        var weak = new List<string>();
        foreach (var paint in paints)
        {
            var band = ContrastColors.Bright(paint);
            float bandOnEdge = UiContrast.Ratio(band, ContrastColors.Edge);
            if (bandOnEdge < 3f) weak.Add($"band {band.ToHex()} on its edge: {bandOnEdge:0.00}");
            foreach (var (name, floor) in floors)
            {
                float edge = UiContrast.Ratio(ContrastColors.Edge, floor);
                float outline = MathF.Max(edge, UiContrast.Ratio(band, floor));
                if (outline < 3f) weak.Add($"ring {paint.ToHex()} on {name} {floor.ToHex()}: edge {edge:0.00}, band {UiContrast.Ratio(band, floor):0.00}");
            }
        }
        // A zone's progress bar: its fill against its solid track.
        foreach (var bar in t.All<BarLook>())
        {
            float fillOnTrack = UiContrast.Ratio(ContrastColors.Bright(bar.fill!.color), ContrastColors.Edge);
            if (fillOnTrack < 3f) weak.Add($"bar {bar.gameObject.name}: fill on track {fillOnTrack:0.00}");
        }
        Assert.True(weak.Count == 0, string.Join("\n", weak));
    }

    [Theory]
    [InlineData("#000000")]
    [InlineData("#2E7D32")]
    [InlineData("#7D5BE6")]
    [InlineData("#FF5FA8")]
    [InlineData("#3E3A66")]
    public void Bright_LiftsADarkColourJustToTheBrightLuminance(string hex)
    {
        var bright = ContrastColors.Bright(Color.Hex(hex).WithAlpha(0.3f));
        Assert.Equal(1f, bright.a);
        Assert.InRange(UiContrast.Luminance(bright), ContrastColors.MinBrightLuminance, ContrastColors.MinBrightLuminance + 0.01f);
    }

    [Fact]
    public void Bright_KeepsABrightColourAsItIs() =>
        Assert.Equal(new Color(0f, 1f, 1f, 1f), ContrastColors.Bright(new Color(0f, 1f, 1f, 0.85f)));

    // The colours the floors and pools are drawn in, as the map built them, and the locked rooms' shade over each.
    private static List<(string name, Color colour)> FloorColours(GameTestWorld t)
    {
        var list = new List<(string, Color)>();
        foreach (var r in t.All<MeshRenderer>())
        {
            bool floor = HasTaggedAncestor(r.transform, "Floor");
            bool water = HasTaggedAncestor(r.transform, Soakworks.Game.Characters.Player.PlayerZoneTags.Water);
            if (floor || water) list.Add((Name(r), r.color.WithAlpha(1f)));
        }
        var shade = AreaPrefab.LockedFloorColor;
        list.AddRange(list.ToList().Select(f => ($"{f.Item1} shaded", UiContrast.Over(shade, f.Item2))));
        return list.DistinctBy(f => f.Item2).ToList();

        static string Name(Component c) => (c.transform.parent?.parent?.gameObject.name ?? "") + "/" + c.gameObject.name;
    }

    private static bool HasTaggedAncestor(Transform t, string tag)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.tag == tag) return true;
        return false;
    }
}

public sealed class HighContrastSwitchTests
{
    // Switching recolours every ring, fill and label of the map in the same frame, shown or hidden, and switching
    // back gives each exactly the look it had.
    [Theory]
    [InlineData("Scene1")]
    [InlineData("Scene2")]
    public void TheSwitch_RecoloursEveryRingAndLabelAtOnceAndBack(string map)
    {
        using var t = ShippedMap.Load(map);
        var rings = t.All<RingLook>();
        var labels = t.All<LabelLook>();
        Assert.True(rings.Count(r => r.isActiveAndEnabled && !r.isFill) >= 3);
        Assert.True(labels.Count(l => l.isActiveAndEnabled) >= 3);
        var bars = t.All<BarLook>();
        Assert.Contains(bars, b => b.GetComponentInParent<StuffRack>() != null);
        var ringsBefore = rings.Select(RingState).ToList();
        var labelsBefore = labels.Select(LabelState).ToList();
        var barsBefore = bars.Select(BarState).ToList();
        var setting = Soakworks.Game.Settings.Setting.Instance!;

        setting.HighContrastBtnOnclick();
        // No frame stepped: whatever is on screen has its new look already.
        foreach (var r in rings.Where(r => r.isActiveAndEnabled))
        {
            Assert.True(r.isHigh, r.gameObject.name);
            Assert.Equal(ContrastColors.Bright(r.paint).r, r.ring!.color.r, 4);
            if (r.isFill)
            {
                Assert.True(r.ring.color.a >= RingLook.FillAlpha);
                continue;
            }
            Assert.Equal(1f, r.ring.color.a);
            Assert.True(r.outerEdge!.gameObject.activeSelf && r.innerEdge!.gameObject.activeSelf);
            Assert.Equal(ContrastColors.Edge, r.outerEdge.color);
            // The edges and the band share the ring's outer size and do not overlap.
            Assert.Equal(ringsBefore[rings.IndexOf(r)].size.X, r.outerEdge.size.X, 4);
            float bandOuter = r.ring.size.X / 2, bandInner = bandOuter * (1 - r.ring.thickness);
            Assert.Equal(r.outerEdge.size.X / 2 * (1 - r.outerEdge.thickness), bandOuter, 3);
            Assert.Equal(r.innerEdge.size.X / 2, bandInner, 3);
        }
        foreach (var l in labels.Where(l => l.isActiveAndEnabled))
        {
            Assert.True(l.isHigh);
            Assert.Equal(ContrastColors.Bright(l.paint), l.text!.color);
            Assert.Equal(ContrastColors.TextOutline, l.text.outlineColor);
            Assert.True(l.plate!.gameObject.activeSelf);
            Assert.Equal(0, l.plate.transform.GetSiblingIndex());
            if (!string.IsNullOrWhiteSpace(l.text.text))
                Assert.True(l.plate.rectTransform.sizeDelta.X > l.text.preferredWidth, $"{l.text.text}: the plate is narrower than its text");
        }
        // Hidden ones (locked rooms' rings and the labels behind them, a rack's pick-up bar) are not high yet, and
        // take the look when shown.
        Assert.Contains(rings, r => !r.isActiveAndEnabled && !r.isHigh);
        var rackBar = bars.First(b => b.GetComponentInParent<StuffRack>() != null && b.transform.parent!.gameObject.activeInHierarchy);
        Assert.False(rackBar.isHigh);
        rackBar.gameObject.SetActive(true);
        Assert.True(rackBar.isHigh);
        Assert.Equal(ContrastColors.Edge, rackBar.track!.color);
        Assert.Equal(ContrastColors.Bright(barsBefore[bars.IndexOf(rackBar)].fill), rackBar.fill!.color);

        setting.HighContrastBtnOnclick();
        Assert.Equal(ringsBefore, rings.Select(RingState).ToList());
        Assert.Equal(labelsBefore, labels.Select(LabelState).ToList());
        Assert.Equal(barsBefore, bars.Select(BarState).ToList());
        Assert.All(rings, r => Assert.False(r.outerEdge?.gameObject.activeSelf ?? false));
        Assert.All(labels, l => Assert.False(l.plate?.gameObject.activeSelf ?? false));
    }

    // With high contrast on, a ring the player steps into is painted its "inside" colour in the bright look, a
    // room's ring shown later by its predecessor opening has the look from its first frame, and a price that
    // counts down keeps its plate around it.
    [Fact]
    public void RingsPaintedOrShownLater_HaveTheHighContrastLook()
    {
        using var t = ShippedMap.Load("Scene1");
        HighContrast.Set(t.world, true);
        var facility = t.All<Facility>().First(f => f.facilityData.facilityState == AreaState.Lock && f.unlockRing!.isActiveAndEnabled);
        facility.EnterUnlockRing();
        Assert.Equal(ContrastColors.Bright(facility.unlockRingInsideColor), facility.unlockRing!.color);
        var label = facility.needMoneyText!.gameObject.GetComponent<LabelLook>()!;
        Assert.Equal(ContrastColors.Bright(facility.unlockRingInsideColor), facility.needMoneyText.color);
        facility.ExitUnlockRing();
        Assert.Equal(ContrastColors.Bright(facility.unlockRingOutsideColor), facility.unlockRing.color);

        facility.needMoneyText.text = "$123,456,789";
        t.Frames(1);
        Assert.True(label.plate!.rectTransform.sizeDelta.X > facility.needMoneyText.preferredWidth);

        var areas = t.All<Area>();
        var waiting = areas.First(a => a.preArea != null && a.preArea.areaData.areaState == AreaState.Lock
            && a.preArea.preArea is not { areaData.areaState: AreaState.Lock });
        var look = waiting.unlockRing!.gameObject.GetComponent<RingLook>()!;
        Assert.False(look.isActiveAndEnabled);
        Assert.False(look.isHigh);
        waiting.preArea!.areaData.areaState = AreaState.Unlock;
        for (int i = 0; i < waiting.preArea.areaDisplayAction.Count; i++) waiting.preArea.areaDisplayAction[i]();
        Assert.True(look.isActiveAndEnabled);
        Assert.True(look.isHigh);
        Assert.Equal(1f, waiting.unlockRing.color.a);
    }

    // The switch is stored at once, a start afterwards reads it back on either map, and a stored value that is not a
    // number (or another number) reads as off, as the other switches' odd values do.
    [Fact]
    public void TheSwitch_IsStoredAndReadBack()
    {
        var store = new MemoryKeyValueStore();
        using (var rig = PanelRig.Make(store: store))
        {
            var s = PanelRig.Setting;
            rig.Tap(rig.screen.FeatureButton(Soakworks.Game.Settings.Setting.ButtonName)!);
            rig.Step(0.3);
            Assert.False(s.isHighContrast);
            Assert.Equal(-s.handlePosX, s.HandleX(s.highContrastBtn), 1);
            rig.Tap(s.highContrastBtn!);
            Assert.Equal(1, store.GetInt(SaveKeys.Global.isHighContrast));
            Assert.True(HighContrast.isOn);
            rig.Step(0.2);
            Assert.Equal(s.handlePosX, s.HandleX(s.highContrastBtn), 1);
        }
        using (var again = ShippedMap.Load("Scene2", store))
        {
            Assert.True(HighContrast.isOn);
            Assert.Contains(again.All<RingLook>(), r => r.isActiveAndEnabled && r.isHigh);
        }
        foreach (var odd in new Action<IKeyValueStore>[] { s => s.SetString(SaveKeys.Global.isHighContrast, "yes"), s => s.SetFloat(SaveKeys.Global.isHighContrast, 1f), s => s.SetInt(SaveKeys.Global.isHighContrast, 2) })
        {
            using var rig = PanelRig.Make(beforeStart: odd);
            Assert.False(PanelRig.Setting.isHighContrast);
            Assert.Equal(-PanelRig.Setting.handlePosX, PanelRig.Setting.HandleX(PanelRig.Setting.highContrastBtn), 1);
        }
    }

    private static (Color color, Vector3 size, float thickness, float emissive, Vector3 offset) RingState(RingLook r) =>
        (r.ring!.color, r.ring.size, r.ring.thickness, r.ring.emissive, r.ring.offset);

    private static (Color track, Color rim, float rimWidth, Color fill, Color? gradient) BarState(BarLook b) =>
        (b.track!.color, b.track.outlineColor, b.track.outlineWidth, b.fill!.color, b.fill.gradientTo);

    private static (Color color, Color outline, float width) LabelState(LabelLook l) =>
        (l.text!.color, l.text.outlineColor, l.text.outlineWidth);
}
