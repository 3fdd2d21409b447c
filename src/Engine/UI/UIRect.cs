using System.Numerics;

namespace Corvath.Engine;

/// <summary>Root of a screen-space UI. Sizes are in reference pixels scaled to the window.</summary>
public sealed class UICanvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public int SortOrder { get; set; }

    /// <summary>Scale from reference pixels to screen pixels: the smaller of the two ratios, so nothing leaves the screen.</summary>
    public float ScaleFor(Vector2 screen) =>
        MathF.Max(0.01f, MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y));
}

/// <summary>An anchored rectangle (screen space, y down). Anchors are fractions of the parent rectangle.</summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Size in reference pixels, added to the anchored span.</summary>
    public Vector2 Size { get; set; } = new(100, 30);

    /// <summary>Rectangle in screen pixels: x, y, width, height.</summary>
    public Vector4 ScreenRect(Vector2 screen)
    {
        var canvas = Object.GetComponentInParent<UICanvas>();
        float scale = canvas?.ScaleFor(screen) ?? 1f;
        var parentRect = new Vector4(0, 0, screen.X, screen.Y);
        var p = Object.Parent?.GetComponentInParent<UIRect>();
        if (p != null) parentRect = p.ScreenRect(screen);
        return Compute(parentRect, scale);
    }

    public Vector4 Compute(Vector4 parent, float scale)
    {
        var s = Transform.LocalScale;
        float ax0 = parent.X + parent.Z * AnchorMin.X, ay0 = parent.Y + parent.W * AnchorMin.Y;
        float ax1 = parent.X + parent.Z * AnchorMax.X, ay1 = parent.Y + parent.W * AnchorMax.Y;
        float w = (ax1 - ax0) + Size.X * scale;
        float h = (ay1 - ay0) + Size.Y * scale;
        w *= s.X; h *= s.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X * scale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y * scale;
        return new Vector4(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    public bool Contains(Vector2 screen, Vector2 point) => Inside(ScreenRect(screen), point);

    /// <summary>Whether a point lies in a rectangle (x, y, width, height), edges included.</summary>
    public static bool Inside(Vector4 r, Vector2 point) =>
        point.X >= r.X && point.Y >= r.Y && point.X <= r.X + r.Z && point.Y <= r.Y + r.W;

    /// <summary>Centre of the rectangle in screen pixels.</summary>
    public Vector2 ScreenCenter(Vector2 screen)
    {
        var r = ScreenRect(screen);
        return new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
    }

    /// <summary>Reference pixels to screen pixels for this rectangle's canvas.</summary>
    public float CanvasScale(Vector2 screen) => Object.GetComponentInParent<UICanvas>()?.ScaleFor(screen) ?? 1f;

    Vector4 ParentRect(Vector2 screen) =>
        Object.Parent?.GetComponentInParent<UIRect>() is { } p ? p.ScreenRect(screen) : new Vector4(0, 0, screen.X, screen.Y);

    /// <summary>Moves and sizes this rectangle to cover a screen rectangle (a marker laid over a control).</summary>
    public void CoverScreenRect(Vector4 target, Vector2 screen)
    {
        var parent = ParentRect(screen);
        float scale = CanvasScale(screen);
        var s = Transform.LocalScale;
        if (scale <= 0 || s.X == 0 || s.Y == 0) return;
        float ax0 = parent.X + parent.Z * AnchorMin.X, ay0 = parent.Y + parent.W * AnchorMin.Y;
        float spanX = parent.Z * (AnchorMax.X - AnchorMin.X), spanY = parent.W * (AnchorMax.Y - AnchorMin.Y);
        Size = new Vector2((target.Z / s.X - spanX) / scale, (target.W / s.Y - spanY) / scale);
        float px = target.X + target.Z * Pivot.X, py = target.Y + target.W * Pivot.Y;
        Position = new Vector2((px - ax0 - spanX * Pivot.X) / scale, (py - ay0 - spanY * Pivot.Y) / scale);
    }

    /// <summary>Moves this rectangle so that its centre sits on a screen point; its size stays.</summary>
    public void CenterOn(Vector2 point, Vector2 screen)
    {
        float scale = CanvasScale(screen);
        if (scale <= 0) return;
        var c = ScreenCenter(screen);
        Position += (point - c) / scale;
    }

    /// <summary>
    /// Whether an object is drawn: active in the hierarchy, not destroyed, and neither it nor a parent scaled
    /// to zero (a zero scale hides a whole branch while it stays active).
    /// </summary>
    public static bool IsShown(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return false;
        for (var p = o; p != null; p = p.Parent)
        {
            var s = p.Transform.LocalScale;
            if (s.X == 0 || s.Y == 0) return false;
        }
        return true;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public UIRect Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Size = Vector2.Zero; Position = Vector2.Zero;
        return this;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label drawn inside its rectangle.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height in reference pixels.</summary>
    public float FontSize { get; set; } = 24;
    public ColorF Color { get; set; } = ColorF.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
    /// <summary>Long lines break between words to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; }
    /// <summary>The text is drawn smaller when it would not fit its rectangle (never larger than <see cref="FontSize"/>).</summary>
    public bool ShrinkToFit { get; set; }

    // The backend's laid-out lines, kept while the text, size and width stay the same.
    internal string? layoutText;
    internal float layoutWidth, layoutHeight, layoutSize, layoutFinalSize;
    internal readonly List<string> layoutLines = new();
}

/// <summary>A filled rectangle or sprite; <see cref="FillAmount"/> crops it from the left (bars).</summary>
public sealed class UIImage : Component
{
    public ColorF Color { get; set; } = ColorF.White;
    public Sprite? Sprite { get; set; }
    public float FillAmount { get; set; } = 1f;
    /// <summary>Pointer hit tests stop at this image (it blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>The sprite keeps its proportions inside the rectangle, placed by <see cref="Alignment"/>.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Where a sprite kept in proportion sits: (0.5, 1) is bottom centre.</summary>
    public Vector2 Alignment { get; set; } = new(0.5f, 0.5f);
    /// <summary>A frame drawn inside the rectangle's edge, in reference pixels (0: none).</summary>
    public float BorderWidth { get; set; }
    public ColorF BorderColor { get; set; } = ColorF.White;

    // The control whose state (selected, pressed, disabled) tints or swaps this image.
    internal UISelectable? stateSource;
}
