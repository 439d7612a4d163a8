namespace Soakworks.Game.Facilities;

/// <summary>What one step of an unlock payment did.</summary>
internal enum PaymentStep
{
    /// <summary>A full step was paid and the price is not yet covered: the next step follows in 0.1 s.</summary>
    Continue,
    /// <summary>The balance was below the step: what was left was paid and the payment ends with the price partly paid.</summary>
    EndedShort,
    /// <summary>The price is covered.</summary>
    Paid,
}

/// <summary>
/// The step rule shared by facilities, areas and facility unlock zones: about a fifth of the price per step,
/// at least 1, and whatever is left of the balance when it is below a step.
/// </summary>
internal static class UnlockPayment
{
    /// <summary>Seconds of scaled game time between two steps.</summary>
    public const float StepInterval = 0.1f;

    /// <summary>The amount per step for a payment that starts with <paramref name="needMoney"/> still due.</summary>
    public static int StepSize(int needMoney) => Math.Max(1, needMoney / 5);

    /// <summary>
    /// One step with displayed balance <paramref name="balance"/> and step size <paramref name="step"/>: lowers
    /// <paramref name="needMoney"/> by the amount paid (never below what is due, never a negative amount).
    /// <paramref name="shortBranch"/> tells the balance was below the step.
    /// </summary>
    public static PaymentStep Step(ref int needMoney, int balance, int step, out int pay, out bool shortBranch)
    {
        shortBranch = balance < step;
        pay = Math.Max(0, Math.Min(needMoney, shortBranch ? balance : step));
        needMoney -= pay;
        if (needMoney <= 0) return PaymentStep.Paid;
        return shortBranch ? PaymentStep.EndedShort : PaymentStep.Continue;
    }
}
