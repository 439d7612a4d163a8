/*
 * Checks the map panel's opening and closing and the dissolve component behind it. Both tests
 * build a PanelRig first and then reach the panel through PanelRig.Map. The component's Range runs
 * from 1, dissolved away, to 0, fully shown, and its graphics share one defaultMaterial, so a
 * single value drives the whole picture.
 */
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Maps;

public sealed class MapPanelTests
{
    [Fact]
    public void OpeningDissolvesThePictureInOverASecond_AndClosingDissolvesItOut()
    {
        using var rig = PanelRig.Make();
        var map = PanelRig.Map;
        var graphics = map.uiDissolve!.Graphics;
        Assert.True(graphics.Length > 20);
        Assert.All(graphics, g => Assert.Same(map.uiDissolve.defaultMaterial, g.material));
        Assert.False(map.canvas!.enabled);

        map.MapBtnOnclick();
        Assert.Equal(UIPanel.Map, MainManager.curUIPanel);
        Assert.True(map.canvas.enabled);
        // At 0.3 s the dissolve must be under way but unfinished, and scrolling stays off until it
        // ends. The next 0.8 s brings the total to 1.1 s, just past the one-second run.
        rig.Step(0.3);
        float mid = map.uiDissolve.Range;
        Assert.InRange(mid, 0.2f, 0.8f);
        Assert.Equal(mid, map.uiDissolve.defaultMaterial.range);
        Assert.False(map.mapScrollRect!.enabled);
        rig.Step(0.8);
        Assert.Equal(0f, map.uiDissolve.Range);
        Assert.True(map.mapScrollRect.enabled);

        map.CloseBtnOnclick();
        Assert.Equal(UIPanel.Main, MainManager.curUIPanel);
        Assert.False(map.mapScrollRect.enabled);
        rig.Step(1.1);
        Assert.Equal(1f, map.uiDissolve.Range);
        Assert.False(map.canvas.enabled);
    }

    [Fact]
    public void ADisabledDissolve_GivesTheGraphicsTheirOwnMaterialsBack_AndTakesThemAgainWhenEnabled()
    {
        using var rig = PanelRig.Make();
        var d = PanelRig.Map.uiDissolve!;
        var own = new Soakworks.Engine.UI.UiDissolveMaterial();
        var first = d.Graphics[0];
        d.enabled = false;
        Assert.All(d.Graphics, g => Assert.Null(g.material));
        // Assigned while the dissolve is off, so this is the material the first graphic must get
        // back at the next disable; the others had none and return to null.
        first.material = own;
        d.Range = 0.4f;
        d.enabled = true;
        Assert.All(d.Graphics, g => Assert.Same(d.defaultMaterial, g.material));
        // The values come back from the material it kept.
        Assert.Equal(0.4f, d.Range);
        d.enabled = false;
        Assert.Same(own, first.material);
        Assert.All(d.Graphics.Skip(1), g => Assert.Null(g.material));
    }
}
