namespace Corvath.Actors;

// The small forms every state script is written in: entry step, timed steps, owner decisions,
// re-sends, dice on the fighter's own cursor, and the ways a script ends the step.
public partial class Player
{
    /// <summary>Set by a script that ends the step: nothing after it runs in this step.</summary>
    internal bool actionEnded;

    /// <summary>The state's first scripted step (entry actions: clip, time-out, speeds, sound, effect).</summary>
    public bool entering => stateFrame == 1;

    /// <summary>Exactly step <paramref name="n"/> of the state.</summary>
    public bool atFrame(int n) => stateFrame == n;

    /// <summary>After step <paramref name="after"/> up to and with step <paramref name="until"/>.</summary>
    public bool inWindow(int after, int until) => stateFrame > after && stateFrame <= until;

    /// <summary>Every <paramref name="period"/> steps, on the steps where the count leaves <paramref name="phase"/>.</summary>
    public bool every(int period, int phase) => period > 0 && stateFrame % period == phase;

    /// <summary>An AI re-planning step: the state's first step, then every <c>aiInterval</c> steps (an interval below 2 never re-plans).</summary>
    public bool replans => aiInterval > 0 && stateFrame % aiInterval == 1;

    /// <summary>This peer owns the AI fighter and takes its decisions.</summary>
    public bool ownedHere => ownerID == Global.getMyPlayerID();

    /// <summary>
    /// Whether the fighter's own decisions go out from this peer. Every peer runs every fighter's script, but
    /// another peer's player is that peer's to publish. In the siege an AI fighter is its owner's too: the others
    /// make the same change by themselves and hear the owner's, where every peer telling of a whole army would
    /// multiply it past the relay's limits. On the other stages a peer still tells what its copy of an AI decided
    /// and takes the fighter over with it, as their scripts expect.
    /// </summary>
    public bool publishesHere => !isOtherPlayer && !(isAI && Global.isMulti && Kinds.KindRules.Siege && !ownedHere);

    /// <summary>
    /// An AI fighter's moves between its navigation states go out at most this often: one that cannot reach its
    /// target would otherwise tell every turn of a loop of a few steps (path, no way, back, path again). Every
    /// peer makes those moves by itself; what the fighter is doing once the gap is over goes out then.
    /// </summary>
    public const int NavPublishGap = 50;
    /// <summary>Hit points a blow took without a state to carry them (one that does not stun) go out this often at most.</summary>
    public const int HPPublishGap = 25;
    bool publishHeld;

    /// <summary>Publishes the current state when this peer decides the fighter (see <see cref="publishesHere"/>).</summary>
    public void publish()
    {
        if (!publishesHere) return;
        int now = Common.frameCount;
        if (isAI && Global.isMulti && state >= SiegeStateFirst && state <= SiegeStateLast && hp > 0 && now - sentFrame < NavPublishGap)
        {
            publishHeld = true;
            return;
        }
        publishHeld = false;
        sendAction();
    }

    /// <summary>
    /// Online, each step of an AI fighter: a move held back by the gap goes out once the gap is over, as the
    /// fighter now stands; and hit points this peer took off it without telling (a blow that does not stun)
    /// go out too, from whichever peer took them.
    /// </summary>
    void keepPeersInStep(int now)
    {
        if (!Global.isMulti || Global.isReplay) return;
        if (float.IsNaN(sentHP)) sentHP = hp;
        if (publishHeld && now - sentFrame >= NavPublishGap)
        {
            publishHeld = false;
            if (publishesHere) sendAction();
            return;
        }
        if (hp > 0 && hp < sentHP && state >= SiegeStateFirst && state <= SiegeStateLast && now - sentFrame >= HPPublishGap) sendAction();
    }

    /// <summary>A long-lived AI state publishes itself again every 200 steps for peers that missed a message.</summary>
    public void resendPeriodic()
    {
        if (stateFrame % 200 == 1 && ownedHere) sendAction();
    }

    /// <summary>A draw in 0 to <paramref name="range"/> - 1 on this fighter's own cursor (peers share the sequence).</summary>
    public int dice(int range) => Common.Rnd(range, this);

    /// <summary>A draw in 0 to <paramref name="range"/> on this fighter's own cursor.</summary>
    public float dice(float range) => Common.Rnd(range, this);

    /// <summary>Plays a clip (the one already playing goes on) and releases the pose frozen by the state change.</summary>
    public void playAnim(string clip, float speed = 1f)
    {
        var anim = getAnimator();
        if (anim == null) return;
        anim.Play(clip);
        anim.Speed = speed;
    }

    /// <summary>Plays a clip from its start, even the one already playing.</summary>
    public void restartAnim(string clip, float speed = 1f)
    {
        var anim = getAnimator();
        if (anim == null) return;
        anim.Play(clip, 0f);
        anim.Speed = speed;
    }

    /// <summary>Sets the animation speed only (0 freezes the pose).</summary>
    public void setAnimSpeed(float speed)
    {
        var anim = getAnimator();
        if (anim != null) anim.Speed = speed;
    }

    /// <summary>The deciding peer changes the state and publishes it at once; the script goes on.</summary>
    public void changeAndSend(int newState)
    {
        setState(newState);
        publish();
    }

    /// <summary>Ends the step: no later group runs, whatever the state now is.</summary>
    public void endStep() => actionEnded = true;

    /// <summary>Publishes the current state and ends the step.</summary>
    public void sendAndEnd()
    {
        publish();
        actionEnded = true;
    }

    /// <summary>Sets a state and ends the step (no publishing).</summary>
    public void endWith(int newState)
    {
        setState(newState);
        actionEnded = true;
    }

    /// <summary>Sets a state, publishes it and ends the step.</summary>
    public void sendAndEnd(int newState)
    {
        setState(newState);
        publish();
        actionEnded = true;
    }

    /// <summary>Back to the resting state and end the step.</summary>
    public void endToDefault() => endWith(defaultState);

    /// <summary>Hands a fighter that lost its target to the navigation states and ends the step.</summary>
    public void endFindTarget() => endWith(AI_FINDTARGET);

    /// <summary>Drops to the navigation drop state and ends the step.</summary>
    public void endDrop() => endWith(AI_DROP);

    /// <summary>Goes pathing, publishes and ends the step.</summary>
    public void endPath() => sendAndEnd(AI_PATH);

    /// <summary>
    /// The target check an AI script starts with: true (and the step is ended in <c>AI_FINDTARGET</c>) when
    /// there is no live target, so the script returns at once: <c>if (lostTarget()) return;</c>
    /// </summary>
    public bool lostTarget()
    {
        if (targetObj != null && !targetObj.IsDestroyed) return false;
        endFindTarget();
        return true;
    }
}
