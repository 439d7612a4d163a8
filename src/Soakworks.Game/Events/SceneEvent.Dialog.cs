using Soakworks.Engine.Core;
using Soakworks.Engine.Input;
using Soakworks.Engine.Localization;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters.Customers;
using Soakworks.Game.Economy;
using Soakworks.Game.Services;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Events;

// The dialog of an event: one line per step, the speaker's portrait beside it; any key, click or touch goes to
// the next step. Some steps close the dialog and wait for the player (find the item, bring the friend back).
public sealed partial class SceneEvent
{
    /// <summary>Opens the dialog with the customer portrait of <paramref name="gender"/> and look variant
    /// <paramref name="num"/>; the side bars and the joystick go out of the way.</summary>
    public void ShowDialog(Gender gender, int num)
    {
        if (customerAvatar != null) customerAvatar.sprite = PortraitOf(gender, num);
        MainManager.LeftRightBarDisplayEnable(false);
        MainManager.GestureDisplayEnable(false);
        ShowDialog();
    }

    public void ShowDialog()
    {
        if (canvas != null) canvas.enabled = true;
        isDialog = true;
        _dialogOpenedFrame = world.Clock.frameCount;
        // While the dialog shows, the player stands and the floor zones wait (the panel gate).
        if (!_holdsPanel) _holdsPanel = MainManager.TryOpenPanel(UIPanel.SceneEvent);
        dialogAvatarState = IsFacilityKind(curEventType) ? new bool[2] : new bool[9];
        if (IsFacilityKind(curEventType)) dialogAvatarState[1] = true;
        else
        {
            dialogAvatarState[2] = true;
            dialogAvatarState[4] = true;
        }
        if (_lostCustomerEverMade && lostCustomer != null)
            dialogText?.SetParameter("HimOrHer", Translate(lostCustomer.gender == Gender.Male ? "Him" : "Her"));
        UpdateDialog();
    }

    public void HideDialog()
    {
        isDialog = false;
        if (_holdsPanel)
        {
            _holdsPanel = false;
            MainManager.TryClosePanel(UIPanel.SceneEvent);
        }
        MainManager.LeftRightBarDisplayEnable(true);
        MainManager.GestureDisplayEnable(true);
        if (canvas != null) canvas.enabled = false;
    }

    protected override void OnUpdate()
    {
        if (isEventExist) WatchEvent();
        DevKeys(world.Input);
        if (!isDialog || world.Clock.frameCount == _dialogOpenedFrame || !AnyPressDown(world.Input)) return;
        AudioManager.PlayClickSound();
        dialogStepNum++;
        UpdateDialog();
    }

