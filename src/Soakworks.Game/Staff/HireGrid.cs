using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Staff;

/// <summary>One row of the hire list: a waiter's price and button, or the mark that it is hired. Its button is
/// dimmed while the waiter before it is not hired yet.</summary>
public sealed class HireGrid : Component
{
    public int waiterNum;
    public int hirePrice;
    public Button? hireBtn;
    public Text? hirePriceText;
    public GameObject? hiredImg;

    private StaffManager? _manager;

    public void Setup(StaffManager manager)
    {
        _manager = manager;
        hirePrice = CharacterManager.Instance?.WaiterHirePrice(waiterNum) ?? 0;
        if (hireBtn != null)
        {
            hireBtn.onClick.RemoveAllListeners();
            hireBtn.onClick.AddListener(HireBtnOnclick);
        }
        UpdateGrid();
    }

    public void UpdateGrid()
    {
        var manager = CharacterManager.Instance;
        if (manager == null) return;
        hirePrice = manager.WaiterHirePrice(waiterNum);
        bool hired = manager.IsWaiterHired(waiterNum);
        hireBtn?.gameObject.SetActive(!hired);
        hiredImg?.SetActive(hired);
        if (hired) return;
        if (hirePriceText != null) hirePriceText.text = "$" + CommonUnit.IntegerFormat(hirePrice);
        bool ready = !manager.waiterHireState.TryGetValue(waiterNum - 1, out bool previous) || previous;
        if (hireBtn == null) return;
        // Dimmed, not disabled: a press still says which waiter to hire first.
        var group = hireBtn.gameObject.GetComponent<CanvasGroup>() ?? hireBtn.gameObject.AddComponent<CanvasGroup>();
        group.alpha = ready ? 1f : 0.5f;
    }

    public void HireBtnOnclick()
    {
        (_manager ?? StaffManager.Instance)?.HireBtnOnclick(waiterNum);
        UpdateGrid();
    }
}
