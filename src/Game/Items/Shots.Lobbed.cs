namespace Corvath.Items;

// Shots that fly under gravity and act when they come down: a lob onto an aim point, a ball that sticks in
// the body it hits, two bombs that land, a ball that bursts into a ring, a bouncing ball that loses its bite
// and a thrown ball that sinks into the ground.
public partial class Weapon
{
    public const int LobSteps = 70;
    public const float LobGravity = -0.007f;
    public const int BishopBallLife = 120;
    public const int ExecutorBallLife = 150;
    public const int SpikeBallLife = 300;
    /// <summary>Below this horizontal speed after a bounce the executor ball is spent.</summary>
    public const float SpentSpeed = 0.1f;
    public const string StuckTemplate = "charBishopBallStuck";
    public const string StuckTemplate2 = "charBishopBallStuck2";
    /// <summary>Steps during which every other second-variant ball leaves the plain stuck copy.</summary>
    public const int StuckVariantBlock = 20;
    public const string LandClip = "land";
    public const string BlowClip = "blow";
    /// <summary>The neutral team: its hits spare nobody.</summary>
    public const int NeutralTeam = 3;

    static readonly Vector3 BombImpact = new(0.08f, 0.25f, 0);
    static readonly Vector3 ShadowFlat = new(90, 0, 0);

    /// <summary>Lobbed onto the closest enemy's ground point (or a point its spawner set), landing there on its 70th step.</summary>
    void stepLob()
    {
        if (stateFrame == 1)
        {
            targetObj = getClosestEnemy();
            if (targetObj != null && targetPos == Vector3.Zero) targetPos = targetObj.groundPos;
            var p = Transform.Position;
            if (targetPos == Vector3.Zero) targetPos = p + Transform.Forward * 5 + new Vector3(0, 0, -5);
            targetPos = Common.getGroundPos(targetPos, 20);
            endFrame = LobSteps;
            gravY = LobGravity;
            vel.X = (targetPos.X - p.X) / LobSteps;
            vel.Z = (targetPos.Z - p.Z) / LobSteps;
            vel.Y = (targetPos.Y - p.Y) / LobSteps + LobSteps * -LobGravity * 0.5f;
        }
        move();
        vel.Y += gravY;
        var look = new Vector3(vel.X, vel.Y, 0);
        if (look.LengthSquared() > 1e-12f) Transform.LookRotation(look, Vector3.UnitY);
        if (stateFrame >= endFrame)
        {
            doSpawn(0);
            end();
        }
    }

    /// <summary>A thrown ball that stays stuck in the body of the fighter it hits.</summary>
    void stepBishopBall()
    {
        if (stateFrame == 1 && endFrame == 0) endFrame = BishopBallLife;
        move();
        vel.Y += gravY;
        faceVelocity();
        if (hitNow())
        {
            var v = objHurt;
            if (actorExists(v) && v!.defaultState != BOSSINFERNUS && v.defaultState != BOSSMAGNEMMAR && v.defaultState != ENEMYOZWULD)
            {
                var body = v.Object.Find("body");
                if (body != null) placeStuckCopy(v, body);
            }
            end();
        }
        if (stateFrame > endFrame) end();
    }

