namespace Corvath.Actors;

// Movement: one step of velocity, steering, facing, damping, ground and gravity; the ray mode of the
// fighters without a move box; and the bounce off walls and area edges.
public partial class Player
{
    /// <summary>Child "movebox": the solid collider the fighter moves with.</summary>
    public Transform? moveBox;
    public Vector3 prevPos;
    // What peers were last sent of a walking player, and when it is sent next.
    public Vector3 sentPos, sentVel;
    public int sendWalkFrame;
    public int wallFrame;
    public float groundHeight;
    /// <summary>How far the fighter may stand beyond the current camera area; negative keeps it inside.</summary>
    public int boundClipRange;
    /// <summary>Ladder touched within the last 5 steps.</summary>
    public Ladder? ladder;
    public Ladder? prevLadder;
    public int ladderFrame;

    /// <summary>The child whose solid collider the fighter moves with.</summary>
    public const string MoveBoxName = "movebox";
    const float FallSpeedLimit = -0.5f;
    const float WalkResendChange = 0.02f;

    /// <summary>One movement step; fighters without a move box sweep with rays instead.</summary>
    public void doMove()
    {
        if (!hasMovebox)
        {
            doMoveRay();
            return;
        }
        int now = Common.frameCount;
        var body = rb != null && !rb.IsDestroyed ? rb : null;
        // The move box is pushed out of solid geometry; other fighters' boxes are not solid to it.
        Physics.MoveAndSlide(Object, vel, Common.layerMask);
        if (body != null) body.Velocity = Vector3.Zero;

        if (isAI && steer.X != 0)
        {
            var r = Transform.Right;
            float s = Transform.LocalScale.X;
            vel = new Vector3(steer.X * r.X * s, vel.Y + steer.X * r.Y * s, steer.X * r.Z * s);
        }

        if (isPlrLocal)
        {
            if (getBtnA() > now - 1 && !string.IsNullOrEmpty(launchName))
            {
                setState(ST_LAUNCH);
                sendAction();
                return;
            }
            if (steer.X != 0 || steer.Y != 0) steerByStick(now);
        }

        if (steer.X == 0) vel *= velDamp;

        var up = Vector3.UnitY;
        groundPos = Common.getGroundPos(Transform.Position + up, 12) + up * 0.2f;
        var p = Transform.Position;
        if (isSnapGround && MathF.Abs(groundPos.Y - p.Y) < 0.5f && vel.Y <= 0)
        {
            Transform.Position = groundPos;
            p = groundPos;
        }
        if (shadow != null && !shadow.Object.IsDestroyed) shadow.Position = groundPos;
        isGrounded = p.Y < groundPos.Y + 0.3f;
        if (!(isGrounded && vel.Y <= 0) && vel.Y > FallSpeedLimit) vel.Y += gravY;
    }

    void steerByStick(int now)
    {
        float jx = getJoyX(), jy = getJoyY();
        var r = Transform.Right;
        vel = new Vector3(r.X * jx * steer.X, vel.Y + r.Y * jx * steer.X, r.Z * jx * steer.X);
        if (ladder != null && !ladder.IsDestroyed)
        {
            vel.Y = 0;
            vel += ladder.Transform.Up * jy * steer.Y;
        }
        else if (steer.Z != 0) vel += Transform.Forward * jy * steer.Z;

        if (flippable)
        {
            if (jx > 0.5f) Transform.LocalScale = new Vector3(scale, scale * 1.1f, scale);
            else if (jx < -0.5f) Transform.LocalScale = new Vector3(-scale, scale * 1.1f, scale);
        }

        if (!isSendSteer) return;
        // Peers hear of a walk at most every 50 steps, and within 10 of a real change.
        if (Common.getDist3(sentVel, vel) > WalkResendChange || stateFrame == 1)
        {
            if (now + 10 < sendWalkFrame) sendWalkFrame = now + 10;
        }
        if (now > sendWalkFrame)
        {
            sendWalkFrame = now + 50;
            if (state is ST_STAND or MOUNTED or ST_CARRY or MOUNTJUMP or MOUNTDOUBLEJUMP or ST_CLIMB) sendAction();
            else if (Multi.instance != null && !Multi.instance.IsDestroyed) Multi.sendObjSteer(this);
            sentVel = vel;
            sentPos = Transform.Position;
        }
    }

