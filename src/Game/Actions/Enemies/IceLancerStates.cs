using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// The ice lancers of the frozen stages (impaler, iceberger, icicle): they keep 4 to 8 from the target, leap at
/// it from 6 to 10 and strike when close. The impaler also rises out of the ground and flips out at the target.
/// </summary>
[RegistersActions]
public static class IceLancerStates
{
    /// <summary>A lancer's numbers: re-plan period, first prop roll (-1: none), whether a prop target is dropped, leap chance, reach and weight of the attack.</summary>
    public sealed record Lancer(int Period, int PropRoll, bool DropsPropTarget, int LeapChance, float Reach, float Weight);

    public static readonly Lancer Impaler = new(20, 7, false, 25, 5, 60);
    public static readonly Lancer Iceberger = new(20, -1, false, 15, 6, 60);
    public static readonly Lancer Icicle = new(40, 9, true, 15, 5, 40);

    /// <summary>The leap reaches targets strictly between these distances in front.</summary>
    public const float LeapNear = 6f, LeapFar = 10f;

    [PlaysClip] const string RiseClip = "special1";
    [PlaysClip] const string FlipClip = "flip";

    static void Register()
    {
        ActionTable.Register(ENEMYIMPALER, 5, static p => Run(p, Impaler));
        ActionTable.Register(ENEMYICEBERGER, 5, static p => Run(p, Iceberger));
        ActionTable.Register(ENEMYICICLE, 5, static p => Run(p, Icicle));
        ActionTable.Register(ENEMYIMPALER + 1, 5, stImpalerRise);
        ActionTable.Register(ENEMYIMPALER + 3, 5, stImpalerFlip);
    }

    public static void Run(Player p, Lancer k)
    {
        if (p.lostTarget()) return;
        p.resendPeriodic();
        if (p.stateFrame % k.Period == 1 && Replan(p, k)) return;
        var t = p.targetObj!;
        KindSteps.Lead(p, t, 0.3f);
        if (KindSteps.Walk(p, t, walkB: true) == Walked.Dropped) return;
        Decide(p, t, k);
    }

    // True when the fighter went for a prop (the step has ended).
    static bool Replan(Player p, Lancer k)
    {
        if (k.DropsPropTarget && p.targetObj!.GetComponent<wepCarry>() != null)
        {
            p.targetObj = p.getClosestEnemy();
            if (p.lostTarget()) return true;
        }
        var t = p.targetObj!;
        p.stunPercent = 100;
        p.attackDelay = p.dice(10);
        p.invFrameHurt = 10;
        if (k.PropRoll >= 0)
        {
            if (p.dice(100) <= k.PropRoll && KindSteps.GoForProp(p, 10)) return true;
            if (p.dice(100) <= 3 && KindSteps.GoForProp(p, 30)) return true;
        }
        // Keep away, on the far side as the fighter faces: the x offset on the global cursor.
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        float ls = p.Transform.LocalScale.X;
        float back = -4 - Common.Rnd(5);
        p.targetPos = new Vector3(tp.X + ls * back, pos.Y, tp.Z - 6 + p.dice(12f));
        ApproachBlocks.Flank(p, t, 3);
        ApproachBlocks.StalkPursuer(p, t, 1, 5, 10, 2);
        ApproachBlocks.GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
        p.prevPos = pos;
        return false;
    }

    static void Decide(Player p, GameObj t, Lancer k)
    {
        if (!KindSteps.Decides(p, t, out var lo)) return;
        bool open = ApproachBlocks.HoldOffPassed(t);
        if (MathF.Abs(lo.Z) < 2 && lo.X > LeapNear && lo.X < LeapFar && open && p.dice(100) < k.LeapChance)
        {
            ApproachBlocks.HoldOff(t);
            ApproachBlocks.Jump(p, AI_JUMP, 0.15f, 0.28f, 0);
            return;
        }
        if (MathF.Abs(lo.Z) < 2 && lo.X < k.Reach && open && ApproachBlocks.AggChance(p, k.Weight)) KindSteps.Strike(p, t);
    }

    // Waits in the ground, unhurt, until the target comes within about 6 of its spot, then rises for 50 steps.
    internal static void stImpalerRise(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.faceCamera = false;
            p.restartAnim(RiseClip, 0f);
        }
        p.invFrame = now + 2;
        var t = p.targetObj;
        var up = p.Transform.Up;
        if (p.endFrame == 0 && Player.present(t) && t!.groundPos.X > p.spawnPos.X + 5 * up.X - 6) p.endFrame = now + 50;
        if (p.endFrame < 1) return;
        p.setAnimSpeed(1);
        p.Transform.Position += up * (p.walkSpeed * 0.6f);
        if (now > p.endFrame) p.changeAndSend(ENEMYIMPALER + 3);
    }

    internal static void stImpalerFlip(Player p)
    {
        var t = p.targetObj;
        bool has = Player.present(t);
        if (p.entering)
        {
            p.faceCamera = true;
            p.restartAnim(FlipClip);
            var pos = p.Transform.Position;
            p.vel.X = has && t!.groundPos.X < pos.X ? -p.walkSpeed : p.walkSpeed;
            p.vel.Y = has && t!.Transform.Position.Y > pos.Y ? 0.35f : 0.2f;
            p.gravY = -0.008f;
        }
        if (has) p.vel.Z = (t!.groundPos.Z - p.groundPos.Z) * 0.03f;
        p.doMove();
        p.groundPos = Common.getGroundPos(p.Transform.Position, 19);
        KindSteps.ShadowAt(p, p.groundPos);
        if (p.stateFrame >= 21 && p.vel.Y < 0 && p.isGrounded) p.changeAndSend(p.defaultState);
    }
}
