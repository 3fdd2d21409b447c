using System.Numerics;

namespace Corvath.Engine;

/// <summary>
/// The mouse on the UI, once per displayed frame: the control under it shows as highlighted, a press
/// selects it, and a release over the same control clicks it (buttons run their handlers, toggles flip,
/// drop-downs open or close, input fields take the typing). The wheel scrolls the view under the pointer.
/// </summary>
public sealed class UIPointer : Component, IFrame
{
    readonly List<UIHit> hits = new();
    UISelectable? hovered, pressed;
    UISlider? dragging;
    Vector2 lastPosition = new(float.NaN, float.NaN);

    /// <summary>True while a control's click runs because of the pointer (screens tell it from keys and pads).</summary>
    public static bool IsClicking { get; private set; }

    public void Frame()
    {
        var pos = Input.MousePosition;
        bool down = Input.GetMouseDown(0), up = Input.GetMouseUp(0), held = Input.GetMouse(0);
        float wheel = Input.MouseWheel;
        bool moved = pos != lastPosition;
        lastPosition = pos;
        // Nothing to do for a pointer that rests and does nothing (the usual frame with keys or a pad).
        if (!moved && !down && !up && wheel == 0 && dragging == null && (hovered == null || hovered.IsLive)) return;

        hits.Clear();
        UIRaycast.RaycastAll(pos, hits, Object.Scene);
        var top = hits.Count > 0 ? hits[0].Object : null;
        var over = top?.GetComponentInParent<UISelectable>();
        if (over != null && !over.IsLive) over = null;

        if (!ReferenceEquals(over, hovered))
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = over;
            if (over != null) over.IsHovered = true;
        }

        if (down && over != null && over.IsInteractable())
        {
            pressed = over;
            over.IsPressed = true;
            over.Select();
            if (over is UISlider s) dragging = s;
        }
        if (dragging != null)
        {
            if (held && dragging.IsLive) dragging.SetFromScreenX(pos.X);
            else dragging = null;
        }
        if (up && pressed != null)
        {
            var p = pressed;
            pressed = null;
            p.IsPressed = false;
            if (ReferenceEquals(p, over) && p.IsInteractable()) Click(p);
        }
        if (wheel != 0) Scroll(wheel);
        hits.Clear();
    }

    static void Click(UISelectable s)
    {
        IsClicking = true;
        try { s.PointerClick(); }
        finally { IsClicking = false; }
    }

    void Scroll(float wheel)
    {
        foreach (var h in hits)
        {
            var view = h.Object.GetComponentInParent<UIScrollView>();
            if (view == null || !view.Enabled) continue;
            view.ScrollBy(wheel);
            return;
        }
    }

    internal static void ResetStatics() => IsClicking = false;
}
