using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Shell;

/// <summary>
/// A recording aid for clean captures: A hides every listed canvas, W hides the debug buttons, D shows both
/// again. Only the first of those keys pressed in a frame acts, and only when the game runs with the debug aids
/// on (<see cref="DevOptions"/>), so a player's letter keys never switch the UI off.
/// </summary>
public sealed class Record : Component
{
    public List<Canvas> canvases = new();

    /// <summary>The panel of debug buttons.</summary>
    public GameObject? cheatBtns;

    private bool devAids => world.Services.TryGet<DevOptions>() is { enabled: true };

    /// <summary>The debug buttons show from the start when the aids are on, and never otherwise.</summary>
    protected override void OnStart() => cheatBtns?.SetActive(devAids);

    protected override void OnUpdate()
    {
        if (!devAids) return;
        var input = world.Input;
        if (input.GetKeyDown(Key.A))
        {
            SetCanvases(false);
        }
        else if (input.GetKeyDown(Key.W))
        {
            cheatBtns?.SetActive(false);
        }
        else if (input.GetKeyDown(Key.D))
        {
            SetCanvases(true);
            cheatBtns?.SetActive(true);
        }
    }

    private void SetCanvases(bool on)
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] != null) canvases[i].enabled = on;
    }
}
