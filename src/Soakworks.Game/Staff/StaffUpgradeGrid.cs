/*
 * Shows one staff value and passes the row's button clicks to the StaffManager. Setup binds the
 * manager, the bar's range and both buttons, then calls UpdateGrid, which reads level and price
 * from CharacterManager and redraws the row. The row itself takes no money and raises no level: a
 * click handler calls the manager, then redraws. Nothing here polls, so a level raised elsewhere
 * shows only at the next UpdateGrid.
 */
using System.Globalization;
using Soakworks.Engine.Core;
using Soakworks.Engine.UI;
using Soakworks.Game.Characters;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Staff;

/// <summary>One upgrade row: its level on a bar, the price of the next step and the same step at half price for
/// a rewarded ad; at the maximum level both buttons give way to the full mark.</summary>
public sealed class StaffUpgradeGrid : Component
{
    public StaffUpgradeType upgradeType;
    public int upgradePrice;
    public int discountPrice;
    public int level;
    public Button? upgradeBtn;
    public Button? discountBtn;
    public GameObject? discountWaitImg;
    public Text? upgradePriceText;
    public Text? discountPriceText;
    public Text? levelText;
    public GameObject? fullImg;
    public GameObject? fullText;
    public Slider? levelSlider;

    /// <summary>What the current level gives and what the next one would ("5.0 → 5.3").</summary>
    public Text? valueText;

    private StaffManager? _manager;

    public void Setup(StaffManager manager)
    {
        _manager = manager;
        var characters = CharacterManager.Instance;
        if (levelSlider != null && characters != null)
        {
            // The range is set only here, while UpdateGrid moves just the value; a changed maximum
            // level needs Setup again.
            levelSlider.minValue = 0f;
            levelSlider.maxValue = characters.StaffMaxLevel(upgradeType);
        }
        if (upgradeBtn != null)
        {
            // Cleared first, so that calling Setup twice does not make one click ask for two
            // upgrades.
            upgradeBtn.onClick.RemoveAllListeners();
            upgradeBtn.onClick.AddListener(UpgradeBtnOnclick);
        }
        if (discountBtn != null)
        {
            discountBtn.onClick.RemoveAllListeners();
            discountBtn.onClick.AddListener(DiscountBtnOnclick);
        }
        UpdateGrid();
    }

    public void UpdateGrid()
    {
        var characters = CharacterManager.Instance;
        if (characters == null) return;
        level = characters.StaffLevel(upgradeType);
        int max = characters.StaffMaxLevel(upgradeType);
        bool more = level < max;
        // At the maximum level no price is read, so upgradePrice and discountPrice keep their last
        // values while the buttons are hidden.
        if (more)
        {
            upgradePrice = characters.StaffUpgradePrice(upgradeType);
            discountPrice = StaffManager.DiscountOf(upgradePrice);
            if (upgradePriceText != null) upgradePriceText.text = "$" + CommonUnit.IntegerFormat(upgradePrice);
            if (discountPriceText != null) discountPriceText.text = "$" + CommonUnit.IntegerFormat(discountPrice);
        }
        upgradeBtn?.gameObject.SetActive(more);
        discountBtn?.gameObject.SetActive(more);
        fullImg?.SetActive(!more);
        fullText?.SetActive(!more);
        if (levelSlider != null) levelSlider.value = level;
        if (levelText != null) levelText.text = level.ToString(CultureInfo.InvariantCulture);
        if (valueText != null) valueText.text = ValueLine(characters, upgradeType, level, more);
    }

    /// <summary>
    /// With the built-in tables, PlayerSpeed at level 1 reads entries 1 and 2 (5 and 5.25) and
    /// gives "5.0 → 5.25"; at the maximum level only the current value is shown.
    /// </summary>
    private static string ValueLine(CharacterManager c, StaffUpgradeType type, int level, bool more)
    {
        string now = Value(c, type, level);
        return more ? now + " → " + Value(c, type, level + 1) : now;
    }

    /// <summary>
    /// Speeds and collect times keep one or two decimals, carry counts none. The last arm catches
    /// every type not named above it, so a new type needs its own arm or it would show the waiters'
    /// collect time.
    /// </summary>
    private static string Value(CharacterManager c, StaffUpgradeType type, int level) => type switch
    {
        StaffUpgradeType.PlayerSpeed => StaffTables.At(c.playerSpeedValue, level).ToString("0.0#", CultureInfo.InvariantCulture),
        StaffUpgradeType.PlayerCarry => StaffTables.At(c.playerCarryValue, level).ToString(CultureInfo.InvariantCulture),
        StaffUpgradeType.PlayerCollect => StaffTables.At(c.playerCollectValue, level).ToString("0.0#", CultureInfo.InvariantCulture) + "s",
        StaffUpgradeType.WaiterSpeed => StaffTables.At(c.waiterSpeedValue, level).ToString("0.0#", CultureInfo.InvariantCulture),
        StaffUpgradeType.WaiterCarry => StaffTables.At(c.waiterCarryValue, level).ToString(CultureInfo.InvariantCulture),
        _ => StaffTables.At(c.waiterCollectValue, level).ToString("0.0#", CultureInfo.InvariantCulture) + "s",
    };

    public void UpgradeBtnOnclick()
    {
        (_manager ?? StaffManager.Instance)?.UpgradeBtnOnclick(upgradeType);
        UpdateGrid();
    }

    public void DiscountBtnOnclick()
    {
        (_manager ?? StaffManager.Instance)?.DiscountBtnOnclick(upgradeType);
        // Redraws with the level as it stands when the call returns; a step granted later needs
        // another UpdateGrid.
        UpdateGrid();
    }

    public void OnADLoaded()
    {
        // Only the click and the waiting image change here; whether the button is visible stays
        // with UpdateGrid.
        if (discountBtn != null) discountBtn.interactable = true;
        discountWaitImg?.SetActive(false);
    }

    public void OnADLoading()
    {
        if (discountBtn != null) discountBtn.interactable = false;
        discountWaitImg?.SetActive(true);
    }
}
