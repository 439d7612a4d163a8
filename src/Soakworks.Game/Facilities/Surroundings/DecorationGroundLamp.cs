using Soakworks.Engine.Core;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>A ground lamp that switches on or off with every bump.</summary>
public sealed class DecorationGroundLamp : Decoration
{
    /// <summary>The lamp is on.</summary>
    public bool isOpen;

    /// <summary>The light, shown while the lamp is on.</summary>
    public GameObject? _light;

    protected override void OnStart() => ShowLight();

    protected override void React()
    {
        isOpen = !isOpen;
        animator?.SetTrigger("Play");
        ShowLight();
    }

    private void ShowLight()
    {
        if (_light != null && !_light.destroyed) _light.SetActive(isOpen);
    }
}
