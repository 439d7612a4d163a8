using CsCheck;
using Soakworks.Game.Economy;
using Soakworks.Game.Shell;
using Soakworks.Game.Tests.Fixtures;

namespace Soakworks.Game.Tests.Economy;

/// <summary>
/// The wallet against a model of its books, over random sequences of what the game does to it: stacks picked
/// up, reward bursts, costs, unlock payment steps and their end, frames, and restarts of the map. After every
/// step the true balance, the pending payment and the saved value match the model, the books balance and the
/// label shows the display; when everything has landed the display equals the true balance less what is pending.
/// </summary>
public sealed class WalletModelTests
{
    public enum OpKind { Pick, Burst, Cost, Push, Commit, Frames, Reload }

    public readonly record struct Op(OpKind kind, int amount)
    {
        public override string ToString() => kind is OpKind.Commit or OpKind.Reload ? kind.ToString() : $"{kind}({amount})";
    }

    // Mostly the sums a map deals in, now and then a refused negative one or one at the edge of an int.
    private static readonly Gen<int> Amount = Gen.Frequency(
        (12, Gen.Int[0, 400]),
        (1, Gen.Int[-50, -1]),
        (1, Gen.Int[int.MaxValue - 500, int.MaxValue]));

    private static readonly Gen<Op> AnOp = Gen.Frequency(
        (3, Amount.Select(a => new Op(OpKind.Pick, a))),
        (2, Amount.Select(a => new Op(OpKind.Burst, a))),
        (3, Amount.Select(a => new Op(OpKind.Cost, a))),
        (3, Amount.Select(a => new Op(OpKind.Push, a))),
        (2, Gen.Const(new Op(OpKind.Commit, 0))),
        (4, Gen.Int[1, 150].Select(n => new Op(OpKind.Frames, n))),
        (1, Gen.Const(new Op(OpKind.Reload, 0))));

    // No saved balance (the map's start money), or any saved balance.
    private static readonly Gen<int?> SavedAtStart = Gen.Frequency(
        (2, Gen.Const(default(int?))),
        (1, Gen.Int[0, int.MaxValue].Select(static v => (int?)v)));

    [Fact]
    public void AnySequenceOfWalletOperations_KeepsTheBooksAndTheSave()
    {
        Gen.Select(SavedAtStart, AnOp.Array[0, 60])
            .Sample(static (saved, ops) => Run(saved, ops), iter: 300, threads: 1);
    }

    // Shrunk sequences worth keeping as they are.
    [Theory]
    [MemberData(nameof(Regressions))]
    public void KnownSequences_KeepTheBooks(int? saved, Op[] ops) => Run(saved, ops);

    public static TheoryData<int?, Op[]> Regressions => new()
    {
        // A payment step in the same frame as a landing, then a restart before the payment ends.
        { null, [new(OpKind.Burst, 25), new(OpKind.Frames, 100), new(OpKind.Push, 30), new(OpKind.Reload, 0), new(OpKind.Commit, 0)] },
        // A gain at the edge of an int on a full wallet, then a cost of everything on display.
        { int.MaxValue - 10, [new(OpKind.Pick, int.MaxValue), new(OpKind.Frames, 60), new(OpKind.Cost, int.MaxValue)] },
    };

    private sealed class Model
    {
        public int trueBalance;
        public int pending;
        public bool savedOnce;
    }

