using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;
using static Corvath.Actions.BossApproach;

namespace Corvath.Actions;

/// <summary>
/// Two armoured sword bosses with one approach: they stalk their target from its side, flank it and laugh at a
/// fallen player. Obsidian, the castle's third mid-boss, waits until the other two are beaten, fights with its
/// own special moves and teleports next to its target; Envoy, the agent of death, fights with the players'
/// moves and jumps onto higher or lower ground.
/// </summary>
[RegistersActions]
public static class ObsidianEnvoyStates
{
    public const int ObsidianIntro = BOSSOBSIDIAN + 1;
    public const int Teleport = BOSSOBSIDIAN + 3;
    public const int ReplanPeriod = 20;
    /// <summary>Obsidian comes out this many steps after both other bosses are gone.</summary>
    public const int IntroWait = 250;
    public const int TeleportTries = 50;
    public const string BalorName = "bossBalor", HeadlessName = "bossHeadless", HeadlessSiegeName = "bossHeadlessSiege";
    public const string EnvoyTitle = "AGENT OF DEATH";
    public const string ObsidianMusic = "bgmBoss2";

    [PlaysClip(Kind = BOSSOBSIDIAN)] const string IntroClip = "intro";
    [PlaysClip(Kind = BOSSOBSIDIAN)] const string TeleportClip = "special1";
    // The moves their decisions start through the generic states.
    [PlaysClip(Kind = BOSSOBSIDIAN), PlaysClip(Kind = BOSSENVOY)] const string Special1Clip = "special1";
    [PlaysClip(Kind = BOSSOBSIDIAN)] const string Special2Clip = "special2";
    [PlaysClip(Kind = BOSSOBSIDIAN)] const string Special3Clip = "special3";
    [PlaysClip(Kind = BOSSOBSIDIAN)] const string Special4Clip = "special4";
    [PlaysClip(Kind = BOSSOBSIDIAN)] const string Special5Clip = "special5";
    [PlaysClip(Kind = BOSSOBSIDIAN)] const string Special6Clip = "special6";

    static void Register()
    {
        ActionTable.Register(ObsidianIntro, 4, stObsidianIntro);
        ActionTable.Register(Teleport, 4, stTeleport);
        ActionTable.Register(BOSSOBSIDIAN, 4, stObsidian);
        ActionTable.Register(BOSSENVOY, 4, stEnvoy);
    }

    // A linked boss is alive while its object exists and its fighter has hit points.
    static bool anyAlive(List<SceneObject>? links)
    {
        if (links == null) return false;
        foreach (var o in links)
        {
            if (o == null || o.IsDestroyed) continue;
            var f = o.GetComponent<GameObj>();
            if (f != null && f.hp > 0) return true;
        }
        return false;
    }

