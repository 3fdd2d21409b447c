using static Corvath.Actors.GameObj;
using static Corvath.Actions.ApproachBlocks;

namespace Corvath.Actions;

// Araknis keeps to a post round where it was placed, turns its back to the right edge of the view, and picks its
// attacks by the hit points it has left. Damien stalks from behind with a stepping walk and jumps up and down
// ledges after its target. The hidden start of Damien serves the ninjas, Slither and Falco too: it waits, in its
// first pose, until few enemies are about and the view has come near.
[RegistersActions]
public static class AraknisDamienStates
{
    public const int AraknisHidden = ENEMYARAKNIS + 1;
    public const int AraknisDeath = ENEMYARAKNIS + 2;
    public const int HiddenStart = ENEMYDAMIEN + 1;
    public const int DamienSpawned = ENEMYDAMIEN + 3;
    public const int AraknisReplan = 40, DamienReplan = 30;
    /// <summary>Araknis's post: new points lie within this of it in x and in depth.</summary>
    public const float PostHalfX = 4f, PostHalfZ = 5f;
    /// <summary>Near the right edge of the view's area Araknis faces left whatever it walks to.</summary>
    public const float RightEdgeMargin = 5f;
    /// <summary>Araknis comes out once the view is this near.</summary>
    public const float AraknisReach = 9f;
    /// <summary>Its web holds other attackers off the target this long.</summary>
    public const int WebHoldOff = 50;
    /// <summary>The hidden start: this many more enemies than extra players may fight before it comes out.</summary>
    public const int HiddenCrowd = 3;
    /// <summary>The bosses stop waiting for the crowd after this many steps, and come when the view is near.</summary>
    public const int BossWait = 100;
    public const int NoCrowdLimit = 99;
    public const float HiddenReach = 4f, FalcoReach = 9f;

    [PlaysClip(Kind = ENEMYDAMIEN), PlaysClip(Kind = ENEMYARAKNIS), PlaysClip(Kind = ENEMYOKOI), PlaysClip(Kind = BOSSEAGLE),
     PlaysClip(Kind = BOSSGOU), PlaysClip(Kind = BOSSSLITHER), PlaysClip(Kind = BOSSFALCO)]
    const string IntroClip = "intro";
    [PlaysClip(Kind = ENEMYARAKNIS)] const string WalkClip = "walk";
    [PlaysClip(Kind = ENEMYARAKNIS)] const string DieClip = "die";
    // The moves their decisions start through the generic special state and the volley.
    [PlaysClip(Kind = ENEMYARAKNIS), PlaysClip(Kind = ENEMYDAMIEN)] const string Special1Clip = "special1";
    [PlaysClip(Kind = ENEMYARAKNIS), PlaysClip(Kind = ENEMYDAMIEN)] const string VolleyClip = "volley";

    static void Register()
    {
        ActionTable.Register(ENEMYARAKNIS, 5, stAraknis);
        ActionTable.Register(AraknisHidden, 5, stAraknisHidden);
        ActionTable.Register(AraknisDeath, 5, stAraknisDeath);
        ActionTable.Register(ENEMYDAMIEN, 5, stDamien);
        ActionTable.Register(HiddenStart, 5, stHidden);
        ActionTable.Register(DamienSpawned, 5, stDamienSpawned);
        ActionTable.Register(BOSSSLITHER + 1, 5, stHidden);
        ActionTable.Register(BOSSFALCO + 1, 5, stHidden);
    }

    // ---- The hidden start ----

    /// <summary>The hidden start a fighter waits in for few enemies and the view: Damien's, Slither's or Falco's.</summary>
    public static bool IsHiddenStart(int state) => state == HiddenStart || state == BOSSSLITHER + 1 || state == BOSSFALCO + 1;

