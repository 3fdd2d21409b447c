/*
 * Checks helpers of Common against numbers worked out by hand: ray and sphere probes, turning and
 * angle differences, and the text form of vectors. The probe tests boot a world and place
 * colliders through Box, WallAt and Floor, whose sizes put the face that matters at a round
 * coordinate. Tests that judge logging boot without a start scene and then look at the captured
 * lines. The distance and angle tests are plain arithmetic and need no world.
 */
namespace Corvath.Game.Tests.Core;

public class ProbeTests
{
    /// <summary>
    /// Takes the centre and the full size, not half extents: Floor's centre at -0.5 with height 1
    /// puts its top at 0, and WallAt's 0.1 offset is half its thickness of 0.2.
    /// </summary>
    static BoxCollider Box(Scene s, Vector3 center, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = s.CreateObject("box");
        o.Layer = layer;
        o.Transform.Position = center;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>A wall across the x axis whose near face (toward x = 0) is at x = face.</summary>
    static BoxCollider WallAt(Scene s, float face, int layer = 0, bool trigger = false) =>
        Box(s, new Vector3(face + 0.1f, 1, 0), new Vector3(0.2f, 4, 4), layer, trigger);

    /// <summary>
    /// Used where a position comes from a ray hit and may be off by rounding. Fallback results are
    /// compared exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>A floor with its top at y = 0.</summary>
    static BoxCollider Floor(Scene s) => Box(s, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// WallAt's box is 4 high around y = 1 and so reaches from -1 to 3, which is why the sight line
    /// at y = 4 passes over it. Layer and trigger rows repeat the blocked case at face 5 with one
    /// property changed.
    /// </summary>
    public static IEnumerable<object[]> SightCases() => new[]
    {
        // wall face x (none: NaN), wall layer, trigger, start, end, sees
        new object[] { float.NaN, 0, false, new Vector3(0, 1, 0), new Vector3(10, 1, 0), true },
        new object[] { 5f, 0, false, new Vector3(0, 1, 0), new Vector3(10, 1, 0), false },
        new object[] { 9.5f, 0, false, new Vector3(0, 1, 0), new Vector3(10, 1, 0), true },   // 0.5 before end
        new object[] { 8.5f, 0, false, new Vector3(0, 1, 0), new Vector3(10, 1, 0), false },  // 1.5 before end
        new object[] { 0.2f, 0, false, new Vector3(0, 1, 0), new Vector3(0.5f, 1, 0), true }, // under 1 apart
        new object[] { 5f, 0, false, new Vector3(0, 4, 0), new Vector3(10, 4, 0), true },     // over the wall's top
        new object[] { 5f, 14, false, new Vector3(0, 1, 0), new Vector3(10, 1, 0), true },    // a move box layer
        new object[] { 5f, 2, false, new Vector3(0, 1, 0), new Vector3(10, 1, 0), true },
        new object[] { 5f, 22, false, new Vector3(0, 1, 0), new Vector3(10, 1, 0), false },
        new object[] { 5f, 0, true, new Vector3(0, 1, 0), new Vector3(10, 1, 0), true },      // trigger volume
        new object[] { 5f, 0, false, new Vector3(10, 1, 0), new Vector3(0, 1, 0), false },    // from the far side
    };

    [Theory, MemberData(nameof(SightCases))]
    public void CanSee(float face, int layer, bool trigger, Vector3 start, Vector3 end, bool sees)
    {
        var s = TestWorld.Boot().Scene;
        // NaN compares unequal even to itself, so the "no wall" mark has to be tested with IsNaN.
        if (!float.IsNaN(face)) WallAt(s, face, layer, trigger);
        Assert.Equal(sees, Common.canSee(start, end));
    }

    [Fact]
    public void Ground_probes_start_where_each_one_says_and_fall_back_at_max_dist()
    {
        var s = TestWorld.Boot().Scene;
        Floor(s);
        Near(new Vector3(2, 0, 3), Common.getGroundPos(new Vector3(2, 1.5f, 3), 5));
        // 0.1 inside the floor still finds its top: the ray starts 0.2 up.
        Assert.Equal(0f, Common.getGroundPos(new Vector3(0, -0.1f, 0), 5).Y, 1e-5f);
        // The floor is 6 below and the reach is 5, so the probe misses and gives the lowest point
        // it allows: 6 - 5 = 1.
        Assert.Equal(new Vector3(2, 1, 3), Common.getGroundPos(new Vector3(2, 6, 3), 5));

        Assert.Equal(0f, Common.getGroundHeight(new Vector3(0, 1, 0), 2), 1e-5f);
        Assert.Equal(0f, Common.getGroundHeight(new Vector3(0, -0.05f, 0), 2), 1e-5f);
        // The fallback is measured from the position passed in, not from a shifted ray start: 5 -
        // 2 = 3.
        Assert.Equal(3f, Common.getGroundHeight(new Vector3(0, 5, 0), 2));   // not 2.9

        // The distance probe differs from the height probe inside the floor. From y = -0.05 the
        // height probe above still found the top at 0, while this one finds nothing and returns
        // its maximum of 0.1, the same answer as for a floor out of reach.
        Assert.Equal(1.5f, Common.getGroundDist(new Vector3(0, 1.5f, 0), 5), 1e-5f);
        Assert.Equal(0.1f, Common.getGroundDist(new Vector3(0, 1.5f, 0), 0.1f));
        Assert.Equal(0.1f, Common.getGroundDist(new Vector3(0, -0.05f, 0), 0.1f)); // inside: nothing below
    }

    [Fact]
    public void Ground_height_with_nothing_in_reach_is_pos_y_minus_max_dist()
    {
        TestWorld.Boot();
        // The height is 4 - 12 = -8, and the other two follow from the same miss: the position
        // takes that height, the distance is the full 12.
        Assert.Equal(-8f, Common.getGroundHeight(new Vector3(1, 4, 1), 12));
        Assert.Equal(new Vector3(1, -8, 1), Common.getGroundPos(new Vector3(1, 4, 1), 12));
        Assert.Equal(12f, Common.getGroundDist(new Vector3(1, 4, 1), 12));
    }

    [Fact]
    public void Wall_distance_is_in_world_units_and_follows_the_mask()
    {
        var s = TestWorld.Boot().Scene;
        WallAt(s, 3);
        var pos = new Vector3(0, 1, 0);
        // Directions of length 10 and 0.1 must both give 3. A distance counted in multiples of the
        // direction would be 0.3 and 30.
        Assert.Equal(3f, Common.getWallDist(pos, new Vector3(10, 0, 0)), 1e-4f);
        Assert.Equal(3f, Common.getWallDist(pos, new Vector3(0.1f, 0, 0), Common.layerMask, 2.5f + 1), 1e-4f);
        // With the wall at 3 and a reach of 2.5, the reach itself is returned. The next two lines
        // show the same for the default reach of 50, both for a direction without a wall and for a
        // zero vector, which has no direction at all.
        Assert.Equal(2.5f, Common.getWallDist(pos, Vector3.UnitX, Common.layerMask, 2.5f));
        Assert.Equal(50f, Common.getWallDist(pos, -Vector3.UnitX));
        Assert.Equal(50f, Common.getWallDist(pos, Vector3.Zero));

        // Layer 11 is a wall only for carried props; layer 22 only for the solid mask.
        var s2 = TestWorld.Boot().Scene;
        // The nearer wall is on the layer that only one mask includes, so the result tells the
        // masks apart: 6 means the wall at 3 was passed through, 3 means it was hit.
        WallAt(s2, 3, layer: 11);
        WallAt(s2, 6, layer: 22);
        Assert.Equal(6f, Common.getWallDist(pos, Vector3.UnitX, Common.layerMask, 10), 1e-4f);
        Assert.Equal(3f, Common.getWallDist(pos, Vector3.UnitX, Common.layerMaskAllWalls, 10), 1e-4f);
    }

    [Fact]
    public void Solid_and_in_wall_test_spheres_against_the_solid_mask()
    {
        var s = TestWorld.Boot().Scene;
        Floor(s);
        Box(s, new Vector3(5, 1, 0), Vector3.One, layer: 14);
        // The heights bracket the radius of each test. A sphere at 0.1 above the floor touches it
        // and one at 0.3 does not, so isSolid's radius lies between these, while inWall's default
        // reaches the floor from 0.3 and an explicit 0.2 does not.
        Assert.True(Common.isSolid(new Vector3(0, -0.5f, 0)));
        Assert.True(Common.isSolid(new Vector3(0, 0.1f, 0)));
        Assert.False(Common.isSolid(new Vector3(0, 0.3f, 0)));
        Assert.True(Common.inWall(new Vector3(0, 0.3f, 0)));
        Assert.False(Common.inWall(new Vector3(0, 0.3f, 0), 0.2f));
        Assert.False(Common.inWall(new Vector3(5, 1, 0), 0.2f)); // a move box is not a wall
    }

    [Fact]
    public void Distances()
    {
        Assert.Equal(5f, Common.getDist(3, 4));
        // 3, 12 and 4 give 9 + 144 + 16 = 169, the square of 13. The second call is the same
        // triple shifted by (1, 1, 1).
        Assert.Equal(13f, Common.getDist3(new Vector3(3, 12, 4)), 1e-5f);
        Assert.Equal(13f, Common.getDist3(new Vector3(4, 13, 5), new Vector3(1, 1, 1)), 1e-5f);
    }

    /// <summary>
    /// Angles are in radians and speed is the largest step. From 6.0 to 0.2 the way across 0 is
    /// about 0.48 long, so the angle grows to 6.1. A target of -5.5 is the same as about 0.78, so
    /// from 1 the turn goes down to 0.9. A start of -0.5 becomes about 5.783 before 0.1 is added.
    /// </summary>
    [Theory]
    [InlineData(6.0f, 0.2f, 0.1f, 6.1f)]     // the short way, across 0
    [InlineData(0.2f, 6.0f, 0.1f, 0.1f)]
    [InlineData(1f, 2f, 0.1f, 1.1f)]
    [InlineData(2f, 1f, 0.1f, 1.9f)]
    [InlineData(1f, 1.05f, 0.1f, 1.05f)]     // within one step: the target
    [InlineData(-0.5f, 0f, 0.1f, 5.8831854f)] // start brought into 0..2pi, result not wrapped
    [InlineData(1f, -5.5f, 0.1f, 0.9f)]
    public void TurnTo(float start, float target, float speed, float expected) =>
        Assert.Equal(expected, Common.turnTo(start, target, speed), 1e-5f);

    /// <summary>
    /// Angles are in degrees. A start of -10 counts as 350, so the difference to 10 is 10 - 350 =
    /// -340. A difference above 180 loses a full turn: 200 - 10 = 190 becomes -170. The result is
    /// therefore not always the shortest angle.
    /// </summary>
    [Theory]
    [InlineData(-90f, 90f, -180f)]
    [InlineData(10f, 200f, -170f)]
    [InlineData(350f, 10f, -340f)]   // below -180 is left as it is
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 0f, -90f)]
    [InlineData(-10f, 10f, -340f)]
    public void EulerDiff(float start, float end, float expected)
    {
        Assert.Equal(expected, Common.eulerDiff(start, end), 1e-4f);
        // The absolute form only drops the sign, so it can go up to 340 here and must not be taken
        // for the shortest angle either.
        Assert.Equal(MathF.Abs(expected), Common.eulerDiffABS(start, end), 1e-4f);
    }

