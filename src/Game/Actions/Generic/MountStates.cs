/*
 * Runs a rider's states on the Player while the mount itself is held in MOUNTED and moved,
 * animated and given its team from here. stMounted is the hub: for the local player a fresh A
 * leads to MOUNTATTACK or a ground punch and B to MOUNTJUMP, from which stMountJump allows one
 * second jump or an attack and returns to MOUNTED on landing. The link has two sides, p.mount and
 * the mount's objGrabber, and riding goes on only while both agree. Each handler gets the mount
 * through ridden, which may return null.
 */
using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Riding: walking the mount, its jump, second jump and jump attack, the rider's blows from the saddle and
// the mount's own attack. The rider drives the mount's animator and keeps it under itself; holding B a
// while gets off.
[RegistersActions]
public static class MountStates
{
    static void Register()
    {
        ActionTable.Register(MOUNTED, 1, stMounted);
        // One handler serves all three jump states and tells them apart by p.state.
        StateHandler jump = stMountJump;
        ActionTable.Register(MOUNTJUMP, 1, jump);
        ActionTable.Register(MOUNTJUMPATTACK, 1, jump);
        ActionTable.Register(MOUNTDOUBLEJUMP, 1, jump);
        ActionTable.Register(MOUNTATTACK, 1, stMountAttack);
        ActionTable.Register(MOUNTSKILLX, 1, stMountSkillX);
    }

    /// <summary>Steps B must be held to get off.</summary>
    public const int DismountSteps = 31;
    public const float JumpSpeed = 0.25f;
    public const float SecondJumpSpeed = 0.2f;
    /// <summary>The first step of a mounted jump from which a second jump may start.</summary>
    public const int SecondJumpFrom = 6;
    public const int SkillXSteps = 200;
    static readonly Vector3 jumpImpact = new(0.2f, 0.1f, 0f);

    [PlaysClip(Users = ClipUsers.Players)] const string RideClip = "mount";
    [PlaysClip(Users = ClipUsers.Players)] const string RideAttackClip = "mountAttack";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountStandClip = "stand";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountWalkClip = "walk";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountJumpClip = "jump";
    [PlaysClip(Users = ClipUsers.Mounts)] const string MountAttackClip = "attack";

    /// <summary>
    /// Gives a live mount or null, and clears p.mount when the mount was destroyed, so later tests
    /// of p.mount in the same step agree with the result.
    /// </summary>
    static Mount? ridden(Player p)
    {
        var m = p.mount;
        if (m != null && m.IsDestroyed) p.mount = m = null;
        return m;
    }

    static void groundAndShadow(Player p) => p.shadowToGround(9, 0.2f);

    static void mountSpeed(Mount? m, float speed)
    {
        var anim = m?.getAnimator();
        if (anim != null) anim.Speed = speed;
    }

