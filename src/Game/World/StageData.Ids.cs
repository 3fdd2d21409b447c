namespace Corvath.World;

// A placed fighter without an id of its own takes one from its place (GameObj.idPlaced), the same on every peer.
// Two fighters whose places give the same id cannot both take the field: the second is removed at its set-up, or
// silently when the first has died. A stage (or one of its templates, such as an arena wave) with such a pair is
// refused as it is read.
public sealed partial class StageData
{
    /// <summary>Templates whose names begin so are fighters.</summary>
    static readonly string[] FighterFamilies = { Global.CharPrefix, "ally", "enemy", "boss" };

    /// <summary>Kinds of holder that give the fighters under them ids of their own.</summary>
    static readonly string[] NamingHolders = { Stage22Content.SpawnerKind };

    static bool isFighter(string template)
    {
        foreach (var f in FighterFamilies)
            if (template.StartsWith(f, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The first pair of placed fighters that would share an id, in the stage's objects or within one of its
    /// templates, told in words; none when every fighter has an id of its own.
    /// </summary>
    public string? FighterIdClash()
    {
        var seen = new Dictionary<string, (string name, Vector3 at)>(StringComparer.Ordinal);
        foreach (var o in Objects)
            if (clashIn(o, Matrix4x4.Identity, seen, 0) is { } clash) return clash;
        foreach (var (name, t) in StageTemplates)
        {
            seen.Clear();
            if (clashIn(t, Matrix4x4.Identity, seen, 0) is { } clash) return name + ": " + clash;
        }
        return null;
    }

    // The place of every object as the stage's build gives it, and the id of every fighter among them.
    string? clashIn(StageObjectData d, Matrix4x4 parent, Dictionary<string, (string name, Vector3 at)> seen, int copies)
    {
        if (d.Awaits != null && d.Spawn == null && d.Copy == null) return null;
        if (d.Copy != null)
        {
            var piece = Piece(d.Copy);
            return piece == null || copies >= MaxDepth ? null : clashIn(Merge(piece, d), parent, seen, copies + 1);
        }
        if (d.Kind != null && Array.IndexOf(NamingHolders, d.Kind) >= 0) return null;
        var local = Matrix4x4.CreateScale(d.Scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Transform.FromEuler(d.Rotation))
            * Matrix4x4.CreateTranslation(d.Position);
        var world = local * parent;
        if (d.Spawn != null && isFighter(d.Spawn))
        {
            var at = Vector3.Transform(d.Position, parent);
            string id = GameObj.idPlaced(at);
            if (seen.TryGetValue(id, out var first))
                return "the fighters " + first.name + " at " + Common.vec3Str(first.at) + " and " + d.Spawn + " at " + Common.vec3Str(at)
                    + " would share the id " + id + " (it comes from x to a tenth and z to a whole unit): move one of them";
            seen[id] = (d.Spawn, at);
        }
        foreach (var c in d.Children)
            if (clashIn(c, world, seen, copies) is { } clash) return clash;
        return null;
    }
}
