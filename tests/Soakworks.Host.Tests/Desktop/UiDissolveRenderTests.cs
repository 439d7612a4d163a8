using System.Numerics;
using Raylib_cs;
using Soakworks.Desktop.Ui;
using Soakworks.Engine.Assets;
using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using EColor = Soakworks.Engine.Rendering.Color;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>The UI renderer's dissolve stage, drawn in a real (hidden) window: one number takes a picture and
/// everything on it from whole to gone, and what is drawn after it without the dissolve stays whole.</summary>
[Collection(RaylibWindow.Name)]
public sealed class UiDissolveRenderTests
{
    private const int Size = 256;

    /// <summary>Share of the view's pixels the red card and its green badge cover, drawn at each range.</summary>
    private static (double card, double badge, double edge, double tag)[] Draw(params float[] ranges)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "dissolve");
        var results = new (double, double, double, double)[ranges.Length];
        try
        {
            var world = new World(1);
            world.MakeCurrent();
            world.Screen.width = Size;
            world.Screen.height = Size;
            var material = new UiDissolveMaterial { color = new EColor(0f, 0f, 1f, 1f), width = 0.1f, softness = 0.02f };
            world.Scenes.Register("T", _ =>
            {
                var canvas = UiBuilder.ScreenCanvas("C");
                var card = UiBuilder.Image(canvas.transform, "Card", new EColor(1f, 0f, 0f, 1f)).Stretch();
                card.material = material;
                var badge = UiBuilder.Image(card.transform, "Badge", new EColor(0f, 1f, 0f, 1f)).Place(UiAnchor.Center, Vector2.Zero, new Vector2(960, 960));
                badge.material = material;
                // Drawn after them, over the badge's middle, with no material.
                UiBuilder.Image(canvas.transform, "Tag", new EColor(1f, 1f, 1f, 1f)).Place(UiAnchor.Center, Vector2.Zero, new Vector2(480, 480));
            });
            world.Scenes.LoadSceneNow("T");
            world.Tick(1f / 60f);
            using var renderer = new UiRenderer(AssetLoader.FindAssetsRoot()!);
            var target = Raylib.LoadRenderTexture(Size, Size);
            for (int r = 0; r < ranges.Length; r++)
            {
                material.range = ranges[r];
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(world, Size, Size);
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                int red = 0, green = 0, blue = 0, white = 0;
                for (int y = 0; y < Size; y++)
                {
                    for (int x = 0; x < Size; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        if (c.R > 200 && c.G < 60 && c.B < 60) red++;
                        else if (c.G > 200 && c.R < 60 && c.B < 60) green++;
                        else if (c.B > 200 && c.R < 60 && c.G < 60) blue++;
                        else if (c.R > 200 && c.G > 200 && c.B > 200) white++;
                    }
                }
                Raylib.UnloadImage(image);
                double n = Size * Size;
                results[r] = (red / n, green / n, blue / n, white / n);
            }
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return results;
    }

    [DisplayFact]
    public void RangeZeroDrawsThePictureWhole_OneDrawsNothing_AndBetweenANoisyEdge()
    {
        var r = Draw(0f, 1f, 0.5f);
        // The tag, drawn after without the dissolve, covers a sixteenth at every range.
        foreach (var x in r) Assert.InRange(x.tag, 0.06, 0.065);
        // Whole: the badge covers the middle quarter (less the tag), the card the rest; no edge colour anywhere.
        Assert.InRange(r[0].badge, 0.18, 0.19);
        Assert.InRange(r[0].card, 0.73, 0.76);
        Assert.Equal(0, r[0].edge);
        // Gone: nothing of either, nothing of the edge.
        Assert.Equal((0d, 0d, 0d), (r[1].card, r[1].badge, r[1].edge));
        // Half way: part of each is left, with an edge of the dissolve colour between.
        Assert.InRange(r[2].card, 0.1, 0.65);
        Assert.InRange(r[2].badge, 0.02, 0.17);
        Assert.True(r[2].edge > 0.01, $"edge {r[2].edge:P1}");
    }
}

/// <summary>Tests that open a Raylib window in the test process: Raylib has one window per process, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibWindow
{
    public const string Name = "Raylib window";
}
