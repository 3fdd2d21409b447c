namespace Corvath.World;

/// <summary>
/// The ghost of a fallen player: created as a child of the fighter by its death state, it leaves the body
/// and floats over the ground, steered by its own player's input while the fighter is down, framed by the
/// camera, and published to the peers now and then. It goes the step after its fighter is revived.
/// </summary>
public sealed class PlayerGhost : GameObj, IFixedStep
{
    public const float GhostWalkSpeed = 0.15f;
    /// <summary>Stick values past this move the ghost.</summary>
    public const float StickDead = 0.3f;
    /// <summary>Ground within this height of the ghost holds it up; over a deeper drop it keeps its height.</summary>
    public const float GroundReach = 3f;
    public const float Float = 0.5f;
    /// <summary>The ghost publishes itself at least this often, and within 10 steps of a change of velocity.</summary>
    public const int SendEvery = 100;
    public const int SendSoon = 10;
    /// <summary>A ghost of another peer drifts this long after its last message.</summary>
    public const int DriftSteps = 100;

    /// <summary>The dead player's input source; only a local player's ghost has one.</summary>
    public TobCtrl? ctrl;
    /// <summary>The velocity last published.</summary>
    public Vector3 sentVel;
    /// <summary>The ghost publishes its movement after this step.</summary>
    public int sendWalkFrame;

    protected override void OnSetUp()
    {
        recordSetUp();
        walkSpeed = GhostWalkSpeed;
        // A ghost never dies: the states a peer publishes for it are only movement.
        dieState = ST_DIE;
        scale = MathF.Abs(Transform.LocalScale.X);
        var fighter = Object.Parent?.GetComponent<Player>();
        objParent = fighter;
        if (fighter == null) return;
        addObject(idGhost(fighter.objectID));
        // Out from under the body, so it no longer follows it.
        Object.SetParent(fighter.Object.Parent, keepWorldPosition: true);
        if (fighter.ctrl != null && !fighter.ctrl.IsDestroyed) ctrl = fighter.ctrl;
        Transform.LocalScale = new Vector3(scale, 1.1f * scale, scale);
        if (fighter.isPlrLocal) FollowCam.follow(this);
    }

    public void FixedStep()
    {
        int now = Common.frameCount;
        stateFrame += 1;
        if (ctrl != null && !ctrl.IsDestroyed) Steer(now);
        else if (stateFrame > DriftSteps) vel = Vector3.Zero;
        Transform.Position += vel;
        var fighter = objParent as Player;
        if (fighter == null || fighter.IsDestroyed || fighter.Object.IsDestroyed
            || (fighter.state != ST_DIEPLAYER && fighter.state != ST_REJOINGHOST))
            Object.Destroy();
    }

    void Steer(int now)
    {
        vel = Vector3.Zero;
        float x = ctrl!.GetJoyX(), y = ctrl.GetJoyY();
        if (x > StickDead)
        {
            vel.X = walkSpeed;
            Transform.LocalScale = new Vector3(scale, 1.1f * scale, scale);
        }
        else if (x < -StickDead)
        {
            vel.X = -walkSpeed;
            Transform.LocalScale = new Vector3(-scale, 1.1f * scale, scale);
        }
        if (y > StickDead) vel.Z = walkSpeed;
        else if (y < -StickDead) vel.Z = -walkSpeed;

        var at = Transform.Position;
        var area = CameraBound.current;
        if (area != null && !area.IsDestroyed)
        {
            var box = area.bounds;
            at.X = MathF.Max(MathF.Min(at.X, box.Max.X), box.Min.X);
            at.Z = MathF.Max(MathF.Min(at.Z, box.Max.Z), box.Min.Z);
            Transform.Position = at;
        }
        groundPos = Common.getGroundPos(at + Vector3.UnitY, 4);
        if (MathF.Abs(groundPos.Y - at.Y) < GroundReach) Transform.Position = groundPos + new Vector3(0, Float, 0);

        if (Vector3.Distance(vel, sentVel) > 0.02f) sendWalkFrame = Math.Min(sendWalkFrame, now + SendSoon);
        if (sendWalkFrame < now)
        {
            sendWalkFrame = now + SendEvery;
            sendAction();
            sentVel = vel;
        }
    }
}
