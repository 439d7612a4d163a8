using System.Numerics;
using BenchmarkDotNet.Attributes;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Bench.UI;

/// <summary>
/// The UI's share of a frame on a busy main screen: a HUD of side buttons and a balance bar, an open panel with a
/// 30-row scroll list (icon, two texts, a progress bar and a button per row), and 40 world labels and bars over
/// characters. <see cref="LayoutPass"/> is one layout pass with nothing changed since the last (the host runs
/// one before drawing); <see cref="LayoutPassOneLabelChanged"/> the same after the balance text changed (one tree
/// laid out again); <see cref="LayoutPassEverything"/> a pass laying every tree out, as every pass did before;
/// <see cref="FrameWithDrag"/> is a whole engine frame while a finger drags the list (hit-testing, pointer events,
/// the scroll view's glide). Goal: 0 bytes per call.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private World _world = null!;
    private ScriptedInput _input = null!;
    private int _frame;

    private sealed class Projector : IUiProjector
    {
        public bool Project(Vector3 p, out Vector2 screen, out float ppu, out float depth)
        {
            screen = new Vector2(270 + p.X * 20, 480 + p.Z * 20);
            ppu = 40;
            depth = 20 - p.Z;
            return true;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Screen.width = 540;
        _world.Screen.height = 960;
        _input = new ScriptedInput();
        _world.InputSource = _input;
        _world.UI.projector = new Projector();

        var hud = UiBuilder.ScreenCanvas("HUD");
        var bar = UiBuilder.Image(hud.transform, "MoneyBar", UiTheme.BarBack, radius: 40);
        bar.Place(UiAnchor.TopLeft, new Vector2(80, -60), new Vector2(360, 84));
        UiBuilder.Icon(bar.transform, UiIcon.Coin, new Vector2(100)).Place(UiAnchor.Left, Vector2.Zero, new Vector2(100, 100), UiAnchor.Center);
        _balance = UiBuilder.Text(bar.transform, "12,580", 52, alignment: TextAnchor.MiddleLeft);
        _balance.Stretch(66, 20, 0, 4);
        for (int i = 0; i < 8; i++)
        {
            var b = UiBuilder.IconButton(hud.transform, UiIcon.Gift, null, new Vector2(120));
            b.Place(i < 4 ? UiAnchor.TopLeft : UiAnchor.TopRight, new Vector2(i < 4 ? 90 : -90, -260 - i % 4 * 190), new Vector2(120, 120));
            UiBuilder.Text(b.transform, "Label", 34).Place(UiAnchor.Bottom, new Vector2(0, -26), new Vector2(200, 50));
        }

        var panelCanvas = UiBuilder.ScreenCanvas("Panel", 5);
        UiBuilder.Dimmer(panelCanvas.transform);
        var panel = UiBuilder.Panel(panelCanvas.transform);
        panel.Place(UiAnchor.Center, Vector2.Zero, new Vector2(900, 1400));
        var scroll = UiBuilder.ScrollView(panel.transform);
        scroll.Stretch(30, 30, 140, 30);
        for (int i = 0; i < 30; i++)
        {
            var row = UiBuilder.Image(scroll.content!.transform, "Row" + i, Color.white, new Vector2(800, 180), radius: 30);
            UiBuilder.Icon(row.transform, UiIcon.Star, new Vector2(100)).Place(UiAnchor.Left, new Vector2(80, 0), new Vector2(100, 100), UiAnchor.Center);
            UiBuilder.Text(row.transform, "Serve 20 customers 接待20位客人", 36, UiTheme.TextDark, TextAnchor.UpperLeft).Stretch(150, 220, 20, 90);
            var p = UiBuilder.ProgressBar(row.transform, new Vector2(400, 40));
            p.Place(UiAnchor.BottomLeft, new Vector2(150, 30), new Vector2(400, 40), UiAnchor.BottomLeft);
            p.value = i / 30f;
            UiBuilder.Text(p.transform, "6 / 20", 30).Stretch();
            UiBuilder.Button(row.transform, "Go", null, new Vector2(180, 100)).Place(UiAnchor.Right, new Vector2(-110, 0), new Vector2(180, 100));
        }

        for (int i = 0; i < 40; i++)
        {
            var who = new GameObject("Customer" + i);
            who.transform.position = new Vector3(i % 8 - 4, 0, i / 8 * 2 - 4);
            if (i % 2 == 0) UiBuilder.WorldProgressBar(who.transform, new Vector3(0, 2, 0)).value = 0.5f;
            else UiBuilder.WorldLabel(who.transform, "$" + i * 10, new Vector3(0, 2, 0));
        }
        for (int i = 0; i < 10; i++) _world.Tick(1f / 60f);
    }

    private Text _balance = null!;
    private readonly string[] _balances = ["12,580", "12,581"];

    [Benchmark]
    public void LayoutPass() => _world.UI.UpdateLayout();

    [Benchmark]
    public void LayoutPassOneLabelChanged()
    {
        _balance.text = _balances[_frame++ & 1];
        _world.UI.UpdateLayout();
    }

    [Benchmark]
    public void LayoutPassEverything()
    {
        _world.UI.cacheLayout = false;
        _world.UI.UpdateLayout();
        _world.UI.cacheLayout = true;
    }

    [Benchmark]
    public void FrameWithDrag()
    {
        // Press, drag up and down the list over 60 frames, release, repeat.
        int f = _frame++ % 64;
        if (f < 62) _input.PointerDown(new Vector2(270, 400 + MathF.Sin(f * 0.1f) * 150));
        else _input.PointerUp();
        _world.Tick(1f / 60f);
    }
}
