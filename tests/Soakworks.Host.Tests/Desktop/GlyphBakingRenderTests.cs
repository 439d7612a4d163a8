using Raylib_cs;
using Soakworks.Desktop.Ui;
using Soakworks.Engine.Assets;
using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using EColor = Soakworks.Engine.Rendering.Color;
using EText = Soakworks.Engine.UI.Text;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>Texts whose glyphs the workers rasterize while frames go on, drawn in a real (hidden) window and
/// compared with the same texts drawn by a renderer that makes every glyph before drawing.</summary>
[Collection(RaylibWindow.Name)]
public sealed class GlyphBakingRenderTests
{
    private const int Size = 256;

    private sealed class Scene : IDisposable
    {
        public readonly World world = new(1);
        public readonly List<EText> texts = new();
        private readonly RenderTexture2D _target;

        public Scene(params (string words, float size, bool outlined, float y)[] texts)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(Size, Size, "glyphs");
            world.MakeCurrent();
            world.Screen.width = Size;
            world.Screen.height = Size;
            world.Scenes.Register("T", _ =>
            {
                var canvas = UiBuilder.ScreenCanvas("C");
                UiBuilder.Image(canvas.transform, "Back", new EColor(0.1f, 0.2f, 0.4f, 1f)).Stretch();
                foreach (var (words, size, outlined, y) in texts)
                {
                    var t = UiBuilder.Text(canvas.transform, words, size, outlined ? null : new EColor(1f, 0.9f, 0.2f, 1f));
                    t.Place(UiAnchor.Center, new System.Numerics.Vector2(0, y), new System.Numerics.Vector2(960, 400));
                    this.texts.Add(t);
                }
            });
            world.Scenes.LoadSceneNow("T");
            world.Tick(1f / 60f);
            _target = Raylib.LoadRenderTexture(Size, Size);
        }

        public byte[] Draw(UiRenderer renderer)
        {
            world.Tick(1f / 60f);
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Draw(world, Size, Size);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(_target.Texture);
            var px = new byte[Size * Size * 4];
            for (int y = 0, i = 0; y < Size; y++)
                for (int x = 0; x < Size; x++, i += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            Raylib.UnloadImage(image);
            return px;
        }

        /// <summary>Frames until the workers have nothing out (a bounded number).</summary>
        public byte[] DrawSettled(UiRenderer renderer)
        {
            for (int i = 0; i < 400; i++)
            {
                var px = Draw(renderer);
                if (renderer.font!.jobsOut == 0 && i > 0) return Draw(renderer);
                Thread.Sleep(2);
            }
            throw new TimeoutException("the glyph workers never finished");
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.CloseWindow();
        }
    }

    private static UiRenderer Renderer(bool atOnce)
    {
        // One worker: jobs finish in the order they were posted, so glyphs land where the direct renderer puts them.
        var r = new UiRenderer(AssetLoader.FindAssetsRoot()!, glyphWorkers: 1) { waitForGlyphs = atOnce };
        return r;
    }

    /// <summary>How much the picture differs from the plain card, in whole pixels' worth (blurred edges count in part,
    /// so glyphs scaled up from a smaller size weigh about as much as sharp ones).</summary>
    private static int Ink(byte[] px, byte[] background)
    {
        long sum = 0;
        for (int i = 0; i < px.Length; i += 4)
            sum += Math.Abs(px[i] - background[i]) + Math.Abs(px[i + 1] - background[i + 1]) + Math.Abs(px[i + 2] - background[i + 2]);
        return (int)(sum / 255);
    }

    [DisplayTheory]
    [InlineData(null, "Hot springs 42")] // the first words ever drawn
    [InlineData("Sauna 1", "Saunas 17")] // words whose letters are all there but the "s" and the "7"
    public void WordsLackingLettersAtEverySize_ShowNothingWhileMade_ThenExactlyAsMadeAtOnce(string? before, string words)
    {
        using var scene = new Scene((before ?? words, 150, true, 120), (before ?? words, 220, false, -150));
        using var later = Renderer(atOnce: false);
        if (before != null) scene.DrawSettled(later);
        scene.texts.ForEach(t => t.text = words);
        byte[] expected, card;
        using (var direct = Renderer(atOnce: true)) expected = scene.Draw(direct);
        scene.texts.ForEach(t => t.enabled = false);
        using (var direct = Renderer(atOnce: true)) card = scene.Draw(direct);
        scene.texts.ForEach(t => t.enabled = true);

        later.font!.baker.gate.Reset();
        var waiting = scene.Draw(later);
        Assert.True(later.font.jobsOut > 0);
        // Nothing half-drawn: the card alone (and the frame did not wait for the held workers).
        Assert.Equal(card, waiting);

        later.font.baker.gate.Set();
        Assert.Equal(expected, scene.DrawSettled(later));
        Assert.True(Ink(expected, card) > 2000, "the texts drew too little to compare");
    }

