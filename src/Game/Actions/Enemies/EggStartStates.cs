using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

/// <summary>
/// The egg, a round brawler that hops up and down ledges, will not walk into a pit below its area, and mixes
/// short hops with two special blows; and two starts other kinds borrow: the Envoy's wait, out of reach, for the
/// sixth wave of stage 22, and the hidden start of Wu, the noodle, the bouncer and Sifu, held until the camera
/// comes near (8 for Wu, 5 for the others).
/// </summary>
[RegistersActions]
public static class EggStartStates
{
    public const int EnvoyWait = BOSSENVOY + 1;
    public const int HiddenStart = ENEMYWU + 1;
    public const int EggReplanPeriod = 50;
    /// <summary>The Envoy comes out once the stage-22 spawner has let this many waves go.</summary>
    public const int EnvoyWave = 6;
    public const float WuReach = 8f, HiddenReach = 5f;
    /// <summary>The ledge probes look this far ahead of the egg.</summary>
    public const float AheadProbe = 5f;

    [PlaysClip(Kind = BOSSENVOY)] const string IdleClip = "idle";
    [PlaysClip(Kind = ENEMYWU), PlaysClip(Kind = ENEMYNOODLE), PlaysClip(Kind = ENEMYBOUNCER), PlaysClip(Kind = BOSSSIFU)]
    const string IntroClip = "intro";
    // The moves the egg's decisions start through the generic states.
    [PlaysClip(Kind = ENEMYEGG)] const string AttackClip = "attack";
    [PlaysClip(Kind = ENEMYEGG)] const string Special1Clip = "special1";
    [PlaysClip(Kind = ENEMYEGG)] const string Special2Clip = "special2";
    [PlaysClip(Kind = ENEMYEGG)] const string SkillClip = "skillX";

    static readonly PursuerRule eggPursuer = new(40, Distance: 4, Side: 3);
    static readonly Vector3 Up = Vector3.UnitY;

    static void Register()
    {
        ActionTable.Register(ENEMYEGG, 5, stEgg);
        ActionTable.Register(EnvoyWait, 5, stEnvoyWait);
        ActionTable.Register(HiddenStart, 5, stHiddenStart);
    }

    internal static void stEgg(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(EggReplanPeriod, 1)) eggReplan(p, t);
        if (GroundWalk(p, lo, refusesPits: true) == Walked.Dropped) return;
        p.prevPos = p.Transform.Position;
        eggDecide(p, t, lo);
    }

    static void eggReplan(Player p, GameObj t)
    {
        p.stunPercent = 100;
        if (p.stateFrame < EggReplanPeriod) WakeCounter(p);
        p.evadePercent = 30;
        p.sortGroupOrder(0);
        p.attackDelay = p.dice(6) + 9;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 10;
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        float angle = RingPoint(p, t, 2f, Roll.Real(3f, 4f));
        if (Pursuer(p, t, angle, eggPursuer)) p.walkSpeed = 3 * p.defaultWalkSpeed;
        ProbeCheck(p, 3, 6, 2.5f, 2, Roll.Whole(2, 3));
    }

    static void eggDecide(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        if (!p.replans || !p.ownedHere || now <= t.invFrame) return;
        var f = p.Transform.Position;
        var ahead = f + new Vector3(AheadProbe * p.Transform.LocalScale.X, 0, 0);
        float lx = lo.X, ly = lo.Y, az = MathF.Abs(lo.Z);
        // Down to a target below, up to one above, over a gap toward one ahead: the die first, then the look.
        if (ly < -2 && p.dice(100) <= 11 && Common.getGroundPos(ahead, 9).Y < f.Y - 2) { Jump(p, AI_JUMP, 0.15f, 0.25f, 0); return; }
        if (ly > 2 && p.dice(100) <= 5 && Common.getGroundPos(ahead + 5 * Up, 9).Y > f.Y + 2) { Jump(p, AI_JUMP, 0.15f, 0.37f, 0); return; }
        if (lx > 5 && MathF.Abs(ly) < 2 && p.dice(100) < 20 && Common.getGroundPos(ahead + 5 * Up, 9).Y < f.Y - 2) { Jump(p, AI_JUMP, 0.15f, 0.37f, 0); return; }
        if (!(MathF.Abs(ly) < 3)) return;
        bool free = HoldOffPassed(t);
        if (az < 2 && lx < 4 && now == p.wakeFrame && AggChance(p, 50)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 2); return; }
        if (az < 2 && lx < 4 && free && AggChance(p, 30)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (az < 2.5f && lx < 4.5f && free && AggChance(p, 20)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 1); return; }
        if (lx < 5.5f && az < 2.5f && AggChance(p, 10)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 2); return; }
        if (az < 2 && lx < 5 && free && AggChance(p, 10))
        {
            HoldOff(t);
            Jump(p, AI_JUMP, 0.1f, 0.2f, 0);
            return;
        }
        if (az < 2.5f && lx > 7 && free && AggChance(p, 6))
        {
            HoldOff(t);
            Jump(p, AI_JUMP, 0.14f, 0.22f, 0);
            return;
        }
        if (lx > 4 && lx < 8 && free && az < 2.5f && TurnedAway(p, t) && AggChance(p, 10)) p.sendAndEnd(ST_SKILLX);
    }

    // Idle and out of reach, even of a clearing nuke, until the host sees the sixth wave released.
    internal static void stEnvoyWait(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) p.playAnim(IdleClip);
        p.invFrame = now + 10;
        p.blockNukeFrame = now + 10;
        var waves = World.Stage22Spawner.instance;
        if (waves != null && !waves.IsDestroyed && waves.spawnID >= EnvoyWave && Global.isHost()) p.sendAndEnd(ST_INTRO);
    }

    // The first pose of the intro, held; any peer whose camera comes within reach lets it out.
    internal static void stHiddenStart(Player p)
    {
        if (p.entering) p.restartAnim(IntroClip, 0f);
        float reach = p.defaultState == ENEMYWU ? WuReach : HiddenReach;
        if (FollowCam.camPos.X > p.Transform.Position.X - reach) p.sendAndEnd(ST_INTRO);
    }
}
