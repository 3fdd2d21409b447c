using System.Numerics;

namespace Corvath.Engine;

/// <summary>
/// The order the canvases are drawn in, which the pointer's hit tests follow backwards: ascending sort order, and
/// creation order among equals. A canvas on an object inside another canvas draws on its own, at its own sort
/// order, laid out in the rectangle of the object it sits in, so a part of one screen can lie in front of another
/// screen; the walk of the enclosing canvas passes over it. A scroll view above it does not clip it.
/// </summary>
public static class UICanvasOrder
{
    /// <summary>Sorts by sort order, keeping the creation order among equals.</summary>
    public static void Sort(List<UICanvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > c.SortOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    /// <summary>Whether an enclosing canvas's walk passes over this object: it carries a canvas of its own.</summary>
    public static bool DrawsOnItsOwn(SceneObject o) => o.Parent != null && o.GetComponent<UICanvas>() is { Enabled: true };

    /// <summary>
    /// The rectangle a canvas is laid out in: the screen for one at the root, else that of the object it sits in.
    /// False when an object above it is hidden or shrunk to nothing, as its enclosing canvas would not draw it.
    /// </summary>
    public static bool Frame(UICanvas c, Vector2 screen, out Vector4 rect)
    {
        rect = new Vector4(0, 0, screen.X, screen.Y);
        UIRect? holder = null;
        for (var o = c.Object.Parent; o != null; o = o.Parent)
        {
            var s = o.Transform.LocalScale;
            if (!o.ActiveSelf || o.IsDestroyed || s.X == 0 || s.Y == 0) return false;
            if (holder == null && o.GetComponent<UIRect>() is { Enabled: true } r) holder = r;
        }
        if (holder != null) rect = holder.ScreenRect(screen);
        return true;
    }
}
