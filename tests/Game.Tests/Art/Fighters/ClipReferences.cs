using System.Reflection;
using Corvath.Actors;

namespace Corvath.Game.Tests.Art.Fighters;

/// <summary>
/// The clips the game's code plays on fighters and mounts, gathered from the constants marked
/// <see cref="PlaysClipAttribute"/>, and what one set-up fighter or mount needs of them.
/// </summary>
public static class ClipReferences
{
    public readonly record struct Reference(string Clip, PlaysClipAttribute Mark, string DeclaredIn);

    public static readonly IReadOnlyList<Reference> All = Gather(typeof(Corvath.Boot).Assembly);

    static List<Reference> Gather(Assembly assembly)
    {
        var list = new List<Reference>();
        foreach (var t in assembly.GetTypes())
        foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        foreach (var mark in f.GetCustomAttributes<PlaysClipAttribute>())
        {
            Assert.True(f.IsLiteral && f.FieldType == typeof(string), t.Name + "." + f.Name + " is marked but is no string constant");
            list.Add(new Reference((string)f.GetRawConstantValue()!, mark, t.Name + "." + f.Name));
        }
        return list;
    }

    /// <summary>The clips a set-up fighter needs: every mark whose users include it, then what its kind's data names.</summary>
    public static IEnumerable<string> Needed(Player p)
    {
        bool player = !p.isAI && p.teamID == 1;
        foreach (var r in All)
        {
            var m = r.Mark;
            if (m.Users == ClipUsers.Mounts || (m.Users == ClipUsers.Players && !player)) continue;
            if (m.Kind != 0 && p.defaultState != m.Kind) continue;
            if (m.When != null && !(bool)Field(m.When).GetValue(p)!) continue;
            if (m.Variant == null)
            {
                yield return r.Clip;
                continue;
            }
            int n = Math.Max((int)Field(m.Variant).GetValue(p)!, m.LeastVariant);
            yield return n > 0 ? r.Clip + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : r.Clip;
        }
        if (!string.IsNullOrEmpty(p.introAnim)) yield return p.introAnim;
    }

    /// <summary>The clips the code plays on a ridden mount.</summary>
    public static IEnumerable<string> NeededByMount() => All.Where(r => r.Mark.Users == ClipUsers.Mounts).Select(r => r.Clip);

    /// <summary>The needed clips the actor's animator lacks, each with where the code names it.</summary>
    public static List<string> Missing(GameObj actor)
    {
        var anim = actor.getAnimator();
        var needed = actor is Player p ? Needed(p) : NeededByMount();
        var missing = new List<string>();
        foreach (var clip in needed.Distinct())
            if (anim == null || !anim.HasClip(clip))
                missing.Add(clip + " (played by " + string.Join(", ", All.Where(r => clip.StartsWith(r.Clip, StringComparison.Ordinal)).Select(r => r.DeclaredIn).Distinct()) + ")");
        return missing;
    }

    static FieldInfo Field(string name)
    {
        var f = typeof(Player).GetField(name, BindingFlags.Public | BindingFlags.Instance);
        Assert.True(f != null, "a clip mark names no fighter field " + name);
        return f!;
    }
}
