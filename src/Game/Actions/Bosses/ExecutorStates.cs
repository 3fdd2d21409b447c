/*
 * Drives three opponents through one shared step, Approach, which re-plans every 50 steps, walks,
 * and then asks the rules of that kind for a move. The plan is kept in targetPos and the glide in
 * vel, so steps between re-plans and re-aims run on what earlier ones left. The Executor's other
 * handlers lead from intro to entrance to the resting state; low hit points on stage 1 send it
 * into stExecutorPhase, where phaseID records which phase has been used. KaosRules and
 * stKaosSummon pass phaseFrame between them as the earliest time for the next summoning.
 */
using static Corvath.Actors.GameObj;
using static Corvath.Actors.Kinds.KindRules;

namespace Corvath.Actions;

// Three large melee opponents that close in the same way: the Executor (stage 1's boss, elsewhere a strong
// enemy) with its entrance through the door, two summoning phases on a ledge and a jump; the mid-bosses
// Betty and Kaos, who calls in reinforcements. Every handler here ends the step.
[RegistersActions]
public static class ExecutorStates
{
    public const int ReplanSteps = 50;
    public const int ReaimSteps = 5;
    public const string ExecutorTerm = "BOSS_THE EXECUTOR";
    public const string BettyTerm = "BOSS_BETTY";
    public const string KaosTerm = "BOSS_KAOS";
    public const string DoorObject = "stage1door";
    public const string WavePrefix = "wave";
    /// <summary>The summoning phases start below these shares of the Executor's hit points.</summary>
    public const float FirstPhaseShare = 0.7f, SecondPhaseShare = 0.3f;
    /// <summary>
    /// PhaseFlightSteps also divides the way to the ledge into a velocity, so changing it alters
    /// the speed and the arc as well as the landing step.
    /// </summary>
    public const int PhaseFlightSteps = 50, PhaseWaveStep = 70, PhaseEndStep = 850;
    /// <summary>Where the Executor stands while its mates fight: this far from where it was placed.</summary>
    public static readonly Vector3 LedgeOffset = new(5, 3, 0);

    [PlaysClip(Kind = BOSSEXECUTOR)] const string IntroClip = "intro";
    [PlaysClip(Kind = BOSSEXECUTOR)] const string FlipClip = "flip";
    [PlaysClip(Kind = BOSSEXECUTOR)] const string MatesClip = "mates";
    [PlaysClip(Kind = BOSSEXECUTOR)] const string Laugh2Clip = "laugh2";
    [PlaysClip(Kind = BOSSEXECUTOR)] const string Special2Clip = "special2";
    [PlaysClip(Kind = BOSSEXECUTOR), PlaysClip(Kind = BOSSBETTY)] const string Special1Clip = "special1";
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkBClip = "walkB";
    const string DoorOpenClip = "open";
    const string BreakSound = "breakwood";

    static void Register()
    {
        ActionTable.Register(BOSSEXECUTOR, 6, stExecutor);
        ActionTable.Register(BOSSEXECUTOR + 1, 6, stExecutorIntro);
        // Both phases share one handler, which tells them apart by the state number.
        ActionTable.Register(BOSSEXECUTOR + 3, 6, stExecutorPhase);
        ActionTable.Register(BOSSEXECUTOR + 4, 6, stExecutorPhase);
        ActionTable.Register(BOSSEXECUTOR + 5, 6, stExecutorEntrance);
        ActionTable.Register(BOSSEXECUTOR + 6, 6, stExecutorJump);
        ActionTable.Register(BOSSBETTY, 6, stBetty);
        ActionTable.Register(BOSSKAOS, 6, stKaos);
        ActionTable.Register(BOSSKAOS + 3, 6, stKaosSummon);
    }

    internal static void stExecutor(Player p) => Approach(p, BOSSEXECUTOR);

    internal static void stBetty(Player p) => Approach(p, BOSSBETTY);

    internal static void stKaos(Player p) => Approach(p, BOSSKAOS);

