/*
 * Checks that boxes marked static are merged into one set of triangles, which is remade only when
 * its members change, and that the triangles written for one box are sound. The merge test plays a
 * list of boxes frame by frame through one `StaticBoxes`, which keeps its members between frames,
 * so each step builds on the ones before it. The triangle test needs no scene: it fills a float
 * array and reads the geometry back.
 */
using System.Numerics;

namespace Corvath.Engine.Tests.Render;

public class StaticBoxesTests
{
    static BoxRenderer Box(Scene scene, bool isStatic = true)
    {
        var b = scene.CreateObject("box").AddComponent<BoxRenderer>();
        b.Static = isStatic;
        return b;
    }

    // One frame of the window's check: every box at the place it is given.
    static (bool remade, List<bool> merged) Frame(StaticBoxes merge, params (BoxRenderer b, Vector3 at)[] boxes)
    {
        // The order matters: `Begin` opens the frame, `Take` answers per box whether the merge
        // draws it, and `End` tells whether the merge was remade. A box left out of the list
        // counts as no longer drawn.
        merge.Begin();
        var merged = new List<bool>();
        foreach (var (b, at) in boxes) merged.Add(merge.Take(b, at, Vector3.One));
        return (merge.End(), merged);
    }

    [Fact]
    public void Scenery_is_merged_once_and_a_box_that_changes_leaves_for_good_while_a_box_gone_remakes_it()
    {
        var scene = EngineWorld.Boot().Scene;
        var merge = new StaticBoxes();
        BoxRenderer a = Box(scene), b = Box(scene), c = Box(scene), moving = Box(scene, isStatic: false);

        var first = Frame(merge, (a, Vector3.Zero), (b, Vector3.UnitX), (c, Vector3.UnitY), (moving, Vector3.Zero));
        Assert.True(first.remade);
        Assert.Equal(new[] { true, true, true, false }, first.merged);
        int version = merge.Version;

        // Nothing changed: the uploaded copy stands.
        Assert.False(Frame(merge, (a, Vector3.Zero), (b, Vector3.UnitX), (c, Vector3.UnitY)).remade);
        Assert.Equal(version, merge.Version);

        // A recoloured box leaves the merge, which is made without it, and stays out even as it stands still.
        b.Color = ColorF.Red;
        var recoloured = Frame(merge, (a, Vector3.Zero), (b, Vector3.UnitX), (c, Vector3.UnitY));
        Assert.True(recoloured.remade);
        Assert.Equal(new[] { true, false, true }, recoloured.merged);
        Assert.Equal(new[] { a, c }, merge.Members);
        Assert.False(Frame(merge, (a, Vector3.Zero), (b, Vector3.UnitX), (c, Vector3.UnitY)).remade);

        // A moved box leaves too; a box no longer drawn (switched off, destroyed) makes a new merge.
        var moved = Frame(merge, (a, Vector3.UnitZ), (c, Vector3.UnitY));
        Assert.Equal(new[] { false, true }, moved.merged);
        Assert.Equal(new[] { c }, merge.Members);
        Assert.True(Frame(merge).remade);
        Assert.Empty(merge.Members);
    }

    [Fact]
    public void A_box_s_triangles_cover_its_corners_and_all_face_outwards()
    {
        var center = new Vector3(1, 2, -3);
        var size = new Vector3(2, 4, 6);
        var f = new float[StaticBoxes.FloatsPerBox];
        StaticBoxes.WriteTriangles(f, center, size);
        var corners = new HashSet<Vector3>();
        for (int t = 0; t < 12; t++)
        {
            // Three floats a corner and three corners a triangle: corner 1 of triangle 2 starts at
            // float (2 * 3 + 1) * 3 = 21.
            Vector3 P(int k) => new(f[(t * 3 + k) * 3], f[(t * 3 + k) * 3 + 1], f[(t * 3 + k) * 3 + 2]);
            Vector3 p0 = P(0), p1 = P(1), p2 = P(2);
            corners.Add(p0); corners.Add(p1); corners.Add(p2);
            var normal = Vector3.Cross(p1 - p0, p2 - p0);
            Assert.True(Vector3.Dot(normal, (p0 + p1 + p2) / 3 - center) > 0, $"triangle {t} faces inwards");
        }
        // The 36 corners written must fall on 8 distinct points; the set compares floats exactly,
        // so shared corners have to be bit-equal.
        Assert.Equal(8, corners.Count);
        foreach (var c in corners)
        {
            var d = Vector3.Abs(c - center) * 2;
            Assert.Equal(size, d);
        }
    }
}
