using static Corvath.Actors.GameObj;

namespace Corvath.World;

/// <summary>The hole of stage 3: every living party fighter within 13 of it is dragged toward it a little each step.</summary>
public sealed class Stage3Hole : Component, IFixedStep
{
    public const float Reach = 13f, Pull = 0.05f;

    // After the fighters' own moves, so that the pull is not overwritten.
    public StepPhase Phase => StepPhase.Late;

    public void FixedStep()
    {
        var at = Transform.Position;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            if (map.GetAt(i).Value is not Player p || p.IsDestroyed || p.Object == null || p.Object.IsDestroyed) continue;
            if (!(p.hp > 0) || p.teamID != 1) continue;
            var d = at - p.groundPos;
            float len = d.Length();
            if (!(len < Reach) || len <= 0) continue;
            var dir = d / len;
            p.Transform.Position += new Vector3(dir.X, 0, dir.Z) * Pull;
        }
    }
}

/// <summary>Scenery of stage 4 whose animation starts once the right edge of the view comes within 2 of it.</summary>
public sealed class Stage4Intro : Component, IStart, IFixedStep
{
    public const float Lead = 2f;
    Animator? anim;

    public void Start()
    {
        anim = GetComponent<Animator>();
        if (anim != null) anim.Speed = 0;
    }

    public void FixedStep()
    {
        if (anim == null || anim.Speed > 0) return;
        if (FollowCam.camPos.X + FollowCam.getWidth() > Transform.Position.X - Lead) anim.Speed = 1;
    }
}

/// <summary>
/// A trap of stage 5 (a spiked ball, a wall of blades): it strikes when a local player's next step brings it
/// within reach, decided on the peer of that player and drawn on the trap's own cursor; one strike of any
/// trap of the class holds all of them back for a while.
/// </summary>
public abstract class Stage5Trap : GameObj, IFixedStep
{
    public const string AttackClip = "attack";
    public const int AttackSteps = 400;
    /// <summary>How far ahead a player is looked for: its position plus this many steps of its velocity.</summary>
    public const int Lookahead = 15;

    protected abstract int Period { get; }
    protected abstract float Reach { get; }
    protected abstract int Chance { get; }
    protected abstract int Pause { get; }
    protected abstract int AtkFrame { get; set; }
    protected abstract string Id(Vector3 p);

    protected override void OnSetUp()
    {
        recordSetUp();
        teamID = attackTeamID = 3;
        damage = baseDamage = 20;
        invFrameHurt = 50;
        isBlockable = false;
        var p = Transform.Position;
        rndID = roundToInt(MathF.Abs(p.Y) * 10) + roundToInt(MathF.Abs(p.X) * 10);
        addObject(Id(p));
        setState(ST_STAND);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        int now = Common.frameCount;
        if (state == ST_STAND)
        {
            if (stateFrame % Period != 1 || !(AtkFrame < now)) return;
            float x = Transform.Position.X;
            foreach (var plr in Player.plrLocal)
            {
                if (plr == null || plr.IsDestroyed) continue;
                float ahead = plr.groundPos.X + plr.vel.X * Lookahead;
                if (!(MathF.Abs(ahead - x) < Reach)) continue;
                if (Common.Rnd(100, this) >= Chance) continue;
                AtkFrame = now + Common.Rnd(Pause, this);
                setState(ST_ATTACK);
                sendAction();
                return;
            }
            return;
        }
        if (state != ST_ATTACK) return;
        var anim = getAnimator();
        if (stateFrame == 1)
        {
            fallDamage = 100;
            anim?.Play(AttackClip, 0f);
        }
        if (anim != null) anim.Speed = 1;
        if (stateFrame > AttackSteps) setState(ST_STAND);
    }

    // The attack's clip carries the trap's hit volume.
    protected override void OnKindAnimationEvent(string name, in AnimEventArg arg)
    {
        if (name == HitVolumeSwitch.OnEvent) HitVolumeSwitch.Of(this).SwitchOn();
        else if (name == HitVolumeSwitch.OffEvent) Object.GetComponent<HitVolumeSwitch>()?.SwitchOff();
    }
}

public sealed class Stage5Ball : Stage5Trap
{
    public static int atkFrame;
    protected override int Period => 15;
    protected override float Reach => 6f;
    protected override int Chance => 20;
    protected override int Pause => 30;
    protected override int AtkFrame { get => atkFrame; set => atkFrame = value; }
    protected override string Id(Vector3 p) => idStage5Ball(p);
    internal static new void ResetStatics() => atkFrame = 0;
}

public sealed class Stage5Wall : Stage5Trap
{
    public static int atkFrame;
    protected override int Period => 20;
    protected override float Reach => 8f;
    protected override int Chance => 4;
    protected override int Pause => 40;
    protected override int AtkFrame { get => atkFrame; set => atkFrame = value; }
    protected override string Id(Vector3 p) => idWall(p);

    protected override void OnSetUp()
    {
        base.OnSetUp();
        allyDamageRatio = 0.1f;
    }

    internal static new void ResetStatics() => atkFrame = 0;
}

