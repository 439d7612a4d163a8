using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Rendering;
using Soakworks.Engine.UI;

namespace Soakworks.Game.Rewards.Skins;

/// <summary>
/// The preview picture of the skin shop: a camera on a small stage away from the map draws the selected skin
/// into this picture while the panel is open; dragging across it turns the camera around the model (half a
/// degree per pixel, yaw only).
/// </summary>
public sealed class SkinRawImg : Component, IBeginDragHandler, IDragHandler
{
    public const float DegreesPerPixel = 0.5f;

    public float oldPos;
    public float newPos;
    public float deltaPos;

    /// <summary>The holder of the preview camera; it turns about the model's upright axis.</summary>
    public Transform? skinCameraParent;

    public Camera? previewCamera;

    /// <summary>The holder's yaw in degrees.</summary>
    public float yaw;

    public void OnBeginDrag(PointerEventData e) => oldPos = e.position.X;

    public void OnDrag(PointerEventData e) => DragTo(e.position.X);

    /// <summary>One drag step to horizontal screen position <paramref name="x"/>.</summary>
    public void DragTo(float x)
    {
        newPos = x;
        deltaPos = newPos - oldPos;
        yaw += deltaPos * DegreesPerPixel;
        if (skinCameraParent != null) skinCameraParent.localRotation = EulerMath.FromEuler(0f, yaw, 0f);
        oldPos = newPos;
    }

    public void SetPreviewOn(bool on)
    {
        if (previewCamera != null && previewCamera.gameObject.activeSelf != on) previewCamera.gameObject.SetActive(on);
    }
}
