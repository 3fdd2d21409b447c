using Corvath.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actors;

/// <summary>Waypoints and AI fighters built in code, stepped by hand through <see cref="Player.FixedStep"/>.</summary>
public static class AIKit
{
    public static AIPath Node(HeadlessHost host, string name, Vector3 at, float addDist = 0, bool needsSee = false, float randomRange = 0)
    {
        var o = host.Scene.CreateObject(name);
        o.Transform.Position = at;
        var n = o.AddComponent<AIPath>();
        n.addDist = addDist;
        n.needsSee = needsSee;
        n.randomRange = randomRange;
        n.create();
        return n;
    }

    public static void Link(AIPath a, params AIPath[] others)
    {
        foreach (var b in others) a.addLink(b);
    }

    /// <summary>An AI fighter of the enemy side in a given state, with its clips and a move box, owned by this peer.</summary>
    public static Player Enemy(HeadlessHost host, Vector3 at, int kind = GameObj.ENEMYBRUCE, string id = "e1")
    {
        var p = FighterKit.WithMoveBox(host, at, "enemyBruce");
        p.teamID = p.attackTeamID = 2;
        p.isAI = true;
        p.defaultState = kind;
        p.walkSpeed = p.defaultWalkSpeed = 0.06f;
        p.aiInterval = 10;
        p.spawnFrame = -1001; // the fighter step's own target choice comes at steps 99, 199, ...
        p.addObject(id);
        p.ownerID = Global.getMyPlayerID();
        Clips(p);
        return p;
    }

    /// <summary>A player character standing at a point (not driven by input).</summary>
    public static Player Foe(HeadlessHost host, Vector3 at, string id = "p1p_0")
    {
        var p = FighterKit.Make(host, "charJulius", at);
        p.groundPos = at + new Vector3(0, 0.2f, 0);
        p.addObject(id);
        p.maxPersue = 3;
        return p;
    }

    public static void Clips(GameObj p)
    {
        var anim = p.Object.GetComponent<Animator>()!;
        foreach (var name in new[] { "stand", "walk", "walkB", "jump", "mount" })
            anim.AddClip(new AnimationClip(name, new[] { new AnimFrame(null, 0.1f) }, loop: true));
    }

    /// <summary>Runs the fighter's step from step <paramref name="from"/> for <paramref name="n"/> steps.</summary>
    public static void Steps(Player p, int from, int n)
    {
        for (int i = 0; i < n; i++) FighterKit.Step(p, from + i);
    }

    /// <summary>Records the draws on one actor's cursor: "i6" for a whole-number draw of 6, "f2" for a real draw of 2.</summary>
    public static List<string> RecordDraws(IRndCursor who)
    {
        var list = new List<string>();
        Common.drawRecorder = (o, range, whole) =>
        {
            if (ReferenceEquals(o, who)) list.Add((whole ? "i" : "f") + range.ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
        };
        return list;
    }
}
