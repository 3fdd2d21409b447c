using System.Numerics;

namespace Corvath.Engine;

/// <summary>One UI element under a screen point: the object and its rectangle in screen pixels.</summary>
public readonly record struct UIHit(SceneObject Object, Vector4 Rect);

/// <summary>
/// Pointer hit tests over the UI, in the order the screens are drawn: the topmost element comes first.
/// Canvases of a higher sort order lie above; within one, later-drawn elements lie above earlier ones.
/// Hit are images that take the pointer and live controls, on shown objects, inside any scroll viewport.
/// </summary>
public static class UIRaycast
{
    static readonly List<UICanvas> canvases = new();
    static readonly List<UIHit> scratch = new();

    /// <summary>Every element under the point, topmost first, appended to <paramref name="results"/>.</summary>
    public static void RaycastAll(Vector2 point, List<UIHit> results, Scene? scene = null)
    {
        scene ??= Scene.Current;
        var screen = Camera.ScreenSize;
        canvases.Clear();
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is UICanvas c && c.IsLive) canvases.Add(c);
        // Hit in the reverse of the order they are drawn in.
        UICanvasOrder.Sort(canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            scratch.Clear();
            if (UICanvasOrder.Frame(c, screen, out var frame)) Walk(c.Object, frame, c.ScaleFor(screen), point, true);
            for (int k = scratch.Count - 1; k >= 0; k--) results.Add(scratch[k]);
        }
        scratch.Clear();
        canvases.Clear();
    }

    /// <summary>The topmost element under the point, or none.</summary>
    public static SceneObject? Topmost(Vector2 point, Scene? scene = null)
    {
        var hits = new List<UIHit>();
        RaycastAll(point, hits, scene);
        return hits.Count > 0 ? hits[0].Object : null;
    }

    /// <summary>The control of the topmost element under the point (on it or a parent), while it is live.</summary>
    public static UISelectable? SelectableAt(Vector2 point, Scene? scene = null)
    {
        var top = Topmost(point, scene);
        var s = top?.GetComponentInParent<UISelectable>();
        return s != null && s.IsLive ? s : null;
    }

    // Draw order: children placed behind (local z above 0), the node itself, then the other children.
    static void Walk(SceneObject o, Vector4 parentRect, float scale, Vector2 point, bool insideClip)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var ls = o.Transform.LocalScale;
        if (ls.X == 0 || ls.Y == 0) return;
        var rect = parentRect;
        var r = o.GetComponent<UIRect>();
        if (r != null && r.Enabled) rect = r.Compute(parentRect, scale);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Transform.LocalPosition.Z > 0 && !UICanvasOrder.DrawsOnItsOwn(children[i])) Walk(children[i], rect, scale, point, insideClip);
        if (insideClip && r != null && UIRect.Inside(rect, point) && IsTarget(o)) scratch.Add(new UIHit(o, rect));
        bool clip = insideClip && (o.GetComponent<UIScrollView>() is not { Enabled: true } || UIRect.Inside(rect, point));
        for (int i = 0; i < children.Count; i++)
            if (children[i].Transform.LocalPosition.Z <= 0 && !UICanvasOrder.DrawsOnItsOwn(children[i])) Walk(children[i], rect, scale, point, clip);
    }

    static bool IsTarget(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UIImage img && img.Enabled && img.RaycastTarget) return true;
            if (c is UISelectable s && s.IsLive) return true;
        }
        return false;
    }
}
