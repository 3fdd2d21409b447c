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

    public bool Contains(Vector2 screen, Vector2 point)
    {
        var r = ScreenRect(screen);
        return point.X >= r.X && point.Y >= r.Y && point.X <= r.X + r.Z && point.Y <= r.Y + r.W;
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
}

/// <summary>A filled rectangle or sprite; <see cref="FillAmount"/> crops it from the left (bars).</summary>
public sealed class UIImage : Component
{
    public ColorF Color { get; set; } = ColorF.White;
    public Sprite? Sprite { get; set; }
    public float FillAmount { get; set; } = 1f;
    public bool RaycastTarget { get; set; } = true;
}
