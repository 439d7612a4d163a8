using Soakworks.Engine.Assets;
using Soakworks.Engine.Core;
using Soakworks.Engine.Diagnostics;
using Soakworks.Engine.Rendering;

namespace Soakworks.Game.Shell;

/// <summary>The custom blends between the map's cameras, a data asset ("Data/CameraBlends").</summary>
public static class CameraBlendAsset
{
    public const string Name = "Data/CameraBlends";

    /// <summary>The blends, or null (with one warning naming the file and the fault) when the asset is missing
    /// or broken; the camera brain then keeps its default blend.</summary>
    public static CameraBlendSettings? Load(World world)
    {
        var loader = world.Services.TryGet<AssetLoader>();
        if (loader == null) return null;
        string file;
        try
        {
            file = loader.PathOf(Name);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Camera blends: {e.Message}");
            return null;
        }
        try
        {
            return CameraBlendSettings.Parse(File.ReadAllText(file), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"Camera blends {file}: {e.Message}; the default blend is used.");
            return null;
        }
    }
}
