using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;
using static Corvath.Actions.BossApproach;

namespace Corvath.Actions;

/// <summary>
/// The frost maiden, the boss of the ice cavern and half of the castle's first pair: she stalks her target
/// from a distance, flanks it and casts whenever it stands in line. Her waiting entrance serves the two
/// knights as well. The blizzard, her kind of quick enemy, charges homing across the area, one charge in
/// 1500 steps for all of them, and now and then fetches a prop.
/// </summary>
[RegistersActions]
public static class FrostMaidenStates
{
    public const int Waiting = BOSSFROSTMAIDEN + 1;
    public const int BlizzardCharge = ENEMYBLIZZARD + 3;
    /// <summary>A waiting boss stays put for at least this many steps.</summary>
    public const int WaitSteps = 250;
    /// <summary>Steps between two blizzard charges, counted from the start of the last one.</summary>
    public const int ChargeGap = 1500;
    public const int ChargeLaunch = 40;
    public const int ChargeSteps = 400;

    [PlaysClip(Kind = BOSSHEADLESS)] const string KnightWaitClip = "special3";
    [PlaysClip] const string StandClip = "stand";
    [PlaysClip(Kind = ENEMYBLIZZARD)] const string ChargeClip = "special3";
    // The moves her decisions start, through the generic states.
    [PlaysClip(Kind = BOSSFROSTMAIDEN)] const string IceBurstClip = "special1";

    static void Register()
    {
        ActionTable.Register(Waiting, 5, stWaiting);
        ActionTable.Register(BOSSFROSTMAIDEN, 5, stFrostMaiden);
        ActionTable.Register(BlizzardCharge, 5, stBlizzardCharge);
        ActionTable.Register(ENEMYBLIZZARD, 5, stBlizzard);
    }

    /// <summary>The knights hand over to their special entrance, anyone else to its fight.</summary>
    static bool isKnight(int kind) => kind == BOSSHEADLESS || kind == BOSSBALOR;

