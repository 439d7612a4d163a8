using Soakworks.Engine.Core;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Maps;

/// <summary>One map on the map panel: chooses it, or says it is not ready yet; shows the you-are-here marker on
/// the map being played.</summary>
public sealed class MapBtn : Component
{
    public string mapName = "";

    /// <summary>Whether the map can be chosen; a scene setting, never changed by code.</summary>
    public bool isUnlock = true;

    public Transform? centerPoint;

    /// <summary>The you-are-here marker.</summary>
    public GameObject? localImg;

    /// <summary>Shown over a map that cannot be chosen yet.</summary>
    public GameObject? lockImg;

    public bool isCurrent => mapName == Config.mapName;

    public void MapBtnOnclick()
    {
        AudioManager.PlayClickSound();
        if (isCurrent) return;
        if (isUnlock) Map.Instance?.GoOtherMap(this);
        else Tip.ShowTip(TipType.WaitUpdate);
    }

    public void UpdateBtn()
    {
        bool here = isCurrent;
        localImg?.SetActive(here);
        lockImg?.SetActive(!isUnlock);
        if (here && Map.Instance is { } map) map.curMapBtn = this;
    }
}
