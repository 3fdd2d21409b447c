using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The ember runs the alley rat's approach with a wider ring, a sprint that never fades and a skill-heavy
// attack choice. The granger runs the standard approach and, at a re-plan, may climb toward a target on
// another level or cross a pit by reappearing at the respawn point nearest its target.
[RegistersActions]
public static class EmberGrangerStates
{
    static void Register()
    {
        ActionTable.Register(ENEMYEMBER, 5, stEmber);
        ActionTable.Register(ENEMYGRANGER, 5, stGranger);
    }

    public static readonly AlleyRatStates.RatVariant Ember = new()
    {
        ActivatesHurtBox = false,
        DoublesSpeed = false,
        WakeupStunFrame = 100,
        RingRange = 5f,
        RingBase = 6f,
        SprintFades = false,
        WalkBWhenDeep = false,
        ChooseAttack = EmberAttack,
    };

    internal static void stEmber(Player p) => AlleyRatStates.RunRat(p, Ember);

    static void EmberAttack(Player p, GameObj t, Vector3 lo)
    {
        if (!ApproachBlocks.HoldOffPassed(t)) return;
        float ax = lo.X, az = MathF.Abs(lo.Z);
        float agg = p.aggressionRatio;
        if (lo.Y > 2 && az < 2.5f && ax < 4.2f && agg * 60 > p.dice(100))
        {
            p.attackDelay = 0;
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        if (az < 2 && ax < 4 && agg * 30 > p.dice(100))
        {
            ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK);
            return;
        }
        if (ax > 3 && ax < 7 && az < 2 && agg * 20 > p.dice(100))
        {
            p.sendAndEnd(ST_SKILLY);
            return;
        }
        if (ax > 4 && ax < 9 && agg * 18 > p.dice(100)) p.sendAndEnd(ST_SKILLX);
    }

    public const float PitReach = 15f;

    /// <summary>The granger's numbers for the standard approach.</summary>
    public static readonly ApproachParams Granger = ApproachParams.Standard with
    {
        ReplanPeriod = 40,
        PathChecks = false,
        RingRadiusRange = 3f,
        RingRadiusBase = 5f,
        Lead = 0.8f,
        StepsOffLedges = false,
        LedgeState = static p => Common.getWallDist(p.groundPos, Vector3.UnitZ) < 1 ? AI_CLIMBDOWN : AI_DROP,
    };

    internal static void stGranger(Player p)
    {
        var k = Granger;
        if (p.lostTarget()) return;
        StandardEnemy.Resend(p, k);
        if (p.stateFrame % k.ReplanPeriod == 1 && ReplanGranger(p, p.targetObj!, k)) return;
        StandardEnemy.Lead(p, k);
        if (StandardEnemy.Walk(p, k)) return;
        StandardEnemy.ChooseAttack(p, k);
    }

    // True when the granger left to climb or to cross a pit (the step has ended).
    static bool ReplanGranger(Player p, GameObj t, ApproachParams k)
    {
        var own = p.groundPos;
        var tg = t.groundPos;
        if (tg.Y < own.Y - 4 && tg.Z < own.Z && Common.getWallDist(own, new Vector3(0, 0, -4)) < 3.5f && tg.X > own.X)
        {
            p.sendAndEnd(AI_CLIMBDOWN);
            return true;
        }
        if (p.dice(100) <= 7 && tg.Y < own.Y - 4 && tg.Z < own.Z)
        {
            p.sendAndEnd(AI_CLIMBDOWN);
            return true;
        }
        if (p.dice(100) <= 11 && MathF.Abs(tg.X - own.X) < 7 && tg.Y > own.Y + 4 && tg.Z > own.Z)
        {
            p.sendAndEnd(AI_CLIMBUP);
            return true;
        }
        if (tg.X > own.X + PitReach && PitAhead(own))
        {
            // Without a respawn point near the target the granger plans on as if there were no pit.
            var point = RespawnPoint.GetClosest(tg);
            if (point != null)
            {
                p.Transform.Position = point.Transform.Position;
                p.sendAndEnd(ST_INTRO);
                return true;
            }
        }
        p.attackDelay = p.dice(6) + 6;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 10;
        p.wakeupStunFrame = 100;
        p.gravY = 0;
        float angle = ApproachBlocks.RingPoint(p, t, k.AngleJitterRange, Roll.Real(k.RingRadiusRange, k.RingRadiusBase));
        StandardEnemy.TakePursuerSlot(p, t, angle, k);
        p.vel = Vector3.Zero;
        StandardEnemy.CheckGround(p, t, k);
        p.prevPos = p.Transform.Position;
        return false;
    }

    // Both the ground 2 and 7 ahead lie below the current area's floor.
    static bool PitAhead(Vector3 own)
    {
        float floor = CameraBound.GetBounds().Min.Y;
        return Common.getGroundHeight(own + 2 * Vector3.UnitX, 6) < floor && Common.getGroundHeight(own + 7 * Vector3.UnitX, 6) < floor;
    }
}
