/*
 * Paints one skin button and forwards its clicks, while Skin holds the state. A click goes to
 * Skin.UpdateSelectSkin, which changes the selection and then calls UpdateBtn on each listed
 * button, so the old frame goes out as the new one lights.
 */
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Rewards.Skins;

/// <summary>One skin's button in the shop's row: its picture on a background that tells owned from not, a
/// frame while selected, a mark on the skin worn.</summary>
public sealed class SkinBtn : Component
{
    public static readonly Color NotOwnedColor = Color.FromHex("#B9C3CC");
    public static readonly Color OwnedColor = Color.FromHex("#FFE6A8");

    public SkinID skinID;
    public Image? btnBG;
    public Image? skinImg;
    public Image? selectImg;
    public GameObject? usingImg;
    public GameObject? lockImg;

    public void UpdateBtn(bool owned, bool selected, bool worn)
    {
        if (btnBG != null) btnBG.color = owned ? OwnedColor : NotOwnedColor;
        if (selectImg != null)
        {
            selectImg.outlineColor = owned ? UiTheme.YellowDark : UiTheme.BlueDark;
            if (selectImg.gameObject.activeSelf != selected) selectImg.gameObject.SetActive(selected);
        }
        if (usingImg != null && usingImg.activeSelf != worn) usingImg.SetActive(worn);
        // The lock is the inverse of owned, so equal values mean it is out of date: owned with the
        // lock showing hides it.
        if (lockImg != null && lockImg.activeSelf == owned) lockImg.SetActive(!owned);
    }

    public void SkinBtnOnclick()
    {
        AudioManager.PlayClickSound();
        var skin = Skin.Instance;
        // Stopping here spares a rebuild of the preview model.
        if (skin == null || skin.selectSkinBtn == this) return;
        skin.UpdateSelectSkin(this);
    }
}
