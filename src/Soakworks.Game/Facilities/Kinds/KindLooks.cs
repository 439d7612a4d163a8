using Soakworks.Engine.Core;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>Showing and hiding the parts of a facility that belong to a use.</summary>
internal static class KindLooks
{
    public static void Show(GameObject? part, bool visible)
    {
        if (part != null && !part.destroyed && part.activeSelf != visible) part.SetActive(visible);
    }
}
