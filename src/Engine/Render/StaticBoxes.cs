using System.Numerics;

namespace Corvath.Engine;

/// <summary>
/// The boxes that stay put (stage scenery), merged into one list of triangles that the window uploads once and
/// draws in one call. Each frame the live boxes are checked against what was merged: a box that moved, grew or
/// changed colour leaves the merge for good and is drawn on its own from then on; a box gone or come makes a
/// new merge. Centres and sizes are given as the window draws them.
/// </summary>
public sealed class StaticBoxes
{
    List<BoxRenderer> members = new(), next = new();
    bool changed;

    /// <summary>Raised with each new merge, so the window knows its uploaded copy is stale.</summary>
    public int Version { get; private set; }
    public IReadOnlyList<BoxRenderer> Members => members;

    /// <summary>Starts a frame's check.</summary>
    public void Begin()
    {
        next.Clear();
        changed = false;
    }

    /// <summary>One live box of the frame, in drawing order; true when the merge draws it.</summary>
    public bool Take(BoxRenderer b, Vector3 center, Vector3 size)
    {
        if (!b.Static || b.LeftMerge) return false;
        if (b.Merged)
        {
            if (b.MergedCenter != center || b.MergedSize != size || b.MergedColor != b.Color)
            {
                b.LeftMerge = true;
                changed = true;
                return false;
            }
        }
        else
        {
            b.MergedCenter = center;
            b.MergedSize = size;
            b.MergedColor = b.Color;
            changed = true;
        }
        next.Add(b);
        return true;
    }

    /// <summary>Ends the frame's check; true when the merge was made anew (a box came, went or left it).</summary>
    public bool End()
    {
        if (!changed && next.Count == members.Count) return false;
        foreach (var m in members) m.Merged = false;
        foreach (var m in next) m.Merged = true;
        (members, next) = (next, members);
        next.Clear();
        Version++;
        return true;
    }

    /// <summary>Floats per box: 12 triangles of 3 corners of 3 coordinates.</summary>
    public const int FloatsPerBox = 12 * 3 * 3;

    /// <summary>
    /// Writes a box's triangles, each turning counter-clockwise seen from outside (the side a renderer that
    /// culls back faces keeps).
    /// </summary>
    public static void WriteTriangles(Span<float> to, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        var x = new Vector3(h.X, 0, 0);
        var y = new Vector3(0, h.Y, 0);
        var z = new Vector3(0, 0, h.Z);
        int at = 0;
        // Each face by its outward direction n and two edges u, v with u x v along n.
        Face(to, ref at, center + x, y, z);
        Face(to, ref at, center - x, z, y);
        Face(to, ref at, center + y, z, x);
        Face(to, ref at, center - y, x, z);
        Face(to, ref at, center + z, x, y);
        Face(to, ref at, center - z, y, x);
    }

    static void Face(Span<float> to, ref int at, Vector3 c, Vector3 u, Vector3 v)
    {
        var a = c - u - v;
        var b = c + u - v;
        var d = c + u + v;
        var e = c - u + v;
        Put(to, ref at, a); Put(to, ref at, b); Put(to, ref at, d);
        Put(to, ref at, a); Put(to, ref at, d); Put(to, ref at, e);
    }

    static void Put(Span<float> to, ref int at, Vector3 p)
    {
        to[at++] = p.X;
        to[at++] = p.Y;
        to[at++] = p.Z;
    }
}
