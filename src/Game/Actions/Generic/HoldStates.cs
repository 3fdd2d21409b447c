using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// One fighter holding another: the grab and its throw, carrying the victim over the head with its carry
// attacks, and the victim's side of the hold. The holder's clip times the blows and the throw; the local
// player's input resumes a waiting grab, starts carry attacks and turns a hold into a throw behind.
[RegistersActions]
public static class HoldStates
{
    static void Register()
    {
        ActionTable.Register(ST_GRAB, 1, stGrab);
        ActionTable.Register(ST_CARRYGUY0, 1, stCarryGuy);
        ActionTable.RegisterRange(ST_CARRYGUY0 + 1, ST_CARRYGUY0 + 9, 1, stCarryAttack);
        ActionTable.Register(ST_GRABBED, 1, stGrabbed);
    }

    /// <summary>Steps a new carry lasts.</summary>
    public const int CarrySteps = 200;
    /// <summary>Steps a carry lasts after each carry attack.</summary>
    public const int CarryAttackSteps = 100;
    public const string DummyName = "dummy";
    static readonly Vector3 throwVel = new(-0.2f, 0.05f, 0f);

    [PlaysClip(Users = ClipUsers.Players)] const string CarryClip = "carryGuy0";
    // The carry attacks are "carryGuy" and their number: the first two presses play 1, later ones 2.
    const string CarryAttackClip = "carryGuy";
    [PlaysClip(Users = ClipUsers.Players)] const string CarryAttack1Clip = "carryGuy1";
    [PlaysClip(Users = ClipUsers.Players)] const string CarryAttack2Clip = "carryGuy2";

    static bool alive(GameObj? g) => g != null && !g.IsDestroyed && !g.Object.IsDestroyed;

    static bool isCarry(int state) => state >= ST_CARRYGUY0 && state <= ST_CARRYGUY0 + 9;

    static GameObj? victim(Player p) => alive(p.objGrabbed) ? p.objGrabbed : null;

    // What a throw deals and where it sends the victim, unless the clip says otherwise.
    static void throwSetUp(Player p)
    {
        p.victimVel = throwVel;
        p.fallDamage = 100;
        p.damage = (p.isAI ? 1.5f : 2f) * p.baseDamage;
    }

    static void holdEntry(Player p, int now)
    {
        p.backThrow = "";
        p.lockStateFrame = now + 20;
        p.invFrame = now + 20;
        p.vel = Vector3.Zero;
        p.blockAttackFrame = 0;
    }

    /// <summary>Keeps the victim held and on the holder's carry point, facing as the holder's point faces.</summary>
    internal static void pinVictim(Player p)
    {
        var v = victim(p);
        if (v == null) return;
        if (v.state != ST_GRABBED) v.setState(ST_GRABBED);
        if (p.stateFrame < 2) return;
        var anchor = p.Object.Find(DummyName)?.Transform ?? p.Transform;
        if (!ReferenceEquals(v.Object.Parent, p.Object.Parent)) v.Object.SetParent(p.Object.Parent, keepWorldPosition: true);
        v.Transform.Position = anchor.Position;
        v.Transform.EulerAngles = anchor.EulerAngles;
        var anchorGroup = anchor.Object.GetComponent<SortingGroup>();
        if (anchorGroup != null && v.Object.GetComponent<SortingGroup>() != null) v.sortGroupOrder(anchorGroup.sortingOrder);
        float s = v.scale;
        v.Transform.LocalScale = anchor.LocalScale.X * p.Transform.LocalScale.X > 0 ? new Vector3(s, 1.1f * s, s) : new Vector3(-s, 1.1f * s, s);
    }

    // The throw behind: the stick pushed away from the facing (while carrying, with A in the same step), or B.
    // True when the step has ended.
    static bool tryBackThrow(Player p, int now)
    {
        if (!p.isPlrLocal || victim(p) == null || string.IsNullOrEmpty(p.backThrow)) return false;
        float jx = p.getJoyX();
        bool stick = MathF.Abs(jx) > 0.5f && (jx >= 0) != (p.Transform.LocalScale.X > 0);
        bool first = isCarry(p.state) ? p.getBtnA() > now - 1 && stick : stick;
        if (!first && !(p.getBtnB() > now - 5)) return false;
        p.grabAnim = p.backThrow;
        p.setState(ST_GRAB);
        p.sendAndEnd();
        return true;
    }

