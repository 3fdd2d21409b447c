using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions.Bosses;

/// <summary>
/// Bosses from their real templates on flat ground inside one camera area, with foes built in code, stepped by
/// hand through <see cref="Player.FixedStep"/> (no animation runs, so only the scripts move them).
/// </summary>
public static class BossKit
{
    public const int Normal = 0, Hard = 1, Gamer = 2;

    public static HeadlessHost Boot(int stage = 97, int difficulty = Gamer)
    {
        var host = FighterWorld.Boot(stage, difficulty);
        Outbox.Listen();
        FighterKit.Area(host, new Vector3(0, 4, 0), new Vector3(40, 12, 20));
        return host;
    }

    /// <summary>A boss set up from its template, owned by this peer.</summary>
    public static Player Boss(string template, Vector3 at = default, string? name = null)
    {
        var p = FighterWorld.SetUp(template, at, name);
        p.ownerID = Global.getMyPlayerID();
        return p;
    }

    /// <summary>A player's fighter standing on the ground, its target (driven by nobody).</summary>
    public static Player Foe(HeadlessHost host, Vector3 at, string id = "p1p_0")
    {
        var f = AIKit.Foe(host, at + new Vector3(0, 0.2f, 0), id);
        f.state = GameObj.ST_STAND;
        f.groundPos = f.Transform.Position;
        return f;
    }

    /// <summary>Puts the boss in a state with a target, as a message or the fighter step would.</summary>
    public static void Enter(Player p, int state, GameObj? target = null)
    {
        if (target != null) p.targetObj = target;
        p.groundPos = p.Transform.Position;
        p.setState(state);
    }

    public static void Step(Player p)
    {
        Common.frameCount++;
        p.FixedStep();
    }

    public static void Steps(Player p, int n)
    {
        for (int i = 0; i < n; i++) Step(p);
    }

    /// <summary>Steps until the fighter leaves its state (at most <paramref name="limit"/> steps); the steps taken.</summary>
    public static int StepsIn(Player p, int limit)
    {
        int s = p.state;
        for (int i = 1; i <= limit; i++)
        {
            Step(p);
            if (p.state != s) return i;
        }
        return limit;
    }

    public static List<int> Sent(GameObj p) => Outbox.Actions(p);

    /// <summary>A template of that name that builds an empty object, standing in for a scene the game lacks.</summary>
    public static void Scene(string name, params string[] children) => Templates.Register(name, scene =>
    {
        var o = scene.CreateObject(name);
        foreach (var c in children) scene.CreateObject(c, o);
        return o;
    });
}
