using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Infernus, the fire creature of the train (stage 2's boss), and Kaos's smaller copy of it: it circles its
// target at a distance, grows while it lives, leaves fire behind every 20 steps and lunges or strikes when
// close. Its entrance waits frozen and untouchable until the camera comes near; on Gamer its death lets its
// ghost loose.
[RegistersActions]
public static class InfernusStates
{
    public const string BossTerm = "BOSS_INFERNUS";
    public const int ReplanSteps = 100;
    public const int GrowSteps = 20;
    public const float Growth = 0.0024f, KaosGrowth = 0.005f;
    public const float SizeLimit = 1f, ArenaSizeLimit = 1.3f;
    /// <summary>The spawn entries of the fire it leaves and of its ghost.</summary>
    public const int FireEntry = 1, GhostEntry = 3;
    public const string GhostSuffix = "ghost";
    /// <summary>The entrance starts once the camera is this much nearer than a view's half width.</summary>
    public const float CameraReach = 29f;

    [PlaysClip(Kind = BOSSINFERNUS), PlaysClip(Kind = BOSSINFERNUSKAOS)] const string IntroClip = "intro";
    [PlaysClip(Kind = BOSSINFERNUS), PlaysClip(Kind = BOSSINFERNUSKAOS)] const string LungeClip = "special1";

    static readonly ApproachParams Approach = ApproachParams.Standard;

    static void Register()
    {
        ActionTable.Register(BOSSINFERNUS + 2, 1, stInfernusDeath);
        ActionTable.Register(BOSSINFERNUS + 1, 1, stInfernusEntrance);
        ActionTable.Register(BOSSINFERNUS + 3, 1, stInfernusIntro);
        ActionTable.Register(BOSSINFERNUS, 5, stInfernus);
        ActionTable.Register(BOSSINFERNUSKAOS, 5, stInfernus);
    }

    /// <summary>Infernus is the stage's boss on stage 2 only.</summary>
    static void RegisterBoss(Player p)
    {
        if (Global.stageID == 2) p.setBoss(TextDB.Translate(BossTerm));
    }

    internal static void stInfernus(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1) Replan(p, t);
        if (p.hp <= 0)
        {
            p.Object.Destroy();
            p.endStep();
            return;
        }
        if (p.stateFrame % GrowSteps == 1) Grow(p);
        StandardEnemy.Lead(p, Approach);
        if (StandardEnemy.Walk(p, Approach)) return;
        ChooseAttack(p, t);
    }

    static void Replan(Player p, GameObj t)
    {
        RegisterBoss(p);
        p.wakeupStunFrame = Global.diffID >= 2
            ? roundToInt(Global.ExtraPlayerCount() * 30) + 40
            : roundToInt(Global.ExtraPlayerCount() * 25) + 50;
        p.attackDelay = p.dice(6) + 6;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 10;
        p.gravY = 0;
        p.dice(100); // drawn and not used: the peers' cursors stay in step
        // The circling angle is the fighter's own: it drifts from re-plan to re-plan.
        p.angle += p.dice(4f) - 2;
        float b = p.dice(5f);
        float radius = b + 6;
        var tp = t.Transform.Position;
        var pos = p.Transform.Position;
        p.targetPos = new Vector3(tp.X + radius * MathF.Sin(p.angle), pos.Y, tp.Z + radius * MathF.Cos(p.angle));
        if (t.state != ST_FALL && t.persueCount <= 0 && p.dice(100) <= 4)
        {
            t.persueCount += 1;
            p.targetPos = new Vector3(tp.X + 4 * MathF.Sin(p.angle), tp.Y, tp.Z + MathF.Cos(p.angle));
        }
        p.prevPos = pos;
    }

    /// <summary>It grows a little up to its size limit, and leaves fire where it stands either way.</summary>
    public static void Grow(Player p)
    {
        float limit = Global.stageID == 50 ? ArenaSizeLimit : SizeLimit;
        if (p.scale < limit)
        {
            p.scale += p.defaultState == BOSSINFERNUS ? Growth : KaosGrowth;
            p.walkSpeed = p.defaultWalkSpeed * p.scale;
            float x = p.Transform.LocalScale.X <= 0 ? -p.scale : p.scale;
            p.Transform.LocalScale = new Vector3(x, 1.1f * p.scale, p.scale);
        }
        p.doSpawn(FireEntry);
    }

    static void ChooseAttack(Player p, GameObj t)
    {
        if (!p.replans || !p.ownedHere) return;
        int now = Common.frameCount;
        if (t.state == ST_FALL || now <= t.invFrame) return;
        var lo = p.localOffset(t.Transform.Position);
        if (!(MathF.Abs(lo.Y) < 3)) return;
        float az = MathF.Abs(lo.Z);
        if (az < 3 && lo.X < 4 && now < p.wakeFrame + 10)
        {
            p.sendAndEnd(ST_SPECIAL0 + 1);
            return;
        }
        if (lo.X < 2 && az < 1 && p.dice(100) < 40)
        {
            p.sendAndEnd(ST_SPECIAL0 + 1);
            return;
        }
        bool open = now > t.blockAttackFrame;
        if (az < 2.3f && lo.X < 7 && open && p.aggressionRatio * 40 > p.dice(100))
        {
            StandardEnemy.Attack(p, t, Approach);
            return;
        }
        if (az < 1.8f && lo.X < 4 && open)
        {
            p.attackDelay = 0;
            StandardEnemy.Attack(p, t, Approach);
        }
    }

    /// <summary>The entrance: frozen in its first pose and untouchable until the camera comes near.</summary>
    internal static void stInfernusEntrance(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            // No enemy laughs while it shows itself.
            if (now > Player.laughFrame) Player.laughFrame = now + 300;
            RegisterBoss(p);
            // Held in its first pose: run on, the clip's end would hand it to its kind state before the camera came.
            p.getAnimator()?.Play(IntroClip);
            p.setAnimSpeed(0);
            if (p.Transform.LocalScale.Y > 0.8f) p.PlaySound(Player.joinName(p.soundName, "Intro"));
        }
        p.blockDizzyFrame = now + 10;
        p.invFrame = now + 5;
        if (FollowCam.camPos.X > p.Transform.Position.X - FollowCam.getWidth() - CameraReach)
        {
            p.setAnimSpeed(1);
            p.changeAndSend(BOSSINFERNUS + 3);
        }
    }

    /// <summary>The entrance plays out; the clip's end hands the boss to its kind state.</summary>
    internal static void stInfernusIntro(Player p)
    {
        if (p.entering) p.getAnimator()?.Play(IntroClip);
        p.invFrame = Common.frameCount + 5;
        p.setAnimSpeed(1);
    }

    /// <summary>Death; on Gamer its ghost rises, one at a time.</summary>
    internal static void stInfernusDeath(Player p)
    {
        string ghostID = Player.joinName(p.objectID, GhostSuffix);
        if (Global.diffID >= 2 && !objectMap.TryGetValue(ghostID, out _))
        {
            var ghost = p.doSpawn(GhostEntry)?.GetComponent<GameObj>();
            if (ghost != null)
            {
                Log.Dev(p.Name + " die " + ghost.Name);
                ghost.addObject(ghostID);
            }
        }
        p.setState(ST_DIE);
    }
}
