using System.Globalization;

namespace Corvath.Core;

/// <summary>Ground, wall and sight probes against the stage's solid geometry, small vector and angle helpers, and the vector text form.</summary>
public sealed partial class Common
{
    const int SolidMask = unchecked((int)0xffdf90fb);     // without layers 2, 8, 9, 10, 11, 13, 14, 21
    const int AllWallsMask = unchecked((int)0xff9f98fb);  // without layers 2, 8, 9, 10, 13, 14, 21, 22
    const float TwoPi = 6.2831855f;
    const float Pi = 3.1415927f;
    const int MaxLoggedText = 64;

    /// <summary>Solid geometry: ground, walls, scenery. Fighters' move boxes (14) and path walkers (11) are left out.</summary>
    public static int layerMask;
    /// <summary>The solid mask with layer 11 in and layer 22 out: wall tests of carried props.</summary>
    public static int layerMaskAllWalls;

    static void ResetProbes()
    {
        layerMask = SolidMask;
        layerMaskAllWalls = AllWallsMask;
    }

    /// <summary>Nothing solid between the points. The last unit before end is not tested, so points under 1 apart always see each other.</summary>
    public static bool canSee(Vector3 start, Vector3 end)
    {
        var delta = end - start;
        float d = delta.Length();
        float reach = d - 1f;
        if (!(reach > 0)) return true;
        return !Physics.Raycast(start, delta / d, reach, layerMask);
    }

    /// <summary>Ground point below pos, probed from 0.2 above it; nothing in reach: the point maxDist below pos.</summary>
    public static Vector3 getGroundPos(Vector3 pos, float maxDist)
    {
        if (Physics.Raycast(pos + new Vector3(0, 0.2f, 0), -Vector3.UnitY, maxDist, layerMask, out var hit)) return hit.Point;
        return new Vector3(pos.X, pos.Y - maxDist, pos.Z);
    }

    /// <summary>Ground height below pos, probed from 0.1 above it; nothing in reach: pos.y - maxDist.</summary>
    public static float getGroundHeight(Vector3 pos, float maxDist)
    {
        if (Physics.Raycast(pos + new Vector3(0, 0.1f, 0), -Vector3.UnitY, maxDist + 0.1f, layerMask, out var hit)) return hit.Point.Y;
        return pos.Y - maxDist;
    }

    /// <summary>Distance from pos down to the ground; nothing in reach: maxDist.</summary>
    public static float getGroundDist(Vector3 pos, float maxDist)
    {
        if (Physics.Raycast(pos, -Vector3.UnitY, maxDist, layerMask, out var hit)) return hit.Distance;
        return maxDist;
    }

    /// <summary>World distance along dir (any length) to the first collider of the mask; nothing in reach: maxDist.</summary>
    public static float getWallDist(Vector3 pos, Vector3 dir, int lyrMask, float maxDist)
    {
        if (Physics.Raycast(pos, dir, maxDist, lyrMask, out var hit)) return hit.Distance;
        return maxDist;
    }

    public static float getWallDist(Vector3 pos, Vector3 dir) => getWallDist(pos, dir, layerMask, 50f);

    public static bool isSolid(Vector3 pos) => Physics.CheckSphere(pos, 0.1f, layerMask);

    public static bool inWall(Vector3 pos, float radius) => Physics.CheckSphere(pos, radius, layerMask);

    public static bool inWall(Vector3 pos) => inWall(pos, 0.5f);

    public static float getDist(float distX, float distY) => MathF.Sqrt(distX * distX + distY * distY);

    /// <summary>Length of vel, as the root of the height squared and the squared root of the ground plane part.</summary>
    public static float getDist3(Vector3 vel)
    {
        float h = MathF.Sqrt(vel.X * vel.X + vel.Z * vel.Z);
        return MathF.Sqrt(vel.Y * vel.Y + h * h);
    }

    public static float getDist3(Vector3 pos1, Vector3 pos2) => getDist3(pos1 - pos2);

