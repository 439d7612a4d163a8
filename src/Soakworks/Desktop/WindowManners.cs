using Raylib_cs;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;

namespace Soakworks.Desktop;

/// <summary>What the desktop shows of the game outside its view: the window's icon and its title.</summary>
internal sealed class WindowManners
{
    public const string GameName = "Soakworks";
    public const string IconFile = "icon/soakworks.png";

    private string? _sceneShown;

    /// <summary>The title for the scene in play: the map's name once a map is on, the game's name while loading.</summary>
    public static string TitleFor(string? scene) =>
        string.IsNullOrEmpty(scene) || scene == Game.Maps.LoadingScene.Name ? GameName : $"{GameName} — {scene}";

    /// <summary>Gives the window the game's icon (made by tools/make_icon.py); without the file, the system's default.</summary>
    public static void SetIcon(string assetsDirectory)
    {
        var path = Path.Combine(assetsDirectory, IconFile);
        if (!File.Exists(path))
        {
            Log.Warning($"window icon: {path} is missing; the window keeps the system's icon");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // the format the window system takes
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Puts the map's name into the title when the scene in play changes (a map switch, the first load).</summary>
    public void Update(World world)
    {
        var scene = world.ActiveScene.name;
        if (scene == _sceneShown) return;
        _sceneShown = scene;
        Raylib.SetWindowTitle(TitleFor(scene));
    }
}
