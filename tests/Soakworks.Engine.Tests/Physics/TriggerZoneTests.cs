/*
 * Drives the physics world step by step and checks which enter and exit messages a trigger pair
 * delivers to both of its sides. A typical test places a zone and a mover through PhysicsFixture,
 * ticks so the pair is evaluated, changes a position, layer, parent or enabled state, ticks again
 * and compares the log. Logs accumulate over a test, so an expected array repeats the earlier
 * messages, and a duplicate or a wrong order fails. The last test builds its own World and
 * measures allocation instead of messages.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Tests.Physics;

/// <summary>
/// xUnit runs tests of one collection one after another, so classes sharing this name do not
/// overlap with the allocation measurement in SteadyStepping_AllocatesNothing.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TriggerZoneTests
{
    /// <summary>
    /// Ten units along x, clear of the zones at the origin, which are at most 2 wide. Negated, it
    /// gives a point equally clear on the far side.
    /// </summary>
    private static readonly Vector3 Outside = new(10, 0, 0);

    [Fact]
    public void WalkingThroughAZone_ReportsOneEnterAndOneExit_ToBothObjects()
    {
        var f = new PhysicsFixture();
        var zone = f.Zone("zone", Vector3.Zero, new Vector3(2, 1, 2));
        var player = f.Mover("player", Outside);
        // A tick while the player is still away shows that creating the two objects reports
        // nothing by itself.
        f.Tick();
        Assert.Empty(PhysicsFixture.Log(zone));

        player.transform.position = new Vector3(0.5f, 0, 0);
        f.Tick();
        // Moves from 0.5 to -0.5, which stays within a zone 2 wide, and then ticks three times. A
        // contact reported again on each step would show up as extra "enter" entries.
        player.transform.position = new Vector3(-0.5f, 0, 0);
        f.Tick(3);
        Assert.Equal(new[] { "enter player" }, PhysicsFixture.Log(zone));
        Assert.Equal(new[] { "enter zone" }, PhysicsFixture.Log(player));

        // Leaves on the side opposite to the entry. The second tick would reveal a repeated exit.
        player.transform.position = -Outside;
        f.Tick(2);
        Assert.Equal(new[] { "enter player", "exit player" }, PhysicsFixture.Log(zone));
        Assert.Equal(new[] { "enter zone", "exit zone" }, PhysicsFixture.Log(player));
    }

    [Fact]
    public void ZoneMovedOntoAStandingBody_IsEntered()
    {
        var f = new PhysicsFixture();
        var zone = f.Zone("zone", Outside, Vector3.One);
        f.Mover("player", Vector3.Zero);
        f.Tick();
        // The zone moves and the player's transform is left alone, so the overlap has to be found
        // from the motion of the side that has no part in moving the body.
        zone.transform.position = Vector3.Zero;
        f.Tick();
        Assert.Equal(new[] { "enter player" }, PhysicsFixture.Log(zone));
    }

    [Fact]
    public void ColliderOnAChildOfABody_ReportsToTheChildAndToTheBodyObject()
    {
        var f = new PhysicsFixture();
        var zone = f.Zone("zone", Vector3.Zero, Vector3.One);
        var root = new GameObject("car");
        root.transform.position = Outside;
        // The body sits on the root and the collider on the child, so one contact concerns two
        // objects, and both carry a log.
        root.AddComponent<Body>().isKinematic = true;
        root.AddComponent<TriggerLog>();
        var part = new GameObject("bumper", root.transform);
        part.AddComponent<SphereCollider>().radius = 0.2f;
        part.AddComponent<TriggerLog>();
        f.Tick();
        // Moving the root carries the child's sphere into the zone; the child's own local position
        // does not change.
        root.transform.position = Vector3.Zero;
        f.Tick();
        Assert.Equal(new[] { "enter zone" }, PhysicsFixture.Log(root));
        Assert.Equal(new[] { "enter zone" }, PhysicsFixture.Log(part));
        // The zone hears of one contact, named after the object that holds the collider
        // ("bumper"), not after the body's object ("car").
        Assert.Equal(new[] { "enter bumper" }, PhysicsFixture.Log(zone));
        // The child has no Body of its own, so attachedBody must resolve to the one on its parent.
        Assert.Same(root.GetComponent<Body>(), part.GetComponent<SphereCollider>()!.attachedBody);
    }

    public enum Toggler { Player, Zone }

    /// <summary>The player stops on a zone by switching its collider off and on; a facility re-arms its zone the same way.</summary>
    [Theory]
    [InlineData(Toggler.Player, true)]
    [InlineData(Toggler.Player, false)]
    [InlineData(Toggler.Zone, true)]
    [InlineData(Toggler.Zone, false)]
    public void SwitchingAColliderOffAndOn_ReportsExitThenAFreshEnter(Toggler who, bool sameFrame)
    {
        var f = new PhysicsFixture();
        var zone = f.Zone("zone", Vector3.Zero, new Vector3(2, 1, 2));
        var player = f.Mover("player", Vector3.Zero);
        f.Tick();
        Assert.Equal(new[] { "enter player" }, PhysicsFixture.Log(zone));

        // Picks the side to switch: a mover's collider is a capsule, a zone's is a box. Both
        // choices must lead to the same logs.
        Collider toggled = who == Toggler.Player ? player.GetComponent<CapsuleCollider>()! : zone.GetComponent<BoxCollider>()!;
        toggled.enabled = false;
        // With sameFrame the collider goes off and on between two ticks, so no step ever sees it
        // disabled. The exit must be reported all the same, which means comparing overlaps before
        // and after a step is not enough.
        if (!sameFrame)
        {
            f.Tick();
            Assert.Equal(new[] { "enter player", "exit player" }, PhysicsFixture.Log(zone));
        }
        toggled.enabled = true;
        f.Tick();
        // The extra tick would expose a second enter for the same contact.
        f.Tick();
        Assert.Equal(new[] { "enter player", "exit player", "enter player" }, PhysicsFixture.Log(zone));
        Assert.Equal(new[] { "enter zone", "exit zone", "enter zone" }, PhysicsFixture.Log(player));
    }

    [Fact]
    public void SwitchingOffAndOnInsideAnEnterHandler_StillBalancesExitAndEnter()
    {
        var f = new PhysicsFixture();
        var zone = f.Zone("zone", Vector3.Zero, new Vector3(2, 1, 2));
        var player = f.Mover("player", Outside);
        var collider = player.GetComponent<CapsuleCollider>()!;
        // Switching the collider causes another enter, which calls this handler again. Without the
        // flag each enter would start a further exit and enter, and the log would not settle.
        bool once = true;
        player.GetComponent<TriggerLog>()!.onMessage = (_, _, enter) =>
        {
            if (!enter || !once) return;
            once = false;
            collider.enabled = false;
            collider.enabled = true;
        };
        f.Tick();
        player.transform.position = Vector3.Zero;
        // Three ticks leave room for the exit and the fresh enter that the handler sets off while
        // messages are being delivered.
        f.Tick(3);
        Assert.Equal(new[] { "enter player", "exit player", "enter player" }, PhysicsFixture.Log(zone));
        // The stored contact has to agree with the last message, which was an enter.
        Assert.True(f.world.Physics.AreTouching(collider, zone.GetComponent<BoxCollider>()!));
    }

    public enum Removal { DisableCollider, DeactivateObject, DeactivateParent, DestroyObject, DestroyCollider }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DestroyCollider)]
    public void RemovingAFigureFromAZone_ReportsTheExitToTheZone(Removal how)
    {
        var f = new PhysicsFixture();
        var zone = f.Zone("zone", Vector3.Zero, new Vector3(2, 1, 2));
        // The parent exists for the DeactivateParent case, where the player is switched off
        // through an ancestor while its own active flag stays untouched. The other cases share the
        // same hierarchy.
        var group = new GameObject("group");
        var player = f.Mover("player", Vector3.Zero);
        player.transform.SetParent(group.transform);
        f.Tick();

        switch (how)
        {
            case Removal.DisableCollider: player.GetComponent<CapsuleCollider>()!.enabled = false; break;
            case Removal.DeactivateObject: player.SetActive(false); break;
            case Removal.DeactivateParent: group.SetActive(false); break;
            case Removal.DestroyObject: GameObject.Destroy(player); break;
            case Removal.DestroyCollider: GameObject.Destroy(player.GetComponent<CapsuleCollider>()); break;
        }
        f.Tick(3);
        // The zone's log is read because the zone survives every case, while DestroyObject takes
        // the player's log away with the player. Three ticks show that the exit comes once.
        Assert.Equal(new[] { "enter player", "exit player" }, PhysicsFixture.Log(zone));
        // The pair must also leave the contact list, even when its collider no longer exists.
        Assert.Equal(0, f.world.Physics.contactCount);
    }

    [Fact]
    public void DeactivatedZone_ReportsExitToTheFigure_AndReactivationEntersAgain()
    {
        var f = new PhysicsFixture();
        var zone = f.Zone("zone", Vector3.Zero, new Vector3(2, 1, 2));
        var player = f.Mover("player", Vector3.Zero);
        f.Tick();
        // Here the zone is the side that goes away, so the player's log is checked. Each change
        // gets a tick of its own, which separates the exit from the new enter.
        zone.SetActive(false);
        f.Tick();
        zone.SetActive(true);
        f.Tick();
        Assert.Equal(new[] { "enter zone", "exit zone", "enter zone" }, PhysicsFixture.Log(player));
    }

    /// <summary>A pair counts when one side is a body and one side is a trigger.</summary>
    [Theory]
    [InlineData(true, false, false, true, true)]   // solid body into a trigger zone
    [InlineData(true, true, false, false, true)]   // trigger body against solid scenery
    [InlineData(true, true, true, true, true)]     // two trigger bodies
    [InlineData(true, false, true, false, false)]  // two solid bodies
    [InlineData(false, true, false, true, false)]  // two trigger zones, no body
    [InlineData(false, false, false, true, false)] // solid scenery in a trigger zone
    public void PairRules(bool aBody, bool aTrigger, bool bBody, bool bTrigger, bool reported)
    {
        var f = new PhysicsFixture();
        var a = f.Mover("a", Vector3.Zero, aTrigger, body: aBody);
        // The two stand 0.3 apart, so their volumes overlap in every row and the body and trigger
        // flags alone decide the result.
        var b = f.Mover("b", new Vector3(0.3f, 0, 0), bTrigger, body: bBody);
        f.Tick();
        // A pair is reported to both sides or to neither, so one flag serves both logs.
        Assert.Equal(reported ? new[] { "enter b" } : Array.Empty<string>(), PhysicsFixture.Log(a));
        Assert.Equal(reported ? new[] { "enter a" } : Array.Empty<string>(), PhysicsFixture.Log(b));
    }

    [Fact]
    public void CollidersOfTheSameBody_DoNotReportEachOther()
    {
        var f = new PhysicsFixture();
        var player = f.Mover("player", Vector3.Zero);
        var hand = new GameObject("hand", player.transform);
        // A trigger on one side and a body on the other would satisfy the rule tested in
        // PairRules. The shared body is what keeps this pair silent.
        hand.AddComponent<SphereCollider>().isTrigger = true;
        hand.AddComponent<TriggerLog>();
        f.Tick();
        Assert.Empty(PhysicsFixture.Log(player));
        Assert.Empty(PhysicsFixture.Log(hand));
    }

    [Theory]
    [InlineData(8, 9, false)]
    [InlineData(9, 8, false)]
    [InlineData(9, 9, false)]
    [InlineData(8, 8, true)]
    [InlineData(0, 9, true)]
    [InlineData(31, 0, true)]
    public void LayerMatrix_DecidesWhichLayersMeet(int bodyLayer, int zoneLayer, bool reported)
    {
        var f = new PhysicsFixture();
        // Set in one order only, yet the rows 8/9 and 9/8 both expect no contact, so the matrix is
        // symmetric. Layer 9 against itself is a separate entry, and 8 against 8 keeps its default
        // of meeting.
        f.world.Physics.SetLayerCollision(8, 9, false);
        f.world.Physics.SetLayerCollision(9, 9, false);
        var zone = f.Zone("zone", Vector3.Zero, Vector3.One, layer: zoneLayer);
        f.Mover("figure", Vector3.Zero, layer: bodyLayer);
        f.Tick();
        Assert.Equal(reported, PhysicsFixture.Log(zone).Count == 1);
        // Asked with the zone's layer first, the matrix must give the same answer that the contact
        // showed.
        Assert.Equal(reported, f.world.Physics.GetLayerCollision(zoneLayer, bodyLayer));
    }

    [Fact]
    public void ChangingLayerWhileInside_ReportsExit_AndChangingBackEnters()
    {
        var f = new PhysicsFixture();
        f.world.Physics.SetLayerCollision(0, 9, false);
        var zone = f.Zone("zone", Vector3.Zero, Vector3.One);
        var customer = f.Mover("customer", Vector3.Zero, layer: 8);
        f.Tick();
        // Nothing moves in this test, so the layer change alone has to end the contact, and
        // changing back has to restart it.
        customer.layer = 9;
        f.Tick();
        customer.layer = 8;
        f.Tick();
        Assert.Equal(new[] { "enter customer", "exit customer", "enter customer" }, PhysicsFixture.Log(zone));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void LayerOutsideTheRange_IsRefused(int a, int b)
    {
        var f = new PhysicsFixture();
        // Layers run from 0 to 31: -1 and 32 are the nearest values outside, and either argument
        // can be the bad one. LayerMatrix_DecidesWhichLayersMeet uses 31 as a valid layer.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.world.Physics.SetLayerCollision(a, b, false));
    }

    [Fact]
    public void AddingABodyLater_TurnsStaticSceneryIntoAMover()
    {
        var f = new PhysicsFixture();
        var zone = f.Zone("zone", Vector3.Zero, Vector3.One);
        var crate = f.Mover("crate", Outside, body: false);
        f.Tick();
        // The crate has already been through a tick as a collider without a body. Adding the Body
        // must change how it is treated from then on, or two bodiless colliders would meet and
        // report nothing.
        crate.AddComponent<Body>().isKinematic = true;
        crate.transform.position = Vector3.Zero;
        f.Tick();
        Assert.Equal(new[] { "enter crate" }, PhysicsFixture.Log(zone));
    }

    [Fact]
    public void SteadyStepping_AllocatesNothing()
    {
        var world = new World();
        for (int i = 0; i < 20; i++)
        {
            var zone = new GameObject("zone" + i);
            // Zones are 2 wide and 3 apart, which leaves gaps of 1 between them, so a moving
            // figure keeps entering and leaving.
            zone.transform.position = new Vector3(i * 3, 0, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(2, 1, 2);
            box.isTrigger = true;
        }
        var movers = new List<GameObject>();
        for (int i = 0; i < 10; i++)
        {
            // Neither the movers nor the zones carry a TriggerLog, so no log entries are added to
            // the measured allocation.
            var m = new GameObject("m" + i);
            m.AddComponent<Body>().isKinematic = true;
            m.AddComponent<CapsuleCollider>();
            movers.Add(m);
        }
        void Frame(int n)
        {
            // Each mover sweeps from its start to 9.75 further along x in 40 frames, then jumps
            // back. Mover 0 thus passes the zones at 0, 3, 6 and 9, and contacts change during the
            // measurement.
            for (int i = 0; i < movers.Count; i++)
                movers[i].transform.position = new Vector3(i * 6 + (n % 40) * 0.25f, 0, 0.5f);
            world.Physics.Step();
        }
        // Five full sweeps let collections grow and code get compiled before measuring. The
        // measured run repeats exactly these positions, so it needs no more room than the warm-up
        // did.
        for (int n = 0; n < 200; n++) Frame(n);
        // Guards against measuring steps that have no contacts to handle.
        Assert.True(world.Physics.contactCount > 0);
        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int n = 0; n < 200; n++) Frame(n);
        }));
    }
}
