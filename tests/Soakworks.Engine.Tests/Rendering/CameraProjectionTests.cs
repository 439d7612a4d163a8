/*
 * Checks the conversions between world points, screen pixels and rays, and the choice of the main
 * camera. MakeCamera sets up a world with a known screen size and one posed camera. The projection
 * tests then either go there and back, or compare with pixels worked out by hand. Screen points
 * count from the bottom left and carry the depth in Z.
 */
using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// The default portrait size of 540 by 960 puts the centre at (270, 480), and the pixel values
    /// in the tests rely on it. The world is not returned; a test that needs it goes through the
    /// camera.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov, int width = 540, int height = 960)
    {
        var world = new World();
        world.Screen.width = width;
        world.Screen.height = height;
        var go = new GameObject("cam");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        // position, euler angles, field of view, a screen point (pixels from the bottom left, distance)
        { Vector3.Zero, Vector3.Zero, 60, new Vector3(270, 480, 5) },
        { new Vector3(0, 10, -10), new Vector3(45, 0, 0), 40, new Vector3(10, 20, 12) },
        { new Vector3(3, 15, -7), new Vector3(50, 30, 0), 25, new Vector3(530, 950, 30) },
        { new Vector3(-2, 1, 4), new Vector3(-10, 200, 5), 70, new Vector3(100, 800, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenToWorldToScreen_RoundTrips(Vector3 position, Vector3 euler, float fov, Vector3 screen)
    {
        var cam = MakeCamera(position, euler, fov);
        // Z is the distance at which the pixel is placed in the world, and it has to come back
        // unchanged as depth.
        var world = cam.ScreenToWorldPoint(screen);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        Assert.Equal(screen.Z, back.Z, 3);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void RayThroughAScreenPoint_PassesThroughTheWorldPointThatProjectsThere(Vector3 position, Vector3 euler, float fov, Vector3 screen)
    {
        var cam = MakeCamera(position, euler, fov);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Any point along the ray must project to the same pixel, so 7 is a free choice and the
        // depth is not compared.
        var p = cam.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(screen.X, p.X, 2);
        Assert.Equal(screen.Y, p.Y, 2);
        // A direction of unit length makes the argument of GetPoint a distance in world units.
        Assert.Equal(1f, ray.direction.Length(), 4);
    }

    [Theory]
    // Straight ahead is the centre; the top edge of the vertical field of view is the top row; +X is right.
    [InlineData(0f, 0f, 10f, 270f, 480f)]
    [InlineData(0f, 5.7735f, 10f, 270f, 960f)] // tan(30°) × 10
    [InlineData(0f, -5.7735f, 10f, 270f, 0f)]
    [InlineData(3.2476f, 0f, 10f, 540f, 480f)] // tan(30°) × 10 × 540/960
    public void KnownPoints_LandOnKnownPixels(float x, float y, float z, float px, float py)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(px, s.X, 1);
        Assert.Equal(py, s.Y, 1);
        // Depth is measured along the viewing axis, not along the ray: the point (0, 5.7735, 10)
        // is about 11.5 away but has depth 10.
        Assert.Equal(z, s.Z, 4);
    }

    [Fact]
    public void AspectComesFromTheGameView()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60, width: 1080, height: 1920);
        Assert.Equal(1080, cam.WorldToScreenPoint(new Vector3(3.2476f, 0, 10)).X, 0);
        // Resized after the camera has already projected a point, so the size must be read again
        // on each call. Both sizes have the same aspect, which is why the same x lands on the
        // right edge, first at 1080 and then at 540.
        cam.world.Screen.width = 540;
        cam.world.Screen.height = 960;
        Assert.Equal(540, cam.WorldToScreenPoint(new Vector3(3.2476f, 0, 10)).X, 0);
    }

    [Fact]
    public void CentreRayOfATiltedCamera_HitsTheFloorInFront()
    {
        // Ten up, ten back and tilted 45 degrees down, the centre ray falls as fast as it advances
        // and meets the floor at the origin.
        var cam = MakeCamera(new Vector3(0, 10, -10), new Vector3(45, 0, 0), 40);
        Assert.True(cam.ScreenPointToRay(new Vector2(270, 480)).IntersectGround(0, out var hit));
        Assert.Equal(0f, hit.X, 3);
        Assert.Equal(0f, hit.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -30)).Z < 0, "a point behind the camera has negative depth");
    }

    [Fact]
    public void MainCamera_IsTheMarkedOne()
    {
        var world = new World();
        var other = new GameObject("other").AddComponent<Camera>();
        var marked = new GameObject("main").AddComponent<Camera>();
        // With no camera marked, the first one created serves as the main camera.
        Assert.Same(other, Camera.main);
        marked.isMain = true;
        Assert.Same(marked, Camera.main);
        // The mark stays set, but an inactive camera does not count, so the choice falls back to
        // the unmarked one.
        marked.gameObject.SetActive(false);
        Assert.Same(other, RenderScene.Of(world).mainCamera);
    }
}
