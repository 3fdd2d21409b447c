/*
 * Turns named animation clip events into changes of this actor's combat and movement fields.
 * OnAnimationEvent matches the name, converts the argument and calls the setter here; a name it
 * has no case for goes to OnKindAnimationEvent, which a kind may override. setState resets damage,
 * fallDamage, shakeDelay, the impacts, vel, velDamp, steer, gravY and volleyDist, so an event must
 * fire after the state is entered and lasts until the next change. It does not write fallPoint,
 * stunPercent, victimVel or the invFrame, absorbFrame and shadowCritFrame stamps, so those carry
 * over into later states.
 */
namespace Corvath.Actors;

// Per-attack tuning that the clips set through their events. Every state change puts these back.
public partial class GameObj : IAnimationEventHandler
{
    /// <summary>A local player character in one of the states whose damage comes from the magic stat.</summary>
    bool isMagicAttack()
    {
        // AI actors and remote players stop here, so setDamage scales their baseDamage even in the
        // states listed below.
        if (!isPlrLocal) return false;
        return state == ST_SUPER || state == ST_SKILLY || state == ST_SKILLX || state == ST_JUMPX || state == ST_UPPER;
    }

    public void setDamage(float f)
    {
        // Computed from the base stats and not from the current damage, so a second event replaces
        // the first instead of compounding. With magicRatio 1 and f 1.5 a magic attack gets (12 +
        // 8) * 1.5 = 30; with baseDamage 10 another attack gets 15.
        damage = isMagicAttack() ? (magicRatio * 12 + 8) * f : baseDamage * f;
    }

    public void setFallDamage(int v) => fallDamage = v;

    /// <summary>
    /// Halves round to even, so 2.5 becomes 2 and 3.5 becomes 4; a value that is not finite gives
    /// 0.
    /// </summary>
    public void setFallPoint(float v) => fallPoint = roundToInt(v);

    public void setStunPercent(int v)
    {
        stunPercent = v;
        // Only ever clears the flag: a later event with 50 or more does not restore it. setState
        // does, from canGrabDefault.
        if (v < 50) canGrab = false;
    }

    public void setShakeDelay(int v) => shakeDelay = v;
    /// <summary>
    /// setState starts a state at (0.13, 0.23), so setting one axis leaves the other at that
    /// default.
    /// </summary>
    public void setHurtImpactX(float v) => hurtImpact.X = v;
    public void setHurtImpactY(float v) => hurtImpact.Y = v;
    public void setBlockImpactX(float v) => blockImpact.X = v;
    public void setVictimVelX(float v) => victimVel.X = v;
    public void setVictimVelY(float v) => victimVel.Y = v;

    /// <summary>Horizontal impulse along the facing; on the siege stages, along the actor's own right.</summary>
    public void setVelX(float f)
    {
        // The scale's sign carries the facing, and below stage 100 its size counts too: scale -1.1
        // with f 0.2 gives -0.22.
        float sx = Transform.LocalScale.X;
        if (Global.stageID < 100)
        {
            vel.X = sx * f;
            return;
        }
        float y = vel.Y;
        // Rounding reduces the scale to a whole factor, so -1.1 acts as -1. The assignment
        // replaces the whole vector, hence the saved Y, and drops any depth impulse set earlier;
        // setVelX has to come before setVelZ for both to hold.
        vel = Transform.Right * MathF.Round(sx, MidpointRounding.ToEven) * f;
        vel.Y = y;
    }

    public void setVelY(float v) => vel.Y = v;

    /// <summary>Depth impulse; on the siege stages, added along the actor's own forward.</summary>
    public void setVelZ(float f)
    {
        if (Global.stageID < 100)
        {
            vel.Z = f;
            return;
        }
        float y = vel.Y;
        // Adds to the velocity, so the sideways impulse survives and repeated events accumulate,
        // unlike the plain assignment below stage 100.
        vel += Transform.Forward * f;
        vel.Y = y;
    }

    public void setGrav(float v) => gravY = v;

    public void setVelDampX(float v)
    {
        velDamp.X = v;
        velDamp.Z = v;
    }

    public void setVelDampY(float v) => velDamp.Y = v;
    public void setSteerX(float v) => steer.X = v;

    public void setSteerXZ(float v)
    {
        steer.X = v;
        steer.Z = v;
    }

    /// <summary>
    /// Stored as an absolute frame: v 20 at frame 1000 gives 1020, and getClosestVolley accepts the
    /// actor as an incoming target only from 1021.
    /// </summary>
    public void setInvFrame(int v) => invFrame = Common.frameCount + v;
    public void setAbsorbFrame(int v) => absorbFrame = Common.frameCount + v;
    public void setShadowCritFrame(int v) => shadowCritFrame = Common.frameCount + v;
    /// <summary>
    /// Outlasts the attack: setState clears it only on entering defaultState.
    /// </summary>
    public void setHitFireball(int v) => isHitFireBall = v > 0;
    /// <summary>
    /// Stored as given, not added to frameCount as the stamps above are.
    /// </summary>
    public void setStateEnd(int v) => stateEndFrame = v;
    /// <summary>
    /// Above 0, this lets getClosestVolley offer the actor to a foe that faces it within v units on
    /// X.
    /// </summary>
    public void setVolleyTarget(int v) => volleyDist = v;

