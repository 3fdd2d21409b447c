using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;
using static Corvath.Actions.BossApproach;

namespace Corvath.Actions;

/// <summary>
/// The emperor: it waits beside the shadow boss until that one is gone, then on the two lower levels ends the
/// story with a scene, and on Gamer walks in and fights in three phases (walking, flying above 40 % and below
/// 70 %, walking again), its defeat starting the final scene.
/// </summary>
[RegistersActions]
public static class EmperorStates
{
    public const int Waiting = BOSSEMPEROR + 1;
    public const int Defeat = BOSSEMPEROR + 2;
    public const int Entrance = BOSSEMPEROR + 3;
    public const int Flying = BOSSEMPEROR + 4;
    public const int Sweep = BOSSEMPEROR + 5;
    public const int FirstEnding = BOSSEMPEROR + 6;

    public const string ShadowBossName = "bossShadow";
    public const string FirstEndingScene = Endings.Emperor;
    public const string FinalScene = Endings.Final;
    public const string PhaseTwoSound = "bossEmperorPhase2";
    /// <summary>It leaves its waiting place once the shadow boss is gone and this many steps have passed.</summary>
    public const int WaitSteps = 250;
    public const int EntranceSteps = 400;
    /// <summary>The flying phase hovers this far above the spawn height.</summary>
    public const float HoverHeight = 4f;
    public const int DefeatSteps = 400;
    /// <summary>The spawn entry of the sweep's row of blasts.</summary>
    public const int SweepSpawn = 2;

    [PlaysClip(Kind = BOSSEMPEROR)] const string IntroClip = "intro";
    [PlaysClip(Kind = BOSSEMPEROR)] const string WalkClip = "walk";
    [PlaysClip(Kind = BOSSEMPEROR)] const string FlyClip = "fly";
    [PlaysClip(Kind = BOSSEMPEROR)] const string SweepClip = "special4";
    [PlaysClip(Kind = BOSSEMPEROR)] const string DieClip = "die";
    // Its other moves through the generic special states.
    [PlaysClip(Kind = BOSSEMPEROR)] const string SlamClip = "special2";
    [PlaysClip(Kind = BOSSEMPEROR)] const string AirShotClip = "special3";

    static readonly List<wepCarry> propScratch = new();

    static void Register()
    {
        ActionTable.Register(Waiting, 4, stWaiting);
        ActionTable.Register(FirstEnding, 4, stFirstEnding);
        ActionTable.Register(Entrance, 4, stEntrance);
        ActionTable.Register(Flying, 4, stFlying);
        ActionTable.Register(Sweep, 4, stSweep);
        ActionTable.Register(Defeat, 4, stDefeat);
        ActionTable.Register(BOSSEMPEROR, 4, stEmperor);
    }

    static void ResetStatics() => propScratch.Clear();

    static SceneObject? linkedShadowBoss(Player p)
    {
        var list = p.objLink;
        if (list == null || list.Count == 0) return null;
        var o = list[0];
        return o == null || o.IsDestroyed ? null : o;
    }

    static void showChild(Player p, string name, bool on) => p.Object.Find(name)?.SetActive(on);