    internal static void stGrab(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            holdEntry(p, now);
            p.flippable = false;
            if (!string.IsNullOrEmpty(p.grabAnim)) p.restartAnim(p.grabAnim, 0f);
            throwSetUp(p);
            p.grabAnim = "";
            var v = victim(p);
            if (v != null) v.faceCamera = false;
            p.setAnimSpeed(1f);
        }
        if (p.stateFrame == 2)
        {
            p.steer = Vector3.Zero;
            p.vel = Vector3.Zero;
        }
        p.doMove();
        pinVictim(p);
        if (!p.isPlrLocal || victim(p) == null) return;
        if (tryBackThrow(p, now)) return;
        // The clip waits at its knee until A is pressed; peers hear of the resumed clip through the steer message.
        var anim = p.getAnimator();
        if (anim != null && anim.Speed == 0f && p.getBtnA() > now - 1)
        {
            anim.Speed = 1f;
            Multi.sendObjSteer(p);
        }
    }

    internal static void stCarryGuy(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            holdEntry(p, now);
            if (!isCarry(p.prevState))
            {
                p.phaseID = 0;
                p.endFrame = now + CarrySteps;
            }
            p.flippable = false;
            throwSetUp(p);
            p.grabAnim = "";
            var v = victim(p);
            if (v != null) v.faceCamera = false;
            // Slow walking by the stick while carrying.
            p.steer.X = 0.05f;
            p.steer.Z = 0.08f;
            Log.Dev("CARRYGUY!");
        }
        if (p.isPlrLocal && now > p.endFrame)
        {
            // Held too long: the victim drops free.
            p.setState(p.defaultState);
            var v = victim(p);
            if (v != null)
            {
                v.setState(ST_DROP);
                v.invFrame = now + 50;
            }
            p.invFrame = now + 50;
            p.endStep();
            return;
        }
        p.doMove();
        if (p.vel.X == 0 && p.vel.Z == 0) p.restartAnim(CarryClip, 0f);
        else p.playAnim(CarryClip);
        pinVictim(p);
        if (!p.isPlrLocal || victim(p) == null) return;
        if (tryBackThrow(p, now)) return;
        if (p.getBtnA() > now - 1)
        {
            p.phaseID += 1;
            p.endFrame = now + CarryAttackSteps;
            p.setState(p.phaseID <= 2 ? ST_CARRYGUY0 + 1 : ST_CARRYGUY0 + 2);
            p.sendAndEnd();
        }
    }

    // ST_CARRYGUY0 + n: the clip "carryGuy" + n; its knee-wait event goes back to carrying.
    internal static void stCarryAttack(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) p.playAnim(Player.numberedName(CarryAttackClip, p.state - ST_CARRYGUY0));
        p.doMove();
        pinVictim(p);
        tryBackThrow(p, now);
    }

    // The victim stays protected while the hold lasts and jumps free the moment it breaks.
    internal static void stGrabbed(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            var m = p.mount;
            if (m != null && !m.IsDestroyed)
            {
                m.hp -= 10;
                m.objGrabber = null;
                m.Object.SetParent(Global.RootRoom()?.Object, keepWorldPosition: true);
                m.setState(MOUNTWAIT);
            }
            p.mount = null;
            p.invFrame = now + 20;
            p.lockStateFrame = now + 20;
            var shadow = p.Object.Find(Player.ShadowName);
            if (shadow != null) shadow.Transform.LocalPosition = Vector3.UnitY * 999f;
            p.setAnimSpeed(0f);
            p.showPose(HurtStates.HurtClip, 1f);
        }
        var h = p.objGrabber;
        if (alive(h) && (h!.state == ST_GRAB || isCarry(h.state)) && ReferenceEquals(h.objGrabbed, p))
        {
            p.invFrame = now + 2;
            return;
        }
        p.resetVictim();
        p.setState(ST_JUMP);
        p.Transform.EulerAngles = Vector3.Zero;
        p.vel = new Vector3(p.Transform.Forward.X * p.walkSpeed, 0.1f, 0);
        p.gravY = -0.015f;
        p.endStep();
    }
}
