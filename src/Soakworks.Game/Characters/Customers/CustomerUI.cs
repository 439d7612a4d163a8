using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Engine.Tweening;
using Soakworks.Engine.UI;
using Soakworks.Game.Shell;

namespace Soakworks.Game.Characters.Customers;

/// <summary>
/// The bar over a customer's head: it fills linearly over a use (the customer's own timer ends the use).
/// After every frame it turns to the camera's angle.
/// </summary>
public sealed class CustomerUI : Component
{
    public static readonly Vector3 NormalPosition = new(0f, 2.5f, 0f);
    public static readonly Vector3 MassagePosition = new(0f, 1.5f, -1.5f);

    public Customer? customer;
    public Slider? customerSlider;

    private Tween _fill;

    protected override void OnStart()
    {
        if (_fill.IsActive()) return;
        SetSliderVisible(false);
    }

    /// <summary>Shows the bar and fills it over <paramref name="dur"/> seconds of game time.</summary>
    public void ShowSlider(float dur)
    {
        SetSliderVisible(true);
        _fill.Kill();
        if (customerSlider == null) return;
        customerSlider.value = 0f;
        _fill = world.Tweens.To(customerSlider, static s => s.value, static (s, v) => s.value = v, 1f, dur)
            .SetEase(Ease.Linear);
    }

    /// <summary>Hides the bar and empties it.</summary>
    public void HideSlider()
    {
        _fill.Kill();
        SetSliderVisible(false);
        if (customerSlider != null) customerSlider.value = 0f;
    }

    /// <summary>The bar is filling.</summary>
    public bool isFilling => _fill.IsActive();

    protected override void OnLateUpdate() => transform.eulerAngles = CommonUnit.cameraAngle;

    protected override void OnDestroy() => _fill.Kill();

    private void SetSliderVisible(bool visible)
    {
        if (customerSlider != null && !customerSlider.destroyed && customerSlider.gameObject.activeSelf != visible)
            customerSlider.gameObject.SetActive(visible);
    }
}