    /// <summary>How many enemies may be fighting before a hidden fighter comes out: 3 more than the extra players, and no limit for the four bosses after their first 100 steps.</summary>
    public static float CrowdLimit(Player p)
    {
        int k = p.defaultState;
        bool boss = k == BOSSEAGLE || k == BOSSSLITHER || k == BOSSGOU || k == BOSSFALCO;
        return boss && p.stateFrame > BossWait ? NoCrowdLimit : Global.ExtraPlayerCount() + HiddenCrowd;
    }

    /// <summary>How near the view must come: Falco looks out farther.</summary>
    public static float Reach(Player p) => p.state == BOSSFALCO + 1 ? FalcoReach : HiddenReach;

    // ENEMYDAMIEN + 1, BOSSSLITHER + 1 and BOSSFALCO + 1, and the ninjas' start. Tested on every peer; the first
    // peer that sees it free publishes the entrance.
    internal static void stHidden(Player p)
    {
        if (p.entering) p.restartAnim(IntroClip, 0f);
        if (CrowdLimit(p) > getEnemyActive() && FollowCam.camPos.X > p.Transform.Position.X - Reach(p)) p.sendAndEnd(ST_INTRO);
    }

    // ---- Araknis ----

    // Back at the post's height, where it is now.
    static void toPostHeight(Player p)
    {
        var at = p.Transform.Position;
        p.pos = new Vector3(at.X, p.spawnPos.Y, at.Z);
        p.Transform.Position = p.pos;
    }

    internal static void stAraknis(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        var lo = p.localOffset(t.Transform.Position);
        p.resendPeriodic();
        if (p.every(AraknisReplan, 1))
        {
            p.isHitFireBall = true;
            toPostHeight(p);
            var post = p.spawnPos;
            float x = post.X + p.dice(2 * PostHalfX) - PostHalfX;
            float z = post.Z - PostHalfZ + p.dice(2 * PostHalfZ);
            p.targetPos = new Vector3(x, post.Y, z);
        }
        PostWalk(p, lo);
        if (!DecisionStep(p, t, lo, spareFallen: false)) return;
        AraknisAttack(p, t, lo);
    }

    // Every step on the level of its post; near the right edge of the view's area it keeps facing left.
    static void PostWalk(Player p, Vector3 lo)
    {
        var pos = p.Transform.Position;
        p.vel.Y = 0;
        p.gravY = 0;
        p.targetPos.Y = pos.Y;
        float d = Vector3.Distance(p.targetPos, pos);
        p.setAnimSpeed(d > 1 ? 1 : 0);
        if (!(d > 0.02f)) return;
        if (pos.X > KindSteps.AreaBox().Max.X - RightEdgeMargin) BossApproach.Face(p, right: false);
        else if (lo.X < 0) p.reverseFacing();
        p.getAnimator()?.Play(WalkClip);
        var n = Player.direction(p.targetPos - pos);
        p.vel = new Vector3(n.X * p.walkSpeed, 0, n.Z * p.walkSpeed);
        p.doMove();
    }

    static void AraknisAttack(Player p, GameObj t, Vector3 lo)
    {
        int now = Common.frameCount;
        float lx = lo.X, az = MathF.Abs(lo.Z), hp = p.hp, max = p.maxHP;
        // Right of its post, a foe close in front meets its leap at once.
        if (az < 5 && lx < 3 && p.groundPos.X > p.spawnPos.X) { p.sendAndEnd(ST_VOLLEY); return; }
        if (az < 5 && lx < 10 && HoldOffPassed(t) && AggChance(p, 13))
        {
            t.blockAttackFrame = now + WebHoldOff;
            p.sendAndEnd(ST_SKILLX);
            return;
        }
        bool reach = az < 6 && lx < 8;
        if (reach && hp > 0.9f * max && AggChance(p, 25)) { p.sendAndEnd(ST_ATTACK); return; }
        if (reach && hp < 0.6f * max && AggChance(p, 7)) { p.sendAndEnd(ST_ATTACK); return; }
        if (reach && hp < 0.1f * max && AggChance(p, 25)) { p.sendAndEnd(ST_ATTACK); return; }
        if (!(hp > 0.1f * max && hp < 0.9f * max)) return;
        // Wounded, it leaps back behind its post, the draw made before the distance is looked at.
        int r = p.dice(100);
        if (!(lx > 6 && p.aggressionRatio * 30 > r)) return;
        p.targetPos = new Vector3(p.spawnPos.X - 6 - p.dice(3f), p.spawnPos.Y, t.groundPos.Z);
        LeapTo(p, ST_SPECIAL0 + 1, 0.3f, -0.01f, outOfReach: 9);
    }