    internal static void stMounted(Player p)
    {
        int now = Common.frameCount;
        var m = ridden(p);
        if (m == null)
        {
            p.endToDefault();
            return;
        }
        // A mount has one rider. This must be settled before the entry block writes objGrabber, or
        // a second player would take the mount from under the first.
        var rider = m.objGrabber;
        if (rider != null && !rider.IsDestroyed && !ReferenceEquals(rider, p))
        {
            if (!rider.isAI)
            {
                // Another player rides it.
                p.mount = null;
                p.endToDefault();
                return;
            }
            // An AI rider is pushed off.
            rider.mount = null;
            rider.setState(rider.defaultState);
            m.objGrabber = p;
        }
        if (p.entering)
        {
            m.Transform.EulerAngles = p.Transform.EulerAngles;
            p.restartAnim(RideClip, 0f);
            m.objGrabber = p;
            m.setState(MOUNTED);
            // Undoes the frozen animator that a plain jump leaves behind.
            mountSpeed(m, 1f);
            bool touch = p.ctrl != null && !p.ctrl.IsDestroyed && p.ctrl.type == TobCtrl.TOUCHSCREEN;
            p.steer.X = p.walkSpeed * 1.2f;
            // With walkSpeed 0.1 the mount steers at 0.12 across and 0.14 in depth, or 0.19 in
            // depth on a touch screen.
            p.steer.Z = p.walkSpeed * (touch ? 1.9f : 1.4f);
            p.flippable = true;
            p.gravY = -0.01f;
        }
        // p.mount is kept, so stClimb can carry the mount along and the rider can return to the
        // saddle afterwards.
        if (p.ladder != null && !p.ladder.IsDestroyed)
        {
            p.endWith(ST_CLIMB);
            return;
        }
        if (p.btnPressB >= DismountSteps) p.mount = null;
        // Also true when the mount let go from its side, for example because objGrabber was
        // cleared, and not only after B was held.
        if (p.mount == null || !ReferenceEquals(p.mount.objGrabber, p))
        {
            p.sendAndEnd(p.defaultState);
            return;
        }

        p.doMove();
        groundAndShadow(p);
        var pos = p.Transform.Position;
        // Up to 1 above the ground still counts as standing on it, so small steps down do not turn
        // into falls: over ground at 2, a rider at 2.6 is set to 2, while one at 3.2 keeps falling
        // unless isGrounded holds.
        if (p.isGrounded || pos.Y < p.groundPos.Y + 1)
        {
            p.Transform.Position = p.groundPos;
            p.vel.Y = 0;
            p.groundHeight = p.groundPos.Y;
        }
        // Comes after the rider's move and ground snap, so the mount does not trail a step behind.
        m.Transform.Position = p.Transform.Position + Player.mountOffset;

        bool still = MathF.Abs(p.vel.X) < 0.02f && MathF.Abs(p.vel.Z) < 0.02f;
        p.playAnim(RideClip, still ? 0f : 1f);
        m.getAnimator()?.Play(still ? MountStandClip : MountWalkClip);

        if (!p.isPlrLocal) return;
        // blockBtnA was set 10 frames ahead when mounting, which keeps that same A press from also
        // striking.
        if (now > p.blockBtnA && p.getBtnA() > now - 2)
        {
            // A foe on the ground is punched only with the stick at rest; steering selects the
            // mounted attack. Both fighters get each other as targetObj before the state is sent.
            var lying = p.getClosestGroundBeat();
            if (lying != null && p.getJoyX() == 0 && p.getJoyY() == 0)
            {
                p.targetObj = lying;
                lying.targetObj = p;
                p.sendAndEnd(ST_GROUNDPUNCH);
            }
            else p.sendAndEnd(MOUNTATTACK);
            return;
        }
        // A press up to 9 frames old still counts, so B pressed just before touchdown jumps again.
        // Holding B ages past this and leads to getting off instead.
        if (p.getBtnBStart() > now - 10)
        {
            p.setState(MOUNTJUMP);
            // Set after setState, so the state change cannot undo the lift.
            p.vel.Y = JumpSpeed;
            p.endStep();
        }
    }

