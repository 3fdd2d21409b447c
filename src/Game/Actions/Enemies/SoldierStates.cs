using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Two armoured soldiers with a wide move set: they burst toward a ring point, evade rather than step off an edge,
// finish a fallen target and choose among eight moves. The story soldier waits hidden in the water until the
// camera comes and rises out of it; the rigged soldier's death is not final: it lies 90 seconds and gets up whole.
[RegistersActions]
public static class SoldierStates
{
    public const int StoryReplanSteps = 50;
    public const int RiggedReplanSteps = 30;
    public const int HiddenSteps = 100;
    public const float HiddenCameraLead = 3f;
    /// <summary>The rigged soldier lies this many steps before it gets up.</summary>
    public const int RiggedDownSteps = 4500;
    public const int RiggedRiseSteps = 150;
    public const float RiseRatioStep = 0.05f;
    /// <summary>The hop forward; the jump state puts its own gravity on.</summary>
    public const float LeapSpeed = 0.1f, LeapLift = 0.2f;
    public const int RiggedDown = ENEMYBLOODCAGERIGGED + 2;
    public const int RiggedRise = ENEMYBLOODCAGERIGGED + 3;
    public const string StoryStageTerm = "MIDBOSS_Dark Warrior Clan";
    public const int StoryMidBossStage = 7;
    const string RiseSound = "enemyZambarBoneRise";
    [PlaysClip(Kind = ENEMYZAMBARSTORY)] const string WaterClip = "water";
    [PlaysClip(Kind = ENEMYZAMBARSTORY)] const string RiseClip = "rise";
    [PlaysClip(Kind = ENEMYBLOODCAGERIGGED)] const string DownClip = "special4";

    static void Register()
    {
        ActionTable.Register(ENEMYZAMBARSTORY, 5, stStory);
        ActionTable.Register(ENEMYZAMBARSTORY + AIINTRO, 5, stHidden);
        ActionTable.Register(ENEMYZAMBARSTORY + 4, 5, stRise);
        ActionTable.Register(ENEMYBLOODCAGERIGGED, 5, stRigged);
        ActionTable.Register(RiggedDown, 5, stRiggedDown);
        ActionTable.Register(RiggedRise, 5, stRiggedRise);
    }

    /// <summary>Where the two soldiers differ; the rest of their behaviour is one.</summary>
    public sealed record Soldier
    {
        public int ReplanSteps { get; init; }
        public int EvadePercent { get; init; }
        public int BlockPercent { get; init; }
        /// <summary>The reach of the first five moves in the move table (depth, then forward).</summary>
        public float StrikeDepth { get; init; }
        public float StrikeReach { get; init; }
        public float SweepDepth { get; init; }
        public float SweepReach { get; init; }
        public float ThrustReach { get; init; }
        public float SkillDepth { get; init; }
        /// <summary>The last move's chance: Rnd(100) at most this.</summary>
        public int LungeChance { get; init; }
        public bool StoryMidBoss { get; init; }
    }

    public static readonly Soldier Story = new()
    {
        ReplanSteps = StoryReplanSteps, EvadePercent = 30, BlockPercent = 50,
        StrikeDepth = 2f, StrikeReach = 4f, SweepDepth = 2.5f, SweepReach = 4f, ThrustReach = 4.5f, SkillDepth = 2f,
        LungeChance = 7, StoryMidBoss = true,
    };

    public static readonly Soldier Rigged = new()
    {
        ReplanSteps = RiggedReplanSteps, EvadePercent = 40, BlockPercent = 60,
        StrikeDepth = 2.2f, StrikeReach = 5f, SweepDepth = 3.5f, SweepReach = 5f, ThrustReach = 5.5f, SkillDepth = 3f,
        LungeChance = 9,
    };

    /// <summary>The ground check: the standard three samples and retries, with no ledge step.</summary>
    static readonly ApproachParams Ground = AngelFlintAntonelStates.BurstGround;

    internal static void stStory(Player p) => Run(p, Story);

    internal static void stRigged(Player p) => Run(p, Rigged);

