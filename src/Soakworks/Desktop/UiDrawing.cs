using Soakworks.Engine.Core;

namespace Soakworks.Desktop;

/// <summary>
/// Where the host hands over to the retained UI's drawing, inside the view texture after the 3D scene.
/// The UI renderer takes this call over; until then nothing is drawn here.
/// </summary>
internal static class UiDrawing
{
    public static void Draw(World world, int viewWidth, int viewHeight)
    {
        _ = world;
        _ = viewWidth;
        _ = viewHeight;
    }
}