    /// <summary>A key went down, or a touch began, this frame.</summary>
    internal static bool AnyPressDown(InputState input)
    {
        for (int k = 1; k < (int)Key.Count; k++)
            if (input.GetKeyDown((Key)k)) return true;
        for (int i = 0; i < input.touchCount; i++)
            if (input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Shows the current step: a line, or what the step does.</summary>
    public void UpdateDialog()
    {
        switch (curEventType)
        {
            case SceneEventType.FindItem: UpdateFindItem(); break;
            case SceneEventType.FindCustomer: UpdateFindCustomer(); break;
            default: UpdateFacilityEvent(); break;
        }
    }

    private void UpdateFindItem()
    {
        switch (dialogStepNum)
        {
            case 3:
                HideDialog();
                SetItemTrigger(true);
                break;
            case 5:
                HideDialog();
                ShowCircle(findItemCustomer);
                break;
            case >= 7:
                HideDialog();
                var customer = findItemCustomer;
                Reward(customer);
                Finish(SceneEventType.FindItem);
                break;
            default:
                ShowLine();
                break;
        }
    }

    private void UpdateFindCustomer()
    {
        switch (dialogStepNum)
        {
            case 3:
                HideDialog();
                // Now the player's trigger detects the lost customer.
                if (lostCustomer != null) lostCustomer.gameObject.layer = 0;
                break;
            case 6:
                ShowCircle(findFriendCustomer);
                lostCustomer?.OnFollow();
                HideDialog();
                break;
            case 8:
                if (customerAvatar != null) customerAvatar.sprite = lostAvatar;
                ShowLine();
                break;
            case >= 9:
                HideDialog();
                findFriendCustomer?.OnLeft();
                Reward(lostCustomer);
                Finish(SceneEventType.FindCustomer);
                break;
            default:
                ShowLine();
                break;
        }
    }

    private void UpdateFacilityEvent()
    {
        if (dialogStepNum < 2)
        {
            ShowLine();
            return;
        }
        HideDialog();
        var type = curEventType;
        var customer = EventCustomer(type);
        // The facility goes on with its customer while the event still counts as running, so its hook stays quiet.
        customer?.OnFacilityEventEnd();
        SetEventCustomer(type, null);
        Finish(type);
    }

    private void ShowLine()
    {
        int step = dialogStepNum;
        if (dialogText != null) dialogText.term = PrefixOf(curEventType) + step.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool player = step >= 0 && step < dialogAvatarState.Length && dialogAvatarState[step];
        if (playerAvatar != null) playerAvatar.gameObject.SetActive(player);
        if (customerAvatar != null) customerAvatar.gameObject.SetActive(!player);
    }

    private static void ShowCircle(Customer? customer)
    {
        if (customer?.sceneEventCircle is { destroyed: false } circle) circle.SetActive(true);
    }

    /// <summary>The rewarded customer leaves and the wallet gains 200 with both money animations.</summary>
    private void Reward(Customer? customer)
    {
        customer?.OnLeft();
        if (AssetManager.Instance is { } wallet)
        {
            wallet.GetMoneyAni(RewardMoney);
            wallet.GetMoneyTextAni(RewardMoney);
        }
        AudioManager.PlayRewardSound();
    }

    /// <summary>The event is over: both flags cleared, and the wait for the next begins.</summary>
    private void Finish(SceneEventType type)
    {
        finishedCount[(int)type]++;
        isEventGenerated = false;
        isEventExist = false;
        ClearRoles();
        DelayGenerateEvent();
    }

    private void ClearRoles()
    {
        findItemCustomer = null;
        findFriendCustomer = null;
        lostCustomer = null;
        barSoberUpCustomer = null;
        showerRoomRepairCustomer = null;
        privateCinemaRepairCustomer = null;
        if (lostItem != null && !lostItem.destroyed) GameObject.Destroy(lostItem);
        lostItem = null;
    }

    // ---- found windows ----

    /// <summary>The player touched the lost item: its picture shows for 2 s, then the dialog goes on.</summary>
    public void ShowFoundItemWindow()
    {
        if (curEventType != SceneEventType.FindItem || !isEventExist || dialogStepNum != 3 || isFoundWindowOpen) return;
        lostItem = null;
        AudioManager.PlayClickSound();
        Tip.ShowGetItemWindow((uint)lostItemNum < (uint)lostItemSprites.Length ? lostItemSprites[lostItemNum] : null);
        AudioManager.PlayRewardSound();
        MainManager.LeftRightBarDisplayEnable(false);
        MainManager.GestureDisplayEnable(false);
        _found = world.Scheduler.Add(this, FoundWindowDur, static e => e.FoundWindowDone(), this, unscaled: true);
    }

    /// <summary>The player touched the lost friend: its portrait shows for 2 s, then the dialog goes on.</summary>
    public void ShowFoundCustomerWindow(Customer customer)
    {
        if (curEventType != SceneEventType.FindCustomer || !isEventExist || dialogStepNum != 3 || isFoundWindowOpen) return;
        AudioManager.PlayClickSound();
        lostAvatar = PortraitOf(customer.gender, customer.accessoryNum);
        Tip.ShowGetItemWindow(lostAvatar);
        AudioManager.PlayRewardSound();
        if (customerAvatar != null) customerAvatar.sprite = lostAvatar;
        MainManager.LeftRightBarDisplayEnable(false);
        MainManager.GestureDisplayEnable(false);
        _found = world.Scheduler.Add(this, FoundWindowDur, static e => e.FoundWindowDone(), this, unscaled: true);
    }

    private void FoundWindowDone()
    {
        if (!isEventExist) return;
        dialogStepNum = 4;
        ShowDialog();
    }

    /// <summary>The portrait of a customer's gender and look variant (the last one for a variant beyond the list).</summary>
    public Sprite? PortraitOf(Gender gender, int num)
    {
        var list = gender == Gender.Female ? femaleCustomerAvatar : maleCustomerAvatar;
        if (list.Length == 0) return null;
        return list[Math.Clamp(num, 0, list.Length - 1)];
    }
}