    void placeStuckCopy(GameObj victim, SceneObject body)
    {
        var fwd = Transform.Forward;
        var p = Transform.Position + fwd * 0.3f;
        var b = body.Transform.Position;
        float x = p.X;
        if (x > b.X + 0.6f) x = b.X + Common.Rnd(0.6f);
        if (x < b.X - 0.6f) x = b.X - Common.Rnd(0.6f);
        float y = p.Y;
        var head = body.Find("head");
        if (head != null)
        {
            if (y > head.Transform.Position.Y - 0.4f) y = head.Transform.Position.Y - 0.4f;
            if (y < b.Y) y = b.Y;
        }
        var dir = fwd + Vector3.UnitY * (Common.Rnd(0.6f) - 0.3f);
        var rot = dir.LengthSquared() > 1e-12f ? Transform.Look(dir, Vector3.UnitY) : Transform.Rotation;

        int now = Common.frameCount;
        string template = StuckTemplate;
        if (Name.EndsWith('2') && blockArrowStickFrame < now)
        {
            template = StuckTemplate2;
            blockArrowStickFrame = now + StuckVariantBlock;
        }
        var stuck = Templates.Spawn(template, new Vector3(x, y, p.Z), rot, body, Object.Scene);
        if (stuck == null) return;
        // It keeps its size in the world whatever the victim's and the body's sizes.
        float k = victim.Transform.LocalScale.Z * body.Transform.LocalScale.Y;
        float s = k != 0 ? 1f / k : 1f;
        stuck.Transform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>The bombs fall (gravity only while slower than 0.2 downward) and play their landing once near the ground.</summary>
    void fallToGround()
    {
        move();
        if (vel.Y > -0.2f) vel.Y += gravY;
        groundPos = groundBelow(Transform.Position, 5) + new Vector3(0, 0.2f, 0);
    }

    bool nearGround() => Transform.Position.Y < groundPos.Y + 0.5f;

    void bombSettings()
    {
        fallDamage = 100;
        hurtImpact = BombImpact;
    }

    void stepCrowBall()
    {
        if (stateFrame == 1)
        {
            vel = Transform.Forward * 0.22f;
            targetObj = getClosestEnemy();
            gravY = -0.011f;
            if (targetObj != null)
            {
                var u = unitTo(targetObj.groundPos);
                vel = new Vector3(u.X * 0.22f, u.Y * 0.22f + 0.011f * 23, u.Z * 0.22f);
            }
            bombSettings();
            damage = 20;
            team(NeutralTeam);
        }
        fallToGround();
        if (nearGround())
        {
            vel.X = 0;
            vel.Z = 0;
            Transform.Position = groundPos;
            getAnimator()?.Play(LandClip);
        }
    }

    /// <summary>Dropped straight down at 0.3 a step; it blows up where it reaches the ground.</summary>
    void stepLordBall()
    {
        if (stateFrame == 1)
        {
            invFrameHurt = 50;
            gravY = -0.02f;
            vel = new Vector3(0, -0.3f, 0);
            bombSettings();
        }
        fallToGround();
        if (nearGround())
        {
            getAnimator()?.Play(BlowClip);
            gravY = 0;
            vel.Y = 0;
        }
    }

    /// <summary>Hops toward the closest enemy and bursts into nine shots where it comes down.</summary>
    void stepEmperorBall()
    {
        if (stateFrame == 1)
        {
            targetObj = getClosestEnemy();
            if (targetObj != null) vel = unitTo(targetObj.groundPos) * 0.03f;
            vel.Y = 0.1f;
            gravY = -0.007f;
        }
        move();
        vel.Y += gravY;
        vel.X *= 0.97f;
        vel.Z *= 0.97f;
        groundPos = groundBelow(Transform.Position, 19);
        putShadow(groundPos);
        if (Transform.Position.Y < groundPos.Y + 1 && vel.Y < 0)
        {
            burstRing();
            end();
        }
    }

    /// <summary>Nine pieces of entry 0 in a ring flattened along x, the ninth about a full turn round, next to the first.</summary>
    void burstRing()
    {
        Transform.Position = groundPos + Vector3.UnitY;
        for (float a = 0; a < 6.3f; a += 0.7875f)
        {
            var piece = doSpawn(0)?.GetComponent<GameObj>();
            if (piece == null) continue;
            piece.vel.X = MathF.Sin(a) * 0.22f;
            piece.vel.Z = MathF.Cos(a) * 0.4f;
        }
    }

    /// <summary>Bounces along the ground; once a bounce leaves it slower than 0.1 across, it harms nobody.</summary>
    void stepExecutorBall()
    {
        if (stateFrame == 1 && endFrame == 0) endFrame = ExecutorBallLife;
        move();
        vel.Y += gravY;
        groundPos = groundBelow(Transform.Position, 9);
        if (Transform.Position.Y < groundPos.Y && vel.Y <= 0)
        {
            Transform.Position = groundPos;
            vel.X *= 0.6f;
            vel.Y *= -0.6f;
            if (MathF.Abs(vel.X) < SpentSpeed)
            {
                damage = 0;
                baseDamage = 0;
                teamID = -1;
                attackTeamID = -1;
            }
        }
        if (stateFrame > endFrame) end();
    }

    /// <summary>A thrown spiked ball: the players' side throws it twice as fast and flatter; it ends in the ground.</summary>
    void stepSpikeBall()
    {
        if (stateFrame == 1)
        {
            if (teamID == 1)
            {
                vel *= 2;
                gravY = -0.005f;
            }
            if (endFrame == 0) endFrame = SpikeBallLife;
        }
        move();
        vel.Y += gravY;
        faceVelocity();
        groundPos = groundBelow(Transform.Position, 8);
        putShadow(groundPos);
        if (shadow != null && !shadow.Object.IsDestroyed) shadow.EulerAngles = ShadowFlat;
        if (stateFrame > endFrame || hitNow() || Transform.Position.Y < groundPos.Y) end();
    }
}
