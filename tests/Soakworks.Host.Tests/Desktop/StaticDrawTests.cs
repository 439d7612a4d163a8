using System.Numerics;
using Soakworks.Desktop.Rendering;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;

namespace Soakworks.Host.Tests.Desktop;

/// <summary>The static cells' lists of triangles follow the view: what the camera can show, chosen again when it moves.</summary>
public sealed class StaticDrawTests
{
    private const int W = 200, H = 200;

    [Fact]
    public void TheLists_HoldWhatTheViewShows_AndFollowItWhenItMoves()
    {
        var world = new World();
        var rs = RenderScene.Of(world);
        var layout = new StaticLayout(new PrimitiveMeshes());
        // Two boxes four cells apart, each far from the other's view.
        Box(new Vector3(0.5f, 0.5f, 0.5f));
        Box(new Vector3(16.5f, 0.5f, 16.5f));
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 20f;
        layout.Update(rs, ~0, Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)), 0.4f);
        var draw = new StaticDraw();
        draw.Rebuilt(layout.rebuilt);
        using var workers = new WorkerPool(2);
        int stamp = 0;

        int Look(Vector3 at, float side = 3f)
        {
            camGo.transform.position = at + new Vector3(side, 6, -4);
            camGo.transform.LookAt(at);
            var vp = cam.worldToCameraMatrix * Camera.Perspective(cam.fieldOfView, 1f, cam.nearClipPlane, cam.farClipPlane);
            var eye = camGo.transform.position;
            draw.Prepare(layout.cells, Frustum.FromViewProjection(vp), eye, camGo.transform.forward, 500f, cam.nearClipPlane,
                new ScreenCull(vp, W, H), ++stamp, workers);
            return draw.ListedTriangles(StaticDraw.Opaque);
        }

        int onFirst = Look(new Vector3(0.5f, 0.5f, 0.5f));
        int onSecond = Look(new Vector3(16.5f, 0.5f, 16.5f));
        int between = Look(new Vector3(8.5f, 0.5f, 40f)); // looking at bare floor far from both
        int back = Look(new Vector3(0.5f, 0.5f, 0.5f), side: 0f); // square on: the sides are edge-on

        // A box seen from above and in front shows three faces: six triangles, none of the other box's.
        Assert.Equal(6, onFirst);
        Assert.Equal(6, onSecond);
        Assert.Equal(0, between);
        Assert.Equal(4, back);
    }

    private static void Box(Vector3 at)
    {
        var go = new GameObject("box");
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Set(PrimitiveShape.Box, Vector3.One, Color.white);
        r.isStatic = true;
    }
}