    /// <summary>
    /// Re-plans fall on steps 1, 51, 101 and so on, ahead of the walk that reads their target
    /// point. True from Replan or Walk means the state has already changed, so the step ends before
    /// the rules could choose another move over it.
    /// </summary>
    static void Approach(Player p, int kind)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.stateFrame % ReplanSteps == 1 && Replan(p, t, kind))
        {
            p.endStep();
            return;
        }
        if (Walk(p, t))
        {
            p.endStep();
            return;
        }
        if (p.replans && p.ownedHere && Common.frameCount > t.invFrame)
        {
            var lo = p.localOffset(t.Transform.Position);
            if (kind == BOSSEXECUTOR) ExecutorRules(p, t, lo);
            else if (kind == BOSSBETTY) BettyRules(p, t, lo);
            else KaosRules(p, t, lo);
        }
        p.endStep();
    }

    /// <summary>Four in ten take a slot while the target has one free, and anyone nearer than 4 does; the close point lies 4 beside the target.</summary>
    static readonly PursuerRule Pursuit = new(40, Distance: 4, Side: 4);

    // True when the Executor's own checks changed its state.
    static bool Replan(Player p, GameObj t, int kind)
    {
        // Checked before SetUp, so a clearing or phase that starts here is not followed by the
        // walking setup.
        if (kind == BOSSEXECUTOR && ExecutorChecks(p)) return true;
        SetUp(p, kind);
        // The angle from RingPoint feeds Pursuer, and SightCheck comes last to judge the point the
        // other two have settled on.
        float angle = ApproachBlocks.RingPoint(p, t, 2f, Roll.Real(2.5f, 4f));
        ApproachBlocks.Pursuer(p, t, angle, Pursuit);
        ApproachBlocks.SightCheck(p, t, 2f);
        p.prevPos = p.Transform.Position;
        return false;
    }

    /// <summary>What each re-plan puts back; a state change clears some of it.</summary>
    public static void SetUp(Player p, int kind)
    {
        // Grows with the party: with two extra players it is 50 + 100 = 150.
        p.wakeupStunFrame = roundToInt(Global.ExtraPlayerCount() * 25) + 100;
        p.invFrameHurt = 10;
        switch (kind)
        {
            case BOSSEXECUTOR:
                RegisterExecutor(p);
                p.stunPercent = 100;
                p.canGrab = true;
                p.blockPercent = 30;
                p.sortGroupOrder(0);
                p.attackDelay = p.dice(6) + 6;
                p.moveBoxLayer(Player.MoveBoxLayer);
                break;
            case BOSSBETTY:
                p.setMidBoss(TextDB.Translate(BettyTerm));
                p.stunPercent = 100;
                break;
            // Kinds other than the two above land here and take Kaos's title and settings, so a
            // new kind needs its own case, as it does in Approach.
            default:
                p.setMidBoss(TextDB.Translate(KaosTerm));
                p.stunPercent = 0;
                p.isFireBall = p.isHitFireBall = true;
                break;
        }
    }

    /// <summary>The Executor is the stage's boss on stage 1 only; elsewhere it is a strong enemy.</summary>
    static void RegisterExecutor(Player p)
    {
        if (Global.stageID == 1) p.setBoss(TextDB.Translate(ExecutorTerm));
    }

    // The crowd clearing and, on stage 1, the two summoning phases. True when one started.
    static bool ExecutorChecks(Player p)
    {
        int now = Common.frameCount;
        // Repeated here although SetUp does both, because a check that returns true skips SetUp.
        RegisterExecutor(p);
        p.canGrab = true;
        if (p.imRelevant() && p.getEnemyInRadius(Global.diffID + 3) >= 2 && p.isGrounded && p.dice(100) <= 14)
        {
            p.changeAndSend(ST_CLEARING);
            return true;
        }
        if (Global.stageID != 1) return false;
        // phaseID is 0 before the first phase, 1 after it and 2 after the second, so neither
        // starts twice. With 1000 hit points the limits are 700 and 300. A fall from 750 straight
        // to 250 still starts the first phase, and the second follows at a re-plan after it.
        if (p.phaseID == 0 && p.hp < FirstPhaseShare * p.maxHP)
        {
            p.invFrame = now + 50;
            p.changeAndSend(BOSSEXECUTOR + 3);
            return true;
        }
        if (p.phaseID <= 1 && p.hp < SecondPhaseShare * p.maxHP)
        {
            p.invFrame = now + 50;
            p.changeAndSend(BOSSEXECUTOR + 4);
            return true;
        }
        return false;
    }

    // Re-aims every 5 steps and glides on the last velocity between. True when the ground fell away.
    static bool Walk(Player p, GameObj t)
    {
        var pos = p.Transform.Position;
        // Closer than one step counts as arrived; moving on would overshoot the point and turn
        // back again and again.
        if (Vector3.Distance(pos, p.targetPos) <= p.walkSpeed)
        {
            p.setAnimSpeed(0);
            return false;
        }
        // ReplanSteps is a multiple of ReaimSteps, so a new target point is aimed at in the step
        // that sets it. Otherwise the body would first glide on with the old velocity.
        if (p.stateFrame % ReaimSteps == 1)
        {
            var lo = p.localOffset(t.Transform.Position);
            if (lo.X < 0) p.reverseFacing();
            p.getAnimator()?.Play(lo.Z > 1.5f ? WalkBClip : WalkClip);
            p.probeGround();
            if (pos.Y < p.groundPos.Y) p.targetPos.Y = p.groundPos.Y + 0.1f;
            p.vel = Player.direction(p.targetPos - pos) * p.walkSpeed;
            // Tested before the snap to the ground below, which would otherwise pull the body down
            // a cliff in one step. Ground up to 2 lower is simply stepped down to; 2.5 lower makes
            // it drop.
            if (p.groundPos.Y < pos.Y - 2)
            {
                p.setState(AI_DROP);
                return true;
            }
            p.Transform.Position = p.groundPos;
        }
        p.Transform.Position += p.vel;
        p.setAnimSpeed(1);
        return false;
    }

    /// <summary>Solid ground <paramref name="d"/> ahead, no more than 2 below the fighter's.</summary>
    static bool GroundAhead(Player p, float d)
    {
        // The signed scale turns the probe to the facing side and stretches it with size: d 8 at
        // scale -1.2 looks 9.6 to the left.
        var at = p.Transform.Position + new Vector3(d * p.Transform.LocalScale.X, 0, 0);
        return Common.getGroundPos(at, 5).Y > p.groundPos.Y - 2;
    }

    /// <summary>
    /// The velocity is written after setState, so entering the state cannot clear it, and before
    /// sendAction. The body's scale multiplies the forward speed h but not the rise v.
    /// </summary>
    static void Leap(Player p, float h, float v)
    {
        p.setState(AI_JUMP);
        var right = p.Transform.Right;
        float sx = p.Transform.LocalScale.X;
        p.vel = new Vector3(right.X * sx * h, v, right.Z * sx * h);
        p.sendAction();
    }

    static void ExecutorRules(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        if (t.state == ST_FALL && t.isPlrLocal && now > Player.laughFrame)
        {
            p.setState(ST_LAUGH);
            return;
        }
        if (MathF.Abs(lo.Y) < 3 && ExecutorMoves(p, t, lo, now)) return;
        // Reached when no row fired or the target is 3 or more above or below. Fresh from a stun
        // break it attacks at whatever distance and sets no hold-off.
        if (p.prevState == ST_STUNBREAK) p.setState(ST_ATTACK);
    }

    static bool ExecutorMoves(Player p, GameObj t, Vector3 lo, int now)
    {
        // ax keeps its sign, so a target behind passes the upper limits, while rows that ask for
        // more than 3 leave it out.
        float ax = lo.X, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool open = ApproachBlocks.HoldOffPassed(t);
        int diff = Global.diffID;
        if (az < 3 && ax < 4 && now < p.wakeFrame + 10) return Change(p, ST_SKILLY);
        if (ax < 1 && az < 1 && p.dice(100) < 40) return Change(p, ST_SKILLY);
        if (az < 2.2f && ax < 5 && open && p.dice(100) < agg * 13) return Attack(p, t);
        // GroundAhead stands last so that the ground is probed only once the cheaper tests and the
        // roll have passed.
        if (diff == Gamer && az < 3 && ax > 3 && ax < 9 && open && p.dice(100) < agg * 15 && GroundAhead(p, 8)) return Change(p, ST_SPECIAL0 + 1);
        if (az < 2 && ax > 3 && ax < 9 && open && p.dice(100) <= 19 && GroundAhead(p, 8)) return Change(p, ST_SKILLX);
        // Normal and Hard use the shared jump state. Gamer gets the Executor's own jump in the row
        // below, and other difficulties get neither.
        if ((diff == Normal || diff == Hard) && az < 3 && ax < 8 && open && p.dice(100) <= 9 && GroundAhead(p, 7))
        {
            Leap(p, 0.2f, 0.16f);
            return true;
        }
        if (diff == Gamer && az < 3 && ax < 8 && open && p.dice(100) < agg * 12 && GroundAhead(p, 7)) return Change(p, BOSSEXECUTOR + 6);
        return false;
    }

    static void BettyRules(Player p, GameObj t, Vector3 lo)
    {
        if (!(MathF.Abs(lo.Y) < 3)) return;
        int now = Common.frameCount;
        float ax = lo.X, az = MathF.Abs(lo.Z), agg = p.aggressionRatio;
        bool open = ApproachBlocks.HoldOffPassed(t);
        if (az < 3 && ax < 4 && now < p.wakeFrame + 10) { Change(p, ST_SPECIAL0 + 1); return; }
        if (ax < 1.5f && az < 1.5f && p.dice(100) < 50) { Change(p, ST_SPECIAL0 + 1); return; }
        if (az < 2.5f && ax < 6 && open && p.dice(100) < agg * 25) { Attack(p, t); return; }
        if (az < 4 && ax > 4 && ax < 11 && open && p.dice(100) < agg * 12 && GroundAhead(p, 8)) { Change(p, ST_SKILLY); return; }
        if (az < 2 && ax > 4 && ax < 12 && open && p.dice(100) <= 24 && GroundAhead(p, 8)) { Change(p, ST_SKILLX); return; }
        // Rises faster than the Executor's leap, 0.29 against 0.16, but moves forward more slowly,
        // 0.15 against 0.2.
        if (az < 3 && ax < 11 && open && p.dice(100) <= 14 && GroundAhead(p, 7)) Leap(p, 0.15f, 0.29f);
    }

    static void KaosRules(Player p, GameObj t, Vector3 lo)
    {
        if (!(MathF.Abs(lo.Y) < 3)) return;
        int now = Common.frameCount;
        float ax = lo.X, az = MathF.Abs(lo.Z);
        if (az < 3 && ax < 3.5f && now < p.wakeFrame + 10) { Change(p, ST_SKILLY); return; }
        if (ax < 1.5f && az < 1.5f && p.dice(100) < 50) { Change(p, ST_SKILLY); return; }
        if (az < 2.5f && ax > 4.5f && ax < 6.5f && ApproachBlocks.HoldOffPassed(t) && p.dice(100) < 30) { Attack(p, t); return; }
        // Only the fall-through case summons, so a wake-up blow or an attack goes first even when
        // phaseFrame has passed.
        if (now > p.phaseFrame) Change(p, BOSSKAOS + 3);
    }

    /// <summary>
    /// Returns true in every case, so a row can start its move and report it in one statement.
    /// </summary>
    static bool Change(Player p, int state)
    {
        p.changeAndSend(state);
        return true;
    }

    /// <summary>
    /// The hold-off is stamped on the target, not the attacker, so others that test it wait 30
    /// steps too. Moves started through Change alone leave it as it was.
    /// </summary>
    static bool Attack(Player p, GameObj t)
    {
        t.blockAttackFrame = Common.frameCount + 30;
        return Change(p, ST_ATTACK);
    }

    internal static void stExecutorIntro(Player p)
    {
        p.changeAndSend(BOSSEXECUTOR + 5);
        p.endStep();
    }

    // It breaks in through the door; the end of its intro clip hands it to its resting state.
    internal static void stExecutorEntrance(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            RegisterExecutor(p);
            p.playAnim(IntroClip);
        }
        p.blockDizzyFrame = now + 10;
        // Cleared on each step so that physics cannot carry the body off while the intro clip
        // plays.
        if (p.rb != null && !p.rb.IsDestroyed) p.rb.Velocity = Vector3.Zero;
        // The breaking sound comes at both steps, the door's opening only at the first. Without a
        // door neither happens.
        if (p.atFrame(1) || p.atFrame(20))
        {
            var door = Global.rootRoom?.Find(DoorObject);
            if (door != null)
            {
                Common.PlaySound(BreakSound);
                if (p.atFrame(1)) Stage1Door.PlayOpen(door);
            }
        }
        p.endStep();
    }

    // A leap onto the ledge, the mates called in at step 70, a laugh at a fallen foe, and back down at step 850.
    internal static void stExecutorPhase(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.lockStateFrame = now + 50;
            p.targetPos = p.spawnPos + LedgeOffset;
            p.playAnim(FlipClip);
            if (p.rb != null && !p.rb.IsDestroyed) p.rb.IsKinematic = true;
            // Set on entering, this both marks the phase as used for ExecutorChecks and selects
            // the wave to switch on later.
            p.phaseID = p.state == BOSSEXECUTOR + 3 ? 1 : 2;
            p.gravY = -0.01f;
            // An even glide plus an arc. Over 50 moves the added rise gives 50 * 0.25 = 12.5 and
            // gravity takes back 0.01 * (0 + 1 + ... + 49) = 12.25, so the body ends close to
            // ledge height and the landing step sets the exact place. The 0.25, gravY and the
            // flight length must be changed together.
            p.vel = (p.targetPos - p.Transform.Position) / PhaseFlightSteps + new Vector3(0, 0.25f, 0);
            Face(p, p.vel.X > 0);
        }
        p.invFrame = now + 5;
        if (p.stateFrame <= PhaseFlightSteps - 1)
        {
            p.Transform.Position += p.vel;
            p.vel.Y += p.gravY;
            p.probeGround();
        }
        if (p.atFrame(PhaseFlightSteps))
        {
            Face(p, false);
            p.Transform.Position = p.targetPos;
            p.playAnim(MatesClip);
        }
        if (p.atFrame(PhaseWaveStep))
        {
            var wave = Global.rootRoom?.Find(Player.digitName(WavePrefix, p.phaseID));
            wave?.SetActive(true);
        }
        var t = p.targetObj;
        // Matching the target's own step 10 exactly gives one laugh for a fall instead of one on
        // every step it lies there.
        if (Player.present(t) && t!.state == ST_FALL && t.stateFrame == 10)
        {
            p.restartAnim(Laugh2Clip);
            Common.PlaySound(Player.joinName(p.soundName, "Laugh"));
        }
        // Time alone ends the phase; whether the mates are beaten is not asked.
        if (p.atFrame(PhaseEndStep)) p.setState(AI_JUMP);
        p.endStep();
    }

    /// <summary>
    /// Rewrites the whole scale, keeping the height at 1.1 times the size: a scale of 1.5 facing
    /// left gives (-1.5, 1.65, 1.5).
    /// </summary>
    static void Face(Player p, bool right)
    {
        float s = p.scale;
        p.Transform.LocalScale = new Vector3(right ? s : -s, 1.1f * s, s);
    }

    internal static void stExecutorJump(Player p)
    {
        if (p.entering) p.playAnim(Special2Clip);
        p.doMove();
        // At take-off the body is near the ground too, so the step count and the downward speed
        // are needed to tell landing from leaving.
        if (p.stateFrame >= 31 && p.Transform.Position.Y < p.groundPos.Y + 0.5f && p.vel.Y <= 0) p.setState(p.defaultState);
        p.endStep();
    }

    // Two reinforcements near Kaos, the first kind only while few enemies fight, then straight back.
    internal static void stKaosSummon(Player p)
    {
        int now = Common.frameCount;
        p.damage = p.baseDamage;
        p.phaseFrame = now + 100;
        int n = getEnemyCount();
        for (int i = 0; i < 2; i++)
        {
            // Only the count found on entry can reach 7: the first kind adds to n while it is at
            // most 5, and the second kind is not counted. From 8 enemies both spawns are the
            // second kind and the wait is 1500; from 4, one of the first kind makes n 5 and the
            // wait 200.
            if (n >= 7) p.phaseFrame = now + 1500;
            var at = p.groundPos;
            var t = p.targetObj;
            // The centre moves 5 toward the target, or stays on Kaos without one, and is then
            // scattered by up to about 7 in X and Z.
            if (Player.present(t)) at += 5 * Player.direction(t!.groundPos - at);
            at.X += p.dice(14) - 7;
            at.Z += p.dice(14) - 7;
            int r = p.dice(100);
            if (n <= 5 && r <= 19)
            {
                SpawnAt(p, 0, at);
                n += 1;
                p.phaseFrame = now + 200;
            }
            else SpawnAt(p, 1, at);
        }
        p.setState(p.defaultState);
        p.endStep();
    }

    static void SpawnAt(Player p, int index, Vector3 at)
    {
        // A missing list or entry spawns nothing, and the caller is not told.
        var list = p.objSpawn;
        if (list == null || index >= list.Count) return;
        p.doSpawn(list[index], at, p.Transform.Rotation);
    }
}
