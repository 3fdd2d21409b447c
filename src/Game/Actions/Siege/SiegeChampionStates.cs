/*
 * Drives the two siege champions through four per-step handlers registered with Player. Each
 * fighting handler first makes sure it has a target, plans on the steps whose remainder by the
 * plan period is 1, walks, and only then tries an attack. The plan writes p.targetPos, which the
 * walk follows until the next plan. A helper's bool tells the handler that the state has changed
 * and that it must return at once. The target's persueCount and blockAttackFrame are shared with
 * the soldiers of SiegeFighterStates, whose stand-off, point check and walk Bane reuses. The
 * entrance and the death are timed sequences.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

/// <summary>
/// The siege's two champions. The Zambarbone closes in at double speed, re-plans every 50 steps, never walks
/// off a ledge from firm ground and picks among nine attacks. Bane, the siege boss, clears a crowd round him,
/// shows on the portrait bar, comes in at a free spot the host publishes, and dies slowly, unhurtable.
/// </summary>
[RegistersActions]
public static class SiegeChampionStates
{
    public const int ZambarPlanPeriod = 50, BanePlanPeriod = 100, BaneAttackPeriod = 10;
    public const int BaneIntro = BOSSBANE + 1, BaneDying = BOSSBANE + 2;
    /// <summary>
    /// The entrance clip restarts at steps 1, 51, 101 and so on up to 1451; the next would be 1501,
    /// past the limit.
    /// </summary>
    public const int IntroCycle = 50, IntroCycleUntil = 1499, IntroPlaceAt = 50;
    public const float DieRewind = 0.0015f;
    static readonly Vector3 Up = Vector3.UnitY;

    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkBClip = "walkB";
    [PlaysClip] const string IntroClip = "intro";
    [PlaysClip] const string DieClip = "die";

    static void Register()
    {
        Player.registerSiegeState(ENEMYZAMBARBONE, stZambarbone);
        Player.registerSiegeState(BOSSBANE, stBane);
        Player.registerSiegeState(BaneIntro, stBaneIntro);
        Player.registerSiegeState(BaneDying, stBaneDying);
    }

    // ---- Zambarbone ----

    internal static void stZambarbone(Player p)
    {
        if (!Player.present(p.targetObj))
        {
            p.endWith(AI_PATROL);
            return;
        }
        if (p.entering && p.mount != null && !p.mount.IsDestroyed)
        {
            p.endWith(AI_MOUNT);
            return;
        }
        var t = p.targetObj!;
        // Measured before the plan and the walk move the fighter, so the attack rules judge the
        // distance as it stood when the step began. A negative X means the target is behind.
        var lo = p.localOffset(t.Transform.Position);
        p.aiHeartbeat();
        if (p.stateFrame % ZambarPlanPeriod == 1 && !ZambarPlan(p, t)) return;
        if (ZambarApproach(p, lo)) return;
        if (!p.replans || !p.ownedHere) return;
        // A falling target gets the finishing moves first; when none of them fires, the ordinary
        // rules still have their turn.
        if ((t.state == ST_FALL || t.state == ST_VICTIMFLY) && ZambarFinish(p, t, lo)) return;
        ZambarAttack(p, t, lo);
    }

    /// <summary>The plan; false when it changed the state.</summary>
    public static bool ZambarPlan(Player p, GameObj t)
    {
        SiegeFighterStates.CameraSwitch(p);
        p.walkSpeed = p.defaultWalkSpeed;
        p.invFrameHurt = 3;
        // From difficulty 2 up, two extra players give 2 * 30 + 50 = 110.
        if (Global.diffID >= 2) p.wakeInv = GameObj.roundToInt(Global.ExtraPlayerCount() * 30) + 50;
        var pos = p.Transform.Position;
        if (p.dice(100) < 12)
        {
            var m = Mount.getClosest(pos, 20);
            if (m != null && Common.canSee(pos + 2 * Up, m.Transform.Position + 2 * Up))
            {
                p.sendAndEnd(AI_GOMOUNT);
                return false;
            }
        }
        var tp = t.Transform.Position;
        // A target out of sight, or standing more than 3.5 higher, cannot be walked to, so the
        // plan ends here.
        if (!Common.canSee(pos + Up, tp + Up) || t.groundPos.Y > pos.Y + 3.5f)
        {
            p.endPath();
            return false;
        }
        // Position, ground and old position are set to one point, so the rest of the plan measures
        // heights from firm ground.
        var g = Common.getGroundPos(pos, 5);
        p.groundPos = g;
        p.Transform.Position = g;
        p.oldPos = g;
        pos = g;
        p.evadePercent = 30;
        p.stunPercent = 100;
        int now = Common.frameCount;
        // With a plan every 50 steps, only the plan at step 1 passes the first test; the next one
        // comes at step 51.
        if (p.stateFrame <= 49 && p.wakeFrame > now - 20) p.stunCounterFrame = now - 20;
        p.blockPercent = 50;
        p.sortGroupOrder(0);
        p.attackDelay = p.dice(6) + 9;
        p.moveBoxLayer(Player.MoveBoxLayer);
        // ZambarApproach wears this speed down at each step, so each plan has to wind it up again.
        p.walkSpeed = p.defaultWalkSpeed * 2;

        // The angle points from the target to the fighter, with sine for x and cosine for z. A
        // swing of up to 1 radian either way and a distance of 4 to 7 put the point on the
        // fighter's own side.
        float a = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z);
        float a2 = p.dice(2f);
        float r3 = p.dice(3f);
        a += a2 - 1;
        p.targetPos = new Vector3(tp.X + (r3 + 4) * MathF.Sin(a), pos.Y, tp.Z + (r3 + 4) * MathF.Cos(a));
        // The pursuit die is thrown only while the target is not falling and has room for another
        // pursuer. Closer than 4, the fighter closes in whatever the count says.
        if ((t.state != ST_FALL && t.persueCount < t.maxPersue && p.dice(100) < 40) || Vector3.Distance(tp, pos) < 4)
        {
            t.persueCount += 1;
            // Three along x but one along z: it comes in from the side.
            p.targetPos.X = tp.X + 3 * MathF.Sin(a);
            p.targetPos.Z = tp.Z + MathF.Cos(a);
            p.walkSpeed = p.defaultWalkSpeed * 2;
        }
        // Redraws a point 3 or more from the fighter itself, in any direction, until one is level.
        // After 30 draws the last one stands, which keeps the plan from looping for ever.
        for (int i = 0; i < SiegeFighterStates.PointChecks && !LevelPath(p); i++)
        {
            float b = p.dice(6.2f);
            int k = p.dice(2);
            p.targetPos.Y = pos.Y;
            p.targetPos = pos + (k + 3) * new Vector3(MathF.Sin(b), 0, MathF.Cos(b));
        }
        p.prevPos = pos;
        return true;
    }

    /// <summary>Level ground at the point and 3 and 6 along the way to it.</summary>
    public static bool LevelPath(Player p)
    {
        // The two probes go by direction, not by the length of the walk: with a point 4 away, the
        // probe at 6 lies 2 beyond it.
        var pos = p.Transform.Position;
        var d = Player.direction(p.targetPos - pos);
        return level(p.targetPos, pos.Y) && level(pos + 3 * d, pos.Y) && level(pos + 6 * d, pos.Y);
    }

    static bool level(Vector3 at, float y) => MathF.Abs(Common.getGroundPos(at + 3 * Up, 7).Y - y) <= 2;

    /// <summary>Walks to its point, slowing from double speed; true when it evaded a ledge or dropped.</summary>
    public static bool ZambarApproach(Player p, Vector3 lo)
    {
        // Height comes from snapping to the ground at the end of the walk, so neither fall speed
        // nor gravity may build up.
        p.vel.Y = 0;
        p.gravY = 0;
        var pos = p.Transform.Position;
        p.targetPos.Y = pos.Y;
        float d = Vector3.Distance(p.targetPos, pos);
        // The legs stop within 1 of the point, while the body still glides on until it is within
        // 0.1.
        p.setAnimSpeed(d > 1 ? 1 : 0);
        if (!(d > 0.1f)) return false;
        if (lo.X < 0) p.reverseFacing();
        p.playAnim(lo.Z > 1.5f ? WalkBClip : WalkClip);
        // A speed of 0.3 goes 0.27, 0.243, 0.219, 0.197 and then holds, since it is no longer
        // above 0.2.
        if (p.walkSpeed > 0.2f) p.walkSpeed *= 0.9f;
        p.vel = Player.direction(p.targetPos - pos) * p.walkSpeed;
        // Must be stored before the move: it is the ground the fighter is put back on if the step
        // leads over an edge.
        p.oldPos = p.groundPos;
        p.doMove();
        pos = p.Transform.Position;
        // Standing at height 10 and stepping over ground at 7 trips this test (7 < 8). The old
        // ground at 10 is above 9, so it counts as firm and the step is undone.
        if (p.groundPos.Y < pos.Y - 2)
        {
            // From firm ground it steps back and evades rather than walk off the edge.
            if (p.oldPos.Y > pos.Y - 1)
            {
                p.Transform.Position = p.oldPos;
                p.endWith(p.evadeState);
            }
            else p.endDrop();
            return true;
        }
        p.Transform.Position = p.groundPos;
        p.vel.Y = 0;
        return false;
    }

    static bool ZambarFinish(Player p, GameObj t, Vector3 lo)
    {
        float r = lo.X;
        // This reach runs from 2 to 6 ahead and the next one up to 3, so a target at 2.5 can face
        // both dice: 50 in 100, then half of the rest, 75 in all.
        if (MathF.Abs(lo.Z) < 3 && MathF.Abs(r - 4) < 2 && p.dice(100) < 50)
        {
            p.sendAndEnd(ST_SPECIAL0 + 3);
            return true;
        }
        if (MathF.Abs(lo.Z) < 3 && MathF.Abs(r) < 3 && p.dice(100) < 50)
        {
            p.sendAndEnd(ST_SPECIAL0 + 2);
            return true;
        }
        int now = Common.frameCount;
        // Only a target played on this machine is laughed at. laughFrame is static, so one value
        // holds for all fighters here.
        if (t.isPlrLocal && Player.laughFrame < now)
        {
            p.sendAndEnd(ST_LAUGH);
            return true;
        }
        return false;
    }

    /// <summary>The nine attack rules, first that fires wins; each rule throws its die only when its other conditions hold.</summary>
    public static bool ZambarAttack(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        if (!(MathF.Abs(lo.Y) < 3) || !(t.invFrame < now)) return false;
        float a = MathF.Abs(lo.Z), r = lo.X;
        // False while an earlier attack still has the target reserved through blockAttackFrame.
        bool free = t.blockAttackFrame < now;
        // Both facing the same way, with the target ahead, means that its back is turned.
        bool behind = MathF.Sign(p.Transform.LocalScale.X) == MathF.Sign(t.Transform.LocalScale.X);
        if (lo.Y > 1 && r < 4 && a < 3.2f && p.dice(100) < 60) return fire(p, t, ST_SPECIAL0 + 2, true);
        if (a < 2 && r < 4 && free && p.dice(100) < 35) return fire(p, t, ST_ATTACK, true);
        if (a < 2.5f && r < 4 && free && p.dice(100) < 12) return fire(p, t, ST_SPECIAL0 + 2, true);
        if (a < 2 && r < 4.5f && free && p.dice(100) < 14) return fire(p, t, ST_SKILLY, true);
        if (a < 2 && r > 4 && r < 8 && free && p.dice(100) < 7) return fire(p, t, ST_SKILLX, false);
        if (a < 2 && r > 4 && r < 7 && free && p.dice(100) < 3) return fire(p, t, ST_SPECIAL0 + 1, false);
        if (a < 3 && r > 4 && r < 8 && free && p.dice(100) < 4)
        {
            // Speed and gravity are set after the state change, and sendAndEnd comes last, once
            // the leap's values are in place.
            p.setState(AI_JUMP);
            p.vel = new Vector3(MathF.Sign(p.Transform.LocalScale.X) * 0.1f, 0.2f, 0);
            p.gravY = -0.008f;
            p.sendAndEnd();
            return true;
        }
        if (r > 4 && r < 8 && free && a < 2.5f && behind && p.dice(100) < 8) return fire(p, t, ST_SPECIAL0 + 1, false);
        // This long-range rule does not wait for the target to be free, yet it reserves the target
        // when it fires.
        if (a < 2 && r > 3 && r < 9 && p.dice(100) < 8) return fire(p, t, ST_SPECIAL0 + 3, true);
        return false;
    }

    static bool fire(Player p, GameObj t, int state, bool block)
    {
        // Keeps the rules that ask for a free target off this one for 30 frames.
        if (block) t.blockAttackFrame = Common.frameCount + 30;
        p.sendAndEnd(state);
        return true;
    }

    // ---- Bane ----

    internal static void stBane(Player p)
    {
        if (!Player.present(p.targetObj))
        {
            p.endWith(AI_PATROL);
            return;
        }
        p.aiHeartbeat();
        var t = p.targetObj!;
        if (p.stateFrame % BanePlanPeriod == 1 && !BanePlan(p, t)) return;
        // Any kind but ENEMYBERFUS gets the walk that also follows the height of the ground.
        if (SiegeFighterStates.InfantryWalk(p, BOSSBANE)) return;
        if (p.stateFrame % BaneAttackPeriod == 1 && p.ownedHere) BaneAttack(p, t);
    }

    /// <summary>Whether enough foes crowd the boss for his clearing move (two or more within difficulty + 3).</summary>
    public static bool Crowded(Player p) => p.getEnemyInRadius(Global.diffID + 3) >= 2;

    /// <summary>The plan; false when it changed the state.</summary>
    public static bool BanePlan(Player p, GameObj t)
    {
        // The die comes last, so it is thrown only when he is relevant, crowded and on the ground.
        if (p.imRelevant() && Crowded(p) && p.isGrounded && p.dice(100) < 15)
        {
            p.sendAndEnd(ST_CLEARING);
            return false;
        }
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 10;
        p.stunPercent = 20;
        FortBosses.AddBoss(p);
        var pos = p.Transform.Position;
        var tp = t.Transform.Position;
        if (!Common.canSee(pos + Up, tp + Up) || t.groundPos.Y > pos.Y + 3.5f)
        {
            p.endPath();
            return false;
        }
        // Against a target whose default state is ALLYHENRY the chance is 100, so he closes in
        // whenever pursuit is allowed.
        SiegeFighterStates.StandOff(p, t, false, t.persueCount < t.maxPersue, t.defaultState == ALLYHENRY ? 100 : 30);
        // A refused point is replaced by one 2 to 6 from himself, on the side away from the
        // target, so he backs off.
        for (int i = 0; i < SiegeFighterStates.PointChecks && !SiegeFighterStates.PointTaken(p, 6, 2, true); i++)
        {
            float b = MathF.Atan2(pos.X - tp.X, pos.Z - tp.Z) + p.dice(2f) - 1;
            float e = p.dice(4f) + 2;
            p.targetPos = pos + e * new Vector3(MathF.Sin(b), 0, MathF.Cos(b));
        }
        return SiegeFighterStates.StuckAndJump(p, t);
    }

    static void BaneAttack(Player p, GameObj t)
    {
        int now = Common.frameCount;
        if (t.state == ST_FALL || !(t.invFrame < now)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float a = MathF.Abs(lo.Z);
        bool free = t.blockAttackFrame < now;
        // The three reaches overlap. A free target 2 ahead and 1 aside can face all three dice, a
        // chance of 1 - 0.8 * 0.88 * 0.8, about 44 in 100 at each try.
        if (a < 6 && lo.X < 8 && free && p.dice(100) < 20)
        {
            p.sendAndEnd(ST_SPECIAL0 + 1);
            return;
        }
        if (a < 6 && lo.X < 12 && free && p.dice(100) < 12)
        {
            t.blockAttackFrame = now + 120;
            p.sendAndEnd(ST_SKILLX);
            return;
        }
        if (a < 2.5f && lo.X < 3 && free && p.dice(100) < 20)
        {
            t.blockAttackFrame = now + 120;
            p.sendAndEnd(ST_ATTACK);
        }
    }

    // 1331: the entrance clip again every 50 steps, at a free spot near the first local player from step 50.
    internal static void stBaneIntro(Player p)
    {
        if (p.stateFrame <= IntroCycleUntil && p.stateFrame % IntroCycle == 1)
        {
            p.restartAnim(IntroClip);
            FortBosses.AddBoss(p);
        }
        if (p.stateFrame != IntroPlaceAt) return;
        p.Transform.Position = p.getBossSpawnPos();
        // The host's spot holds on every peer.
        if (Global.isHost()) p.sendAction();
    }

    // 1332: the death clip runs backward over about 667 steps, then rocks at its start; no more hits land.
    internal static void stBaneDying(Player p)
    {
        if (p.entering)
        {
            p.animRatio = 1;
            Common.PlaySound(p.dieSound);
        }
        p.animRatio -= DieRewind;
        // From 0.2 the clip runs back to its start in about 133 steps, and then again.
        if (p.animRatio <= 0) p.animRatio = 0.2f;
        // Renewed at each step, so the attack rules that test invFrame pass him over throughout.
        p.invFrame = Common.frameCount + 100;
        var anim = p.getAnimator();
        if (anim == null) return;
        anim.Play(DieClip, p.animRatio);
        // The pose comes from animRatio alone; a running animator would move it on between steps.
        anim.Speed = 0;
    }
}
