namespace Corvath.Actors;

// The airborne states entered by jumping: the plain jump, the jump attack and the double jump. Whatever
// started the jump set its upward speed; these fly it, let a local player turn it into a double jump or a
// jump attack, keep the shadow on the ground and land it.
public partial class Player
{
    const float JumpGravity = -0.012f;
    const float DoubleJumpSpeed = 0.18f;
    static readonly Vector3 jumpImpact = new(0.2f, 0.1f, 0f);

    internal void stJump()
    {
        int now = Common.frameCount;
        if (entering) enterJump();

        if (stateFrame == 2 && state == ST_JUMP) grabAnim = "";
        doMove();

        if (isPlrLocal)
        {
            // Only the step in which a B hold began counts: holding B on from the take-off never double jumps.
            if (stateFrame >= 3 && getBtnBStart() == now && state == ST_JUMP)
            {
                float vx = vel.X, vz = vel.Z;
                setState(ST_DOUBLEJUMP);
                vel = new Vector3(vx, DoubleJumpSpeed, vz);
                sendAndEnd();
                return;
            }
            if (getBtnA() > now - 2 && state != ST_JUMPATTACK)
            {
                var keep = vel;
                setState(ST_JUMPATTACK);
                vel = keep;
                sendAndEnd();
                return;
            }
            if (stateFrame == 1) sendAction();
        }

        shadowToGround(9, 0.2f);

        if (isGrounded && vel.Y <= 0)
        {
            Transform.Position = groundPos;
            // A jump off a ladder goes without a sound or a puff of dust.
            if (prevState != ST_CLIMB)
            {
                Common.PlaySound(digitName("land", Common.Rnd(3)));
                Templates.Spawn("fxFall1", Transform.Position, Transform.Rotation);
            }
            setState(defaultState);
        }
    }

    void enterJump()
    {
        leaveMount();
        gravY = JumpGravity;
        hurtImpact = jumpImpact;
        if ((state == ST_JUMP || state == ST_DOUBLEJUMP) && prevState != ST_CLIMB && isPlrLocal)
            Common.PlaySound(digitName("jump", Common.Rnd(3)));
        steer.X = walkSpeed * 0.7f;
        steer.Z = walkSpeed * 0.7f;

        if (state == ST_JUMPATTACK)
        {
            steer.Z = walkSpeed * 0.4f;
            restartAnim(numberedName("jump", jumpAtkID));
        }
        else if (state == ST_DOUBLEJUMP) restartAnim("flip");
        // The plain jump shows the jump attack's first frame until an attack releases it.
        else restartAnim(numberedName("jump", jumpAtkID), 0f);
    }
}

[RegistersActions]
static class JumpActions
{
    static void Register()
    {
        StateHandler jump = static p => p.stJump();
        ActionTable.Register(GameObj.ST_JUMP, 1, jump);
        ActionTable.Register(GameObj.ST_JUMPATTACK, 1, jump);
        ActionTable.Register(GameObj.ST_DOUBLEJUMP, 1, jump);
    }
}
