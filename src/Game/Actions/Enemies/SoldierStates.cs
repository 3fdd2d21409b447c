using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The armoured soldiers with a wide move set: they burst toward a ring point, finish a fallen target and choose
// among eight moves. The story and rigged soldiers evade rather than step off an edge; the story soldier waits
// hidden in the water until the camera comes and rises out of it; the rigged soldier's death is not final: it
// lies 90 seconds and gets up whole. The blood-cage soldier is their plainer kin, less eager with each move, and
// on stage 4 leaves behind the hole it came out of.
[RegistersActions]
public static class SoldierStates
{
    public const int StoryReplanSteps = 50;
    public const int RiggedReplanSteps = 30;
    public const int BloodCageReplanSteps = 50;
    /// <summary>The stage where the blood-cage soldier's template carries the hole it leaves behind.</summary>
    public const int BloodCageHoleStage = 4;
    public const string HoleChild = "holeCopy";
    public const int BloodCageWakeInv = 29;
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
        ActionTable.Register(ENEMYBLOODCAGE, 5, stBloodCage);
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
        /// <summary>The chances of the eight moves, each "x % at the fighter's aggression" but the last.</summary>
        public int StrikeOdds { get; init; } = 35;
        public int SweepOdds { get; init; } = 12;
        public int ThrustOdds { get; init; } = 14;
        public int SkillOdds { get; init; } = 7;
        public int SpecialOdds { get; init; } = 3;
        public int LeapOdds { get; init; } = 4;
        public int BehindOdds { get; init; } = 8;
        /// <summary>The last move's chance: Rnd(100) at most this, or, <see cref="LungeAtAgg"/>, "x % at aggression".</summary>
        public int LungeChance { get; init; }
        public bool LungeAtAgg { get; init; }
        /// <summary>Each finishing move on a fallen target: Rnd(100) at most this.</summary>
        public int FinishChance { get; init; } = 49;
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

    public static readonly Soldier BloodCage = Story with
    {
        ReplanSteps = BloodCageReplanSteps, EvadePercent = 16, BlockPercent = 24, StoryMidBoss = false,
        StrikeOdds = 20, SweepOdds = 8, ThrustOdds = 8, SkillOdds = 5, SpecialOdds = 3, LeapOdds = 3, BehindOdds = 5,
        LungeChance = 5, LungeAtAgg = true, FinishChance = 9,
    };