    /// <summary>One movement step of a fighter without a move box: the velocity is swept with rays and bounces off what it meets.</summary>
    public void doMoveRay()
    {
        isGrounded = Transform.Position.Y < groundPos.Y + 0.1f;
        if (sweep()) sweep();
        vel *= velDamp;
    }

    // One sweep along vel. True when it hit something, so the caller sweeps once more with the bounced velocity.
    bool sweep()
    {
        var p = Transform.Position;
        float len = vel.Length();
        if (len > 0 && Physics.Raycast(p, vel / len, len, layerMask, out var hit))
        {
            vel = Vector3.Reflect(vel, hit.Normal) * 0.5f;
            Transform.Position = hit.Point;
            return true;
        }
        p += vel;
        Transform.Position = p;
        if (gravY < 0 && Common.getGroundDist(p, 0.1f) > 0.01f && vel.Y > FallSpeedLimit) vel.Y += gravY;
        return false;
    }

    /// <summary>Bounces a fighter a local player knocked into a wall or past the side of the camera area.</summary>
    public void checkRebound()
    {
        var attacker = objAttacker;
        if (!actorExists(attacker) || !attacker!.isPlrLocal) return;
        var area = CameraBound.current != null && !CameraBound.current.IsDestroyed ? CameraBound.current : null;
        var p = Transform.Position;
        if (defaultState == ENEMYARAKNIS && area != null && p.X > area.bounds.Max.X - 5) return;
        var up = Vector3.UnitY;
        groundPos = Common.getGroundPos(p + up, 15);
        // Over a pit: let it fall.
        if (area != null && groundPos.Y < area.bounds.Min.Y - 2) return;
        int now = Common.frameCount;
        if (area == null || now <= wallFrame + 50 || MathF.Abs(vel.X) <= 0.02f) return;

        var b = CameraBound.GetBounds();
        var left = -Vector3.UnitX;
        var right = Vector3.UnitX;
        float wallLeft = Common.getWallDist(p + up, left, Common.layerMask, 2.5f);
        float wallRight = Common.getWallDist(p + up, right, Common.layerMask, 2.5f);
        bool hitLeft = wallLeft < 2.2f || groundPos.X < b.Min.X - boundClipRange + 1.2f;
        bool hitRight = !hitLeft && (wallRight < 2.2f || groundPos.X > b.Max.X + boundClipRange - 1.2f);
        if (!hitLeft && !hitRight) return;

        int newState;
        if (teamID == 2) deductHP(10);
        if (teamID == 2 && hp <= 0) newState = dieState; // dies at the wall, no bounce
        else
        {
            Transform.LocalScale = new Vector3(hitLeft ? -scale : scale, scale * 1.1f, scale);
            hurtVel.X = hitLeft ? MathF.Abs(vel.X) : -MathF.Abs(vel.X);
            hurtVel.Y = vel.Y < 0.1f ? 0.1f : vel.Y + 0.1f;
            wallFrame = now;
            objAttacker = null;
            Common.PlaySoundDist(Player.digitName("hitpunch", Common.Rnd(3)), p);
            Templates.Spawn("fxHit0", p + (hitLeft ? left : right), Transform.Rotation);
            newState = ST_FALL;
        }
        setState(newState);
        publish();
    }

    /// <summary>Switches this fighter to ray movement for good: no move box, no rigid body.</summary>
    public void removeMoveBox()
    {
        var box = moveBox != null && !moveBox.Object.IsDestroyed ? moveBox.Object : Object.Find(MoveBoxName);
        box?.SetActive(false);
        hasMovebox = false;
        var body = rb != null && !rb.IsDestroyed ? rb : GetComponent<Rigidbody>();
        if (body != null) Object.Scene.Destroy(body);
        rb = null;
    }
}