    // An event firing in the very step of a state change, before the clock counted, leaves the move names alone.
    public void setRebound(string s)
    {
        // setState keeps reboundName only when entering ST_REBOUND, so the name chosen during the
        // attack reaches that state; without this test an event in the same step could overwrite
        // it.
        if (stateFrame != 0) reboundName = s ?? "";
    }

    public void setLaunch(string s)
    {
        if (stateFrame != 0) launchName = s ?? "";
    }

    public void setGrab(string s)
    {
        if (stateFrame != 0) grabAnim = s ?? "";
    }

    public void sortGroupOrder(int v)
    {
        var sg = getSortingGroup();
        if (sg != null) sg.sortingOrder = v;
    }

    /// <summary>Freezes the pose on the current frame.</summary>
    public void doBlockFrame()
    {
        var anim = getAnimator();
        if (anim != null) anim.Speed = 0f;
    }

    /// <summary>
    /// Leaving the registry is handled in OnDestroy, not here.
    /// </summary>
    public void DestroyObj() => Object.Destroy();

    /// <summary>
    /// Clip events by name. Names the record does not know go to the kind (<see cref="OnKindAnimationEvent"/>).
    /// </summary>
    public void OnAnimationEvent(string name, in AnimEventArg arg)
    {
        // Names match exactly, case included. A case added or removed here needs the same change
        // in isRecordEvent, or that method answers wrongly.
        switch (name)
        {
            case "setDamage": setDamage(arg.AsFloat()); break;
            case "setFallDamage": setFallDamage(arg.AsInt()); break;
            case "setFallPoint": setFallPoint(arg.AsFloat()); break;
            case "setStunPercent": setStunPercent(arg.AsInt()); break;
            case "setShakeDelay": setShakeDelay(arg.AsInt()); break;
            case "setHurtImpactX": setHurtImpactX(arg.AsFloat()); break;
            case "setHurtImpactY": setHurtImpactY(arg.AsFloat()); break;
            case "setBlockImpactX": setBlockImpactX(arg.AsFloat()); break;
            case "setVictimVelX": setVictimVelX(arg.AsFloat()); break;
            case "setVictimVelY": setVictimVelY(arg.AsFloat()); break;
            case "setVelX": setVelX(arg.AsFloat()); break;
            case "setVelY": setVelY(arg.AsFloat()); break;
            case "setVelZ": setVelZ(arg.AsFloat()); break;
            case "setGrav": setGrav(arg.AsFloat()); break;
            case "setVelDampX": setVelDampX(arg.AsFloat()); break;
            case "setVelDampY": setVelDampY(arg.AsFloat()); break;
            case "setSteerX": setSteerX(arg.AsFloat()); break;
            case "setSteerXZ": setSteerXZ(arg.AsFloat()); break;
            case "setInvFrame": setInvFrame(arg.AsInt()); break;
            case "setAbsorbFrame": setAbsorbFrame(arg.AsInt()); break;
            case "setShadowCritFrame": setShadowCritFrame(arg.AsInt()); break;
            case "setHitFireball": setHitFireball(arg.AsInt()); break;
            case "setStateEnd": setStateEnd(arg.AsInt()); break;
            case "setVolleyTarget": setVolleyTarget(arg.AsInt()); break;
            case "setRebound": setRebound(arg.AsString()); break;
            case "setLaunch": setLaunch(arg.AsString()); break;
            case "setGrab": setGrab(arg.AsString()); break;
            case "setShake": setShake(arg.AsInt()); break;
            case "doSpawn": doSpawn(arg.AsInt()); break;
            case "PlaySound": PlaySound(arg.AsString()); break;
            case "sortGroupOrder": sortGroupOrder(arg.AsInt()); break;
            case "doBlockFrame": doBlockFrame(); break;
            case "DestroyObj": DestroyObj(); break;
            default: OnKindAnimationEvent(name, in arg); break;
        }
    }

    /// <summary>Whether the record itself handles a clip event of this name.</summary>
    public static bool isRecordEvent(string name)
    {
        switch (name)
        {
            case "setDamage": case "setFallDamage": case "setFallPoint": case "setStunPercent":
            case "setShakeDelay": case "setHurtImpactX": case "setHurtImpactY": case "setBlockImpactX":
            case "setVictimVelX": case "setVictimVelY": case "setVelX": case "setVelY": case "setVelZ":
            case "setGrav": case "setVelDampX": case "setVelDampY": case "setSteerX": case "setSteerXZ":
            case "setInvFrame": case "setAbsorbFrame": case "setShadowCritFrame": case "setHitFireball":
            case "setStateEnd": case "setVolleyTarget": case "setRebound": case "setLaunch": case "setGrab":
            case "setShake": case "doSpawn": case "PlaySound": case "sortGroupOrder": case "doBlockFrame":
            case "DestroyObj":
                return true;
            default:
                return false;
        }
    }

    /// <summary>Clip events of the kind's own (grab callbacks, clip-end calls ...). Unknown names are ignored here.</summary>
    protected virtual void OnKindAnimationEvent(string name, in AnimEventArg arg) { }

    /// <summary>
    /// Empty in the base, so an override has no base behaviour to preserve.
    /// </summary>
    public virtual void OnClipEnd(string clip) { }
    public virtual void OnClipCycle(string clip) { }
}
