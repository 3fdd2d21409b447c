namespace Corvath.Cutscenes;

/// <summary>
/// An ending walk-out: created by the final boss under the stage root, it keeps the run's best time and saves
/// at once, gathers the living party before its mark "pos0", then lets its own animation play; that animation
/// switches on the extra phases (<see cref="Transition.setState"/>) and its last event hands over to the
/// results in their ending form.
/// </summary>
public abstract class TransitionEnd : Transition, IAnimationEventHandler
{
    public const string MarkName = "pos0";
    public const string SetStateEvent = "setState", CompleteEvent = "onAnimComplete";
    /// <summary>The best-time slot of whole runs.</summary>
    public const int RunSlot = 10;
    public const int GatherSteps = 201, UprightFrom = 181;
    public const float WalkOffStep = 0.2f;
    public static readonly Fan EndFan = new(-0.4f, 0.6f, 2f, 1f);

    public float speedRatio = 1;

    /// <summary>Whether the scene's animation waits for the gathering (two of the three do).</summary>
    protected virtual bool FrozenAtStart => true;

    protected override void Begin()
    {
        RecordRunTime();
        Global.saveRecord(true, true);
        hasUI = false;
        if (FrozenAtStart) SetOwnSpeed(0);
        CommonStart();
    }

    /// <summary>The run's time goes to slot 0's character on this difficulty when it beats the stored one (or none is stored).</summary>
    public static bool RecordRunTime() =>
        uiStageClear.RecordBestTime(Global.getCharNo(Global.myCharID[0]), RunSlot, Global.diffID, Global.timeUsed);

    void SetOwnSpeed(float speed)
    {
        var a = Object.GetComponent<Animator>();
        if (a != null) a.Speed = speed;
    }

    protected override void Script()
    {
        if (state == 0) Gathering();
        else Extra(state);
    }

    /// <summary>What the phases the animation switches on do; state 1 does nothing.</summary>
    protected abstract void Extra(int s);

    void Gathering()
    {
        if (stateFrame == 1)
        {
            FollowCam.isBound = false;
            // The template's own figures of the members give way to the members themselves.
            var list = Party();
            for (int k = 0; k < list.Count; k++) Object.Find(list[k].Object.Name)?.SetActive(false);
        }
        var mark = Object.Find(MarkName)?.Transform;
        if (mark != null) Gather(mark, EndFan, 20, Transition4.ToMark, 200, Transition4.Held, faceRightAfter: stateFrame >= UprightFrom);
        if (stateFrame >= GatherSteps)
        {
            SetOwnSpeed(1);
            setState(1);
        }
    }

    /// <summary>The party walks out to the left, twice as fast in its steps as it goes.</summary>
    protected void WalkOff(int afterState)
    {
        if (stateFrame == 1) FollowCam.isBound = false;
        var list = Party();
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            targetPos = p.Transform.Position + new Vector3(-1, 0, 0);
            Hold(p, targetPos, Transition4.Held);
            AnimSpeed(p, 2);
            p.pos.X -= WalkOffStep;
            FacingLeft(p);
            doPlayerWalk(p, targetPos, 200);
            WriteBack(p);
        }
        if (stateFrame >= GatherSteps)
        {
            SetOwnSpeed(1);
            setState(afterState);
        }
    }

    /// <summary>The animation's last event: the results come up in their ending form, and this scene goes.</summary>
    public void onAnimComplete() => uiStageClear.doStageClearEnd();

    public void OnAnimationEvent(string name, in AnimEventArg arg)
    {
        if (name == SetStateEvent) setState(arg.Int);
        else if (name == CompleteEvent) onAnimComplete();
    }
}

/// <summary>The ending after the shadow boss on Normal: the party gathers, then walks off to the left.</summary>
public sealed class TransitionEnd0 : TransitionEnd
{
    protected override void Extra(int s)
    {
        if (s == 2) WalkOff(3);
    }
}

/// <summary>The ending after the shadow boss on Hard: the party gathers and is knocked down.</summary>
public sealed class TransitionEnd1 : TransitionEnd
{
    protected override void Extra(int s)
    {
        if (s != 2 || stateFrame != 1) return;
        var list = Party();
        for (int k = 0; k < list.Count; k++)
        {
            var p = list[k];
            p.hurtVel.X = -0.1f;
            p.hurtVel.Y = 0.1f;
            p.setState(p.fallState);
            AnimSpeed(p, 1);
        }
    }
}

/// <summary>The ending after the emperor's fall: the emperor leaves, then the party walks off to the left.</summary>
public sealed class TransitionEnd2 : TransitionEnd
{
    public const string EmperorName = "bossEmperor";

    protected override bool FrozenAtStart => false;

    protected override void Extra(int s)
    {
        if (s == 2) Object.Scene.FindObject(EmperorName)?.SetActive(false);
        else if (s == 3) WalkOff(4);
    }
}