    static void Run(Player p, Soldier k)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.stateFrame % k.ReplanSteps == 1) Replan(p, t, k);
        if (ApproachBlocks.GroundWalk(p, lo, guardsLedges: true) == Walked.Dropped) return;
        if (!p.replans || !p.ownedHere) return;
        if (Finishes(p, t, lo)) return;
        if (!(MathF.Abs(lo.Y) < 3) || Common.frameCount <= t.invFrame) return;
        Attack(p, t, lo, k);
    }

    static void Replan(Player p, GameObj t, Soldier k)
    {
        int now = Common.frameCount;
        if (k.StoryMidBoss && Global.stageID == StoryMidBossStage) p.setMidBoss(TextDB.Translate(StoryStageTerm));
        p.groundPos = Common.getGroundPos(p.Transform.Position, 5);
        p.Transform.Position = p.groundPos;
        p.oldPos = p.groundPos;
        p.evadePercent = k.EvadePercent;
        p.stunPercent = 100;
        if (p.stateFrame <= 49 && p.wakeFrame > now - 20) p.stunCounterFrame = now - 20;
        p.blockPercent = k.BlockPercent;
        p.sortGroupOrder(0);
        p.attackDelay = p.dice(6) + 9;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.invFrameHurt = 10;
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        if (Global.diffID >= 2) p.wakeInv = 50;
        float angle = ApproachBlocks.RingPoint(p, t, 2f, Roll.Real(3f, 4f));
        // A pursuer keeps the doubled speed it already has.
        ApproachBlocks.Pursuer(p, t, angle, new PursuerRule(40, Distance: 4, Side: 3));
        StandardEnemy.CheckGround(p, t, Ground);
        p.prevPos = p.Transform.Position;
    }

    // A target lying down or flying is finished off from close by, or laughed at. True when one started (sent).
    static bool Finishes(Player p, GameObj t, Vector3 lo)
    {
        if (t.state != ST_FALL && t.state != ST_VICTIMFLY) return false;
        if (MathF.Abs(lo.Z) < 3)
        {
            if (MathF.Abs(lo.X - 4) < 2 && p.dice(100) <= 49)
            {
                p.sendAndEnd(ST_SPECIAL0 + 3);
                return true;
            }
            if (MathF.Abs(lo.X) < 3 && p.dice(100) <= 49)
            {
                p.sendAndEnd(ST_SPECIAL0 + 2);
                return true;
            }
        }
        if (!t.isPlrLocal || Common.frameCount <= Player.laughFrame) return false;
        p.sendAndEnd(ST_LAUGH);
        return true;
    }

    static void Attack(Player p, GameObj t, Vector3 lo, Soldier k)
    {
        float az = MathF.Abs(lo.Z), x = lo.X;
        if (ApproachBlocks.HoldOffPassed(t))
        {
            bool mid = x > 4 && x < 8;
            if (az < k.StrikeDepth && x < k.StrikeReach && ApproachBlocks.AggChance(p, 35)) { ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK); return; }
            if (az < k.SweepDepth && x < k.SweepReach && ApproachBlocks.AggChance(p, 12)) { ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 2); return; }
            if (az < 2 && x < k.ThrustReach && ApproachBlocks.AggChance(p, 14)) { ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLY); return; }
            if (az < k.SkillDepth && mid && ApproachBlocks.AggChance(p, 7)) { p.sendAndEnd(ST_SKILLX); return; }
            if (az < k.SkillDepth && x > 4 && x < 7 && ApproachBlocks.AggChance(p, 3)) { p.sendAndEnd(ST_SPECIAL0 + 1); return; }
            if (az < 3 && mid && ApproachBlocks.AggChance(p, 4)) { ApproachBlocks.Jump(p, AI_JUMP, LeapSpeed, LeapLift, 0); return; }
            // From behind: the target shows its back.
            if (mid && az < 2.5f && ApproachBlocks.TurnedAway(p, t) && ApproachBlocks.AggChance(p, 8)) { p.sendAndEnd(ST_SPECIAL0 + 1); return; }
        }
        if (az < 2 && MathF.Abs(x - 6) < 3 && p.dice(100) <= k.LungeChance) ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 3);
    }

    // ENEMYZAMBARSTORY + 1: under the water, untouchable, until the camera comes up to it.
    internal static void stHidden(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) p.restartAnim(WaterClip, 0f);
        p.invFrame = now + 10;
        var cam = FollowCam.instance;
        if (p.stateFrame > HiddenSteps && cam != null && !cam.IsDestroyed && FollowCam.camPos.X + HiddenCameraLead > p.Transform.Position.X)
            p.changeAndSend(ENEMYZAMBARSTORY + 4);
    }

    // ENEMYZAMBARSTORY + 4: rises out of the water; the clip's end (or a hit) lets it fight.
    internal static void stRise(Player p)
    {
        if (!p.entering) return;
        Common.PlaySound(RiseSound);
        p.restartAnim(RiseClip);
    }

    // The rigged soldier's death: it lies out of reach for 90 seconds.
    internal static void stRiggedDown(Player p)
    {
        if (p.entering) p.restartAnim(DownClip);
        p.invFrame = Common.frameCount + 10;
        if (p.stateFrame > RiggedDownSteps) p.changeAndSend(RiggedRise);
    }

    // Gets up whole: the lying-down clip runs backwards over 20 steps, and it fights again from step 151.
    internal static void stRiggedRise(Player p)
    {
        if (p.entering)
        {
            p.animRatio = 1;
            p.hp = p.maxHP;
        }
        p.invFrame = Common.frameCount + 10;
        if (p.animRatio > 0) p.animRatio -= RiseRatioStep;
        if (p.stateFrame > RiggedRiseSteps) p.changeAndSend(p.defaultState);
        p.setAnimSpeed(0);
        p.showPose(DownClip, p.animRatio);
    }
}
