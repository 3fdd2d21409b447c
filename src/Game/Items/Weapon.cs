namespace Corvath.Items;

/// <summary>
/// Everything a fighter throws, fires, drops or casts that then lives on by itself: arrows, magic balls,
/// bombs, flames, summoned hands, super moves, buffs, shields and the effects of critical hits. One class
/// serves them all; what an instance does is its kind (1 to 60, kept in <see cref="GameObj.state"/>), chosen
/// once from its template's name when it first becomes active (see the name rules).
/// </summary>
public partial class Weapon : GameObj, IFixedStep, IPooled, IPooledCapture
{
    public const string RemoveEvent = "remove";

    /// <summary>One step: hit-stop first (the step goes on), then the clock, then the kind's block.</summary>
    public void FixedStep()
    {
        // A copy used again is set up after the step it was spawned in, as a new one would be.
        if (!isSetUpDone || hasEnded) return;
        if (shakeFrame >= 1) updateShake();
        stateFrame += 1;
        doActions();
    }

    /// <summary>Leaves the weapon list and ends the weapon. Templates call it from their clips.</summary>
    public void remove()
    {
        list.Remove(this);
        end();
    }

    /// <summary>
    /// Ends the weapon at the end of this step, as a destroyed object goes then: a copy of a pooled template
    /// is parked to be used again, any other is destroyed. The rest of the step still runs.
    /// </summary>
    public void end()
    {
        if (!WeaponPool.End(Object)) Object.Destroy();
    }

    /// <summary>It ended (this step or before) or was destroyed.</summary>
    public bool hasEnded => IsDestroyed || Object == null || Object.IsDestroyed || Object.IsDestroyPending || WeaponPool.HasEnded(Object);

    // Weapons destroyed any other way leave the list too, so it only ever holds live ones.
    protected override void OnActorDestroy() => list.Remove(this);

    // The record as the template built it, put back when the copy is used again.
    Weapon? built;

    void IPooledCapture.OnCapture()
    {
        built = new Weapon();
        RecordCopy<Weapon>.Copy(this, built);
    }

    void IPooled.OnReuse()
    {
        var b = built;
        if (b == null) return;
        RecordCopy<Weapon>.Copy(b, this);
        built = b;
    }

    void IPooled.OnPark()
    {
        list.Remove(this);
        removeObject();
    }

    protected override void OnKindAnimationEvent(string name, in AnimEventArg arg)
    {
        if (name == RemoveEvent) remove();
        else if (HitVolumeSwitch.isSwitchEvent(name))
        {
            // A weapon whose clip arms it later: its volume is found off, under it.
            hitbox ??= Object.GetComponentInChildren<HitBox>(includeInactive: true);
            setHitVolume(name == HitVolumeSwitch.OnEvent);
        }
    }

    /// <summary>Whether a weapon handles a clip event of this name beyond the record's own.</summary>
    public static bool isWeaponEvent(string name) => name == RemoveEvent || HitVolumeSwitch.isSwitchEvent(name);

    /// <summary>Switches the hit volume; switching it on starts a new activation that may hit the same actors again.</summary>
    public void setHitVolume(bool on)
    {
        var h = hitbox;
        if (h == null || h.IsDestroyed || h.Object == null) return;
        if (!ReferenceEquals(h.Object, Object))
        {
            h.Object.SetActive(on);
            return;
        }
        // A volume on the weapon's own object: the weapon keeps stepping, only the volume goes quiet.
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.Enabled = on;
        h.Enabled = on;
    }

    /// <summary>Whether the hit volume is on.</summary>
    public bool isHitVolumeOn()
    {
        var h = hitbox;
        return h != null && !h.IsDestroyed && h.IsLive;
    }
}