    /// <summary>A blood-cage soldier takes a slot of a target nobody presses four times in ten, or within 4; it comes 3 beside it.</summary>
    public static readonly PursuerRule BloodCagePursuer = new(40, Limit: 0, Distance: 4, Side: 3);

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
        Decide(p, t, lo, k);
    }

    // The owner's choice: a fallen target first, then the move table.
    static void Decide(Player p, GameObj t, Vector3 lo, Soldier k)
    {
        if (!p.replans || !p.ownedHere) return;
        if (Finishes(p, t, lo, k)) return;
        if (!(MathF.Abs(lo.Y) < 3) || Common.frameCount <= t.invFrame) return;
        Attack(p, t, lo, k);
    }

    // ENEMYBLOODCAGE: the soldiers' move table on a plain ground walk.
    internal static void stBloodCage(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.stateFrame % BloodCage.ReplanSteps == 1) ReplanBloodCage(p, t);
        if (ApproachBlocks.GroundWalk(p, lo) == Walked.Dropped) return;
        Decide(p, t, lo, BloodCage);
    }

    static void ReplanBloodCage(Player p, GameObj t)
    {
        int now = Common.frameCount;
        if (Global.stageID == BloodCageHoleStage) LeaveHole(p);
        p.evadePercent = BloodCage.EvadePercent;
        p.stunPercent = 100;
        if (p.stateFrame <= 49 && p.wakeFrame > now - 20) p.stunCounterFrame = now - 20;
        p.blockPercent = BloodCage.BlockPercent;
        p.sortGroupOrder(0);
        if (Global.diffID >= 2) p.wakeInv = BloodCageWakeInv;
        p.attackDelay = p.dice(6) + 9;
        p.moveBoxLayer(Player.MoveBoxLayer);
        p.walkSpeed = 2 * p.defaultWalkSpeed;
        p.invFrameHurt = 10;
        float angle = ApproachBlocks.RingPoint(p, t, 2f, Roll.Real(3f, 6f));
        if (ApproachBlocks.Pursuer(p, t, angle, BloodCagePursuer)) p.walkSpeed = 3 * p.defaultWalkSpeed;
        ApproachBlocks.ProbeCheck(p, 3, 6, 2, 2, Roll.Whole(2, 3));
        p.prevPos = p.Transform.Position;
    }

    // The hole it climbed out of stays where it stood, drawn and flashed no more as part of the fighter. Once it
    // has left the fighter it is found no more, so this happens once.
    static void LeaveHole(Player p)
    {
        var hole = p.Object.Find(HoleChild);
        if (hole == null || hole.IsDestroyed) return;
        var sprites = p.sprites;
        if (sprites != null)
            for (int i = sprites.Count - 1; i >= 0; i--)
                if (sprites[i] == null || under(sprites[i].Object, hole)) sprites.RemoveAt(i);
        hole.SetActive(true);
        hole.Transform.Position = p.spawnPos;
        hole.SetParent(p.Object.Parent, keepWorldPosition: true);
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
    static bool Finishes(Player p, GameObj t, Vector3 lo, Soldier k)
    {
        if (t.state != ST_FALL && t.state != ST_VICTIMFLY) return false;
        if (MathF.Abs(lo.Z) < 3)
        {
            if (MathF.Abs(lo.X - 4) < 2 && p.dice(100) <= k.FinishChance)
            {
                p.sendAndEnd(ST_SPECIAL0 + 3);
                return true;
            }
            if (MathF.Abs(lo.X) < 3 && p.dice(100) <= k.FinishChance)
            {
                p.sendAndEnd(ST_SPECIAL0 + 2);
                return true;
            }
        }
        if (!t.isPlrLocal || Common.frameCount <= Player.laughFrame) return false;
        p.sendAndEnd(ST_LAUGH);
        return true;
    }

    static bool under(SceneObject? o, SceneObject root)
    {
        for (; o != null; o = o.Parent)
            if (ReferenceEquals(o, root)) return true;
        return false;
    }

    static void Attack(Player p, GameObj t, Vector3 lo, Soldier k)
    {
        float az = MathF.Abs(lo.Z), x = lo.X;
        if (ApproachBlocks.HoldOffPassed(t))
        {
            bool mid = x > 4 && x < 8;
            if (az < k.StrikeDepth && x < k.StrikeReach && ApproachBlocks.AggChance(p, k.StrikeOdds)) { ApproachBlocks.StartWithHoldOff(p, t, ST_ATTACK); return; }
            if (az < k.SweepDepth && x < k.SweepReach && ApproachBlocks.AggChance(p, k.SweepOdds)) { ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 2); return; }
            if (az < 2 && x < k.ThrustReach && ApproachBlocks.AggChance(p, k.ThrustOdds)) { ApproachBlocks.StartWithHoldOff(p, t, ST_SKILLY); return; }
            if (az < k.SkillDepth && mid && ApproachBlocks.AggChance(p, k.SkillOdds)) { p.sendAndEnd(ST_SKILLX); return; }
            if (az < k.SkillDepth && x > 4 && x < 7 && ApproachBlocks.AggChance(p, k.SpecialOdds)) { p.sendAndEnd(ST_SPECIAL0 + 1); return; }
            if (az < 3 && mid && ApproachBlocks.AggChance(p, k.LeapOdds)) { ApproachBlocks.Jump(p, AI_JUMP, LeapSpeed, LeapLift, 0); return; }
            // From behind: the target shows its back.
            if (mid && az < 2.5f && ApproachBlocks.TurnedAway(p, t) && ApproachBlocks.AggChance(p, k.BehindOdds)) { p.sendAndEnd(ST_SPECIAL0 + 1); return; }
        }
        if (!(az < 2 && MathF.Abs(x - 6) < 3)) return;
        if (k.LungeAtAgg ? ApproachBlocks.AggChance(p, k.LungeChance) : p.dice(100) <= k.LungeChance) ApproachBlocks.StartWithHoldOff(p, t, ST_SPECIAL0 + 3);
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
