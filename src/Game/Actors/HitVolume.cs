namespace Corvath.Actors;

/// <summary>
/// Switches a fighter's attack volume (its "hitBox" child) for the active frames of a move: the move's clip
/// calls "hitBoxOn" and "hitBoxOff". Every switch-on starts a new activation, even over one still on, so a
/// follow-up move hits the same victim again. The volume goes off by itself once the state it was switched
/// on in is left, so a move cut short by a hit does not leave it hurting.
/// </summary>
public sealed class HitVolumeSwitch : Component, IFixedStep
{
    public const string OnEvent = "hitBoxOn";
    public const string OffEvent = "hitBoxOff";
    public const string VolumeName = "hitBox";

    GameObj? owner;
    SceneObject? volume;
    int onState;
    int onFrame;

    /// <summary>Whether a clip event of this name is one of the switch's own.</summary>
    public static bool isSwitchEvent(string name) => name == OnEvent || name == OffEvent;

    /// <summary>The switch of an actor, added on first use.</summary>
    public static HitVolumeSwitch Of(GameObj actor) =>
        actor.Object.GetComponent<HitVolumeSwitch>() ?? actor.addVolumeSwitch();

    public bool IsOn => resolve() is { } v && v.ActiveSelf;

    SceneObject? resolve()
    {
        if (volume != null && !volume.IsDestroyed) return volume;
        owner ??= Object.GetComponent<GameObj>();
        volume = owner?.hitbox != null && !owner.hitbox.IsDestroyed ? owner.hitbox.Object : Object.Find(VolumeName);
        return volume;
    }

    public void SwitchOn()
    {
        var v = resolve();
        if (v == null) return;
        owner ??= Object.GetComponent<GameObj>();
        if (owner != null)
        {
            onState = owner.state;
            onFrame = owner.stateFrame;
        }
        if (v.ActiveSelf) v.SetActive(false);
        v.SetActive(true);
    }

    public void SwitchOff()
    {
        var v = resolve();
        if (v != null && v.ActiveSelf) v.SetActive(false);
    }

    public void FixedStep()
    {
        var v = resolve();
        if (v == null || !v.ActiveSelf || owner == null) return;
        // A state change (or the same state entered again) ends the move that switched the volume on.
        if (owner.state != onState || owner.stateFrame < onFrame || owner.IsDestroyed) SwitchOff();
    }
}

public partial class GameObj
{
    // The switch steps among the fighters in the order it was added, so it is still added at the first
    // attack; a fighter makes it ahead and keeps room for it, so that adding it in play allocates nothing.
    HitVolumeSwitch? spareSwitch;

    void prepareVolumeSwitch()
    {
        if (spareSwitch != null || Object.GetComponent<HitVolumeSwitch>() != null) return;
        spareSwitch = new HitVolumeSwitch();
        Object.ReserveComponents(1);
        Object.Scene.ReserveRegistration();
    }

    internal HitVolumeSwitch addVolumeSwitch()
    {
        var s = spareSwitch ?? new HitVolumeSwitch();
        releaseVolumeSwitch();
        return Object.AddComponent(s);
    }

    void releaseVolumeSwitch()
    {
        if (spareSwitch == null) return;
        spareSwitch = null;
        Object.Scene.ReleaseRegistration();
    }
}

public partial class Player : IAnimationEventHandler
{
    // The fighter takes the volume switches itself; every other clip event goes its usual way.
    void IAnimationEventHandler.OnAnimationEvent(string name, in AnimEventArg arg)
    {
        if (name == HitVolumeSwitch.OnEvent)
        {
            HitVolumeSwitch.Of(this).SwitchOn();
            return;
        }
        if (name == HitVolumeSwitch.OffEvent)
        {
            Object.GetComponent<HitVolumeSwitch>()?.SwitchOff();
            return;
        }
        OnAnimationEvent(name, in arg);
    }
}