    private static void Run(int? saved, Op[] ops)
    {
        var t = new GameTestWorld();
        try
        {
            if (saved is int s) t.store.SetInt("Scene1/moneyCount", s);
            var w = Open(t);
            var m = new Model { trueBalance = w.moneyCount, savedOnce = saved.HasValue };
            Assert.Equal(saved ?? AssetManager.StartMoneyScene1, w.moneyCount);
            Check(t, w, m, "start");

            for (int i = 0; i < ops.Length; i++)
            {
                var op = ops[i];
                int show = w.showMoneyCount, inFlight = w.inFlightMoney;
                switch (op.kind)
                {
                    case OpKind.Pick:
                    case OpKind.Burst:
                    {
                        if (op.kind == OpKind.Pick) w.PickMoney(op.amount);
                        else w.GetMoneyAni(op.amount);
                        // A negative gain is refused; a gain past the largest int is cut to the room left.
                        int gain = op.amount < 0 ? 0 : Math.Min(op.amount, int.MaxValue - m.trueBalance);
                        m.trueBalance += gain;
                        m.savedOnce |= op.amount >= 0;
                        Assert.Equal(show, w.showMoneyCount);
                        Assert.Equal(inFlight + gain, w.inFlightMoney);
                        break;
                    }
                    case OpKind.Cost:
                    {
                        bool paid = w.CostMoney(op.amount);
                        bool affordable = op.amount >= 0 && op.amount <= show;
                        Assert.Equal(affordable, paid);
                        if (paid)
                        {
                            m.trueBalance -= op.amount;
                            m.savedOnce = true;
                        }
                        Assert.Equal(paid ? show - op.amount : show, w.showMoneyCount);
                        break;
                    }
                    case OpKind.Push:
                    {
                        int taken = w.PushMoney(op.amount);
                        Assert.Equal(Math.Clamp(op.amount, 0, show), taken);
                        m.pending -= taken;
                        Assert.Equal(show - taken, w.showMoneyCount);
                        break;
                    }
                    case OpKind.Commit:
                        w.SavePushMoney();
                        m.trueBalance += m.pending;
                        m.pending = 0;
                        m.savedOnce = true;
                        Assert.Equal(show, w.showMoneyCount);
                        break;
                    case OpKind.Frames:
                        for (int f = 0; f < op.amount; f++)
                        {
                            int before = w.showMoneyCount;
                            t.Frames(1);
                            // Only landings change the display between operations, and they only add.
                            Assert.True(w.showMoneyCount >= before, $"the display fell from {before} to {w.showMoneyCount} in a frame");
                            Check(t, w, m, $"frame {f + 1} of step {i} {op}");
                        }
                        break;
                    case OpKind.Reload:
                    {
                        // The map restarts from the save: what is pending was never saved, and the images in the
                        // air were already credited.
                        var store = t.store;
                        t.Dispose();
                        t = new GameTestWorld(store: store);
                        w = Open(t);
                        m.pending = 0;
                        Assert.Equal(m.trueBalance, w.showMoneyCount);
                        break;
                    }
                }
                Check(t, w, m, $"step {i} {op}");
            }

            // Everything in the air lands within two seconds: then the display is the true balance less the
            // payment still pending.
            t.Step(2.5);
            Check(t, w, m, "settled");
            Assert.Equal(0, w.inFlightMoney);
            Assert.Equal((long)m.trueBalance + m.pending, w.showMoneyCount);
        }
        finally
        {
            t.Dispose();
        }
    }

    private static AssetManager Open(GameTestWorld t)
    {
        t.Load("Map", static _ => WalletRig.Build());
        t.Frames(1);
        return AssetManager.Instance!;
    }

    private static void Check(GameTestWorld t, AssetManager w, Model m, string after)
    {
        Assert.True(w.CheckInvariant(), $"after {after}: {w.DescribeBalances()}");
        Assert.True(m.trueBalance == w.moneyCount, $"after {after}: true balance {w.moneyCount}, the model has {m.trueBalance}");
        Assert.True(m.pending == w.pushMoneyCount, $"after {after}: pending {w.pushMoneyCount}, the model has {m.pending}");
        Assert.Equal(m.savedOnce, t.store.HasKey("Scene1/moneyCount"));
        if (m.savedOnce) Assert.Equal(m.trueBalance, t.store.GetInt("Scene1/moneyCount"));
        Assert.Equal(CommonUnit.IntegerFormat(w.showMoneyCount), w.moneyTextValue);
    }
}
