using Soakworks.Engine.Core;

namespace Soakworks.Game.Saves;

/// <summary>
/// The per-map save prefix of one running game. It lives in the world's services, so each world (each test)
/// has its own map id while <see cref="SceneData"/> stays a static accessor.
/// </summary>
public sealed class SaveSlot
{
    private string _sceneID = SceneData.DefaultSceneID;

    public string sceneID
    {
        get => _sceneID;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (value.Contains('/', StringComparison.Ordinal))
                throw new ArgumentException($"A map id cannot contain '/': '{value}'.", nameof(value));
            _sceneID = value;
            prefix = value + "/";
        }
    }

    /// <summary>The map id and "/": what every per-map key is stored behind.</summary>
    public string prefix { get; private set; } = SceneData.DefaultSceneID + "/";

    /// <summary>The slot of <paramref name="world"/>, made on first use.</summary>
    public static SaveSlot Of(World world)
    {
        var slot = world.Services.TryGet<SaveSlot>();
        if (slot == null)
        {
            slot = new SaveSlot();
            world.Services.Set(slot);
        }
        return slot;
    }
}