/// <summary>
/// The chase of stage 6: while the party is in the area "camBound4" the area travels with the tunneller
/// "enemyTunnel", keeping 12 ahead of it, and the tunneller is never left more than 12 behind; it dies once it is
/// 5 into the area "camBound5". The host re-sends where the chase stands.
/// </summary>
public sealed class Stage6Chase : GameObj, IFixedStep
{
    public const string AreaName = "camBound4", EndAreaName = "camBound5", DemonName = "enemyTunnel";
    public const float Lead = 12f, Speed = 0.1f, EndDepth = 5f;
    public CameraBound? cb, cb2;
    public GameObj? demon;

    protected override void OnSetUp()
    {
        recordSetUp();
        addObject(ID_STAGE6CHASE);
        var parent = Object.Parent;
        cb = parent?.Find(AreaName)?.GetComponent<CameraBound>();
        cb2 = parent?.Find(EndAreaName)?.GetComponent<CameraBound>();
        if (cb != null) targetPos = cb.Transform.Position;
        demon = parent?.Find(DemonName)?.GetComponent<GameObj>();
        if (cb == null || cb2 == null || demon == null) Log.Dev(Object.Name + ": the chase lacks " + AreaName + ", " + EndAreaName + " or " + DemonName);
    }

    public void FixedStep()
    {
        if (demon == null || demon.IsDestroyed || demon.Object == null || demon.Object.IsDestroyed) return;
        var dp = demon.Transform.Position;
        if (cb != null && !cb.IsDestroyed && ReferenceEquals(CameraBound.current, cb))
        {
            if (dp.X > targetPos.X - Lead) targetPos.X = dp.X + Lead;
            var at = Transform.Position;
            var d = targetPos - at;
            Transform.Position = d.Length() < Speed ? targetPos : at + Vector3.Normalize(d) * Speed;
            cb.Transform.Position = Transform.Position;
            cb.captureBounds();
        }
        float x = Transform.Position.X;
        if (dp.X < x - Lead) demon.Transform.Position = new Vector3(x - Lead, dp.Y, dp.Z);
        int now = Common.frameCount;
        if (Global.isHost() && (now == Multi.othersJoinFrame || now % 250 == 1)) sendAction();
        if (cb2 != null && !cb2.IsDestroyed && demon.Transform.Position.X > cb2.bounds.Min.X + EndDepth && demon.state != demon.dieState)
            demon.setState(demon.dieState);
    }
}

/// <summary>A mine cart of stage 6: it rolls along its own back axis, strikes fighters lying on the track, and comes round again.</summary>
public sealed class Stage6cart : GameObj, IFixedStep
{
    public const string HitBoxName = "hitBox";
    public const float Roll = 0.4f, Back = 30f, Ahead = 20f, CameraReach = 20f;
    SceneObject? hit;

    protected override void OnSetUp()
    {
        recordSetUp();
        teamID = attackTeamID = 3;
        damage = baseDamage = 20;
        isBlockable = false;
        fallDamage = 100;
        hurtImpact = new Vector3(0.2f, 0.3f, 0);
        spawnPos = Transform.Position;
        addObject(idCart(Transform.Position));
        hit = Object.Find(HitBoxName);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (stateFrame % 10 == 1 && MathF.Abs(FollowCam.camPos.X - Transform.Position.X) < CameraReach) doGroundBeat(1);
        if (hit != null && !hit.IsDestroyed)
        {
            if (stateFrame % 100 == 1) hit.SetActive(false);
            else if (stateFrame % 100 == 4) hit.SetActive(true);
        }
        Transform.Position -= Roll * Transform.Forward;
        if (Transform.Position.Z < spawnPos.Z - Back) Transform.Position = spawnPos + new Vector3(0, 0, Ahead);
    }
}

/// <summary>
/// A piece of the mine's floor that gives way once the camera has passed it; while a local player stands on
/// it, that player's way back from a fall is the firm ground beyond it.
/// </summary>
public sealed class Stage6collapse : GameObj, IFixedStep, ITriggerHandler
{
    public const int Settle = 30, FallSteps = 300;
    public Vector3 validPos;

    protected override void OnSetUp()
    {
        recordSetUp();
        validPos = Transform.Position + new Vector3(6, 2, 0);
        addObject(idWall(Transform.Position));
        setState(ST_STAND);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        invFrame = Common.frameCount + 10;
        if (state == ST_STAND)
        {
            if (stateFrame > Settle && FollowCam.camPos.X > Transform.Position.X) setState(ST_FALL);
            return;
        }
        if (state != ST_FALL) return;
        if (stateFrame == 1)
        {
            rb = Object.GetComponent<Rigidbody>() ?? Object.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
        if (rb != null && !rb.IsDestroyed) rb.Velocity = Vector3.Zero;
        if (vel.Y > -0.04f) vel.Y -= 0.004f;
        Transform.Position += vel;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, e.Z - 0.1f);
        if (stateFrame > FallSteps) Object.Destroy();
    }

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        var p = other.Object.GetComponentInParent<Player>();
        if (p != null && p.isPlrLocal) p.lastValidPos = validPos;
    }

    public void OnTriggerExit(Collider other) { }
}
