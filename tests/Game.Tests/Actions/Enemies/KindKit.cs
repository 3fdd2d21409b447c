using Corvath.Actors;
using Corvath.Items;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>What the enemy kinds' tests share: a kind on the test ground with a target, its decision step, and rates over many cursors.</summary>
public static class KindKit
{
    public static (HeadlessHost host, Player target) Ground()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host, 120);
        Outbox.Listen();
        return (host, AIKit.Foe(host, new Vector3(0, 0.2f, 0)));
    }

    /// <summary>A fighter of the kind at <paramref name="at"/>, on the floor, after the target.</summary>
    public static Player Kind(HeadlessHost host, int kind, Vector3 at, Player target, float speed = 0.08f)
    {
        var p = AIKit.Enemy(host, at, kind);
        p.walkSpeed = p.defaultWalkSpeed = speed;
        p.targetObj = target;
        p.groundPos = at;
        p.spawnPos = at;
        p.setState(kind);
        return p;
    }

    /// <summary>
    /// A decision step that is no re-plan (state step 11, the decision period 10), the fighter at
    /// <paramref name="at"/> facing right and standing at its walk point, the target placed and facing it.
    /// </summary>
    public static void Decide(Player p, Player target, Vector3 at, Vector3 targetAt, int now, int cursor = 0)
    {
        p.state = p.defaultState;
        p.stateFrame = 10;
        p.Transform.Position = at;
        p.groundPos = at;
        p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
        p.targetPos = at;
        target.Transform.Position = targetAt;
        target.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        target.blockAttackFrame = 0;
        p.rndID = cursor;
        FighterKit.Step(p, now);
    }

    /// <summary>The step the single-step checks run at: clear of the fighter step's own target choice.</summary>
    public const int Now = 500;

    /// <summary>Flat ground (top at y 0, x -30 to 30, z -10 to 10) inside a current camera area (x -20 to 20, y -2 to 10, z -10 to 10).</summary>
    public static HeadlessHost Boot()
    {
        var host = FrameKit.Boot();
        FrameKit.Area(host);
        return host;
    }

    /// <summary>A fighter of a kind in its kind state, owned here, facing right, with a target that stands.</summary>
    public static (Player p, Player t) Pair(HeadlessHost host, int kind, Vector3 at, Vector3 targetAt)
    {
        var t = AIKit.Foe(host, targetAt);
        var p = AIKit.Enemy(host, at, kind);
        p.state = kind;
        p.targetObj = t;
        p.groundPos = at;
        p.targetPos = at;
        p.aggressionRatio = 1;
        MovesKit.Clips(p, "special1", "special2", "flip", "intro", "hang", "tread", "door", "climb", "hide", "die", "fall", "attack", "skillX");
        return (p, t);
    }

    /// <summary>One step of the kind that is a decision step and not a re-plan (stateFrame 11, aiInterval 10), standing at its point.</summary>
    public static void DecisionStep(Player p, int kind)
    {
        p.state = kind;
        p.stateFrame = 10;
        p.targetPos = p.Transform.Position;
        FighterKit.Step(p, Now);
    }

    public const float PitFrom = 0, PitTo = 4, LowFloorFrom = 12, LowFloorY = -3, LedgeTo = -14, LedgeY = 3, WallX = -11.5f;

    /// <summary>
    /// The flat test stage of the later kinds, inside one current camera area (x -20 to 20, y -2 to 10, z -10 to
    /// 10): ground at height 0 from x -20 to 0 and from 4 to 12 with a pit between, a lower floor 3 down from 12
    /// to 20 (still counted in the area), a ledge 3 up from -20 to -14, and a wall 6 high from -12 to -11.
    /// </summary>
    public static HeadlessHost Course(int stage = 97, int difficulty = 0)
    {
        var host = TestWorld.Boot();
        Global.diffID = difficulty;
        var root = ActorKit.Stage(host, stage);
        host.Scene.CreateObject(Global.SpawnPosName, root);
        FighterKit.Solid(host, "floorLeft", new Vector3(-10, -0.5f, 0), new Vector3(20, 1, 20));
        FighterKit.Solid(host, "floorMid", new Vector3(8, -0.5f, 0), new Vector3(8, 1, 20));
        FighterKit.Solid(host, "floorLow", new Vector3(16, LowFloorY - 0.5f, 0), new Vector3(8, 1, 20));
        FighterKit.Solid(host, "ledge", new Vector3(-17, LedgeY / 2, 0), new Vector3(6, LedgeY, 20));
        FighterKit.Solid(host, "wall", new Vector3(WallX, 3, 0), new Vector3(1, 6, 20));
        Outbox.Listen();
        FrameKit.Area(host);
        return host;
    }

    /// <summary>A fighter from its real template, set up and owned here, deciding every 10 steps, in a state (its kind unless given) after the target.</summary>
    public static Player Real(string template, Vector3 at, GameObj? target, int state = -1)
    {
        var p = FighterWorld.SetUp(template, at);
        p.ownerID = Global.getMyPlayerID();
        p.aiInterval = 10;
        p.targetObj = target;
        p.groundPos = at;
        p.targetPos = at;
        p.setState(state >= 0 ? state : p.defaultState);
        return p;
    }

    /// <summary>On the course, a target standing still and a fighter of a real template after it (in its kind unless given).</summary>
    public static (HeadlessHost host, Player p, Player target) RealPair(string template, Vector3 at, Vector3 targetAt, int state = -1, int stage = 97)
    {
        var host = Course(stage);
        var target = AIKit.Foe(host, targetAt);
        return (host, Real(template, at, target, state), target);
    }

    /// <summary>The draws of the fighter's first step in its kind (a re-plan) with that many pursuers on a target out of reach (so no decision draws).</summary>
    public static List<string> ReplanDraws(Player p, Player target, int pursuers)
    {
        target.persueCount = pursuers;
        target.invFrame = int.MaxValue;
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, Now);
        return draws;
    }

    /// <summary>
    /// One decision step that is no re-plan (state step 11): the fighter in its kind at x on the ground, facing
    /// right (or left) and standing at its point; the target at <paramref name="offset"/> along that facing, facing
    /// the fighter (or turned away), with no hold-off on it.
    /// </summary>
    public static void DecideAt(Player p, Player target, float x, Vector3 offset, bool turnedAway = false, bool faceLeft = false, int now = Now)
    {
        float s = faceLeft ? -1 : 1;
        p.state = p.defaultState;
        p.stateFrame = 10;
        p.Transform.Position = p.groundPos = p.targetPos = new Vector3(x, 0.2f, 0);
        p.Transform.LocalScale = new Vector3(s, 1.1f, 1);
        target.Transform.Position = new Vector3(x + s * offset.X, 0.2f + offset.Y, offset.Z);
        target.Transform.LocalScale = new Vector3(turnedAway ? s : -s, 1.1f, 1);
        target.blockAttackFrame = 0;
        FighterKit.Step(p, now);
    }

    /// <summary>A carryable crate on the ground.</summary>
    public static wepCarry Crate(HeadlessHost host, Vector3 at)
    {
        var o = host.Scene.CreateObject("wepCrate", FighterWorld.Root);
        o.Transform.Position = at;
        var w = o.AddComponent<wepCarry>();
        w.runSetUp();
        return w;
    }

    /// <summary>Percent of <paramref name="n"/> trials that hold, trial i run with the fighter's cursor at i.</summary>
    public static double Rate(Player p, Func<bool> trial, int n = 400)
    {
        int hits = 0;
        for (int i = 0; i < n; i++)
        {
            p.rndID = i * 7;
            if (trial()) hits++;
        }
        return 100.0 * hits / n;
    }

    /// <summary>A rate near the expected percent; an expected 0 or 100 must hold exactly.</summary>
    public static void AssertRate(double expected, double actual, string what)
    {
        if (expected <= 0 || expected >= 100) Assert.True(actual == expected, $"{what}: {actual} % for {expected} %");
        else Assert.True(Math.Abs(actual - expected) <= 8, $"{what}: {actual} % for about {expected} %");
    }
}
