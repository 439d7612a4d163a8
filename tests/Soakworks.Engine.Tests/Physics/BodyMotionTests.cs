/*
 * Checks how free bodies are moved by the physics step: falling onto floors and being pushed out
 * of walls and pillars. Solid and Figure build the obstacles and the body, Steps advances the
 * world by ticks of 0.02 s, and the tests then read the resting position. The figure's origin is
 * at its feet, so its Y can be compared directly with the height of a floor's top. Which obstacles
 * count depends on trigger flags, layer pairs and height, and the cases cover each of these.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Physics;

namespace Soakworks.Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    /// <summary>
    /// position is the centre of the box and size its full extent, so a box at y = -0.5 with height
    /// 1 has its top at 0. yaw is in degrees.
    /// </summary>
    private static GameObject Solid(string name, Vector3 position, Vector3 size, float yaw = 0f, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>A figure: a free body (not kinematic) with a solid capsule standing on its origin.</summary>
    private static GameObject Figure(Vector3 position, bool gravity = true, bool kinematic = false, int layer = 0)
    {
        var go = new GameObject("figure") { layer = layer };
        go.transform.position = position;
        var body = go.AddComponent<Body>();
        body.useGravity = gravity;
        body.isKinematic = kinematic;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.6f;
        // Half of the height 1.6 puts the capsule's lower end at y = 0 of the object. With another
        // centre, the expected heights in these tests would shift.
        capsule.center = new Vector3(0, 0.8f, 0);
        return go;
    }

    private static void Steps(World world, int n)
    {
        for (int i = 0; i < n; i++) world.Tick(0.02f);
    }

    /// <summary>Floor: a box whose top is at y = 0.</summary>
    private static void Floor() => Solid("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    [Theory]
    [InlineData(true, false, 3f, 0f)]     // falls and rests on the floor's top
    [InlineData(true, false, -0.2f, 0f)]  // a little below the top: stands back up on it
    [InlineData(false, false, 3f, 3f)]    // gravity off (a customer sitting in a facility): stays
    [InlineData(true, true, 3f, 3f)]      // kinematic: only code moves it
    public void Gravity_SettlesFreeBodiesOnTheFloor(bool gravity, bool kinematic, float startY, float endY)
    {
        var world = new World();
        Floor();
        var figure = Figure(new Vector3(1, startY, 2), gravity, kinematic);
        // 100 ticks of 0.02 s are 2 seconds, time enough to fall from 3 and come to rest.
        Steps(world, 100);
        Assert.Equal(endY, figure.transform.position.Y, 3);
        // Y is blanked out so that X and Z can be compared exactly: settling must not move the
        // figure sideways at all.
        Assert.Equal(new Vector3(1, 0, 2), figure.transform.position with { Y = 0 });
    }

    [Fact]
    public void WithNoFloorBelow_ABodyStaysWhereItIs()
    {
        var world = new World();
        var figure = Figure(new Vector3(0, 2, 0));
        Steps(world, 50);
        // Gravity is on here, yet the body keeps its height: it falls only when there is something
        // below to land on.
        Assert.Equal(2f, figure.transform.position.Y, 4);
    }

    [Fact]
    public void AFloorOnALayerThatDoesNotMeetTheBody_IsNotStoodOn()
    {
        var world = new World();
        // Layers 3 and 8 ignore each other. The ghost floor's top is at 0 and the low floor's at
        // -2.5 + 0.5 = -2, so a figure starting at 1 has to pass the first and rest on the second.
        world.Physics.SetLayerCollision(3, 8, false);
        Solid("low", new Vector3(0, -2.5f, 0), new Vector3(40, 1, 40));
        Solid("ghost floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: 3);
        var figure = Figure(new Vector3(0, 1, 0), layer: 8);
        Steps(world, 150);
        Assert.Equal(-2f, figure.transform.position.Y, 3);
    }

    public enum Wall { Solid, Turned, Trigger, OtherLayer, Low }

    /// <summary>A figure walked half into a wall is pushed back out sideways, unless the wall is no obstacle to it.</summary>
    [Theory]
    [InlineData(Wall.Solid, true)]
    [InlineData(Wall.Turned, true)]
    [InlineData(Wall.Trigger, false)]
    [InlineData(Wall.OtherLayer, false)]
    [InlineData(Wall.Low, false)]
    public void WalkingIntoAWall_IsUndoneByThePushOut(Wall wall, bool pushed)
    {
        var world = new World();
        // Only the OtherLayer wall uses layer 7. The figure stays on layer 0, so that wall is no
        // obstacle to it.
        world.Physics.SetLayerCollision(0, 7, false);
        Floor();
        switch (wall)
        {
            // This wall fills x from 0.5 to 1.5. The figure at x = 0.4 with radius 0.3 reaches
            // 0.7, so it starts 0.2 inside and has to end at 0.2.
            case Wall.Solid: Solid("wall", new Vector3(1, 1, 0), new Vector3(1, 2, 6)); break;
            case Wall.Turned: Solid("wall", new Vector3(1, 1, 0), new Vector3(1, 2, 6), yaw: 90f); break;
            case Wall.Trigger: Solid("wall", new Vector3(1, 1, 0), new Vector3(1, 2, 6), trigger: true); break;
            case Wall.OtherLayer: Solid("wall", new Vector3(1, 1, 0), new Vector3(1, 2, 6), layer: 7); break;
            // The step's top is only 0.2 above the floor, which is too low to push the figure
            // sideways although the two overlap.
            default: Solid("step", new Vector3(1, 0.1f, 0), new Vector3(1, 0.2f, 6)); break;
        }
        // Turned 90° the wall runs along x instead: the figure stands at its side, 0.2 inside.
        var start = wall == Wall.Turned ? new Vector3(1, 0, 0.6f) : new Vector3(0.4f, 0, 0);
        var figure = Figure(start);
        Steps(world, 3);
        var p = figure.transform.position;
        // Only the sideways position is checked here; the figure's height is left open.
        if (!pushed)
        {
            Assert.Equal(start.X, p.X, 4);
            Assert.Equal(start.Z, p.Z, 4);
            return;
        }
        if (wall == Wall.Turned)
        {
            Assert.Equal(0.8f, p.Z, 3); // face at z = 0.5, radius 0.3
            Assert.Equal(1f, p.X, 3);
        }
        else
        {
            Assert.Equal(0.2f, p.X, 3); // face at x = 0.5, radius 0.3
            Assert.Equal(0f, p.Z, 3);
        }
    }

    [Fact]
    public void APillarPushesAFigureAwayFromItsAxis()
    {
        var world = new World();
        Floor();
        var pillar = new GameObject("pillar");
        // Centred at 1.5 with height 3, the pillar stands on the floor and covers the figure's
        // full height.
        pillar.transform.position = new Vector3(0, 1.5f, 0);
        var capsule = pillar.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 3f;
        var figure = Figure(new Vector3(0.6f, 0, 0));
        Steps(world, 3);
        // The radii add up to 0.5 + 0.3 = 0.8. The figure starts at 0.6 along x, so it is moved
        // 0.2 straight away from the axis.
        Assert.Equal(0.8f, figure.transform.position.X, 3);
    }
}