    // Out of reach beside the shadow boss; once that one is gone and the wait is over, the hardest level fights.
    internal static void stWaiting(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.objLink = new List<SceneObject>(1);
            var shadowBoss = p.Object.Scene.FindObject(ShadowBossName);
            if (shadowBoss != null) p.objLink.Add(shadowBoss);
            p.showPose(IntroClip, 0);
            p.setAnimSpeed(0);
            Log.Dev(p.Name + " link=" + (shadowBoss?.Name ?? "none"));
        }
        p.blockDizzyFrame = now + 10;
        showChild(p, Player.ShadowName, false);
        p.blockNukeFrame = now + 2;
        p.invFrame = now + 50;
        var link = linkedShadowBoss(p);
        var linked = link?.GetComponent<GameObj>();
        // A shadow boss beaten but not yet gone: whatever is left of the foes dies with it, step after step.
        if (linked != null && linked.hp <= 0) nuke();
        if (p.stateFrame > WaitSteps && link == null) p.changeAndSend(Global.diffID >= 2 ? Entrance : FirstEnding);
    }

    // The lower levels end here: every foe dies and the first ending's scene takes over.
    internal static void stFirstEnding(Player p)
    {
        nuke();
        Common.StopMusic();
        Endings.Start(FirstEndingScene, p);
        p.Object.SetActive(false);
    }

    // Steps out toward the camera, out of reach, then fights.
    internal static void stEntrance(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) p.lockStateFrame = now + 200;
        if (p.atFrame(100)) p.playAnim(WalkClip, 0.5f);
        p.invFrame = now + 50;
        if (p.stateFrame >= 101) p.Transform.Position += new Vector3(0, 0, -0.04f);
        if (p.stateFrame > EntranceSteps) p.setState(p.defaultState);
    }

    // Hovers 4 above its spawn height and drifts to points around the area; below 40 % it walks again.
    internal static void stFlying(Player p)
    {
        p.playAnim(FlyClip);
        if (p.every(30, 1))
        {
            if (p.hp < 0.4f * p.maxHP)
            {
                p.sendAndEnd(BOSSEMPEROR);
                return;
            }
            if (p.defaultState != Flying) p.PlaySound(PhaseTwoSound);
            p.defaultState = Flying;
            p.gravY = 0;
            p.stunPercent = 100;
            p.angle = p.dice(6.3f);
            p.targetPos = p.Transform.Position + 8 * new Vector3(MathF.Sin(p.angle), 0, MathF.Cos(p.angle));
            pullIntoArea(p);
        }
        // Now and then a shot from the air; the flight goes on under it.
        if (p.every(30, 29) && p.dice(100) < 30) p.setState(ST_SPECIAL0 + 3);

        var t = p.targetObj;
        if (Player.present(t)) Face(p, t!.groundPos.X > p.groundPos.X);
        p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 10);
        p.placeShadow(p.groundPos);
        var shadow2 = p.Object.Find("shadow2");
        if (shadow2 != null) shadow2.Transform.Position = p.groundPos;

        p.targetPos.Y = p.spawnPos.Y + HoverHeight;
        var pos = p.Transform.Position;
        if (Vector3.Distance(pos, p.targetPos) > 0.2f)
        {
            p.vel = Player.direction(p.targetPos - pos) * 0.2f;
            p.doMove();
        }
    }

    // A point near an edge goes well inside: 9 in from an edge it came within 2 of.
    static void pullIntoArea(Player p)
    {
        var b = CameraBound.GetBounds();
        ref var tp = ref p.targetPos;
        if (tp.X < b.Min.X + 2) tp.X = b.Min.X + 9;
        else if (tp.X > b.Max.X - 2) tp.X = b.Max.X - 9;
        if (tp.Z < b.Min.Z + 2) tp.Z = b.Min.Z + 9;
        else if (tp.Z > b.Max.Z - 2) tp.Z = b.Max.Z - 9;
    }

    // A row of blasts from the back of the area toward the camera, every 5 steps, leaving out its own depth.
    internal static void stSweep(Player p)
    {
        var b = CameraBound.GetBounds();
        if (p.entering)
        {
            p.restartAnim(SweepClip);
            p.targetPos.Z = b.Max.Z - 2;
            p.targetPos.X = Facing(p) > 0 ? b.Min.X + 2 : b.Max.X - 2;
            p.targetPos.Y = p.Transform.Position.Y;
        }
        if (p.stateFrame >= 26 && p.every(5, 1))
        {
            if (p.targetPos.Z > b.Min.Z && MathF.Abs(p.targetPos.Z - p.groundPos.Z) > 1.5f)
            {
                var blast = p.doSpawn(SweepSpawn);
                if (blast != null) blast.Transform.Position = p.targetPos;
            }
            p.targetPos.Z -= 3;
        }
    }

    // Beaten: the downed players stand up healed, the props go, and the final scene starts around it.
    internal static void stDefeat(Player p)
    {
        if (p.entering)
        {
            Common.StopMusic();
            Face(p, true);
            p.restartAnim(DieClip);
            p.targetPos = p.Transform.Position;
            foreach (var local in Player.plrLocal)
            {
                if (local == null || local.IsDestroyed || local.state != ST_DIEPLAYER) continue;
                local.hp = local.maxHP;
                local.setState(ST_DIESTAND);
            }
            var scene = Endings.Start(FinalScene, p);
            if (scene != null)
            {
                var mark = scene.Find("pos0");
                if (mark != null) p.targetPos = mark.Transform.Position + new Vector3(3, 0, 0);
                scene.SetActive(true);
            }
            destroyProps(p);
            var pos = p.Transform.Position;
            if (Vector3.Distance(pos, p.targetPos) > 12) p.Transform.Position = p.targetPos + Player.direction(pos - p.targetPos) * 12;
        }
        // Beaten, it takes no more blows, so it pays once.
        DeathStates.holdBody(p, Common.frameCount);
        if (p.atFrame(DefeatSteps)) p.Object.SetActive(false);
        var at = p.Transform.Position;
        if (p.vel.X != 0 && Vector3.Distance(at, p.targetPos) > 0.1f)
            p.Transform.Position = MoveTowards(at, p.targetPos, 0.09f);
    }

    static void destroyProps(Player p)
    {
        propScratch.Clear();
        p.Object.Scene.FindAll(propScratch);
        try
        {
            foreach (var prop in propScratch)
                if (!prop.IsDestroyed) prop.Object.Destroy();
        }
        finally { propScratch.Clear(); }
    }

    // The walking phases.
    internal static void stEmperor(Player p)
    {
        if (p.lostTarget()) return;
        p.resendPeriodic();
        var t = p.targetObj!;
        if (p.every(30, 1) && replan(p, t)) return;

        if (SteppingWalk(p, t) == Walked.Dropped) return;
        chooseMove(p, t);
    }

    // True when the step has ended (the flying phase began).
    static bool replan(Player p, GameObj t)
    {
        if (Global.stageID == 10) p.setMidBoss(TextDB.Translate("MIDBOSS_EMPEROR"));
        showChild(p, Player.ShadowName, true);
        p.defaultState = BOSSEMPEROR;
        if (p.hp > 0.5f * p.maxHP && p.hp < 0.7f * p.maxHP)
        {
            p.sendAndEnd(Flying);
            return true;
        }
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = false;
        p.canGrab = false;
        p.stunPercent = 100;
        p.attackDelay = 0;
        if (Global.diffID >= 2) p.wakeInv = PartyWakeInv(40, 60);

        WanderPoint(p, 2);
        if (MathF.Abs(t.groundPos.Y - p.groundPos.Y) < 5 && p.dice(100) < 30)
        {
            p.targetPos.X = t.groundPos.X + 4 * Facing(p);
            p.targetPos.Z = t.groundPos.Z + (t.groundPos.Z < p.groundPos.Z ? -3 : 3);
        }
        GroundCheck(p, 3, Roll.Staged(5), keepAngle: true);
        p.prevPos = p.Transform.Position;
        return false;
    }

    // None of these moves holds other attackers off.
    static void chooseMove(Player p, GameObj t)
    {
        if (!p.replans || !p.ownedHere || !Open(t)) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float ax = lo.X, az = MathF.Abs(lo.Z);
        int now = Common.frameCount;
        if (az < 2 && ax < 4 && now < p.wakeFrame + 10 && Chance(p, 40)) { Start(p, ST_SKILLY); return; }
        if (ax < 9 && az < 2 && Chance(p, 20)) { Start(p, ST_ATTACK); return; }
        if (ax < 7 && az < 2 && Chance(p, 10)) { Start(p, ST_SKILLY); return; }
        if (p.hp > 0.5f * p.maxHP && Chance(p, 20)) { Start(p, ST_SPECIAL0 + 2); return; }
        if (p.hp < 0.5f * p.maxHP && Chance(p, 10)) { Start(p, Sweep); return; }
        if (Chance(p, 6))
        {
            var d = Player.direction(t.groundPos - p.groundPos);
            StartMoving(p, ST_SKILLX, new Vector3(d.X, 0, d.Z) * 0.15f);
        }
    }
}
