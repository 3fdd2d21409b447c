namespace Corvath.Items;

// The prop's own step: the trap firing, resting and falling, the rolling flights of bowls and boulders,
// the crate's tumbling flight under the physics engine, and a trap set down by a fighter.
public partial class wepCarry
{
    /// <summary>Steps a set-off trap strikes before it waits again.</summary>
    public const int TrapSteps = 50;
    /// <summary>What each firing, and each throw of a crate, wears off.</summary>
    public const float Wear = 10;
    /// <summary>Steps after which a trap set down is drawn plain and no longer offered.</summary>
    public const int PutTrapSteps = 250;
    public const int CrateSettleFrom = 70;
    /// <summary>The physics engine's speeds are per second, the prop's per step.</summary>
    const float StepsPerSecond = 50f;
    const float CrateSpin = 20f;
    const float CrateDrag = 0.1f;
    // The physics here has no friction: a crate on the ground loses this much of its slide and spin per step.
    const float GroundSlide = 0.88f;
    const float GroundSpin = 0.85f;

    public void FixedStep()
    {
        stateFrame += 1;
        switch (state)
        {
            case WEPSPIKESOUT: stepTrap(); break;
            case ST_BOULDERDROP: stepRest(); break;
            case ST_BOWLFLY: stepBowl(); break;
            case ST_BOULDERFLY: stepBoulder(); break;
            case ST_VICTIMFLY: stepCrate(); break;
            case ST_PUT: stepPutTrap(); break;
        }
    }

    void stepTrap()
    {
        if (stateFrame == 1)
        {
            attackTeamID = 1;
            hp -= Wear;
            var anim = getAnimator();
            if (anim != null)
            {
                anim.Enabled = true;
                anim.Play("activate", 0f);
                anim.Speed = 1;
            }
        }
        if (stateFrame != TrapSteps) return;
        if (hp > 0)
        {
            getAnimator()?.Play("wait");
            setState(WEPSPIKES);
        }
        else Object.Destroy();
    }

    // The carrier's link holds while it has this prop, lives and is an AI or still lifting, carrying or throwing.
    bool linkHolds()
    {
        var c = objGrabber;
        if (c == null || c.IsDestroyed || c.Object.IsDestroyed) return false;
        if (!ReferenceEquals(c.objGrabbed, this) || c.hp <= 0) return false;
        if (!c.isPlrLocal && !c.isOtherPlayer) return true;
        return c.state == ST_CARRY || c.state == ST_PICKUP || c.state == ST_CHUCK || c.state == 0;
    }

    void stepRest()
    {
        if (stateFrame == 1) hitVolume(false);
        if (objGrabber != null)
        {
            if (!linkHolds()) objGrabber = null;
            return;
        }
        var p = Transform.Position;
        groundPos = Common.getGroundPos(p + Vector3.UnitY * 2, 9);
        if (p.Y <= groundPos.Y + 0.1f) return;
        if (vel.Y > -0.2f) vel.Y -= 0.03f;
        Transform.Position = p + vel;
    }

    void probeGround() => groundPos = Common.getGroundPos(Transform.Position + Vector3.UnitY, 9);

    /// <summary>Put on the ground; a hard landing rings and pounds the fighters lying there. Returns the landing speed.</summary>
    float land()
    {
        Transform.Position = groundPos + Vector3.UnitY * 0.1f;
        pos = Transform.Position;
        if (vel.Y < -0.15f)
        {
            Common.PlaySound(landSound);
            doGroundBeat(1);
        }
        return vel.Y;
    }

    string landSound => isBall ? "boulderMetalLand" : "boulderIceLand";

    void flightStart()
    {
        objGrabber = null;
        fallDamage = 200;
        hurtImpact = new Vector3(0.06f, 0.15f, 0f);
    }

    // The flying prop lifted again by someone stops hurting.
    void moveAndFall()
    {
        if (stateFrame == 6) hitVolume(true);
        Transform.Position += vel;
        pos = Transform.Position;
        if (objGrabber != null && hitVolumeOn) hitVolume(false);
        if (vel.Y > -0.2f) vel.Y -= 0.02f;
        probeGround();
    }

    void stepBowl()
    {
        if (stateFrame == 1)
        {
            flightStart();
            phaseID = 0;
        }
        moveAndFall();
        if (Transform.Position.Y < groundPos.Y + 0.1f)
        {
            phaseID += 1;
            float speed = land();
            vel.X *= 0.8f;
            vel.Z *= 0.8f;
            vel.Y = MathF.Abs(0.8f * speed);
            if (stateFrame > 30 && phaseID > 1)
            {
                setState(defaultState);
                hitVolume(false);
                return;
            }
        }
        var len = vel.Length();
        if (len <= 1e-6f) return;
        var from = Transform.Position + Vector3.UnitY * 0.8f;
        if (Physics.Raycast(from, vel / len, 0.5f, Common.layerMaskAllWalls, out var hit) && !hit.Collider.IsTrigger)
        {
            vel = Vector3.Reflect(vel, hit.Normal);
            Common.PlaySound(landSound);
        }
    }

