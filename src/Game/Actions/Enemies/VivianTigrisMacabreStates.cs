/*
 * Drives three enemy kinds through one per-step routine, Run, with the kind passed along to pick
 * the differences. A step checks the target, re-plans when due, walks toward the planned point and
 * then, if the decision gate lets it through, tries that kind's attacks. Re-planning, a ledge drop
 * or a closed gate can each end the step before an attack is considered. Plans live on the Player
 * itself, mainly in its target point and tuning fields, so they carry over between re-plans.
 * Vivian's entrance is a separate state that hands over to the default state.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Three strong enemies that some stages make mid-bosses. They share one approach: every 50 steps a ring point
// checked for ground, sight and walls, steering renewed every 5 steps with the body gliding between, and a rich
// choice of moves. Vivian also climbs toward a target on another level, makes an entrance and guards.
[RegistersActions]
public static class VivianTigrisMacabreStates
{
    /// <summary>
    /// Re-plans fall on state steps 1, 51, 101 and so on, so a fighter entering the state plans
    /// before it first walks.
    /// </summary>
    public const int ReplanSteps = 50;
    public const int EntranceSteps = 600;
    public const string VivianStage8Term = "MIDBOSS_VIVIAN x UNDERBEARER";
    public const string BallRoomTerm = "MIDBOSS_BALL ROOM";
    public const string TigrisTerm = "MIDBOSS_BEARGRIS";
    public const string MacabreTerm = "MIDBOSS_MACABRE";
    [PlaysClip(Kind = ENEMYVIVIAN)] const string IntroClip = "intro";

    /// <summary>
    /// Macabre is handled by the default branch of the switches below, so a newly added kind would
    /// silently take its name and attacks until given a case.
    /// </summary>
    enum Kind { Vivian, Tigris, Macabre }

    static void Register()
    {
        ActionTable.Register(ENEMYVIVIAN, 5, stVivian);
        ActionTable.Register(ENEMYVIVIAN + AIINTRO, 5, stVivianEntrance);
        ActionTable.Register(ENEMYTIGRIS, 5, stTigris);
        ActionTable.Register(ENEMYMACABRE, 5, stMacabre);
    }

    internal static void stVivian(Player p) => Run(p, Kind.Vivian);

    internal static void stTigris(Player p) => Run(p, Kind.Tigris);

    internal static void stMacabre(Player p) => Run(p, Kind.Macabre);

    // Vivian climbs down to a wall beside her or drops; the other two drop.
    static readonly Func<Player, int> VivianLedge = static p => Common.getWallDist(p.groundPos, Vector3.UnitZ) < 1 ? AI_CLIMBDOWN : AI_DROP;
    static readonly Func<Player, int> PlainLedge = static _ => ST_DROP;

    static void Run(Player p, Kind kind)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1 && Replan(p, t, kind)) return;
        // A drop has already changed what the fighter is doing, so no attack may be chosen after
        // it.
        if (ApproachBlocks.SteppingWalk(p, t, ledgeState: kind == Kind.Vivian ? VivianLedge : PlainLedge) == Walked.Dropped) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!ApproachBlocks.DecisionStep(p, t, lo, spareFallen: false)) return;
        switch (kind)
        {
            case Kind.Vivian: VivianAttack(p, t, lo); break;
            case Kind.Tigris: TigrisAttack(p, t, lo); break;
            default: MacabreAttack(p, t, lo); break;
        }
    }

    // True when the fighter left to climb or for path-finding (the step has ended).
    static bool Replan(Player p, GameObj t, Kind kind)
    {
        // Comes before the climb test, so the title is set even on a step where Vivian leaves to
        // climb.
        MidBoss(p, kind);
        if (kind == Kind.Vivian && Climbs(p, t)) return true;
        SetUp(p, kind);
        if (kind != Kind.Vivian && AIPath.hasGraph && StandardEnemy.NeedsPath(p, t, ApproachParams.Standard))
        {
            p.endPath();
            return true;
        }
        // The ring point has to come first because its angle is handed to the pursuer rule, which
        // Macabre skips. The sight check comes last so that it tests whichever point was finally
        // chosen.
        float angle = ApproachBlocks.RingPoint(p, t, 2f, Roll.Real(2.5f, kind == Kind.Macabre ? 6f : 4f));
        if (kind != Kind.Macabre) ApproachBlocks.Pursuer(p, t, angle, new PursuerRule(40, Distance: 4, Side: 4));
        ApproachBlocks.SightCheck(p, t);
        p.prevPos = p.Transform.Position;
        return false;
    }

    /// <summary>
    /// Vivian's stage 8 title also needs difficulty 2 or more and a camera area numbered at least
    /// 2; the other titles depend on the stage alone.
    /// </summary>
    static void MidBoss(Player p, Kind kind)
    {
        int stage = Global.stageID;
        switch (kind)
        {
            case Kind.Vivian:
                var area = CameraBound.current;
                if (stage == 8 && area != null && area.boundID >= 2 && Global.diffID >= 2) p.setMidBoss(TextDB.Translate(VivianStage8Term));
                if (stage == 10) p.setMidBoss(TextDB.Translate(BallRoomTerm));
                break;
            case Kind.Tigris:
                if (stage == 2) p.setMidBoss(TextDB.Translate(TigrisTerm));
                break;
            default:
                if (stage == 3) p.setMidBoss(TextDB.Translate(MacabreTerm));
                break;
        }
    }

    // Now and then Vivian climbs down to a target well below and nearer the viewer, or up to one well above.
    static bool Climbs(Player p, GameObj t)
    {
        // Each direction has its own roll, drawn before the positions are compared. From height
        // 10, a target at height 5 with a smaller Z allows the climb down; one at height 15 with a
        // larger Z allows the climb up, but only within 7 in X.
        var own = p.groundPos;
        var tg = t.groundPos;
        if (p.dice(100) <= 11 && tg.Y < own.Y - 4 && tg.Z < own.Z)
        {
            p.sendAndEnd(AI_CLIMBDOWN);
            return true;
        }
        if (p.dice(100) <= 11 && MathF.Abs(tg.X - own.X) < 7 && tg.Y > own.Y + 4 && tg.Z > own.Z)
        {
            p.sendAndEnd(AI_CLIMBUP);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Repeated at each re-plan that doesn't end in a climb. With an extra-player count of 2,
    /// Vivian and Macabre get a wake-up stun of 100 steps, and on difficulty 2 or more Tigris gets
    /// a wakeInv of 100. Below that difficulty wakeInv is left as it was.
    /// </summary>
    static void SetUp(Player p, Kind kind)
    {
        float extra = Global.ExtraPlayerCount();
        bool gamer = Global.diffID >= 2;
        if (kind != Kind.Tigris) p.wakeupStunFrame = roundToInt(extra * 25) + 50;
        if (gamer) p.wakeInv = kind == Kind.Tigris ? roundToInt(extra * 30) + 40 : 50;
        p.canGrab = true;
        p.stunPercent = 100;
        if (kind == Kind.Vivian) p.blockPercent = 30;
        if (kind == Kind.Tigris)
        {
            p.vel.Y = 0;
            p.gravY = 0;
        }
        p.sortGroupOrder(0);
        p.attackDelay = p.dice(6) + 6;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 10;
    }

    /// <summary>
    /// The order sets priority, and a failed roll falls through to the next move whose range fits.
    /// ST_ATTACK alone in this chain ignores the hold-off. At an X offset of 6 with Z offset 1,
    /// only the turned-away ST_SKILLY and then ST_SKILLX can be rolled.
    /// </summary>
    static void VivianAttack(Player p, GameObj t, Vector3 lo)
    {
        float az = MathF.Abs(lo.Z);
        bool open = ApproachBlocks.HoldOffPassed(t);
        if (TugboatOverbearerStates.WakeCounter(p, lo, ST_SKILLY)) return;
        if (az < 2 && lo.X < 5 && open && ApproachBlocks.AggChance(p, 10)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLY);
        else if (open && az < 2 && lo.X < 8 && ApproachBlocks.TurnedAway(p, t) && ApproachBlocks.AggChance(p, 20)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLY);
        else if (lo.X < 2 && az < 1.5f && ApproachBlocks.AggChance(p, 40)) p.sendAndEnd(ST_ATTACK);
        else if (az < 2.2f && lo.X > 3 && lo.X < 14 && open && ApproachBlocks.AggChance(p, 28)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
    }

    static void TigrisAttack(Player p, GameObj t, Vector3 lo)
    {
        float az = MathF.Abs(lo.Z);
        if (TugboatOverbearerStates.WakeCounter(p, lo, ST_SKILLY)) return;
        // X offsets keep their sign and the two close moves set no lower limit, so a negative
        // offset passes as well.
        if (lo.X < 3 && az < 1.5f && ApproachBlocks.AggChance(p, 40)) p.sendAndEnd(ST_ATTACK);
        else if (lo.X < 5 && az < 1.5f && ApproachBlocks.AggChance(p, 20)) p.sendAndEnd(ST_UPPER);
        else if (az < 2.2f && lo.X > 3 && lo.X < 11 && ApproachBlocks.HoldOffPassed(t) && ApproachBlocks.AggChance(p, 40)) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
    }

    /// <summary>
    /// Unlike the other two, Macabre has no wake counter. ST_SKILLX fits only strictly between 5
    /// and 7, and its plain roll doesn't go through AggChance.
    /// </summary>
    static void MacabreAttack(Player p, GameObj t, Vector3 lo)
    {
        float az = MathF.Abs(lo.Z);
        bool open = ApproachBlocks.HoldOffPassed(t);
        if (lo.X < 4 && az < 2 && ApproachBlocks.AggChance(p, 60)) p.sendAndEnd(ST_ATTACK);
        else if (az < 3 && lo.X < 6 && open && ApproachBlocks.AggChance(p, 20)) ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 1);
        else if (az < 2.5f && lo.X > 5 && lo.X < 7 && open && p.dice(100) <= 17) ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLX);
    }

    // ENEMYVIVIAN + 1.
    internal static void stVivianEntrance(Player p)
    {
        p.playAnim(IntroClip);
        // The comparison is strict, so the handover comes on step 601.
        if (p.stateFrame > EntranceSteps) p.setState(p.defaultState);
    }
}
