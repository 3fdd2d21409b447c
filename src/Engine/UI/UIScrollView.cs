using System.Numerics;

namespace Corvath.Engine;

/// <summary>
/// A view over a taller content rectangle: the object's own rectangle is the viewport, and what lies
/// outside it is neither drawn nor hit. The content is a child anchored at the viewport's top; scrolling
/// moves it up (its position grows negative, y down).
/// </summary>
public sealed class UIScrollView : Component
{
    public UIRect? Content { get; set; }
    /// <summary>Reference pixels moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UIRect? Viewport => GetComponent<UIRect>();

    /// <summary>How far the content can move: its height past the viewport's, in reference pixels.</summary>
    public float MaxScroll
    {
        get
        {
            var view = Viewport;
            if (Content == null || view == null) return 0f;
            var screen = Camera.ScreenSize;
            float scale = view.CanvasScale(screen);
            if (scale <= 0) return 0f;
            float viewH = view.ScreenRect(screen).W / scale;
            return MathF.Max(0f, Content.Size.Y - viewH);
        }
    }

    /// <summary>Reference pixels scrolled from the top, 0 to <see cref="MaxScroll"/>.</summary>
    public float Scroll
    {
        get => Content == null ? 0f : -Content.Position.Y;
        set
        {
            if (Content == null) return;
            Content.Position = new Vector2(Content.Position.X, -Math.Clamp(value, 0f, MaxScroll));
        }
    }

    public void ScrollBy(float wheelNotches) => Scroll -= wheelNotches * ScrollSensitivity;
}