    // MOUNTJUMP, MOUNTJUMPATTACK and MOUNTDOUBLEJUMP: the mount jumps under its rider, its jump clip the attack.
    internal static void stMountJump(Player p)
    {
        int now = Common.frameCount;
        var m = ridden(p);
        if (p.entering)
        {
            p.hurtImpact = jumpImpact;
            p.restartAnim(RideClip, 0f);
            if (m != null)
            {
                m.hurtImpact = jumpImpact;
                m.getAnimator()?.Play(MountJumpClip, 0f);
                m.objGrabber = p;
                m.setState(MOUNTED);
                m.attackTeamID = p.teamID;
            }
            if (p.state == MOUNTJUMPATTACK)
            {
                // The jump clip runs only in the attack; a plain or second jump holds it on its
                // first frame by setting the speed to 0.
                mountSpeed(m, 1f);
                Common.PlaySound(Player.digitName("swoosh", Common.Rnd(3)));
            }
            else
            {
                Common.PlaySound(Player.digitName("jump", Common.Rnd(3)));
                mountSpeed(m, 0f);
            }
            // Story stages steer the jump less, across and in depth.
            bool story = Global.GetStageID() <= 99;
            p.steer.X = p.walkSpeed * (story ? 0.7f : 1f);
            p.steer.Z = p.walkSpeed * (story ? 0.4f : 0.8f);
            p.gravY = -0.012f;
        }
        // Accepted from MOUNTJUMP alone, so no third jump can follow. By step 6 the press that
        // began the first jump is too old for the 2-frame window, so B must be pressed anew.
        if (p.isPlrLocal && p.state == MOUNTJUMP && p.stateFrame >= SecondJumpFrom && p.getBtnBStart() > now - 2)
        {
            p.setState(MOUNTDOUBLEJUMP);
            p.vel.Y = SecondJumpSpeed;
            p.endStep();
            return;
        }
        p.doMove();
        groundAndShadow(p);
        if (m != null) m.Transform.Position = p.Transform.Position;
        if (p.isPlrLocal && p.state != MOUNTJUMPATTACK && p.getBtnA() > now - 2)
        {
            // Carried across the state change so the attack continues the same arc instead of
            // starting a new one.
            var keep = p.vel;
            p.setState(MOUNTJUMPATTACK);
            p.vel = keep;
            p.sendAndEnd();
            return;
        }
        // The downward test matters at take-off, when a rider still counted as grounded would
        // otherwise land at once. If the mount is gone by now, stMounted sees that and ends to the
        // default state.
        if (p.vel.Y < 0 && p.isGrounded) p.endWith(MOUNTED);
    }

    // The rider strikes from the saddle and keeps moving slowly; the mount walks under it.
    internal static void stMountAttack(Player p)
    {
        var m = ridden(p);
        if (p.entering)
        {
            p.animRatio = 0;
            p.flippable = true;
            // A rider with baseDamage 50 strikes for 30 here, against the full 50 in the mount's
            // own attack.
            p.damage = p.baseDamage * 0.6f;
            p.steer.X = p.walkSpeed * 0.4f;
            p.restartAnim(RideAttackClip);
            if (m != null)
            {
                m.getAnimator()?.Play(MountWalkClip, 0f);
                m.objGrabber = p;
                m.setState(MOUNTED);
            }
        }
        // Repeated each step, and harmless without a mount, as mountSpeed then does nothing.
        mountSpeed(m, 1f);
        p.doMove();
        // The rider finishes the blow even if the mount is gone; there is just nothing left to
        // animate or place.
        if (m == null) return;
        m.getAnimator()?.Play(p.vel.X != 0 ? MountWalkClip : MountStandClip);
        m.Transform.Position = p.Transform.Position;
    }

    // The mount attacks for its rider's side; its clip's end ends the move, else the step limit does.
    internal static void stMountSkillX(Player p)
    {
        var m = ridden(p);
        if (p.entering)
        {
            p.steer.X = p.steer.Z = 0;
            p.damage = p.baseDamage;
            if (m != null)
            {
                m.setState(MOUNTED);
                m.blockImpact.X = 0.3f;
                // Taking the rider's team on both fields makes the mount fight for, and belong to,
                // the rider's side.
                m.teamID = m.attackTeamID = p.teamID;
                m.getAnimator()?.Play(MountAttackClip, 0f);
                m.objGrabber = p;
            }
            p.restartAnim(RideClip);
        }
        mountSpeed(m, 1f);
        p.doMove();
        if (m != null) m.Transform.Position = p.Transform.Position;
        // Step 201 is the first to pass, which returns a rider whose clip did not end the move.
        if (p.stateFrame > SkillXSteps) p.setState(p.defaultState);
    }
}
