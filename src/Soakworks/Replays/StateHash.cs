using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Player;
using Soakworks.Game.Economy;
using Soakworks.Game.Facilities;
using Soakworks.Game.Shell;

namespace Soakworks.Replays;

/// <summary>
/// A cheap fingerprint of a running game: the frame and game time, where the one random source stands (every
/// random choice of the game moves it), the wallet, the customers served, the player's place and load, the open
/// panel and the map. Two runs that agree on it have made the same choices so far.
/// </summary>
internal static class StateHash
{
    public static ulong Of(World world)
    {
        ulong h = 0xCBF29CE484222325UL;
        Mix(ref h, (ulong)world.Clock.frameCount);
        Mix(ref h, (ulong)BitConverter.DoubleToInt64Bits(world.Clock.time));
        Mix(ref h, world.Random.StateHash());
        if (AssetManager.Instance is { } wallet)
        {
            Mix(ref h, (ulong)wallet.moneyCount);
            Mix(ref h, (ulong)wallet.totalEarned);
            Mix(ref h, (ulong)wallet.totalSpent);
        }
        if (FacilityManager.Instance is { } registry) Mix(ref h, (ulong)registry.customersServed);
        if (PlayerController.Instance is { destroyed: false } player)
        {
            var p = player.transform.position;
            Mix(ref h, (ulong)BitConverter.SingleToInt32Bits(p.X) << 32 | (uint)BitConverter.SingleToInt32Bits(p.Z));
            Mix(ref h, (ulong)player.handItemList.Count);
        }
        Mix(ref h, (ulong)MainManager.curUIPanel);
        foreach (char c in world.ActiveScene.name) Mix(ref h, c);
        return h;
    }

    /// <summary>The hash folded to 32 bits, as the recording keeps it once a game second.</summary>
    public static uint Short(World world)
    {
        ulong h = Of(world);
        return (uint)(h ^ (h >> 32));
    }

    private static void Mix(ref ulong h, ulong v)
    {
        h ^= v;
        h *= 0x100000001B3UL;
        h ^= h >> 29;
    }
}