    public static IEnumerable<object[]> VectorTexts() => new[]
    {
        new object[] { new Vector3(1.5f, 0, -2.25f), "(1.5,0,-2.25)" },
        new object[] { new Vector3(0.1f, 100, 1f / 3f), "(0.1,100,0.3333333)" },
        new object[] { new Vector3(-0.5f, 2, 0.00001f), "(-0.5,2,1E-05)" },
        new object[] { new Vector3(12345678, 0.0001f, 1e7f), "(1.234568E+07,0.0001,1E+07)" },
        new object[] { new Vector3(-0f, 0.000015f, -123.4567891f), "(0,1.5E-05,-123.4568)" },
    };

    [Theory, MemberData(nameof(VectorTexts))]
    public void Vector_text_is_written_in_the_invariant_seven_digit_form_and_reads_back(Vector3 v, string text)
    {
        Assert.Equal(text, Common.vec3Str(v));
        var back = Common.getVector3(text);
        // Writing the value that was read must give the same text again, so passing it on
        // repeatedly does not drift.
        Assert.Equal(text, Common.vec3Str(back));
        // Seven digits cannot hold every float: 12345678 is written as 1.234568E+07. The allowance
        // is therefore relative, and a component of zero has to come back as exactly zero.
        for (int i = 0; i < 3; i++)
            Assert.True(MathF.Abs(v[i] - back[i]) <= MathF.Abs(v[i]) * 1e-6f, $"{v} read back as {back}");
    }

