using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;
using static Corvath.Actions.BossApproach;

namespace Corvath.Actions;

/// <summary>
/// The two knights: the headless knight (boss of the pier, half of the castle's second pair), which throws
/// its head once below 70 % of its hit points and leaps at its targets with a shock wave, and whose head takes
/// every knight with it when it dies; and Balor, the night prince (boss of his lair, the other half), who leaves
/// the castle through his exit state.
/// </summary>
[RegistersActions]
public static class KnightStates
{
    public const int ShockWave = BOSSHEADLESS + 3;
    public const int HeadThrow = BOSSHEADLESS + 4;
    public const int HeadlessGuard = BOSSHEADLESS + 5;
    public const int HeadDeath = BOSSHEAD + 2;
    public const int BalorExit = BOSSBALOR + 2;

    public const int ReplanPeriod = 50;
    /// <summary>The head leaves the body at this step of the throw.</summary>
    public const int ThrowStep = 70;
    public const int ThrowSteps = 250;
    /// <summary>The spawn entries of the thrown head and of the shock wave's shots.</summary>
    public const int HeadSpawn = 3, WaveSpawn = 4;
    public const string HeadChild = "body/head";
    public const int BalorExitSteps = 250;

    [PlaysClip(Kind = BOSSHEADLESS)] const string LeapClip = "special1";
    [PlaysClip(Kind = BOSSHEADLESS)] const string HeadThrowClip = "special2";
    [PlaysClip(Kind = BOSSBALOR)] const string ExitClip = "special2";
    // The stage-10 pair's entrance after their wait, and the prince's cast, through the generic states.
    [PlaysClip(Kind = BOSSHEADLESS), PlaysClip(Kind = BOSSBALOR)] const string EntranceClip = "special3";
    [PlaysClip(Kind = BOSSBALOR)] const string CastClip = "special1";

    static readonly List<GameObj> knightScratch = new();

    static void Register()
    {
        ActionTable.Register(ShockWave, 5, stShockWave);
        ActionTable.Register(HeadlessGuard, 5, stHeadlessGuard);
        ActionTable.Register(HeadThrow, 5, stHeadThrow);
        ActionTable.Register(HeadDeath, 5, stHeadDeath);
        ActionTable.Register(BOSSHEADLESS, 5, stHeadless);
        ActionTable.Register(BalorExit, 5, stBalorExit);
        ActionTable.Register(BOSSBALOR, 5, stBalor);
    }

    static void ResetStatics() => knightScratch.Clear();

    // The leap's landing: on Gamer the first grounded step sends nine shots out in a ring.
    internal static void stShockWave(Player p)
    {
        if (p.entering)
        {
            p.restartAnim(LeapClip);
            p.endFrame = 0;
        }
        p.doMove();
        if (Global.diffID >= 2 && p.isGrounded && p.endFrame == 0)
        {
            p.endFrame = Common.frameCount;
            shockRing(p);
        }
        p.shadowToGround(9, 0.2f);
    }

    /// <summary>Nine shots out from the landing point, the angle counted up in steps of 0.7875 while below 6.3.</summary>
    public static int shockRing(Player p)
    {
        int n = 0;
        for (float a = 0; a < 6.3f; a += 0.7875f)
        {
            var shot = p.doSpawn(WaveSpawn);
            n++;
            if (shot == null) continue;
            shot.Transform.Position = p.groundPos + Vector3.UnitY;
            var w = shot.GetComponent<GameObj>();
            if (w != null)
            {
                w.vel.X = 0.22f * MathF.Sin(a);
                w.vel.Z = 0.4f * MathF.Cos(a);
            }
        }
        return n;
    }

    // Once in the fight, at step 70 of the throw, the head leaves the body.
    internal static void stHeadThrow(Player p)
    {
        if (p.entering)
        {
            p.lockStateFrame = Common.frameCount + 200;
            p.restartAnim(HeadThrowClip);
        }
        p.stateEndFrame = ThrowSteps;
        if (p.atFrame(ThrowStep) && p.phaseID <= 0)
        {
            p.phaseID = 1;
            p.doSpawn(HeadSpawn);
            p.Object.Find(HeadChild)?.SetActive(false);
        }
    }

