namespace Corvath.Actors;

// Stand-in state scripts until the fighters' action scripts exist: fighters stand, walk, jump and fall.
// Every other state holds a moment on the ground (or until its time-out) and goes back to the kind's own state.
public partial class Player
{
    const float PlaceholderGravity = -0.012f;
    const float JumpSpeed = 0.3f;
    const float DepthSpeedRatio = 0.7f;
    const int UnscriptedHold = 20;

    // One dev line per state that has no script yet; not walked, only asked.
    static readonly HashSet<int> unscriptedLogged = new();
    static readonly HashSet<int> unscriptedSiegeLogged = new();

    /// <summary>One step of the current state's script, for every state outside 1001 to 1999.</summary>
    public void doActions()
    {
        switch (state)
        {
            case ST_STAND: standOrWalk(); break;
            case ST_JUMP:
            case ST_DOUBLEJUMP: airborne(); break;
            default:
                if (unscriptedLogged.Add(state)) Log.Dev("no action script yet for state " + state.ToString(System.Globalization.CultureInfo.InvariantCulture));
                gravY = PlaceholderGravity;
                doMove();
                if (stateEndFrame <= 0 && stateFrame >= UnscriptedHold && isGrounded && vel.Y <= 0 && state != defaultState && state != dieState)
                    enter(defaultState, "stand");
                break;
        }
    }

    /// <summary>One step of the AI navigation and siege states (1001 to 1999); none is scripted yet.</summary>
    public void doActionsSiege()
    {
        if (unscriptedSiegeLogged.Add(state)) Log.Dev("no siege script yet for state " + state.ToString(System.Globalization.CultureInfo.InvariantCulture));
        gravY = PlaceholderGravity;
        doMove();
    }

    void enter(int s, string clip)
    {
        setState(s);
        play(clip);
        if (decidesHere()) sendAction();
    }

    void play(string clip)
    {
        var anim = getAnimator();
        if (anim == null) return;
        if (!anim.IsPlaying(clip)) anim.Play(clip);
        anim.Speed = 1f;
    }

    void walkSteer()
    {
        steer = new Vector3(walkSpeed, 0, walkSpeed * DepthSpeedRatio);
        gravY = PlaceholderGravity;
    }

    void standOrWalk()
    {
        if (!isPlrLocal)
        {
            gravY = PlaceholderGravity;
            doMove();
            if (!isGrounded) { enter(ST_JUMP, "fall"); return; }
            if (vel.Y < 0) vel.Y = 0;
            play("stand");
            return;
        }
        flippable = true;
        walkSteer();
        doMove();
        if (state != ST_STAND) return; // the move itself changed the state (a launch)
        if (btnPressB == 1 && isGrounded)
        {
            enter(ST_JUMP, "jump");
            vel.Y = JumpSpeed;
            return;
        }
        if (!isGrounded) { enter(ST_JUMP, "fall"); return; }
        if (vel.Y < 0) vel.Y = 0;
        bool walking = MathF.Abs(getJoyX()) > 0.1f || MathF.Abs(getJoyY()) > 0.1f;
        play(walking ? "walk" : "stand");
    }

    void airborne()
    {
        if (isPlrLocal)
        {
            flippable = true;
            walkSteer();
        }
        else gravY = PlaceholderGravity;
        doMove();
        if (stateFrame > 1 && isGrounded && vel.Y <= 0)
        {
            enter(defaultState, "stand");
            return;
        }
        if (vel.Y < 0) play("fall");
    }

    internal static void ResetStaticsPlaceholderActions()
    {
        unscriptedLogged.Clear();
        unscriptedSiegeLogged.Clear();
    }
}
