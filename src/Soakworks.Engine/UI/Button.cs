namespace Soakworks.Engine.UI;

/// <summary>Clicks when a press that began on it is released over it, if it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        var profiler = world.Profiler;
        long t0 = profiler != null ? Diagnostics.FrameProfiler.BeginHook() : 0;
        onClick.Invoke();
        profiler?.EndHook(t0, this, "onClick");
    }
}
