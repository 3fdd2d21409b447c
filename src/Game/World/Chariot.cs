using Corvath.Play;

namespace Corvath.World;

/// <summary>
/// The arena chariot: an animal-drawn cart with two spear riders on it. It comes in through the arena's gate and
/// then circles the floor on an ellipse round the pit's centre, running over whoever stands in its way, until
/// both riders have been knocked off; then it is wrecked. Its speed and damage grow with the wave. Every peer
/// drives its own copy by the same rules from the same template, marks and random cursor; while one runs in an
/// online game the room is closed to joiners.
/// </summary>
public sealed class Chariot : GameObj, IFixedStep
{
    public const string PigName = "pig";
    public const string HitBoxName = "hitBox";
    public const string DoorName = "posDoor";
    public const string CenterName = "posCenter";
    public const float InsideGate = 9f;
    public const float StartTurn = 0.01f, MaxTurn = 0.06f, TurnGrowth = 0.00025f, CircleTurn = 0.025f;
    public const float Reached = 4f, MinRadius = 9f, RadiusSpread = 11f, Depth = 0.7f, StepAngle = 1.5f;
    public const int HitPulse = 50;
    public const int VictimCover = 100;

    const string Walk1 = "walk1";
    const string Walk2 = "walk2";
    const string Walk4 = "walk4";
    const string Walk5 = "walk5";

    public static readonly string[] PigClips = { Walk1, Walk2, Walk4, Walk5 };

    /// <summary>Every chariot that has started and not been destroyed.</summary>
    public static readonly List<Chariot> list = new();

    public Transform? pig;
    Animator? pigAnim;
    SceneObject? hitObj;

    /// <summary>Speed and damage of the chariots of an arena wave.</summary>
    public static (float speed, float damage) Tuning(int wave) => wave switch
    {
        <= 1 => (0.27f, 20f),
        <= 10 => (0.29f, 30f),
        <= 20 => (0.29f, 40f),
        _ => (0.31f, 40f),
    };

    protected override void OnSetUp()
    {
        recordSetUp();
        list.Add(this);
        teamID = 2;
        scale = Transform.LocalScale.Z;
        var p = Object.Find(PigName);
        pig = p?.Transform;
        pigAnim = p?.GetComponent<Animator>();
        var (speed, dmg) = Tuning(UIArena.waveNo);
        walkSpeed = speed;
        defaultState = ENEMYCHARIOT;
        var door = Global.rootRoom?.Find(DoorName);
        targetPos = door != null ? door.Transform.Position + InsideGate * Transform.Forward : Transform.Position + InsideGate * Transform.Forward;
        if (door == null) Log.Once("chariot door", "chariot: no " + DoorName + " under the stage root; it drives on from where it stands");
        setState(ENEMYCHARIOT);
        turnSpeed = StartTurn;
        invFrameHurt = VictimCover;
        hitObj = Object.Find(HitBoxName);
        hitbox = hitObj?.GetComponent<HitBox>();
        fallDamage = 100;
        damage = baseDamage = dmg;
        linkRiders();
        addObject(idChariot(pos, UIArena.waveNo));
        if (Global.isMulti) RoomMenu.IsTransition(true);
    }

    // The riders sit on the chariot as its children. The driver (the first) is linked to the spearman behind
    // him, who covers him while he rides: the spearman must be knocked off first, then the driver.
    void linkRiders()
    {
        objLink = new List<SceneObject>(2);
        var kids = Object.Children;
        for (int i = 0; i < kids.Count && objLink.Count < 2; i++)
            if (kids[i].GetComponent<Player>() != null) objLink.Add(kids[i]);
        if (objLink.Count < 2) return;
        var driver = objLink[0].GetComponent<Player>()!;
        driver.objLink = new List<SceneObject>(1) { objLink[1] };
    }

    /// <summary>Chariots still in play; destroyed ones leave the list as it is counted.</summary>
    public static int getChariotCount()
    {
        int n = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] == null || list[i].IsDestroyed) list.RemoveAt(i);
            else n++;
        }
        return n;
    }

    public void FixedStep()
    {
        if (shakeFrame > 0)
        {
            updateShake();
            return;
        }
        stateFrame += 1;
        if (state != ENEMYCHARIOT) return;
        // Only its riders can be fought: blows on the cart itself do nothing.
        invFrame = Common.frameCount + 10;
        var t = Transform;
        var at = t.Position;
        var toTarget = targetPos - at;
        if (toTarget.LengthSquared() > 1e-8f) targetRot = Transform.Look(toTarget, Vector3.UnitY);
        if (turnSpeed < MaxTurn) turnSpeed += TurnGrowth;
        t.Rotation = Quaternion.Slerp(t.Rotation, targetRot, turnSpeed);
        t.Position = at + walkSpeed * t.Forward;
        steerPig(t.Forward);
        if (Vector3.Distance(t.Position, targetPos) < Reached) nextCoursePoint();
        if (hitObj != null && !hitObj.IsDestroyed)
        {
            if (stateFrame % HitPulse == 1) hitObj.SetActive(false);
            else if (stateFrame % HitPulse == 3) hitObj.SetActive(true);
        }
        if (!riding(0) && !riding(1)) doDieRagdoll();
    }

    void steerPig(Vector3 forward)
    {
        if (pig == null || pig.Object.IsDestroyed) return;
        var cam = FollowCam.instance;
        float yaw = cam != null && !cam.IsDestroyed ? cam.Transform.EulerAngles.Y : 0f;
        pig.Rotation = Transform.FromEuler(0, yaw, 0);
        pig.LocalScale = (forward.X > 0 ? one : flip) * scale;
        if (pigAnim == null) return;
        string clip = forward.Z > 0.7f ? Walk1 : forward.Z < -0.7f ? Walk5 : forward.Z > 0.05f ? Walk2 : Walk4;
        if (!pigAnim.IsPlaying(clip)) pigAnim.Play(clip);
    }

    // The next point lies 1.5 radians further round the centre, on an ellipse flattened in depth.
    void nextCoursePoint()
    {
        turnSpeed = CircleTurn;
        var centre = Global.rootRoom?.Find(CenterName);
        var c = centre != null ? centre.Transform.Position : targetPos;
        var p = Transform.Position;
        float a = MathF.Atan2(p.X - c.X, p.Z - c.Z) + StepAngle;
        float r = MinRadius + Common.Rnd(RadiusSpread, this);
        targetPos = new Vector3(c.X + r * MathF.Sin(a), c.Y, c.Z + r * MathF.Cos(a) * Depth);
    }

    // A rider knocked off (its parent changed) or destroyed rides no more.
    bool riding(int i)
    {
        var links = objLink;
        if (links == null || i >= links.Count) return false;
        var o = links[i];
        return o != null && !o.IsDestroyed && ReferenceEquals(o.Parent, Object);
    }

    protected override void OnActorDestroy()
    {
        list.Remove(this);
        if (Global.isMulti && getChariotCount() <= 0) RoomMenu.IsTransition(false);
    }

    internal static new void ResetStatics() => list.Clear();
}