    void stepBoulder()
    {
        if (stateFrame == 1) flightStart();
        if (stateFrame == 6) hitVolume(true);
        Transform.Position += vel;
        pos = Transform.Position;

        var at = Transform.Position + Vector3.UnitY * 0.5f;
        float left = Common.getWallDist(at, -Vector3.UnitX, Common.layerMask, 2.5f);
        float right = Common.getWallDist(at, Vector3.UnitX, Common.layerMask, 2.5f);
        var area = CameraBound.current;
        bool hasArea = area != null && !area.IsDestroyed;
        var b = hasArea ? area!.bounds : default;
        float x = Transform.Position.X;
        if (left < 1 || (hasArea && x < b.Min.X + 3)) vel.X = MathF.Abs(vel.X);
        if (right < 1 || (hasArea && x > b.Max.X - 3)) vel.X = -MathF.Abs(vel.X);

        if (objGrabber != null && hitVolumeOn) hitVolume(false);
        if (vel.Y > -0.2f) vel.Y -= 0.02f;
        probeGround();
        if (Transform.Position.Y >= groundPos.Y + 0.1f) return;
        float speed = land();
        vel.Y = MathF.Abs(0.7f * speed);
        vel.X *= 0.7f;
        if (vel.Y < 0.2f && stateFrame > 30)
        {
            setState(defaultState);
            hitVolume(false);
        }
    }

    void stepCrate()
    {
        if (stateFrame == 1) launchCrate();
        var body = rb;
        if (body == null || body.IsDestroyed) return;

        var v = body.Velocity;
        var w = body.AngularVelocity;
        if (sphere != null)
        {
            // Air drag of a rolling prop, and its slowing down after a while.
            v *= 1f - CrateDrag * GameTime.FixedDelta;
            w *= 1f - CrateDrag * GameTime.FixedDelta;
            if (stateFrame > 40) v *= 0.95f;
        }
        var area = CameraBound.current;
        if (isBound && area != null && !area.IsDestroyed)
        {
            w = new Vector3(0, 0, w.Z);
            var b = area.bounds;
            float x = Transform.Position.X;
            if (x < b.Min.X) v.X = MathF.Abs(v.X);
            else if (x > b.Max.X) v.X = -MathF.Abs(v.X);
        }
        if (onGround())
        {
            v.X *= GroundSlide;
            v.Z *= GroundSlide;
            w *= GroundSpin;
        }
        body.Velocity = v;
        body.AngularVelocity = w;

        if (stateFrame >= CrateSettleFrom && w.Length() < 5 && v.Length() < 9) settleCrate(body);
    }

    bool onGround()
    {
        var p = Transform.Position;
        float ground = Common.getGroundHeight(p + Vector3.UnitY * 0.5f, 3);
        float bottom = box != null && !box.IsDestroyed && box.Enabled ? box.Bounds.Min.Y
            : sphere != null && !sphere.IsDestroyed && sphere.Enabled ? sphere.Bounds.Min.Y : p.Y;
        return bottom < ground + 0.05f;
    }

    void launchCrate()
    {
        hp -= Wear;
        damage = 10;
        fallDamage = 100;
        var body = Object.GetComponent<Rigidbody>() ?? Object.AddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Velocity = vel * StepsPerSecond;
        rb = body;
        // It tumbles away from the camera's side it flies to.
        var cam = FollowCam.instance != null && !FollowCam.instance.IsDestroyed ? FollowCam.instance.Transform : Global.GetCurrentCam()?.Transform;
        bool toRight = cam != null && cam.InverseTransformPoint(FollowCam.camPos + vel * StepsPerSecond).X > 0;
        body.AngularVelocity = Transform.Forward * (toRight ? -CrateSpin : CrateSpin);
        colliders(true);
        if (Global.stageID > 100 && shadow != null && !shadow.Object.IsDestroyed) shadow.Object.SetActive(true);
        hitVolume(true);
    }

    void settleCrate(Rigidbody body)
    {
        var at = Transform.Position;
        if (sphere == null && box != null && !box.IsDestroyed) at = box.Bounds.Center;
        Transform.Position = Common.getGroundPos(at, 2);
        if (sphere == null) Transform.Rotation = Quaternion.Identity;
        Object.Scene.Destroy(body);
        rb = null;
        hitVolume(false);
        colliders(false);
        if (Global.stageID > 100 && shadow != null && !shadow.Object.IsDestroyed) shadow.Object.SetActive(false);
        setState(0);
        // Worn through: it breaks as it comes to rest.
        if (hp <= 0) Object.Destroy();
    }

    void stepPutTrap()
    {
        if (stateFrame != PutTrapSteps + 1) return;
        var sr = Object.GetComponentInChildren<SpriteRenderer>();
        if (sr != null) sr.Color = ColorF.White;
        list.Remove(this);
    }
}
