using static Corvath.Actors.GameObj;

namespace Corvath.Cutscenes;

/// <summary>Which members a pass takes beyond the living fighters of team 1.</summary>
[Flags]
public enum PartyRule
{
    Standard = 0,
    /// <summary>Only members whose fighter component is enabled.</summary>
    Enabled = 1,
    /// <summary>Duke walks his own way.</summary>
    NotDuke = 2,
    /// <summary>Only members the scene still holds (state 0): released ones drop out.</summary>
    StillHeld = 4,
}

/// <summary>The order of a pass's axis steps.</summary>
public enum AxisOrder
{
    /// <summary>Both steps in the same game step.</summary>
    XAndZ,
    /// <summary>The z step only when x did not move.</summary>
    XElseZ,
    /// <summary>The x step only when z did not move.</summary>
    ZElseX,
}

/// <summary>Extras some scenes add when they take a member.</summary>
[Flags]
public enum HoldExtras
{
    None = 0,
    ZeroVelocity = 1,
    ZeroGravity = 2,
    /// <summary>The shadow at the member's x and z, on the target's height.</summary>
    Shadow = 4,
    /// <summary>A carried prop is let go.</summary>
    DropCarried = 8,
}

/// <summary>The fan of targets around a mark: the k-th member goes to mark + (rx sin a, 0, rz cos a), a = a0 + k da.</summary>
public readonly record struct Fan(float A0, float DA, float Rx, float Rz)
{
    public Vector3 Target(Vector3 mark, int k)
    {
        float a = A0 + k * DA;
        return mark + new Vector3(Rx * MathF.Sin(a), 0, Rz * MathF.Cos(a));
    }
}

/// <summary>Fixed steps toward a target, one axis at a time; a facing x step turns the member as it goes.</summary>
public readonly record struct AxisSteps(AxisOrder Order, float Dx, float Dz, bool FacingX = false);

/// <summary>How a member is taken: with its own height kept, or set to the target's, and the extras.</summary>
public readonly record struct HoldRule(bool KeepY = false, HoldExtras Extras = HoldExtras.None);

/// <summary>What a scene's hand-over does beyond the shared steps.</summary>
public readonly record struct HandOverPlan
{
    /// <summary>Whether the hand-over switches the new stage's camera areas on (some scenes did it before).</summary>
    public bool SwitchAreas { get; init; }
    /// <summary>The active object whose areas are taken; none: the new stage itself.</summary>
    public string? AreaRoot { get; init; }
    /// <summary>Which of them becomes current: 0 the first, 1 the second.</summary>
    public int CurrentArea { get; init; }
    /// <summary>Stage progress written before the area is made current; below 0: left as it is.</summary>
    public int SyncBoundID { get; init; }
    /// <summary>Whether the new stage's music starts (some scenes keep their own playing).</summary>
    public bool Music { get; init; }
    /// <summary>Props the scene made the party drop go to the new stage as well.</summary>
    public bool MoveDropped { get; init; }
    /// <summary>The phase the scene ends in (2 or higher); it does nothing.</summary>
    public int FinalState { get; init; }
    /// <summary>A child of the new stage switched on right after its enemies (an ally that joins there).</summary>
    public string? ShowAfterEnemies { get; init; }
    /// <summary>Which members go to the new stage; the others stay behind with the old root.</summary>
    public PartyRule Members { get; init; }
    /// <summary>Whether the new stage's own Duke takes the place of the old one (Transition.SideRoute.cs).</summary>
    public bool ReplaceDuke { get; init; }

    public HandOverPlan()
    {
        SyncBoundID = -1;
        Music = true;
        FinalState = 2;
    }
}

// The passes the scenes are built from: each moves the party members a step toward marks of the new stage.
public partial class Transition
{
    public const float LaunchGravity = -0.012f;
    public const int WalkForever = 999;

    static readonly List<Player> party = new();
    static readonly List<CameraBound> areas = new();

