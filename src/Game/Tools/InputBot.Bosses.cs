namespace Corvath.Tools;

// What the bot knows of particular foes, as a player learns it from a fight or two.
public sealed partial class InputBot
{
    static readonly int HealerKind = GameObj.ENEMYHEALER;

    /// <summary>
    /// How much nearer than it stands a foe counts when the bot picks whom to fight: a healer the emperor calls
    /// mends him while it lives, so it goes down first.
    /// </summary>
    static float TargetBias(GameObj e) => e.defaultState == HealerKind ? -8f : 0f;

    /// <summary>
    /// A blow under way that the bot keeps clear of: none of the emperor's while he flies (his body strikes nothing
    /// on the ground from there), nor the walking emperor's while it fights him: his moves follow one another so
    /// closely that waiting each out off his lane left him nearly unhurt.
    /// </summary>
    static GameObj? Threat(GameObj? striking, GameObj? target) =>
        striking == null || Aloft(striking) || (ReferenceEquals(striking, target) && striking.defaultState == GameObj.BOSSEMPEROR) ? null : striking;

    /// <summary>
    /// The emperor's spike shows rising a moment, its volume still off, before it strikes where it stands: the
    /// place it will strike, while it rises.
    /// </summary>
    static bool RisingSpike(Weapon w, out Bounds where)
    {
        where = default;
        var hb = w.hitbox;
        if (w.state != Weapon.emperorSpike || hb == null || hb.IsDestroyed || hb.Object.ActiveInHierarchy) return false;
        var col = hb.Object.GetComponent<Collider>();
        if (col == null) return false;
        where = col.Bounds;
        return true;
    }

    /// <summary>Height over its ground above which the flying emperor is out of a blow's reach from the ground.</summary>
    public const float AloftOver = 2f;
    /// <summary>How far behind the flying emperor along x the bot jumps, its blow reaching forward into him.</summary>
    public const float UnderBehind = 0.8f;
    /// <summary>Slack along x and depth in lining up under him.</summary>
    public const float UnderSlackX = 0.45f, UnderSlackZ = 0.3f;
    /// <summary>The second jump goes up once the first has slowed to this rise, near its top.</summary>
    public const float SecondJumpRise = 0.04f;

    bool jumpedAgain;
    GameObj? jumpedAt;
    int jumpFrame = -TakeOffFrames;
    /// <summary>Frames a jump is given to take off after B goes down.</summary>
    public const int TakeOffFrames = 6;

    /// <summary>The emperor hovering in his flying phase, high over the ground.</summary>
    internal static bool Aloft(GameObj e) =>
        e.defaultState == Actions.EmperorStates.Flying && e.Transform.Position.Y - e.groundPos.Y > AloftOver;

    /// <summary>Steps into a move of his in the air within which a jump from under him still meets him there.</summary>
    public const int StillFor = 20;

    static bool HoldsStill(GameObj e) =>
        e.state == Actions.EmperorStates.Flying ? e.vel.LengthSquared() < 0.0025f : e.stateFrame < StillFor;

    /// <summary>
    /// The flying emperor is struck only from the top of a double jump: the bot lines up just short of him along
    /// x, facing him, jumps, jumps again near the top and strikes as it rises; in the air it steers to stay under
    /// him. True while it does (this frame's keys are set).
    /// </summary>
    bool FightAloft(Player p, GameObj? target)
    {
        bool airborne = p.state is GameObj.ST_JUMP or GameObj.ST_DOUBLEJUMP or GameObj.ST_JUMPATTACK;
        // A jump taken at him is flown at him, whatever the bot would pick to fight meanwhile.
        if (airborne && jumpedAt != null && !jumpedAt.IsDestroyed && Aloft(jumpedAt)) target = jumpedAt;
        if (target == null || !Aloft(target)) return false;
        var at = p.Transform.Position;
        var t = target.Transform.Position;
        bool facingRight = p.Transform.LocalScale.X > 0;
        if (airborne)
        {
            // Steered toward him, never turned away: the blow goes where the fighter faces.
            float aimX = t.X + (facingRight ? -UnderBehind : UnderBehind);
            if (MathF.Abs(aimX - at.X) > UnderSlackX * 0.5f && (aimX > at.X) == facingRight) Hold(facingRight ? Hand.Right : Hand.Left, true);
            StepDepth(at.Z, t.Z);
            // A new press of B near the top of the first jump, then A as the second rises.
            if (p.state == GameObj.ST_JUMP && p.stateFrame >= 3 && p.vel.Y < SecondJumpRise && !jumpedAgain)
            {
                jumpedAgain = true;
                Hold(Hand.B, true);
            }
            else if (p.state == GameObj.ST_DOUBLEJUMP) Tap(Hand.A);
            return true;
        }
        jumpedAgain = false;
        // B is down: the jump takes off in a step or two, and a key held meanwhile would set its way.
        if (frame - jumpFrame < TakeOffFrames && ReferenceEquals(jumpedAt, target)) return true;
        jumpedAt = null;
        if (!(p.state == p.defaultState || p.state == GameObj.ST_WALK)) return false;
        float dx = t.X - at.X;
        if (MathF.Abs(MathF.Abs(dx) - UnderBehind) >= UnderSlackX || MathF.Abs(t.Z - at.Z) >= UnderSlackZ)
        {
            // Just short of him on the side the bot stands.
            float goX = t.X + (dx > 0 ? -UnderBehind : UnderBehind);
            if (MathF.Abs(goX - at.X) > UnderSlackX * 0.5f) Walk(goX > at.X, facingRight);
            if (MathF.Abs(t.Z - at.Z) > UnderSlackZ * 0.5f) Hold(t.Z > at.Z ? Hand.Up : Hand.Down, true);
            return true;
        }
        if ((dx > 0) != facingRight)
        {
            Walk(dx > 0, facingRight);
            return true;
        }
        // A jump keeps the way the fighter was going, and turns it that way: it goes up standing, or going at
        // him, and only when he holds still for a shot (he drifts faster than a jump is steered).
        if (p.vel.X * dx < -0.001f) return true;
        if (!HoldsStill(target)) return true;
        Hold(Hand.B, true);
        jumpedAt = target;
        jumpFrame = frame;
        return true;
    }

    /// <summary>Magnemmar's skill lets its ball go at this step, just ahead of him, and it drifts on along his facing.</summary>
    public const int MagnemmarBallStep = 15;
    /// <summary>How far ahead of Magnemmar the ball of his skill drifts before it starts to circle.</summary>
    public const float MagnemmarBallRun = 5.5f;

    static bool IsMagnemmar(GameObj e) => e.defaultState == GameObj.BOSSMAGNEMMAR || e.defaultState == GameObj.BOSSMAGNEMMARBIG;

    /// <summary>
    /// Magnemmar winding up his skill: the ball it lets go comes out ahead of him and drifts along his lane, where
    /// no guard stops it. The bot sees that lane as a shot already on its way, and steps out of it in time.
    /// </summary>
    static void AddMagnemmarLane(GameObj e)
    {
        if (!IsMagnemmar(e) || e.state != GameObj.ST_SKILLX || e.stateFrame > MagnemmarBallStep + 1) return;
        var at = e.Transform.Position;
        float ahead = at.X + MathF.Sign(e.Transform.LocalScale.X) * MagnemmarBallRun;
        dangers.Add(new Danger(new Vector3(MathF.Min(at.X, ahead), at.Y, at.Z - 0.5f), new Vector3(MathF.Max(at.X, ahead), at.Y + 3, at.Z + 0.5f), Vector3.Zero, 0));
    }
}
