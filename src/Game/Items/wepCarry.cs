namespace Corvath.Items;

/// <summary>
/// A prop fighters can lift, carry and throw (crates, bowls, boulders, metal balls) and the spike trap an
/// enemy sets off by stepping on it. Its kind comes from its name; the carrier's scripts hold and launch it,
/// and the prop flies, settles, wears and breaks on its own.
/// </summary>
public partial class wepCarry : GameObj, IFixedStep, ITriggerHandler
{
    public const string SpikesName = "wepSpikes";
    public const string CrateName = "wepCrate";
    public const string BowlName = "wepBowl";
    public const string BoulderName = "wepBoulder";
    public const string BallName = "wepBall";
    public const string HitBoxName = "hitBox";

    /// <summary>Carried along; nothing reads it.</summary>
    public int blockSoundFrame;
    /// <summary>The fighter that threw the prop last; none before a throw.</summary>
    public GameObj? objChucker;
    public BoxCollider? box;
    public SphereCollider? sphere;

    /// <summary>Every carryable prop of the stage, in creation order.</summary>
    public static List<wepCarry> list;

#pragma warning disable CS8618 // ResetStatics sets every field
    static wepCarry() => ResetStatics();
#pragma warning restore CS8618

    internal static new void ResetStatics() => list = new();

    bool isBall => Name.EndsWith("Ball", StringComparison.Ordinal);

    protected override void OnSetUp()
    {
        Name = cleanName(Name);
        box = Object.GetComponent<BoxCollider>();
        sphere = Object.GetComponent<SphereCollider>();
        applyKind();
        pos = Transform.Position;
        hitbox = Object.Find(HitBoxName)?.GetComponent<HitBox>();
        shadow = Object.Find(Player.ShadowName)?.Transform;
        scale = Transform.LocalScale.X;
        if (string.IsNullOrEmpty(objectID)) objectID = idCarry(pos);
        addObject();
        list.Add(this);
    }

    // Each name is tested as a prefix; a later row overrides an earlier one.
    void applyKind()
    {
        string n = Name;
        if (n.StartsWith(SpikesName, StringComparison.Ordinal))
        {
            hp = maxHP = 100;
            damage = baseDamage = 40;
            chuckState = ST_PUT;
            chuckedState = 0;
            defaultState = WEPSPIKES;
            setState(WEPSPIKES);
            fallDamage = 100;
            var anim = getAnimator();
            if (anim != null) anim.Enabled = false;
            faceCam.Ensure(Object);
        }
        if (n.StartsWith(CrateName, StringComparison.Ordinal))
        {
            hp = maxHP = 100;
            damage = baseDamage = 20;
            chuckState = ST_CHUCK;
            chuckedState = ST_VICTIMFLY;
        }
        if (n.StartsWith(BowlName, StringComparison.Ordinal))
        {
            hp = maxHP = 100;
            damage = baseDamage = 20;
            chuckState = ST_CHUCK;
            chuckedState = ST_BOWLFLY;
            defaultState = ST_BOULDERDROP;
            setState(ST_BOULDERDROP);
        }
        if (n.StartsWith(BoulderName, StringComparison.Ordinal) || n.StartsWith(BallName, StringComparison.Ordinal))
        {
            hp = maxHP = 9999;
            damage = baseDamage = 25;
            chuckState = ST_CHUCK;
            chuckedState = ST_BOULDERFLY;
            defaultState = ST_BOULDERDROP;
            setState(ST_BOULDERDROP);
            hitSound = isBall ? "boulderMetal" : "boulderIce";
            isBound = true;
        }
    }

    protected override void OnActorDestroy() => list.Remove(this);

    /// <summary>An enemy stepping on a waiting trap sets it off.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other == null || other.Object == null) return;
        var who = other.Object.GetComponentInParent<Player>();
        if (who == null || who.teamID != 2) return;
        if (state == WEPSPIKES || state == ST_PUT) setState(WEPSPIKESOUT);
    }

    // The trap's clip switches its hit volume around the strike.
    protected override void OnKindAnimationEvent(string name, in AnimEventArg arg)
    {
        if (name == HitVolumeSwitch.OnEvent) hitVolume(true);
        else if (name == HitVolumeSwitch.OffEvent) hitVolume(false);
    }

    void hitVolume(bool on)
    {
        var v = hitbox != null && !hitbox.IsDestroyed ? hitbox.Object : Object.Find(HitBoxName);
        if (v == null) return;
        // Every switch-on is a fresh activation that may hit the same victims again.
        if (on && v.ActiveSelf) v.SetActive(false);
        v.SetActive(on);
    }

    bool hitVolumeOn => hitbox != null && !hitbox.IsDestroyed && hitbox.Object.ActiveSelf;

    void colliders(bool on)
    {
        if (box != null && !box.IsDestroyed) box.Enabled = on;
        if (sphere != null && !sphere.IsDestroyed) sphere.Enabled = on;
    }
}
