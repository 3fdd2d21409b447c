namespace Corvath.World;

/// <summary>
/// Stars over a dazed actor that keep it in its dizzy spell: at least 300 steps, 50 fewer for every hit it
/// takes, forcing it back into the spell whenever it leaves it for an ordinary state; after that it ends the
/// first time the actor is back in its resting, hurt or fall state. It ends at once when the actor is grabbed
/// or dies. It runs in the fixed step, since it changes the actor's state.
/// </summary>
public sealed class FXDizzy : Component, IFixedStep, IPooled
{
    public const int SpellSteps = 300;
    public const int HitShortens = 50;
    public const string HurtBoxName = "hurtBox";

    public GameObj? objParent;
    public int spawnFrame;
    bool begun;

    void IPooled.OnReuse()
    {
        begun = false;
        objParent = null;
    }

    void end()
    {
        if (!WeaponPool.End(Object)) Object.Destroy();
    }

    public void FixedStep()
    {
        int now = Common.frameCount;
        if (!begun) begin(now);
        var a = objParent;
        if (a == null || a.IsDestroyed || a.Object.IsDestroyed)
        {
            end();
            return;
        }
        if (now > spawnFrame + SpellSteps
            && (a.state == a.defaultState || a.state == a.hurtState || a.state == a.fallState || a.hp <= 0 || a.isOtherPlayer))
        {
            end();
            return;
        }
        if (a.hurtFrame == now) spawnFrame -= HitShortens;
        a.cantBlockFrame = now + 10;
        int s = a.state;
        if (s == a.dieState || s == GameObj.ST_GRABBED)
        {
            end();
            return;
        }
        if (s != a.hurtState && s != a.fallState && s != a.dieState && s != GameObj.ST_DIZZYSPELL && s != GameObj.ST_FALLOFF && s != GameObj.ST_SPLASH)
            a.setState(GameObj.ST_DIZZYSPELL);
    }

    void begin(int now)
    {
        begun = true;
        spawnFrame = now;
        objParent = Object.GetComponentInParent<GameObj>();
        var a = objParent;
        if (a == null) return;
        var p = a.Transform.Position;
        float top = p.Y;
        var box = a.Object.Find(HurtBoxName)?.GetComponent<BoxCollider>();
        if (box != null) top = box.Bounds.Max.Y;
        Transform.Position = new Vector3(p.X, top + 0.5f, p.Z);
        a.lockStateFrame = now + 50;
    }
}

/// <summary>
/// Makes copies of a template at random points of its box volume every <see cref="interval"/> steps (the
/// look cursor: a pure look). An interval of 1 fires every step, 3 on steps 1, 4, 7 ... of the step count.
/// </summary>
public sealed class FXSpawner : Component, IStart, IFixedStep
{
    public int interval;
    /// <summary>The template to copy.</summary>
    public string? objSpawn;
    /// <summary>Where the copies go; the spawner's own parent when none.</summary>
    public SceneObject? parent;

    public void Start()
    {
        if (interval == 0) interval = 2;
        parent ??= Object.Parent;
    }

    public void FixedStep()
    {
        if (interval < 1 || string.IsNullOrEmpty(objSpawn)) return;
        if ((Common.frameCount - 1) % interval != 0) return;
        var at = Transform.Position;
        var box = Object.GetComponent<BoxCollider>();
        if (box != null)
        {
            var b = box.Bounds;
            var size = b.Size;
            at = new Vector3(b.Min.X + Common.RndReal(size.X), b.Min.Y + Common.RndReal(size.Y), b.Min.Z + Common.RndReal(size.Z));
        }
        Templates.Spawn(objSpawn, at, Quaternion.Identity, parent, Object.Scene);
    }
}
