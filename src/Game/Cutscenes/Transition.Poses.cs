namespace Corvath.Cutscenes;

// The poses a scene shows its members in. Each keeps a ridden mount under its rider and a carried prop at the
// carrier's "dummy" point, and holds back peers' actions for the member for a while.
public partial class Transition
{
    public const int PeerLockSteps = 20;
    public const string DummyName = "dummy";

    [PlaysClip] const string StandClip = "stand";
    [PlaysClip] const string WalkClip = "walk";
    [PlaysClip] const string WalkBClip = "walkB";
    [PlaysClip] const string CarryClip = "carry";
    [PlaysClip] const string ChuckClip = "chuck";
    [PlaysClip] const string JumpClip = "jump";
    [PlaysClip] const string RideClip = "mount";
    [PlaysClip] const string ClimbClip = "climb";
    [PlaysClip(Users = ClipUsers.Players)] const string SleepClip = "sleep";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountStandClip = "stand";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountWalkClip = "walk";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountJumpClip = "jump";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountIdleClip = "idle";

    static bool Rides(GameObj p) => Live(p.mount);

    static bool Carries(GameObj p) => Live(p.objGrabbed);

    static void HideBar(GameObj p)
    {
        if (p.hpBar != null && !p.hpBar.IsDestroyed) p.hpBar.hideFrame = Common.frameCount - 1;
    }

    static void Play(GameObj p, string clip, float speed)
    {
        var a = p.getAnimator();
        if (a == null) return;
        a.Play(clip);
        a.Speed = speed;
    }

    static void PlayFrom(GameObj p, string clip, float time, float speed)
    {
        var a = p.getAnimator();
        if (a == null) return;
        a.Play(clip, time);
        a.Speed = speed;
    }

    // The carried prop sits at the carrier's hands.
    static void KeepCarried(GameObj p)
    {
        var dummy = p.Object.Find(DummyName)?.Transform ?? p.Transform;
        var prop = p.objGrabbed!.Transform;
        prop.Position = dummy.Position;
        prop.EulerAngles = dummy.EulerAngles;
    }

    // The mount under its rider, upright and facing with it. A mount hung under its rider is scaled against the
    // rider's scale; one beside it in the stage takes its own standard scale.
    static void KeepMount(GameObj p)
    {
        var m = p.mount!;
        p.sortGroupOrder(0);
        m.Transform.EulerAngles = Vector3.Zero;
        m.Transform.Position = p.Transform.Position;
        float s = p.scale != 0 ? p.scale : 1;
        if (ReferenceEquals(m.Object.Parent, p.Object)) m.Transform.LocalScale = new Vector3(m.scale / s, 1.1f * m.scale / s, m.scale / s);
        else
        {
            float x = p.Transform.LocalScale.X < 0 ? -m.scale : m.scale;
            m.Transform.LocalScale = new Vector3(x, 1.1f * m.scale, m.scale);
        }
    }

    static void ShadowToGround(GameObj p)
    {
        if (p.shadow == null || p.shadow.Object.IsDestroyed) return;
        p.groundPos = Common.getGroundPos(p.Transform.Position + Vector3.UnitY, 9);
        p.shadow.Position = p.groundPos;
    }

    public static void doPlayerStand(Player p)
    {
        AnimSpeed(p, 1);
        p.lockStateFrame = Common.frameCount + PeerLockSteps;
        HideBar(p);
        if (Carries(p))
        {
            PlayFrom(p, CarryClip, 0f, 0f);
            KeepCarried(p);
            return;
        }
        if (Rides(p))
        {
            KeepMount(p);
            PlayFrom(p, RideClip, 0f, 0f);
            Play(p.mount!, MountStandClip, 1f);
            return;
        }
        Play(p, StandClip, 1f);
    }

    /// <summary>The walk pose toward the target; it turns into the stand pose on arrival (within 0.4) or after the scene's step <paramref name="endFrame"/>.</summary>
    public void doPlayerWalk(Player p, Vector3 target, int endFrame)
    {
        p.lockStateFrame = Common.frameCount + PeerLockSteps;
        var t = p.Transform;
        var g = Common.getGroundPos(t.Position + new Vector3(0, 2, 0), 6);
        if (MathF.Abs(g.Y - t.Position.Y) < 2) t.Position = g;
        if (target.X >= t.Position.X) Upright(p);
        else FacingLeft(p);
        AnimSpeed(p, 1);
        bool arrived = Vector3.Distance(target, p.pos) < 0.4f || stateFrame > endFrame;
        if (Carries(p))
        {
            Play(p, CarryClip, 1f);
            KeepCarried(p);
        }
        else if (Rides(p))
        {
            KeepMount(p);
            if (arrived)
            {
                PlayFrom(p, RideClip, 0f, 0f);
                Play(p.mount!, MountStandClip, 1f);
            }
            else
            {
                PlayFrom(p, RideClip, 0f, 1f);
                Play(p.mount!, MountWalkClip, 1f);
            }
        }
        else if (arrived) Play(p, StandClip, 1f);
        else Play(p, target.Z > g.Z ? WalkBClip : WalkClip, 1f);
        ShadowToGround(p);
    }

    public static void doPlayerJump(Player p)
    {
        p.lockStateFrame = Common.frameCount + PeerLockSteps;
        HideBar(p);
        if (Carries(p))
        {
            PlayFrom(p, ChuckClip, 0.1f, 0f);
            KeepCarried(p);
        }
        else if (Rides(p))
        {
            KeepMount(p);
            PlayFrom(p, RideClip, 0f, 1f);
            PlayFrom(p.mount!, MountJumpClip, 0f, 0f);
        }
        else PlayFrom(p, JumpClip, 0f, 0f);
        ShadowToGround(p);
    }

    public static void doPlayerClimb(Player p)
    {
        Play(p, ClimbClip, 1f);
        if (!Rides(p)) return;
        var m = p.mount!;
        p.sortGroupOrder(8);
        Play(m, MountIdleClip, 1f);
        // One back, 2.2 up and half a unit to the right of the rider, tipped over.
        m.Transform.Position = p.Transform.Position + new Vector3(0.5f, 2.2f, -1f);
        m.Transform.EulerAngles = new Vector3(0, 0, 140);
    }
}