    // A guard without a counter move: inside a long chain of hits it breaks off instead.
    internal static void stHeadlessGuard(Player p) => BossGuards.Guard(p, countBlocks: true);

    // The head's death takes every living headless knight with it, then the head itself.
    internal static void stHeadDeath(Player p)
    {
        var knights = knightScratch;
        knights.Clear();
        var list = enemyList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (Player.present(e) && e.defaultState == BOSSHEADLESS && e.hp > 0) knights.Add(e);
        }
        try
        {
            for (int i = 0; i < knights.Count; i++)
            {
                knights[i].hp = 0;
                knights[i].setState(ST_DIE);
            }
        }
        finally { knights.Clear(); }
        // Its loot was paid when it entered this state; the generic death from here on.
        p.setState(ST_DIE);
        p.dieState = ST_DIE;
        p.lockStateFrame = Common.frameCount + 100;
    }

    internal static void stHeadless(Player p)
    {
        if (p.lostTarget()) return;
        p.resendPeriodic();
        var t = p.targetObj!;
        if (p.every(ReplanPeriod, 1) && headlessReplan(p, t)) return;
        if (SteppingWalk(p, t) == Walked.Dropped) return;
        headlessDecision(p, t);
    }

    // True when the step has ended (pathing, clearing the crowd, or the head throw).
    static bool headlessReplan(Player p, GameObj t)
    {
        int now = Common.frameCount;
        var f = p.Transform.Position;
        var up = Vector3.UnitY;
        if (Global.stageID >= 101 && Vector3.Distance(p.prevPos, f) < 1 && MathF.Abs(t.Transform.Position.Y - f.Y) > 6)
        {
            var node = AIPath.getClosestBasic(f);
            if (node != null) p.Transform.Position = f = node.Transform.Position;
        }
        if (AIPath.hasGraph && (!Common.canSee(f + up, t.Transform.Position + up) || t.groundPos.Y > f.Y + 3.5f || Common.inWall(f + up)))
        {
            p.endPath();
            return true;
        }
        if (Global.stageID == 4 && p.phaseID == 0) p.setBoss(TextDB.Translate(FlyingHeadStates.KnightTerm));
        if (Global.stageID == 10)
        {
            p.setMidBoss(TextDB.Translate("MIDBOSS_BALOR x HEADLESS"));
            if (Global.isMulti) RoomMenu.IsTransition(true);
        }
        if (Crowded(p) && p.dice(100) <= 14)
        {
            p.sendAndEnd(ST_CLEARING);
            return true;
        }
        if (p.phaseID == 0 && p.hp < 0.7f * p.maxHP)
        {
            p.invFrame = now + 50;
            p.setState(HeadThrow);
            Log.Dev("headless phase 1");
            p.sendAndEnd();
            return true;
        }
        p.wakeupStunFrame = PartyWakeInv(25, 200);
        if (Global.diffID >= 2) p.wakeInv = 200;
        p.canGrab = true;
        p.stunPercent = 100;
        p.blockPercent = 30;
        p.sortGroupOrder(0);
        p.attackDelay = p.dice(6) + 6;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 10;

        float angle = RingPoint(p, t, 2f, Roll.Real(2.5f, 4f));
        Pursuer(p, t, angle, new PursuerRule(40, Distance: 4, Side: 4));
        SightCheck(p, t);
        p.prevPos = p.Transform.Position;
        return false;
    }

    static void headlessDecision(Player p, GameObj t)
    {
        int now = Common.frameCount;
        if (!p.replans || !p.ownedHere || now <= t.invFrame) return;
        if (t.state == ST_FALL && t.isPlrLocal && now > Player.laughFrame)
        {
            p.endWith(ST_LAUGH);
            return;
        }
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        var fg = p.groundPos;
        var tg = t.groundPos;
        if (az < 3 && lx < 4 && now < p.wakeFrame + 10) { Start(p, ST_SKILLY); return; }
        if (tg.Y > fg.Y + 2 && tg.Y < fg.Y + 6 && Vector3.Distance(fg, tg) < 7 && AggChance(p, 15))
        {
            var d = Player.direction(tg - fg);
            StartMoving(p, AI_JUMP, new Vector3(d.X * p.walkSpeed, 0.28f, d.Z * p.walkSpeed));
            return;
        }
        if (lx < 2 && az < 1.5f && AggChance(p, 40)) { Start(p, ST_SKILLY); return; }
        if (az < 2.5f && lx > 3 && lx < 8 && HoldOffPassed(t) && AggChance(p, 25)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (lx > 3 && lx < 12 && HoldOffPassed(t) && p.dice(100) <= 5)
        {
            // The die comes first: with no ground to land on it is spent and nothing happens.
            var ahead = Common.getGroundPos(p.Transform.Position + new Vector3(8 * Facing(p), 0, 0), 5);
            if (ahead.Y > fg.Y - 2) leapAt(p, t);
        }
    }

    static void leapAt(Player p, GameObj t)
    {
        p.setState(ShockWave);
        float dx = p.dice(2f) - 1, dz = p.dice(2f) - 1;
        p.targetPos = t.groundPos + new Vector3(dx, 0, dz);
        var f = p.Transform.Position;
        p.vel = new Vector3((p.targetPos.X - f.X) / 60, 0.36f, (p.targetPos.Z - f.Z) / 60);
        p.gravY = -0.012f;
        p.sendAndEnd();
    }

    internal static void stBalor(Player p)
    {
        if (p.lostTarget()) return;
        p.resendPeriodic();
        var t = p.targetObj!;
        if (p.every(ReplanPeriod, 1) && balorReplan(p, t)) return;
        if (SteppingWalk(p, t) == Walked.Dropped) return;
        balorDecision(p, t);
    }

    // True when the step has ended (clearing the crowd).
    static bool balorReplan(Player p, GameObj t)
    {
        if (Global.stageID == 5) p.setBoss(TextDB.Translate("BOSS_BALOR THE NIGHT PRINCE"));
        else if (Global.stageID == 10) p.setMidBoss(TextDB.Translate("MIDBOSS_BALOR x HEADLESS"));
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = false;
        UIGame.stageClearDelay = 200;
        if (Crowded(p) && p.dice(100) <= 14)
        {
            p.sendAndEnd(ST_CLEARING);
            return true;
        }
        p.canGrab = false;
        p.stunPercent = 100;
        p.wakeupStunFrame = PartyWakeInv(30, 50);
        if (Global.diffID >= 2) p.wakeInv = 50;
        p.sortGroupOrder(0);
        p.attackDelay = 0;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 10;

        RingPoint(p, t, 2f, Roll.Real(3f, 6f), depthScale: 0.5f);
        // A pursuer keeps the ring's x and comes to the target's depth.
        if (ClaimsSlot(p, t, new PursuerRule(40)))
        {
            t.persueCount += 1;
            p.targetPos.Z = t.Transform.Position.Z;
        }
        SightCheck(p, t);
        p.prevPos = p.Transform.Position;
        return false;
    }

    static void balorDecision(Player p, GameObj t)
    {
        int now = Common.frameCount;
        if (!p.replans || !p.ownedHere || now <= t.invFrame) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        bool far = lx > 3 && lx < 14;
        if (az < 3 && lx < 4 && now < p.wakeFrame + 10) { Start(p, ST_ATTACK); return; }
        if (lx < 2 && az < 1.5f && AggChance(p, 30)) { Start(p, ST_ATTACK); return; }
        if (az < 5 && lx < 5 && HoldOffPassed(t) && AggChance(p, 7)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (az < 1.3f && far && HoldOffPassed(t) && AggChance(p, 35)) { Start(p, ST_SKILLX); return; }
        if (az < 3 && far && Global.diffID >= 2 && Chance(p, 10)) { Start(p, ST_SPECIAL0 + 1); return; }
        if (Global.diffID <= 1 && az < 3 && far && Global.stageID != 5 && p.dice(100) <= 14) Start(p, ST_SPECIAL0 + 1);
    }

    // The prince's way out of the castle: he stands through his clip and is gone after 250 steps.
    internal static void stBalorExit(Player p)
    {
        if (p.entering) p.restartAnim(ExitClip);
        p.vel = Vector3.Zero;
        p.doMove();
        if (p.stateFrame > BalorExitSteps)
        {
            p.Object.Destroy();
            p.endStep();
        }
    }
}
