namespace Corvath.World;

/// <summary>
/// An animal fighters ride. It stands free until someone climbs on; ridden, it becomes part of its rider
/// (it moves with it, takes its damage and side, and draws behind or in front of it); let go, it stands
/// free again; with its hit points gone it runs off the left of the screen and is removed.
/// </summary>
public partial class Mount : GameObj, IFixedStep
{
    public const string ShadowName = "shadow";
    /// <summary>A leaving mount that moved less than this across in a step is held by a wall.</summary>
    const float LeaveBlocked = 0.01f;
    [PlaysClip(Users = ClipUsers.Mounts)] const string IdleClip = "idle";
    [PlaysClip(Users = ClipUsers.Mounts)] const string WalkClip = "walk";
    [PlaysClip(Users = ClipUsers.Mounts)] const string JumpClip = "jump";

    /// <summary>Drawing order while ridden; -1 (behind its rider) unless the template says otherwise.</summary>
    public int mountOrder = -1;

    Player? rider => objGrabber as Player;

    public void FixedStep()
    {
        if (shakeFrame > 0)
        {
            updateShake();
            return;
        }
        stateFrame += 1;
        switch (state)
        {
            case MOUNTWAIT: if (stateFrame == 1) stepWait(); break;
            case MOUNTLEAVE: stepLeave(); break;
            case MOUNTED: stepRidden(); break;
            case MOUNTATTACK: if (stateFrame == 1) stepAttack(); break;
        }
    }

    void unlink()
    {
        var r = objGrabber;
        if (r != null && !r.IsDestroyed && ReferenceEquals(r.mount, this)) r.mount = null;
        objGrabber = null;
    }

    void setShadow(bool on) => Object.Find(ShadowName)?.SetActive(on);

    void playClip(string clip, float speed)
    {
        var anim = getAnimator();
        if (anim == null) return;
        anim.Play(clip);
        anim.Speed = speed;
    }

    // Let go: back on the stage, nobody's target, standing on the ground (or off, when stranded or worn out).
    void stepWait()
    {
        if (hp <= 0)
        {
            setState(MOUNTLEAVE);
            sendAction();
            return;
        }
        if (objGrabber != null) unlink();
        belongOtherPlayer = false;
        var root = Global.RootRoom();
        if (root != null && !ReferenceEquals(Object.Parent, root.Object)) standFree(root.Object);
        sortGroupOrder(0);
        if (Global.stageID < 100) Transform.Rotation = Quaternion.Identity;
        teamID = 0;
        attackTeamID = 0;
        playClip(IdleClip, 1);
        setShadow(true);
        groundPos = Common.getGroundPos(Transform.Position + Vector3.UnitY, 9);
        var area = CameraBound.current;
        if (Global.stageID != 50 && area != null && !area.IsDestroyed && groundPos.Y < area.bounds.Min.Y - 2)
        {
            setState(MOUNTLEAVE);
            sendAction();
            return;
        }
        Transform.Position = groundPos;
    }

    // Out from under its rider, facing the way it faced, at its own size.
    void standFree(SceneObject root)
    {
        float facing = Transform.LossyScale.X < 0 ? -1 : 1;
        Object.SetParent(root, keepWorldPosition: true);
        Transform.LocalScale = new Vector3(facing * scale, 1.1f * scale, scale);
    }

    // Where the leaving mount stood a step ago: one that no longer makes way has reached a wall it cannot pass.
    float leaveLastX;

    void stepLeave()
    {
        if (stateFrame == 1)
        {
            leaveLastX = float.NaN;
            // It runs off on its own, whoever it was carrying.
            var root = Global.RootRoom();
            if (root != null && !ReferenceEquals(Object.Parent, root.Object)) standFree(root.Object);
            playClip(WalkClip, 2);
            Transform.LocalScale = new Vector3(-scale, 1.1f * scale, scale);
        }
        if (objGrabber != null) unlink();
        var p = Transform.Position;
        // Stopped by the area's edge where the view never scrolls (the AI yard): it has run off all the same,
        // rather than hop against the wall for good.
        if (MathF.Abs(p.X - leaveLastX) < LeaveBlocked)
        {
            Object.Destroy();
            return;
        }
        leaveLastX = p.X;
        var ls = Transform.LocalScale;
        vel.X = ls.X * 0.3f;
        var up = Vector3.UnitY;
        float h = Common.getGroundHeight(p + up, 5);
        if (h > p.Y - 0.1f)
        {
            vel.Y = 0;
            // A drop ahead: it jumps off.
            float ahead = Common.getGroundHeight(p + Transform.Right * (ls.X * 3) + up, 10);
            if (ahead < p.Y - 3)
            {
                vel.Y = 0.16f;
                var anim = getAnimator();
                if (anim != null)
                {
                    anim.Play(JumpClip, 0f);
                    anim.Speed = 0;
                }
            }
        }
        else vel.Y -= 0.01f;
        Transform.Position = p + vel;
        if (Transform.Position.X < FollowCam.camPos.X - FollowCam.getWidth()) Object.Destroy();
    }

    void stepRidden()
    {
        if (stateFrame == 1) setShadow(false);
        var r = rider;
        if (r == null || r.IsDestroyed || !ReferenceEquals(r.mount, this) || (r.state == r.defaultState && r.stateFrame > 2))
        {
            setState(MOUNTWAIT);
            return;
        }
        belongOtherPlayer = r.isOtherPlayer;
        if (!ReferenceEquals(Object.Parent, r.Object))
        {
            Object.SetParent(r.Object, keepWorldPosition: true);
            compensateScale(r);
        }
        if (Transform.LocalScale.X < 0) compensateScale(r);
        sortGroupOrder(r.state == ST_CLIMB ? 5 : mountOrder);
        if (r.state != ST_GROUNDPUNCH) baseDamage = damage = r.baseDamage;
    }

    void stepAttack()
    {
        var r = rider;
        if (r == null || r.IsDestroyed || !ReferenceEquals(r.mount, this))
        {
            setState(MOUNTWAIT);
            return;
        }
        compensateScale(r);
        var anim = getAnimator();
        if (anim != null && !anim.Enabled) anim.Enabled = true;
        setShadow(false);
        baseDamage = r.baseDamage;
        damage = r.damage;
        attackTeamID = r.attackTeamID;
    }

    /// <summary>Under its rider the mount keeps its own size: its local scale undoes the rider's.</summary>
    void compensateScale(Player r)
    {
        float k = r.scale != 0 ? scale / r.scale : scale;
        Transform.LocalScale = new Vector3(k, 1.1f * k, k);
    }

    /// <summary>The mount's clip events: its attack volume, and the end of its attack, which ends its rider's move.</summary>
    protected override void OnKindAnimationEvent(string name, in AnimEventArg arg)
    {
        switch (name)
        {
            case HitVolumeSwitch.OnEvent: HitVolumeSwitch.Of(this).SwitchOn(); break;
            case HitVolumeSwitch.OffEvent: Object.GetComponent<HitVolumeSwitch>()?.SwitchOff(); break;
            case "onAnimComplete": onAnimComplete(); break;
        }
    }

    public void onAnimComplete()
    {
        var r = rider;
        if (r != null && !r.IsDestroyed) r.onAnimComplete();
    }
}