    [DisplayFact]
    public void AZoomedText_IsDrawnFromTheSizeItHadWhileItsNewSizeIsMade()
    {
        using var scene = new Scene(("Massage 1,250", 90, true, 0));
        using var later = Renderer(atOnce: false);
        var small = scene.DrawSettled(later);
        var text = scene.texts[0];
        scene.texts.ForEach(t => t.enabled = false);
        byte[] card;
        using (var direct = Renderer(atOnce: true)) card = scene.Draw(direct);
        scene.texts.ForEach(t => t.enabled = true);

        text.fontSize = 180;
        byte[] expected;
        using (var direct = Renderer(atOnce: true)) expected = scene.Draw(direct);

        later.font!.baker.gate.Reset();
        var standIn = scene.Draw(later);
        Assert.True(later.font.jobsOut > 0);
        // Shown at its new size from the old glyphs: about as much ink as the finished picture, more than the small one.
        int inkStandIn = Ink(standIn, card), inkExpected = Ink(expected, card), inkSmall = Ink(small, card);
        Assert.True(inkStandIn > inkExpected * 0.85 && inkStandIn < inkExpected * 1.15, $"stand-in {inkStandIn}, made {inkExpected}");
        Assert.True(inkStandIn > inkSmall * 2, $"stand-in {inkStandIn} vs small {inkSmall}");

        later.font.baker.gate.Set();
        Assert.Equal(expected, scene.DrawSettled(later));
    }

    [DisplayFact]
    public void NewWordsWhoseLettersExistAtAnotherSize_AreDrawnFromThatSize_UntilTheirOwnAreMade()
    {
        using var scene = new Scene(("1,250", 90, false, 150), ("5,120", 200, false, -100));
        var second = scene.texts[1];
        second.enabled = false;
        using var later = Renderer(atOnce: false);
        scene.DrawSettled(later);
        byte[] card;
        scene.texts[0].enabled = false;
        using (var direct = Renderer(atOnce: true)) card = scene.Draw(direct);
        scene.texts[0].enabled = true;
        byte[] expected;
        second.enabled = true;
        using (var direct = Renderer(atOnce: true)) expected = scene.Draw(direct);

        later.font!.baker.gate.Reset();
        var standIn = scene.Draw(later);
        int inkStandIn = Ink(standIn, card), inkExpected = Ink(expected, card);
        Assert.True(inkStandIn > inkExpected * 0.85 && inkStandIn < inkExpected * 1.15, $"stand-in {inkStandIn}, made {inkExpected}");
        later.font.baker.gate.Set();
        Assert.Equal(expected, scene.DrawSettled(later));
    }

    [DisplayFact]
    public void AfterTheFullAtlasClearsAPage_TheTextsThatUsedItAreMadeAgain_AndDrawAsBefore()
    {
        // One page of 1024²: the first text, then the other texts, each fit in it; both together do not.
        using var scene = new Scene(("Cinema 7 ABCDEFGHIJKLMN", 1300, true, 60), ("abcdefghijklm", 1300, true, -60),
            ("OPQRSTUVWXYZ0", 1300, true, 0));
        var first = scene.texts[0];
        var others = scene.texts.Skip(1).ToList();
        others.ForEach(t => t.enabled = false);
        byte[] expected;
        using (var direct = Renderer(atOnce: true)) expected = scene.Draw(direct);

        using var later = new UiRenderer(AssetLoader.FindAssetsRoot()!, glyphWorkers: 1, glyphPages: 1, glyphPageSize: 1024);
        Assert.Equal(expected, scene.DrawSettled(later));
        first.enabled = false;
        others.ForEach(t => t.enabled = true);
        scene.DrawSettled(later);
        Assert.True(later.font!.pagesCleared > 0, later.font.Dump());
        Assert.Single(later.font.pages);

        others.ForEach(t => t.enabled = false);
        first.enabled = true;
        Assert.Equal(expected, scene.DrawSettled(later));
    }
}
