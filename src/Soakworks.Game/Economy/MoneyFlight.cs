using System.Numerics;
using Soakworks.Engine.Core;

namespace Soakworks.Game.Economy;

/// <summary>
/// One running money animation, advanced by the wallet on unscaled time. It carries the amount the display
/// gains when it lands, so the wallet can account for money still in the air at any moment.
/// </summary>
internal struct MoneyFlight
{
    public MoneyFlightKind kind;
    public GameObject? image;
    public int amount;
    public float age;

    // Burst: wait `delay`, local move start → spread over 0.5 s (scale 0 → 1 over the first 0.5 s of the
    // sequence), hold 0.3 s, world move to the target over 0.7 s.
    // Pick: world move start → target over 0.5 s. Text: local move start → spread over 1 s.
    public float delay;
    public Vector3 startLocal;
    public Vector3 spread;
    public Vector3 startScale;
    public Vector3 target;
    public Vector3 lastLegStart;
    public bool soundPlayed;
    public bool lastLegStarted;

    public const float BurstStep = 0.05f;
    public const float BurstOut = 0.5f;
    public const float BurstHold = 0.3f;
    public const float BurstIn = 0.7f;
    public const float PickFly = 0.5f;
    public const float TextFloat = 1f;

    public readonly float duration => kind switch
    {
        MoneyFlightKind.Burst => delay + BurstOut + BurstHold + BurstIn,
        MoneyFlightKind.Pick => PickFly,
        _ => TextFloat,
    };
}
