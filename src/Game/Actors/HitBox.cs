namespace Corvath.Actors;

/// <summary>
/// An actor's attack volume: a trigger on a child of the attacker (as a rule named "hitBox"). Every switch-on
/// is a new activation, which hits up to three different actors once each. A contact becomes a hit, a grab,
/// a deflected projectile, a wall stamp or nothing.
/// </summary>
public partial class HitBox : Component, IAwake, IStart, IEnableHandler, ITriggerHandler
{
    /// <summary>The attacker: the nearest actor on this object or a parent.</summary>
    public GameObj? objHit;
    /// <summary>Ids of the last three actors that entered during this activation.</summary>
    public string[] hurtList = { "", "", "" };
    /// <summary>Ring slot written last; carries on across activations.</summary>
    public int hurtID;
    /// <summary>The next step's number after the volume touched solid geometry that belongs to no actor.</summary>
    public int hitWallFrame;
    /// <summary>A thrown body's volume: it never touches local players.</summary>
    public bool isHitSpecial;
    /// <summary>Add a kinematic body at start when the object has none.</summary>
    public bool hasRigidbody = true;
    public Rigidbody? rb;

    // Looked up at creation too, so contacts reported before the first start already know their owner.
    public virtual void Awake() => objHit = Object.GetComponentInParent<GameObj>();

    public virtual void Start() => startVolume();

    protected void startVolume()
    {
        objHit = Object.GetComponentInParent<GameObj>();
        rb = Object.GetComponent<Rigidbody>();
        if (rb == null && hasRigidbody)
        {
            var body = spareBody ?? new Rigidbody();
            releaseBody();
            rb = Object.AddComponent(body);
            rb.UseGravity = false;
            rb.IsKinematic = true;
        }
    }

    // The body is still added at the volume's first start, as the contacts of that step depend on it; a
    // fighter makes it ahead and keeps room for it, so that its first attack in play allocates nothing.
    Rigidbody? spareBody;

    internal void prepareBody()
    {
        if (spareBody != null || !hasRigidbody || rb != null || Object.GetComponent<Rigidbody>() != null) return;
        spareBody = new Rigidbody();
        Object.ReserveComponents(1);
        Object.Scene.ReserveRegistration();
        Physics.For(Object.Scene).ReserveBody();
    }

    internal void releaseBody()
    {
        if (spareBody == null) return;
        spareBody = null;
        Object.Scene.ReleaseRegistration();
        Physics.For(Object.Scene).ReleaseBody();
    }

    public void OnEnable()
    {
        hurtList[0] = "";
        hurtList[1] = "";
        hurtList[2] = "";
    }

    public void OnDisable() { }

    public void OnTriggerEnter(Collider other) => onContact(other);

    /// <summary>The contact rules, in order; any refusal leaves the contact without effect.</summary>
    public void onContact(Collider other)
    {
        if (other == null || other.Object == null) return;
        int now = Common.frameCount;
        var o = objHit;
        if (o != null && o.IsDestroyed) o = null;
        var v = other.Object.GetComponentInParent<GameObj>();
        if (v == null || o == null)
        {
            if (!other.IsTrigger) hitWallFrame = now + 1;
            return;
        }

        if (isHitSpecial && v.isPlrLocal) return;

        // A shot spawned in this step touches what it lands on before its first step, and so before its set-up
        // (a copy used again is set up late in the step, a new one at the next): its own settings, the cover its
        // hit gives among them, come first. Otherwise a puddle that fell every few steps under a fighter lying
        // there struck it each time, with none.
        if (!o.isSetUpDone && o is Weapon)
        {
            o.runSetUp();
            if (o.IsDestroyed || o.Object.IsDestroyPending) return;
        }

        // Pacing per attacker: two steps after a reported hit are refused.
        if (o.attackFrame < now && now < o.attackFrame + 3) return;

        if (v.state == GameObj.ST_FALL && o.state == GameObj.ST_FALL) return;
        if (o.stateFrame <= 0 && o is Player) return;

        if (o.isFireBall && v.isHitFireBall && o.attackTeamID != v.teamID)
        {
            o.attackFrame = now + 1;
            return;
        }

        if (o.attackTeamID == v.teamID) return;
        if (v.invFrame >= now) return;

        if (inRing(v.objectID)) return;
        hurtID = (hurtID + 1) % 3;
        hurtList[hurtID] = v.objectID ?? "";

        if (!string.IsNullOrEmpty(o.grabAnim))
        {
            tryGrab(o, v);
            return;
        }

        if (o.damage <= 0 || ReferenceEquals(v, o)) return;
        o.attackFrame = now + 1;
        o.objHurt = v;
        var hitPos = Transform.Position + o.Transform.Right * o.Transform.LocalScale.X * 0.5f;
        v.onHurt(o, hitPos);
    }

    bool inRing(string? id)
    {
        id ??= "";
        return string.Equals(hurtList[0], id, StringComparison.Ordinal)
            || string.Equals(hurtList[1], id, StringComparison.Ordinal)
            || string.Equals(hurtList[2], id, StringComparison.Ordinal);
    }

    static void tryGrab(GameObj o, GameObj v)
    {
        bool luckyAI = o.isAI && Common.Rnd(100, o) < 20;
        if (!luckyAI && (o.state == GameObj.ST_ATTACK || o.state == GameObj.MOUNTATTACK))
        {
            // A combo blow grabs only when the player pushes up or down.
            if (!o.isPlrLocal || o is not Player p || MathF.Abs(p.getJoyY()) <= 0.3f) return;
        }
        if (!v.canGrab || v.fallPoint > 100) return;
        if (v.state == GameObj.ST_GRAB || v.state == GameObj.ST_VICTIMFLY) return;
        if (o.isPlrLocal && charLevel(o.charNo) < 4) return;
        v.onGrabbed(o);
    }

    static int charLevel(int charNo)
    {
        var lv = Global.charLv;
        if (lv == null || (uint)charNo >= (uint)lv.Length) return 0;
        return lv[charNo];
    }
}