    /// <summary>
    /// Missing numbers read as 0, anything after the third is ignored, and round or square
    /// brackets, spaces and a plus sign are allowed.
    /// </summary>
    public static IEnumerable<object?[]> ReadCases() => new[]
    {
        new object?[] { "(1,2)", new Vector3(1, 2, 0) },
        new object?[] { "[4,5,6]", new Vector3(4, 5, 6) },
        new object?[] { "(7)", new Vector3(7, 0, 0) },
        new object?[] { "", Vector3.Zero },
        new object?[] { null, Vector3.Zero },
        new object?[] { "( 1.5 , -2e3 ,+3)", new Vector3(1.5f, -2000, 3) },
        new object?[] { "(1,2,3,anything)", new Vector3(1, 2, 3) },
        new object?[] { "(-0,1,2)", new Vector3(0, 1, 2) },
    };

    [Theory, MemberData(nameof(ReadCases))]
    public void GetVector3_reads(string? text, Vector3 expected)
    {
        TestWorld.Boot(startScene: false);
        Assert.Equal(expected, Common.getVector3(text));
        // Empty and null texts count as "no vector" and not as malformed, so they too must leave
        // the log untouched.
        Assert.Empty(Log.Captured);
    }

    [Theory]
    [InlineData("(a,2,3)")]
    [InlineData("(1,,3)")]
    [InlineData("(1,2;3)")]
    [InlineData("()")]
    [InlineData("x")]
    [InlineData("(NaN,0,0)")]
    [InlineData("(1e40,0,0)")]
    [InlineData("(1,2,Infinity)")]
    [InlineData("(1,000.5,2)x")]
    public void Malformed_vector_text_is_refused_with_one_log_line(string text)
    {
        TestWorld.Boot(startScene: false);
        Assert.False(Common.TryGetVector3(text, out var v));
        Assert.Equal(Vector3.Zero, v);
        Assert.Equal(Vector3.Zero, Common.getVector3(text));
        // The text was parsed twice but only getVector3 may log; TryGetVector3 reports through its
        // return value alone.
        Assert.Single(Log.Captured);
    }

    [Fact]
    public void GetVector2_needs_two_numbers()
    {
        TestWorld.Boot(startScene: false);
        Assert.Equal(new Vector2(1, -2.5f), Common.getVector2("(1,-2.5)"));
        Assert.Equal(new Vector2(3, 4), Common.getVector2("[3,4,5]"));
        Assert.Empty(Log.Captured);
        Assert.Equal(Vector2.Zero, Common.getVector2("(1)"));
        Assert.Equal(Vector2.Zero, Common.getVector2(""));
        Assert.Equal(Vector2.Zero, Common.getVector2("(1,b)"));
        // One line for each of the three refusals above. Unlike getVector3, the 2D form refuses an
        // empty text and does not fill in a missing number.
        Assert.Equal(3, Log.Count("getVector2"));
        Assert.False(Common.TryGetVector2(null, out _));
    }
}
