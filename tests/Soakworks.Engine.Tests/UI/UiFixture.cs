using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.UI;

/// <summary>A world with a view of the given size, a screen canvas and scripted input; frames step by 1/60 s.</summary>
internal sealed class UiFixture
{
    public readonly World world;
    public readonly ScriptedInput input = new();
    public readonly Canvas canvas;

    public UiFixture(int width = 540, int height = 960)
    {
        world = new World();
        world.Screen.width = width;
        world.Screen.height = height;
        world.InputSource = input;
        canvas = UiBuilder.ScreenCanvas();
    }

    public void Frame() => world.Tick(1f / 60f);

    /// <summary>The view pixel of a screen-canvas point (reference units from the centre).</summary>
    public Vector2 Px(float x, float y) => world.UI.CanvasToScreen(new Vector2(x, y));

    public Touch Press(float x, float y)
    {
        input.PointerDown(Px(x, y));
        Frame();
        return world.Input.GetTouch(0);
    }

    public Touch MoveTo(float x, float y) => Press(x, y);

    public Touch Release()
    {
        input.PointerUp();
        Frame();
        return world.Input.GetTouch(0);
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }
}