    // Out of reach until both linked bosses are gone; 250 steps later the host lets it out.
    internal static void stObsidianIntro(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.endFrame = 0;
            p.playAnim(IntroClip);
            var scene = p.Object.Scene;
            p.objLink = new List<SceneObject>(2);
            var balor = scene.FindObject(BalorName);
            var knight = scene.FindObject(HeadlessName) ?? scene.FindObject(HeadlessSiegeName);
            if (balor != null) p.objLink.Add(balor);
            if (knight != null) p.objLink.Add(knight);
        }
        p.blockDizzyFrame = now + 10;
        p.blockNukeFrame = now + 2;
        p.invFrame = now + 50;
        if (p.endFrame <= 0 && !anyAlive(p.objLink))
        {
            p.endFrame = now + IntroWait;
            nuke();
        }
        if (p.endFrame >= 1 && now > p.endFrame && Global.isHost()) p.changeAndSend(ST_SPECIAL0 + 6);
    }

    // Vanishes and comes out near its target: up to 50 tries of a point it can see, on ground at its own height.
    internal static void stTeleport(Player p)
    {
        if (p.entering) p.restartAnim(TeleportClip);
        var t = p.targetObj;
        if (p.atFrame(15) && Player.present(t))
        {
            var b = CameraBound.GetBounds();
            var tg = t!.groundPos;
            for (int i = 0; i < TeleportTries; i++)
            {
                float x = tg.X + p.dice(20f) - 10;
                float z = tg.Z + p.dice(20f) - 10;
                x = x < b.Min.X + 2 ? b.Min.X + 2 : x > b.Max.X - 2 ? b.Max.X - 2 : x;
                var at = new Vector3(x, tg.Y, z);
                if (!p.canSee(p.Transform.Position, at, 15)) continue;
                if (!(MathF.Abs(Common.getGroundPos(at + Vector3.UnitY, 9).Y - p.Transform.Position.Y) <= 2)) continue;
                p.groundPos = at;
                p.Transform.Position = at;
                break;
            }
        }
        // Every peer draws the same: back to the fight, or one more jump.
        if (p.atFrame(20)) p.setState(p.dice(100) < 50 ? p.defaultState : Teleport);
    }

    internal static void stObsidian(Player p)
    {
        if (!approach(p, obsidian: true)) return;
        obsidianDecision(p, p.targetObj!);
    }

    internal static void stEnvoy(Player p)
    {
        if (!approach(p, obsidian: false)) return;
        envoyDecision(p, p.targetObj!);
    }

    /// <summary>The shared approach up to the decision step; false when the step has ended.</summary>
    static bool approach(Player p, bool obsidian)
    {
        if (p.lostTarget()) return false;
        p.resendPeriodic();
        var t = p.targetObj!;
        if (p.every(ReplanPeriod, 1) && replan(p, t, obsidian)) return false;
        Lead(p, t);
        p.targetPos.Y = p.Transform.Position.Y;
        if (StalkingWalk(p, t, obsidian ? 1.8f : 1f) == Walked.Dropped) return false;
        if (p.every(10, 1) && (t.state == ST_FALL || t.state == ST_VICTIMFLY) && fallenTarget(p, t, obsidian)) return false;
        return true;
    }

    // True when the step has ended.
    static bool replan(Player p, GameObj t, bool obsidian)
    {
        if (obsidian)
        {
            if (Global.stageID == 10)
            {
                p.setMidBoss(TextDB.Translate("MIDBOSS_OBSIDION"));
                Common.PlayMusic(ObsidianMusic);
            }
        }
        else p.setBoss(EnvoyTitle);

        if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = false;
        p.stunPercent = 100;
        if (obsidian) p.blockPercent = 20;
        p.attackDelay = p.dice(10);
        if (Global.diffID >= 2) p.wakeInv = PartyWakeInv(40, 60);
        p.invFrameHurt = 10;
        if (p.hp < p.maxHP * 0.4f)
        {
            p.stunPercent = 70;
            p.evadePercent = 30;
            if (obsidian) p.blockPercent = 30;
        }
        if (Crowded(p) && p.dice(100) < (obsidian ? 15 : 12))
        {
            p.sendAndEnd(obsidian ? ST_CLEARING : ST_SKILLY);
            return true;
        }
        FlankApproach(p, t);
        return false;
    }

    /// <summary>
    /// The walk point of these bosses' re-plans: 4 to 8 on the fighter's own side of the target, half the time
    /// beyond it when close in x, a pursuer point near it for one in five, then the ground check.
    /// </summary>
    public static void FlankApproach(Player p, GameObj t)
    {
        StalkPoint(p, t, 4, 5, 6);
        Flank(p, t, 4);
        StalkPursuer(p, t, 1, 5, 10, 2);
        GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
        p.prevPos = p.Transform.Position;
    }

    // A stab at a fallen target for Obsidian, and a laugh at a local player lying down. True when the step has ended.
    static bool fallenTarget(Player p, GameObj t, bool obsidian)
    {
        if (obsidian)
        {
            var lo = p.localOffset(t.Transform.Position);
            if (MathF.Abs(lo.Z) < 3 && MathF.Abs(lo.X - 4) < 2 && Chance(p, 50))
            {
                Start(p, ST_SPECIAL0 + 2);
                return true;
            }
        }
        // Decided where the target's player sits.
        if (t.isPlrLocal && Common.frameCount > Player.laughFrame)
        {
            Start(p, ST_LAUGH);
            return true;
        }
        return false;
    }

    static bool decides(Player p, GameObj t) => p.replans && p.ownedHere && Open(t);

    static void obsidianDecision(Player p, GameObj t)
    {
        if (!decides(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float lx = lo.X, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool free = HoldOffPassed(t);
        if (az < 3 && lx < 4 && Common.frameCount < p.wakeFrame + 10)
        {
            if (Chance(p, agg * 30)) { Start(p, ST_SPECIAL0 + 4); return; }
            if (Chance(p, agg * 70)) { Start(p, ST_SPECIAL0 + 5); return; }
        }
        if (lx < 3 && az < 1.2f)
        {
            if (Chance(p, agg * 20)) { Start(p, ST_SPECIAL0 + 4); return; }
            if (Chance(p, agg * 40)) { Start(p, ST_SPECIAL0 + 5); return; }
        }
        if (t.state == ST_CARRY)
        {
            if (az < 2 && MathF.Abs(lx - 7) < 3 && Chance(p, 30)) { Start(p, Teleport); return; }
            if (az < 2 && MathF.Abs(lx - 7) < 4 && Chance(p, 20)) { Start(p, ST_SPECIAL0 + 3); return; }
        }
        if (t.isAI)
        {
            if (lx < 4 && az < 2)
            {
                if (Chance(p, 30)) { Start(p, ST_SPECIAL0 + 4); return; }
                if (Chance(p, 80)) { Start(p, ST_SPECIAL0 + 5); return; }
            }
            if (free && az < 2 && MathF.Abs(lx - 7) < 4 && Chance(p, 20)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
            if (free && az < 2 && MathF.Abs(lx - 6) < 3 && Chance(p, 20)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 3); return; }
            if (az < 2.5f && lx < 6 && free && Chance(p, 80)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        }
        else
        {
            if (free && az < 2 && MathF.Abs(lx - 7) < 4 && Chance(p, agg * 8)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
            if (free && az < 2 && MathF.Abs(lx - 6) < 3 && Chance(p, agg * 11)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 3); return; }
            if (az < 2 && lx < 6 && free && Chance(p, agg * 25)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        }
        if (free && TurnedAway(p, t) && az < 2 && MathF.Abs(lx - 8) < 5 && Chance(p, 30)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 2); return; }
        if (free && (lx > 4 || az > 3) && Chance(p, agg * 9)) { StartWithHoldOff(p, t, ST_SKILLX); return; }
        bool low = p.hp < p.maxHP * 0.5f;
        if (low && az < 2 && MathF.Abs(lx - 9) < 4 && Chance(p, agg * 30)) { Start(p, ST_SUPER); return; }
        if (low && Chance(p, agg * 13)) StartWithHoldOff(p, t, Teleport);
    }

    static void envoyDecision(Player p, GameObj t)
    {
        if (!decides(p, t)) return;
        var lo = p.localOffset(t.Transform.Position);
        float lx = lo.X, ly = lo.Y, az = MathF.Abs(lo.Z), agg = p.aggressionRatio, ls = Facing(p);
        var pos = p.Transform.Position;
        var ahead = p.Transform.Right * (ls * 5);
        if (ly < -2 && Chance(p, 12) && Common.getGroundPos(pos + ahead, 9).Y < pos.Y - 2) { Start(p, ST_SPECIAL0 + 1); return; }
        if (ly > 2)
        {
            var jumpVel = new Vector3(0.15f * ls, 0.37f, 0);
            if (Chance(p, 20) && higherGroundAhead(pos, ahead)) { StartMoving(p, ST_UPPER, jumpVel); return; }
            if (Chance(p, 6) && higherGroundAhead(pos, ahead)) { StartMoving(p, AI_JUMP, jumpVel); return; }
        }
        if (!(MathF.Abs(ly) < 3)) return;
        bool free = HoldOffPassed(t);
        if (az < 3 && lx < 4 && Common.frameCount < p.wakeFrame + 10)
        {
            if (Chance(p, agg * 30)) { Start(p, ST_SKILLY); return; }
            if (Chance(p, agg * 70)) { Start(p, ST_SPECIAL0 + 1); return; }
        }
        if (az < 2 && lx < 6 && free && Chance(p, agg * 25)) { StartWithHoldOff(p, t, ST_ATTACK); return; }
        if (free && !TurnedAway(p, t) && az < 5 && MathF.Abs(lx - 8) < 5 && Chance(p, 10)) { StartWithHoldOff(p, t, ST_SPECIAL0 + 1); return; }
        if (az < 3 && lx > 4 && free && Chance(p, agg * 10)) { StartWithHoldOff(p, t, ST_SKILLX); return; }
        if (az < 3 && lx < 7 && free && Chance(p, agg * 4)) { StartWithHoldOff(p, t, ST_SKILLY); return; }
        if (az < 2.5f && lx > 7 && free && Chance(p, agg * 7))
        {
            t.blockAttackFrame = Common.frameCount + HoldOffSteps;
            StartMoving(p, AI_JUMP, new Vector3(0.14f * ls, 0.22f, 0));
            return;
        }
        if (p.hp < p.maxHP * 0.5f && az < 2 && MathF.Abs(lx - 9) < 4 && Chance(p, agg * 30)) Start(p, ST_SUPER);
    }

    // Ground more than 2 above the fighter, 5 up and 5 ahead.
    static bool higherGroundAhead(Vector3 pos, Vector3 ahead) =>
        Common.getGroundPos(pos + 5 * Vector3.UnitY + ahead, 9).Y > pos.Y + 2;
}
