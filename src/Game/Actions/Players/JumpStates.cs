using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The airborne states entered by jumping: the plain jump, the jump attack and the double jump. Whatever
// started the jump set its upward speed; these fly it, let a local player turn it into a double jump or a
// jump attack, keep the shadow on the ground and land it.
[RegistersActions]
public static class JumpStates
{
    static void Register()
    {
        StateHandler jump = stJump;
        ActionTable.Register(ST_JUMP, 1, jump);
        ActionTable.Register(ST_JUMPATTACK, 1, jump);
        ActionTable.Register(ST_DOUBLEJUMP, 1, jump);
    }

    const float JumpGravity = -0.012f;
    const float DoubleJumpSpeed = 0.18f;
    static readonly Vector3 jumpImpact = new(0.2f, 0.1f, 0f);

    [PlaysClip(Users = ClipUsers.Players, Variant = nameof(Player.jumpAtkID))] const string JumpClip = "jump";
    [PlaysClip(Users = ClipUsers.Players)] const string DoubleJumpClip = "flip";

    internal static void stJump(Player p)
    {
        int now = Common.frameCount;
        if (p.entering) enterJump(p);

        if (p.stateFrame == 2 && p.state == ST_JUMP) p.grabAnim = "";
        p.doMove();

        if (p.isPlrLocal)
        {
            // Only the step in which a B hold began counts: holding B on from the take-off never double jumps.
            if (p.stateFrame >= 3 && p.getBtnBStart() == now && p.state == ST_JUMP)
            {
                float vx = p.vel.X, vz = p.vel.Z;
                p.setState(ST_DOUBLEJUMP);
                p.vel = new Vector3(vx, DoubleJumpSpeed, vz);
                p.sendAndEnd();
                return;
            }
            if (p.getBtnA() > now - 2 && p.state != ST_JUMPATTACK)
            {
                var keep = p.vel;
                p.setState(ST_JUMPATTACK);
                p.vel = keep;
                p.sendAndEnd();
                return;
            }
            if (p.stateFrame == 1) p.sendAction();
        }

        p.shadowToGround(9, 0.2f);

        if (p.isGrounded && p.vel.Y <= 0)
        {
            p.Transform.Position = p.groundPos;
            // A jump off a ladder goes without a sound or a puff of dust.
            if (p.prevState != ST_CLIMB)
            {
                Common.PlaySound(Player.digitName("land", Common.Rnd(3)));
                Templates.Spawn("fxFall1", p.Transform.Position, p.Transform.Rotation);
            }
            p.setState(p.defaultState);
        }
    }

    static void enterJump(Player p)
    {
        p.leaveMount();
        p.gravY = JumpGravity;
        p.hurtImpact = jumpImpact;
        if ((p.state == ST_JUMP || p.state == ST_DOUBLEJUMP) && p.prevState != ST_CLIMB && p.isPlrLocal)
            Common.PlaySound(Player.digitName("jump", Common.Rnd(3)));
        p.steer.X = p.walkSpeed * 0.7f;
        p.steer.Z = p.walkSpeed * 0.7f;

        if (p.state == ST_JUMPATTACK)
        {
            p.steer.Z = p.walkSpeed * 0.4f;
            p.restartAnim(Player.numberedName(JumpClip, p.jumpAtkID));
        }
        else if (p.state == ST_DOUBLEJUMP) p.restartAnim(DoubleJumpClip);
        // The plain jump shows the jump attack's first frame until an attack releases it.
        else p.restartAnim(Player.numberedName(JumpClip, p.jumpAtkID), 0f);
    }
}