    /// <summary>A living fighter of team 1 that the rule lets in. Fallen members, enemies and props are never moved.</summary>
    public static bool IsMember(GameObj? o, PartyRule rule = PartyRule.Standard)
    {
        if (o is not Player p || p.IsDestroyed || p.Object == null || p.Object.IsDestroyed) return false;
        if (!(p.hp > 0) || p.teamID != 1) return false;
        if ((rule & PartyRule.Enabled) != 0 && !p.Enabled) return false;
        if ((rule & PartyRule.NotDuke) != 0 && p.defaultState == ALLYDUKE) return false;
        if ((rule & PartyRule.StillHeld) != 0 && p.state != 0) return false;
        return true;
    }

    /// <summary>The party members in the registry's order, gathered afresh (the list is reused).</summary>
    public static List<Player> Party(PartyRule rule = PartyRule.Standard)
    {
        party.Clear();
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var o = map.GetAt(i).Value;
            if (IsMember(o, rule)) party.Add((Player)o!);
        }
        return party;
    }

    protected static bool Live(GameObj? o) => o != null && !o.IsDestroyed && o.Object != null && !o.Object.IsDestroyed;

    static Rigidbody? Body(GameObj p) => p.rb != null && !p.rb.IsDestroyed ? p.rb : p.rb = p.GetComponent<Rigidbody>();

    /// <summary>Takes a member under the scene's control for this step.</summary>
    public static void Hold(Player p, Vector3 target, HoldRule rule)
    {
        var rb = Body(p);
        if (rb != null) rb.IsKinematic = true;
        p.pos = p.Transform.Position;
        p.state = 0;
        if (!rule.KeepY) p.pos.Y = target.Y;
        if ((rule.Extras & HoldExtras.ZeroVelocity) != 0) p.vel = Vector3.Zero;
        if ((rule.Extras & HoldExtras.ZeroGravity) != 0) p.gravY = 0;
        if ((rule.Extras & HoldExtras.Shadow) != 0 && p.shadow != null && !p.shadow.Object.IsDestroyed)
            p.shadow.Position = new Vector3(p.pos.X, target.Y, p.pos.Z);
        if ((rule.Extras & HoldExtras.DropCarried) != 0 && Live(p.objGrabbed))
        {
            p.objGrabbed!.setState(ST_BOULDERDROP);
            p.objGrabbed = null;
        }
    }

    /// <summary>Gives a member back to its own script.</summary>
    static void Release(Player p)
    {
        var rb = Body(p);
        if (rb != null) rb.IsKinematic = false;
        p.setState(p.defaultState);
    }

    /// <summary>Standing upright, facing right.</summary>
    public static void Upright(GameObj p) => p.Transform.LocalScale = new Vector3(p.scale, 1.1f * p.scale, p.scale);

    /// <summary>Every member upright, facing right, and its mount likewise.</summary>
    public static void UprightParty()
    {
        var list = Party();
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            Upright(p);
            if (Live(p.mount)) p.mount!.Transform.LocalScale = new Vector3(p.mount.scale, 1.1f * p.mount.scale, p.mount.scale);
        }
    }

    protected static void FacingLeft(GameObj p) => p.Transform.LocalScale = new Vector3(-p.scale, 1.1f * p.scale, p.scale);

    static bool StepX(Player p, float to, float dx, bool facing)
    {
        if (to > p.pos.X + dx)
        {
            p.pos.X += dx;
            if (facing) Upright(p);
            return true;
        }
        if (to < p.pos.X - dx)
        {
            p.pos.X -= dx;
            if (facing) FacingLeft(p);
            return true;
        }
        return false;
    }

    static bool StepZ(Player p, float to, float dz)
    {
        if (to > p.pos.Z + dz) { p.pos.Z += dz; return true; }
        if (to < p.pos.Z - dz) { p.pos.Z -= dz; return true; }
        return false;
    }

    /// <summary>Moves the member's <c>pos</c> toward the target by the pass's fixed steps.</summary>
    public static void Steps(Player p, Vector3 target, AxisSteps s)
    {
        switch (s.Order)
        {
            case AxisOrder.XAndZ:
                StepX(p, target.X, s.Dx, s.FacingX);
                StepZ(p, target.Z, s.Dz);
                break;
            case AxisOrder.XElseZ:
                if (!StepX(p, target.X, s.Dx, s.FacingX)) StepZ(p, target.Z, s.Dz);
                break;
            default:
                if (!StepZ(p, target.Z, s.Dz)) StepX(p, target.X, s.Dx, s.FacingX);
                break;
        }
    }

    protected static void WriteBack(Player p)
    {
        p.Transform.Position = p.pos;
        p.groundPos = p.Transform.Position;
    }

    protected static void AnimSpeed(GameObj p, float speed)
    {
        var a = p.getAnimator();
        if (a != null) a.Speed = speed;
    }

    /// <summary>
    /// Gather: every member walks to its fan place around the mark; until the stand limit they stand, and the
    /// walk turns into the stand pose on arrival or after the end step.
    /// </summary>
    public void Gather(Transform mark, Fan fan, int standLimit, AxisSteps steps, int endStep, HoldRule hold,
        bool faceRightAfter = false, PartyRule rule = PartyRule.Standard)
    {
        var at = mark.Position;
        var list = Party(rule);
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            targetPos = fan.Target(at, k);
            Hold(p, targetPos, hold);
            if (stateFrame < standLimit) doPlayerStand(p);
            else
            {
                AnimSpeed(p, 1);
                Steps(p, targetPos, steps);
                doPlayerWalk(p, targetPos, endStep);
            }
            WriteBack(p);
            if (faceRightAfter) Upright(p);
        }
    }

    /// <summary>
    /// File-out: members leave one after another, the first once the step passes <paramref name="firstDelay"/> +
    /// <paramref name="stagger"/>, each next one a stagger later. The walk ends at <paramref name="endStep"/>, or that
    /// many steps after the member's own threshold when <paramref name="endAfterOwnDelay"/>.
    /// </summary>
    public void FileOut(Transform mark, Fan fan, int firstDelay, int stagger, AxisSteps steps, int endStep, bool endAfterOwnDelay,
        PartyRule rule = PartyRule.Standard)
    {
        var at = mark.Position;
        delay = firstDelay;
        int k = 0;
        var list = Party(rule);
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            delay += stagger;
            if (stateFrame <= delay) continue;
            Upright(p);
            targetPos = fan.Target(at, k);
            Hold(p, targetPos, default);
            AnimSpeed(p, 1);
            Steps(p, targetPos, steps with { FacingX = false });
            doPlayerWalk(p, targetPos, endAfterOwnDelay ? delay + endStep : endStep);
            WriteBack(p);
            k++;
        }
    }

    /// <summary>March: members already held walk by velocity to their fan places, optionally one after another.</summary>
    public void March(Transform mark, Fan fan, float speed = 0.3f, int stagger = 0, bool standWhileWaiting = false,
        PartyRule rule = PartyRule.Standard, bool groundSnap = false)
    {
        var at = mark.Position;
        delay = 0;
        var list = Party(rule);
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            targetPos = fan.Target(at, k);
            delay += stagger;
            p.pos += p.vel;
            AnimSpeed(p, 1);
            bool going = stateFrame > delay;
            if (going) doPlayerWalk(p, targetPos, WalkForever);
            else if (standWhileWaiting) doPlayerStand(p);
            var d = targetPos - p.pos;
            p.vel = going && d.Length() > 0.3f ? Vector3.Normalize(d) * speed : Vector3.Zero;
            // Down steps and slopes: a member near the ground is put on it, one far above keeps its height.
            if (groundSnap)
            {
                var g = Common.getGroundPos(p.pos + new Vector3(0, 2, 0), 6);
                if (MathF.Abs(g.Y - p.pos.Y) < 2) p.pos = g;
            }
            p.Transform.Position = p.pos;
            p.groundPos = p.pos;
        }
    }

    /// <summary>Leap: the k-th member jumps off at step 14 + 13k with the launch velocity, falls and walks to its place.</summary>
    public void Leap(Transform mark, Fan fan, Vector3 launch, bool standOnLanding, PartyRule rule = PartyRule.Standard)
    {
        var at = mark.Position;
        delay = 0;
        var list = Party(rule);
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            targetPos = fan.Target(at, k);
            if (stateFrame == delay + 14)
            {
                p.vel = launch;
                p.gravY = LaunchGravity;
            }
            delay += 13;
            float fall = p.vel.Y;
            p.pos += p.vel;
            if (fall > -0.3f) p.vel.Y += p.gravY;
            if (p.pos.Y < targetPos.Y)
            {
                p.gravY = 0;
                AnimSpeed(p, 1);
                doPlayerWalk(p, targetPos, WalkForever);
                var d = targetPos - p.pos;
                if (d.Length() > 0.3f) p.vel = Vector3.Normalize(d) * 0.3f;
                else
                {
                    p.vel = Vector3.Zero;
                    if (standOnLanding) doPlayerStand(p);
                }
            }
            else if (stateFrame > delay) doPlayerJump(p);
            else doPlayerStand(p);
            p.Transform.Position = p.pos;
            if (Rides(p)) p.mount!.Transform.Position = p.pos;
            p.groundPos.X = p.pos.X;
            p.groundPos.Z = p.pos.Z;
            if (p.groundPos.Y > targetPos.Y) p.groundPos.Y -= 0.1f;
        }
    }

    /// <summary>
    /// Forward march: a member nearer the camera than its place first walks straight into the depth at 0.3 a
    /// step; then it walks straight to its place at the given speed.
    /// </summary>
    public void ForwardMarch(Transform mark, Fan fan, float speed, PartyRule rule = PartyRule.Standard)
    {
        var at = mark.Position;
        delay = 0;
        var list = Party(rule);
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            targetPos = fan.Target(at, k);
            var d = targetPos - p.pos;
            if (p.pos.Z < targetPos.Z) p.vel = new Vector3(0, 0, 0.3f);
            else if (d.Length() > 0.3f && stateFrame > delay) p.vel = Vector3.Normalize(d) * speed;
            else p.vel = Vector3.Zero;
            p.pos += p.vel;
            AnimSpeed(p, 1);
            if (stateFrame > delay) doPlayerWalk(p, targetPos, WalkForever);
            p.Transform.Position = p.pos;
            p.groundPos = p.pos;
        }
    }

    /// <summary>
    /// Sleep: the members that are played (here, by a peer or by the computer) lie down 20 steps apart (five to a
    /// round: a sixth starts with the first), sleep, and stand up again over 50 steps from 300 steps after.
    /// </summary>
    public void Sleep(PartyRule rule = PartyRule.Standard)
    {
        int f = -20;
        var list = Party(rule);
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            if (!(p.isPlrLocal || p.isOtherPlayer || p.isAI)) continue;
            f += 20;
            if (f >= 81) f = 0;
            if (stateFrame == f + 1)
            {
                p.animRatio = 1;
                PlayFrom(p, SleepClip, 0f, 1f);
                if (p.Transform.Position.X > FollowCam.camPos.X) FacingLeft(p);
                else Upright(p);
            }
            if (stateFrame >= f + 300)
            {
                if (stateFrame <= f + 349)
                {
                    AnimSpeed(p, 0);
                    p.animRatio -= 0.02f;
                }
                var a = p.getAnimator();
                if (a != null)
                {
                    a.Play(SleepClip, p.animRatio);
                    a.Speed = 0;
                }
            }
            if (Rides(p)) p.mount!.getAnimator()?.Play(MountIdleClip);
        }
    }

    /// <summary>Lift ride: the lift and every member move by the same vector, standing.</summary>
    public static void LiftRide(Transform lift, Vector3 move, PartyRule rule = PartyRule.Standard)
    {
        lift.Position += move;
        var list = Party(rule);
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            p.Transform.Position += move;
            p.groundPos = p.Transform.Position;
            doPlayerStand(p);
        }
    }

    /// <summary>
    /// Switches on every camera area under the object, inactive ones included, and makes the chosen one
    /// current. False when it holds none.
    /// </summary>
    protected static bool SwitchOnAreas(SceneObject? under, int current = 0, int syncBoundID = -1)
    {
        if (under == null) return false;
        areas.Clear();
        under.GetComponentsInChildren(areas, includeInactive: true);
        for (int i = 0; i < areas.Count; i++) areas[i].Object.SetActive(true);
        bool any = areas.Count > 0;
        if (any)
        {
            if (syncBoundID >= 0) CameraBound.syncBoundID = syncBoundID;
            areas[Math.Min(current, areas.Count - 1)].setCurrent();
        }
        else Log.Once("transition areas " + under.Name, "transition: no camera area under " + under.Name);
        areas.Clear();
        return any;
    }

    /// <summary>
    /// The hand-over: the party and its pets go to the new stage and back to their own scripts, the new stage's
    /// areas and enemies come on, the new stage leaves the old root, the old root goes (and the scene with it at
    /// the end of the step), the HUD comes back and the stage music starts.
    /// </summary>
    public void HandOver(HandOverPlan plan)
    {
        var oldRoot = Global.rootRoom;
        if (stage == null || stage.Object.IsDestroyed || oldRoot == null || oldRoot.IsDestroyed)
        {
            Log.Dev(Name + ": nothing to hand over");
            setState(plan.FinalState);
            return;
        }
        var next = stage.Object;
        FollowCam.isBound = true;
        var oldDuke = plan.ReplaceDuke ? oldRoot.Find(AllyDukeName) : null;
        var map = objectMap;
        if (plan.MoveDropped)
        {
            for (int i = 0; i < map.Count; i++)
            {
                var o = map.GetAt(i).Value;
                if (Live(o) && o!.state == ST_BOULDERDROP) o.Object.SetParent(next, keepWorldPosition: true);
            }
        }
        for (int i = 0; i < map.Count; i++)
        {
            var o = map.GetAt(i).Value;
            if (o == null || o.IsDestroyed || o.Object == null || o.Object.IsDestroyed) continue;
            if (IsMember(o, plan.Members))
            {
                HandOverMember((Player)o, next);
                if (plan.ReplaceDuke && o.defaultState == ALLYDUKE) oldDuke = o.Object;
            }
            var pet = o.GetComponent<Pet>();
            if (pet != null && o.teamID == 1) pet.Object.SetParent(next, keepWorldPosition: true);
        }
        if (plan.SwitchAreas)
        {
            var under = plan.AreaRoot != null ? Object.Scene.FindObject(plan.AreaRoot) : next;
            SwitchOnAreas(under, plan.CurrentArea, plan.SyncBoundID);
        }
        if (plan.ReplaceDuke) ReplaceDuke(oldDuke);
        next.SetParent(oldRoot.Parent, keepWorldPosition: true);
        Show(stage, EnemiesName, true);
        if (plan.ShowAfterEnemies != null) Show(stage, plan.ShowAfterEnemies, true);
        oldRoot.Destroy();
        Global.rootRoom = next;
        if (UIGame.hasHUD()) UIGame.instance!.Object.SetActive(true);
        if (Global.isMulti) RoomMenu.IsTransition(false);
        if (plan.Music) UIGame.PlayStageMusic();
        setState(plan.FinalState);
    }

    static void HandOverMember(Player p, SceneObject next)
    {
        p.Object.SetParent(next, keepWorldPosition: true);
        // A bar that hangs under its fighter goes along with it.
        var bar = p.hpBar;
        if (bar != null && !bar.IsDestroyed && !IsUnder(bar.Object, p.Object)) bar.Object.SetParent(next, keepWorldPosition: true);
        var rb = Body(p);
        if (rb != null) rb.IsKinematic = false;
        Upright(p);
        if (Live(p.objGrabbed)) p.objGrabbed!.Object.SetParent(next, keepWorldPosition: true);
        p.setState(p.defaultState);
    }

    static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var a = o.Parent; a != null; a = a.Parent)
            if (ReferenceEquals(a, ancestor)) return true;
        return false;
    }
}