    /// <summary>An angle (radians) one step of speed nearer the target, the short way round; not wrapped into 0 to 2 pi.</summary>
    public static float turnTo(float startAngle, float targetAngle, float speed)
    {
        if (targetAngle < 0) targetAngle += TwoPi;
        if (targetAngle > TwoPi) targetAngle -= TwoPi;
        if (startAngle < 0) startAngle += TwoPi;
        if (startAngle > TwoPi) startAngle -= TwoPi;
        float diff = targetAngle - startAngle;
        if (MathF.Abs(diff * 100f) < speed * 100f) return targetAngle;
        if (diff > Pi || (diff < 0 && diff > -Pi)) return startAngle - speed;
        return startAngle + speed;
    }

    /// <summary>Signed difference of two angles in degrees; below -180 it is left as it is.</summary>
    public static float eulerDiff(float start, float end)
    {
        if (start < 0) start += 360f;
        if (end < 0) end += 360f;
        float d = end - start;
        if (d > 180f) d = end - 360f - start;
        if (d > 360f) d -= 360f;
        return d;
    }

    public static float eulerDiffABS(float start, float end) => MathF.Abs(eulerDiff(start, end));

    /// <summary>"(x,y,z)" with invariant numbers of up to 7 significant digits.</summary>
    public static string vec3Str(Vector3 v) => "(" + Num(v.X) + "," + Num(v.Y) + "," + Num(v.Z) + ")";

    // Negative zero is written as "0": it is not a negative value.
    static string Num(float f) => (f == 0 ? 0f : f).ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The vector of a vector text; malformed text gives the zero vector and one log line.</summary>
    public static Vector3 getVector3(string? str)
    {
        if (TryGetVector3(str, out var v)) return v;
        Log.Dev("getVector3: not a vector: \"" + Clip(str) + "\"");
        return Vector3.Zero;
    }

    /// <summary>
    /// Reads "(x,y,z)": the first and last characters are dropped whatever they are, missing y and z are 0,
    /// pieces past the third are ignored; empty text is the zero vector. False for a piece that is not a finite number.
    /// </summary>
    public static bool TryGetVector3(string? str, out Vector3 v)
    {
        v = Vector3.Zero;
        if (string.IsNullOrEmpty(str)) return true;
        Span<float> xyz = stackalloc float[3];
        int n = ReadPieces(str, xyz);
        if (n < 1) return false;
        v = new Vector3(xyz[0], n > 1 ? xyz[1] : 0f, n > 2 ? xyz[2] : 0f);
        return true;
    }

    /// <summary>The 2-D vector of "(x,y)"; malformed text (fewer than two numbers) gives the zero vector and one log line.</summary>
    public static Vector2 getVector2(string? rString)
    {
        if (TryGetVector2(rString, out var v)) return v;
        Log.Dev("getVector2: not a vector: \"" + Clip(rString) + "\"");
        return Vector2.Zero;
    }

    public static bool TryGetVector2(string? rString, out Vector2 v)
    {
        v = Vector2.Zero;
        if (rString == null) return false;
        Span<float> xy = stackalloc float[2];
        if (ReadPieces(rString, xy) < 2) return false;
        v = new Vector2(xy[0], xy[1]);
        return true;
    }

    /// <summary>Reads up to into.Length comma-separated numbers between the first and last characters; -1 when one of them is not a number.</summary>
    static int ReadPieces(string text, Span<float> into)
    {
        if (text.Length < 2) return -1;
        var rest = text.AsSpan(1, text.Length - 2);
        int n = 0;
        while (n < into.Length)
        {
            int comma = rest.IndexOf(',');
            var piece = comma < 0 ? rest : rest[..comma];
            if (!float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) return -1;
            into[n++] = f;
            if (comma < 0) break;
            rest = rest[(comma + 1)..];
        }
        return n;
    }

    static string Clip(string? s) => s == null ? "" : s.Length <= MaxLoggedText ? s : s[..MaxLoggedText] + "...";
}
