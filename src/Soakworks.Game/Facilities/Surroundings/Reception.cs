using Soakworks.Engine.Core;
using Soakworks.Game.Economy;

namespace Soakworks.Game.Facilities.Surroundings;

/// <summary>
/// The reception desk: every 120–180 s of game time a bonus waits on it (money shown on the desk); the player
/// walking into its zone (tagged "Reception") takes a tenth to a fifth of the facilities' total use price.
/// The next bonus is timed from the payout.
/// </summary>
public sealed class Reception : Component
{
    public const string ZoneTag = "Reception";
    public const string GenerateMoneyCallName = nameof(GenerateMoney);
    public const float MinDelay = 120f;
    public const float MaxDelay = 180f;

    /// <summary>A bonus is waiting.</summary>
    public bool isGenerate;

    /// <summary>The bonus being paid.</summary>
    public int moneyCount;

    /// <summary>The money shown on the desk while a bonus waits.</summary>
    public GameObject? moneyEffect;

    private static readonly Action<Reception> s_generate = static r => r.GenerateMoney();

    protected override void OnStart()
    {
        if (!isGenerate && moneyEffect != null) moneyEffect.SetActive(false);
        DelayGenerateMoney();
    }

    public void DelayGenerateMoney() =>
        world.Scheduler.Invoke(this, GenerateMoneyCallName, world.Random.Range(MinDelay, MaxDelay), s_generate, this);

    public void GenerateMoney()
    {
        isGenerate = true;
        if (moneyEffect != null && !moneyEffect.destroyed) moneyEffect.SetActive(true);
    }

    /// <summary>The player touched the desk: pays the waiting bonus, if any, and times the next one.</summary>
    public void GetMoney()
    {
        if (!isGenerate) return;
        isGenerate = false;
        var registry = FacilityManager.Instance;
        registry?.UpdateTotalUnitProfit();
        int total = registry?.totalUnitProfit ?? 0;
        moneyCount = (int)MathF.Floor(world.Random.Range(0.1f, 0.2f) * total);
        if (AssetManager.Instance is { } wallet)
        {
            wallet.GetMoneyAni(moneyCount);
            wallet.GetMoneyTextAni(moneyCount);
        }
        if (moneyEffect != null && !moneyEffect.destroyed) moneyEffect.SetActive(false);
        DelayGenerateMoney();
    }
}