    // Out of reach at its place until the party reaches its camera area.
    internal static void stWaiting(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            if (p.defaultState == BOSSHEADLESS)
            {
                p.restartAnim(KnightWaitClip);
                p.setAnimSpeed(0);
            }
            else p.playAnim(StandClip);
        }
        p.blockDizzyFrame = now + 10;
        p.invFrame = now + 100;
        if (p.stateFrame > WaitSteps && ReferenceEquals(CameraBound.current, p.getStartBound()))
            p.setState(isKnight(p.defaultState) ? ST_SPECIAL0 + 3 : p.defaultState);
    }

    internal static void stFrostMaiden(Player p)
    {
        if (p.lostTarget()) return;
        p.resendPeriodic();
        var t = p.targetObj!;
        if (p.every(30, 1) && replan(p, t)) return;
        if (SteppingWalk(p, t) == Walked.Dropped) return;
        chooseMove(p, t);
    }

    // True when the step has ended (she clears the crowd or goes pathing).
    static bool replan(Player p, GameObj t)
    {
        if (Global.stageID == 9) p.setBoss(TextDB.Translate("BOSS_THE FROSTMAIDEN"));
        else if (Global.stageID == 10) p.setMidBoss(TextDB.Translate("MIDBOSS_BALOR x FROSTMAIDEN"));

        if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = false;
        p.canGrab = false;
        p.stunPercent = 100;
        p.wakeupStunFrame = PartyWakeInv(30, 50);
        p.wakeInv = 50;
        p.sortGroupOrder(0);
        p.attackDelay = 0;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 90;

        if (Crowded(p) && p.dice(100) < 15)
        {
            p.sendAndEnd(ST_CLEARING);
            return true;
        }
        if (NeedsPath(p, t))
        {
            p.endPath();
            return true;
        }
        StalkPoint(p, t, 5, 3, 3);
        Flank(p, t, 3);
        StalkPursuer(p, t, 2, 6, 8, 1);
        GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
        p.prevPos = p.Transform.Position;
        return false;
    }

    // Her close blows and her cast take no notice of the hold-off.
    static void chooseMove(Player p, GameObj t)
    {
        if (!p.replans || !p.ownedHere || !Open(t) || t.state == t.fallState) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (az < 2 && lx < 4 && Common.frameCount < p.wakeFrame + 10) { Start(p, ST_ATTACK); return; }
        if (lx < 2 && az < 1.5f && AggChance(p, 30)) { Start(p, ST_ATTACK); return; }
        if (az < 4 && lx < 4.5f && HoldOffPassed(t) && Chance(p, 10)) { Start(p, ST_SPECIAL0 + 1); return; }
        if (lx > 3 && lx < 12 && az < 2)
        {
            // The die is cast, but any roll casts.
            p.dice(100);
            Start(p, ST_SKILLX);
        }
    }

    // The homing charge: a wind-up, the launch along its facing at step 40, a turn toward the target every 10 steps.
    internal static void stBlizzardCharge(Player p)
    {
        int now = Common.frameCount;
        p.setAnimSpeed(1);
        if (p.entering)
        {
            p.playAnim(ChargeClip);
            p.invFrameHurt = 150;
            p.damage = p.baseDamage * 2;
            Player.blizzardFrame = now + ChargeGap;
        }
        var t = p.targetObj;
        if (!Player.present(t))
        {
            p.endToDefault();
            return;
        }
        if (p.atFrame(ChargeLaunch)) p.vel = p.Transform.Right * (Facing(p) * p.walkSpeed);
        p.doMove();
        if (p.stateFrame > ChargeLaunch && p.every(10, 1))
        {
            p.targetDir = Player.direction(t!.groundPos - p.groundPos);
            p.vel = TurnToward(p.vel, p.targetDir, 0.2f) * p.walkSpeed;
        }
        if (p.stateFrame > ChargeSteps) p.changeAndSend(p.defaultState);
    }

    // The antonel's approach with the blizzard's differences: back to its spawn when far above it, the charge or a prop at the re-plan.
    internal static void stBlizzard(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(50, 1) && blizzardReplan(p, t)) return;
        if (GroundWalk(p, lo, 0.5f, decay: true) == Walked.Dropped) return;

        if (!p.replans || !p.ownedHere || !(MathF.Abs(lo.Y) < 3) || !Open(t) || t.state == t.fallState) return;
        if (MathF.Abs(lo.Z) < 1.4f && lo.X < 5 && HoldOffPassed(t) && AggChance(p, 40)) StartWithHoldOff(p, t, ST_SKILLX);
    }

    // True when the step has ended (pathing, the charge or a prop).
    static bool blizzardReplan(Player p, GameObj t)
    {
        int now = Common.frameCount;
        if (p.Transform.Position.Y > p.spawnPos.Y + 4) p.Transform.Position = p.spawnPos;
        p.stunPercent = 100;
        p.invFrameHurt = 90;
        p.attackDelay = p.dice(6) + 2;
        if (NeedsPath(p, t))
        {
            p.endPath();
            return true;
        }
        // Each peer decides the charge from its own pacing stamp, and publishes it.
        if (now > Player.blizzardFrame)
        {
            p.setState(BlizzardCharge);
            Player.blizzardFrame = now + ChargeGap;
            p.sendAndEnd();
            return true;
        }
        if (p.dice(100) < 4)
        {
            var prop = wepCarry.getClosest(p.Transform.Position, 10);
            if (prop != null && Common.canSee(p.Transform.Position + 2 * Vector3.UnitY, prop.Transform.Position + 2 * Vector3.UnitY))
            {
                p.sendAndEnd(AI_GOCARRY);
                return true;
            }
        }
        float angle = RingPoint(p, t, 2f, Roll.Real(3f, 5f));
        if (Pursuer(p, t, angle, new PursuerRule(40, Limit: 0, Distance: 4, Side: 3))) p.walkSpeed = p.defaultWalkSpeed * 3;
        ProbeCheck(p, 3, 6, 2, 2, Roll.Whole(2, 3));
        p.prevPos = p.Transform.Position;
        return false;
    }
}
