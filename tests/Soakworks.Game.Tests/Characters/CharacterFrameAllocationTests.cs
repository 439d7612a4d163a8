/*
 * Proves that a frame with moving characters allocates no managed memory on the test's thread. One
 * test loads a map with a spa and a sauna, sets three spa customers and the player walking and one
 * sauna customer in use, and rehearses the walk once. It then puts the walkers back at their
 * starts and reads the thread's allocation counter around each of 60 frames.
 */
using System.Numerics;
using Soakworks.Game.Facilities;

namespace Soakworks.Game.Tests.Characters;

[Collection(AllocationCollection.Name)]
public sealed class CharacterFrameAllocationTests
{
    // A steady frame of walking figures allocates nothing: the player steering, customers on their paths, their
    // limbs animated, their bars filling.
    [Fact]
    public void WalkingAndUsing_AllocateNothingPerFrame()
    {
        using var rig = new CharacterRig();
        rig.Load(CharacterMaps.PlayerOnFloor(
            """
            { "prefab": "Facility", "facilityType": "Spa", "number": 1, "price": 100, "customerPoints": 3, "position": [0, 0, 14] },
            { "prefab": "Facility", "facilityType": "Sauna", "number": 2, "price": 100, "customerPoints": 1, "position": [-10, 0, 0] }
            """,
            pathGraph: true, points: """ "SpawnPoints": [ { "position": [-6, 0, -16] } ], "ExitPoints": [ { "position": [6, 0, -16] } ] """));
        var spa = rig.Get<Facility>("Spa");
        var sauna = rig.Get<Facility>("Sauna");
        for (int i = 0; i < 3; i++) spa.GetCustomer();
        sauna.GetCustomer();
        rig.test.Step(1);
        sauna.CustomerUse(sauna.customerList[0]);
        // Never reset, so the player is still steered through the rehearsal and the measured
        // frames.
        rig.input.moveAxis = new Vector2(0.6f, 0.4f);
        rig.test.Step(1.2);

        // The first walk over new ground fills the engine's grids; the measured second one goes the same way.
        var starts = spa.customerList.Select(c => c.transform.position).ToArray();
        rig.test.Step(0.2);
        for (int i = 0; i < starts.Length; i++)
        {
            spa.customerList[i].transform.position = starts[i];
            spa.customerList[i].Move(spa.customerList[i].tarPoint!.position);
        }
        rig.player.transform.position = Vector3.Zero;
        rig.test.Step(1.2);
        for (int i = 0; i < starts.Length; i++)
        {
            // The same starts and targets as in the rehearsal, so the measured frames cover ground
            // already walked.
            spa.customerList[i].transform.position = starts[i];
            spa.customerList[i].Move(spa.customerList[i].tarPoint!.position);
        }
        rig.player.transform.position = Vector3.Zero;
        rig.test.Frames(2);
        // Guards against an empty pass: customers who had stopped or had no path would prove
        // nothing about walking.
        Assert.All(spa.customerList, c => Assert.True(c.pathFollower!.hasPath && !c.isIdle));

        var per = new List<string>();
        long allocated = 0;
        for (int f = 0; f < 60; f++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            rig.test.Frames(1);
            // Read before the report string below is built, so that string's own bytes fall
            // between two measurements and are not counted.
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            allocated += d;
            if (d > 0) per.Add(f + ":" + d + " idle=" + string.Join(",", spa.customerList.Select(c => c.isIdle)));
        }
        Assert.True(allocated == 0, string.Join(" | ", per));
        Assert.Equal(Soakworks.Game.Shell.CharacterState.Move, rig.player.characterState);
    }
}