    // ENEMYARAKNIS + 1: in its first pose until the view comes within 9.
    internal static void stAraknisHidden(Player p)
    {
        if (p.entering) p.restartAnim(IntroClip, 0f);
        if (FollowCam.camPos.X > p.Transform.Position.X - AraknisReach) p.sendAndEnd(ST_INTRO);
    }

    // ENEMYARAKNIS + 2: it dies on its post's level, and its body then lies as any other: out of reach, and gone
    // after the same wait.
    internal static void stAraknisDeath(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            toPostHeight(p);
            p.restartAnim(DieClip);
            p.endFrame = DeathStates.bodyEndFrame(p, now);
        }
        DeathStates.holdBody(p, now);
        DeathStates.removeBodyWhenDue(p, now);
    }

    // ---- Damien ----

    internal static void stDamien(Player p)
    {
        if (p.lostTarget()) return;
        var t = p.targetObj!;
        p.resendPeriodic();
        if (p.every(DamienReplan, 1))
        {
            p.evadePercent = 30;
            BossApproach.CloseStalk(p, t);
        }
        if (SteppingWalk(p, t) == Walked.Dropped) return;
        if (!KindSteps.Decides(p, t, out var lo) || t.state == t.fallState) return;
        DamienAttack(p, t, lo);
    }

    static void DamienAttack(Player p, GameObj t, Vector3 lo)
    {
        float lx = lo.X, az = MathF.Abs(lo.Z);
        if (lx < 4 && az < 1.5f && AggChance(p, 9)) { p.sendAndEnd(ST_ATTACK); return; }
        if (lx < 3 && az < 1.8f && AggChance(p, 25)) { p.sendAndEnd(ST_VOLLEY); return; }
        if (lx > 4 && lx < 9 && az < 2 && p.dice(100) <= 5)
        {
            // A leap along the fighter's right axis, into the depth too when it is turned.
            var right = p.Transform.Right;
            float ls = p.Transform.LocalScale.X;
            BossApproach.StartMoving(p, AI_JUMP, new Vector3(0.08f * right.X * ls, 0.3f, 0.08f * right.Z * ls));
            return;
        }
        if (lx < 9 && az > 3 && p.dice(100) <= 5) { p.sendAndEnd(ST_SKILLX); return; }
        if (lx > 6 && lx < 9 && az < 1 && p.dice(100) <= 29) { p.sendAndEnd(ST_SKILLX); return; }
        float up = t.groundPos.Y - p.groundPos.Y;
        bool mid = lx > 4 && lx < 13;
        if (up > 2 && az < 5 && mid && t.groundPos.Z > p.groundPos.Z && AggChance(p, 5)) { Jump(p, AI_JUMP, 0.02f, 0.35f, 0.1f, rightFactor: true); return; }
        if (az < 9 && mid && up > 2 && AggChance(p, 12)) { Jump(p, ST_SPECIAL0 + 1, 0.15f, 0.35f, 0.1f, -0.01f, rightFactor: true); return; }
        if (up < -2 && lx > 4 && AggChance(p, 12)) Jump(p, ST_SPECIAL0 + 1, 0.08f, 0.2f, -0.1f, -0.01f, rightFactor: true);
    }

    // ENEMYDAMIEN + 3: a Damien another fighter brought leaps in with its skill.
    internal static void stDamienSpawned(Player p)
    {
        p.introState = 0;
        p.setState(ST_SKILLX);
        p.vel.Y = 0.2f;
        p.vel.Z = 0.1f;
        p.gravY = -0.012f;
    }
}
