namespace Corvath.World;

/// <summary>Deep water: a fighter that steps in falls in (every fighter but other peers' players, whose peers decide).</summary>
public sealed class AreaWater : Component, ITriggerHandler
{
    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        var f = other?.Object?.GetComponentInParent<Player>();
        if (f == null || f.IsDestroyed || f.isOtherPlayer) return;
        int s = f.state;
        if (s == GameObj.ST_SPLASH || s == f.dieState || s == GameObj.ST_GROUNDPUNCH) return;
        Log.Dev(f.Name + " splash " + s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.setState(GameObj.ST_SPLASH);
    }
}

/// <summary>
/// Wading water: whoever stands in it is wet (its landings splash), and fighters, mounts and peasants get a
/// ring of ripples at the water line and a splash when they step in.
/// </summary>
public sealed class AreaSwamp : Component, IAwake, ITriggerHandler
{
    public const string RingTemplate = "swampRing";
    public const string SplashTemplate = "fxSplash";
    /// <summary>A wader stays wet this long after each step in the swamp.</summary>
    public const int WetSteps = 5;

    /// <summary>The ring made for each actor inside, by its id.</summary>
    public readonly Dictionary<string, SceneObject> map = new(StringComparer.Ordinal);

    public void Awake()
    {
        if (Object.GetComponent<Rigidbody>() != null) return;
        var body = Object.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        var a = other?.Object?.GetComponentInParent<GameObj>();
        if (a == null || a.IsDestroyed) return;
        int now = Common.frameCount;
        a.waterFrame = now + WetSteps;
        var r = a.Object.GetComponentInChildren<SwampRing>();
        if (r != null)
        {
            r.swampFrame = now + 2;
            return;
        }
        if ((a is not (Mount or Peasant or Player)) || map.ContainsKey(a.objectID)) return;
        var p = a.Transform.Position;
        float y = Transform.Position.Y;
        var ring = Templates.Spawn(RingTemplate, new Vector3(p.X, y, p.Z), Quaternion.Identity, null, Object.Scene);
        if (a.state != a.introState && a.Enabled)
        {
            var v = a.vel;
            var splash = Templates.Spawn(SplashTemplate, new Vector3(p.X + 2 * v.X, y + 2 * v.Y - 0.2f, p.Z + 2 * v.Z), Quaternion.Identity, null, Object.Scene);
            if (splash != null) splash.Transform.LocalScale *= 0.6f;
        }
        if (ring == null) return;
        var sr = ring.GetComponent<SwampRing>();
        if (sr != null) sr.targetObj = a;
        ring.SetParent(a.Object, keepWorldPosition: true);
        map[a.objectID] = ring;
    }

    public void OnTriggerExit(Collider other)
    {
        var a = other?.Object?.GetComponentInParent<GameObj>();
        if (a == null) return;
        var r = a.Object.GetComponentInChildren<SwampRing>();
        if (r != null) SwampRing.end(r.Object);
        if (map.Remove(a.objectID, out var o) && !o.IsDestroyed) SwampRing.end(o);
    }
}

/// <summary>The ripples round a wader's feet at the water line; gone two steps after its wader's last step in the swamp.</summary>
public sealed class SwampRing : Component, IFixedStep, IPooled
{
    public const string AnimName = "anim";

    public Transform? anim;
    public GameObj? targetObj;
    /// <summary>The ring goes once this step has passed.</summary>
    public int swampFrame;
    /// <summary>The water line: the ring's height when it was made.</summary>
    public float posY;
    bool setUp;

    internal static void end(SceneObject o)
    {
        if (!WeaponPool.End(o)) o.Destroy();
    }

    void IPooled.OnReuse()
    {
        setUp = false;
        targetObj = null;
    }

    public void FixedStep()
    {
        int now = Common.frameCount;
        if (!setUp)
        {
            setUp = true;
            swampFrame = now + 5;
            posY = Transform.Position.Y;
            anim = Object.Find(AnimName)?.Transform;
            if (targetObj is Mount && anim != null)
            {
                anim.LocalScale *= 1.5f;
                anim.Position += Transform.Right * 0.5f;
            }
        }
        var t = targetObj;
        if (t == null || t.IsDestroyed || t.Object.IsDestroyed || swampFrame < now)
        {
            end(Object);
            return;
        }
        anim?.Object.SetActive(t.state != t.introState || t.introState <= 0);
        var p = t.Transform.Position;
        Transform.Position = new Vector3(p.X, posY, p.Z);
        Transform.Rotation = Quaternion.Identity;
    }
}

/// <summary>
/// A shallow puddle: walking through it leaves ripples, at most one within a unit of the last nine, and now
/// and then a splash sound, and the walker is wet for a moment. Its shine ("mirrorCam") is switched off at
/// low quality and for good once the stage is past its first two camera areas.
/// </summary>
public sealed class Puddle : Component, IStart, IFixedStep, ITriggerHandler
{
    public const string MirrorName = "mirrorCam";
    public const string RippleTemplate = "fxRipple";
    public const string SplashSound = "sfxSplash2";
    public const int Slots = 9;

    /// <summary>No puddle splash sound before this step (all puddles).</summary>
    public static int soundFrame;

    public readonly Vector3[] posList = new Vector3[Slots];
    public int posID;
    SceneObject? mirror;
    bool stopped;

    static Puddle() => ResetStatics();

    internal static void ResetStatics() => soundFrame = 0;

    public void Start()
    {
        soundFrame = Common.frameCount + 20;
        mirror = Object.Find(MirrorName);
    }

    public void FixedStep()
    {
        if (stopped || mirror == null || !mirror.ActiveSelf) return;
        if (Global.qualityLevel <= 1) mirror.SetActive(false);
        var area = CameraBound.current;
        if (area != null && !area.IsDestroyed && area.boundID > 1)
        {
            mirror.SetActive(false);
            stopped = true;
        }
    }

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        if (UIGame.stateFrame < 5 || other?.Object == null) return;
        var f = other.Object.GetComponentInParent<Player>();
        var p = other.Object.GetComponentInParent<Peasant>();
        if (f == null && p == null) return;
        int now = Common.frameCount;
        if (f != null) f.waterFrame = now;
        if ((f != null && nearRipple(f.Transform.Position)) || (p != null && nearRipple(p.Transform.Position))) return;
        posID = (posID + 1) % Slots;
        if (f != null) posList[posID] = f.Transform.Position;
        if (p != null) posList[posID] = p.Transform.Position;
        var at = posList[posID];
        Templates.Spawn(RippleTemplate, new Vector3(at.X, Transform.Position.Y + 1, at.Z), Quaternion.Identity, Global.RootRoom()?.Object, Object.Scene);
        if (soundFrame < now)
        {
            soundFrame = now + 30;
            Common.PlaySound(SplashSound);
        }
    }

    bool nearRipple(Vector3 pos)
    {
        for (int i = 0; i < Slots; i++)
            if (Vector3.Distance(posList[i], pos) < 1) return true;
        return false;
    }
}
