namespace Corvath.Items;

// The one-time set-up: shared defaults, then the name rules that choose the kind and its settings.
public partial class Weapon
{
    /// <summary>The direction the weapon faced when it was created (its spawn point's); "speed" aims along it.</summary>
    Vector3 forwardAtSetUp;
    /// <summary>A rule destroyed the weapon (the Julius super handed over to another template): the rest is skipped.</summary>
    bool setUpStopped;

    protected override void OnSetUp()
    {
        isFireBall = true;
        hitSound = "hitsword0";
        hurtImpact.X = 0.1f;
        hurtImpact.Y = 0.15f;
        Name = cutName(Name);
        list.Add(this);
        if (isSpawned && objSpawnParent is not Weapon && actorExists(objSpawnParent)) turnToFacing(objSpawnParent!);
        forwardAtSetUp = Transform.Forward;
        applyNameRules(Name);
    }

    /// <summary>
    /// An actor faces by the sign of its x scale, which no rotation carries, so what it throws is turned to
    /// its facing: the spawn point's forward becomes +x for an actor facing right and -x for one facing left.
    /// What a weapon spawns keeps the rotation it was made with.
    /// </summary>
    void turnToFacing(GameObj spawner)
    {
        float yaw = spawner.Transform.LossyScale.X < 0 ? -90f : 90f;
        Transform.Rotation = Transform.FromEuler(0, yaw, 0) * Transform.Rotation;
    }

    /// <summary>The name before its first "(": copies carry a suffix in parentheses.</summary>
    public static string cutName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        int p = name.IndexOf('(');
        return p >= 0 ? name.Substring(0, p) : name;
    }

    /// <summary>Every rule whose test holds applies, in table order, so a later one overrides an earlier one.</summary>
    void applyNameRules(string name)
    {
        var rules = NameRules;
        for (int i = 0; i < rules.Length; i++)
        {
            if (!rules[i].test(name)) continue;
            rules[i].apply(this);
            if (setUpStopped) return;
        }
    }

    // Settings the rules share.

    void kind(int k) => state = k;

    void speed(float s)
    {
        walkSpeed = s;
        vel = forwardAtSetUp * s;
    }

    void team(int t)
    {
        teamID = t;
        attackTeamID = t;
    }

    void hitVolumeActive() => hitbox = Object.GetComponentInChildren<HitBox>(includeInactive: false);

    void hitVolumeAny() => hitbox = Object.GetComponentInChildren<HitBox>(includeInactive: true);

    void shadowChild() => shadow = Object.Find(ShadowName)?.Transform;

    void faceGameCamera()
    {
        var cam = FollowCam.instance;
        if (cam == null || cam.IsDestroyed) return;
        Transform.EulerAngles = new Vector3(0, cam.Transform.EulerAngles.Y, 0);
    }

    void zeroRotation() => Transform.EulerAngles = Vector3.Zero;

    void animatorOffOnLowQuality()
    {
        if (Global.qualityLevel > 2) return;
        var anim = getAnimator();
        if (anim != null) anim.Enabled = false;
    }

    /// <summary>The spawner's target, when the spawner and its target both exist.</summary>
    GameObj? spawnerTarget()
    {
        var s = objSpawnParent;
        if (!actorExists(s)) return null;
        var t = s!.targetObj;
        return actorExists(t) ? t : null;
    }

    /// <summary>Unit vector from here toward the point; zero when the point is here.</summary>
    Vector3 unitTo(Vector3 point)
    {
        var d = point - Transform.Position;
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector3.Zero;
    }

    /// <summary>Aims an arrow at the spawner's target: along the line at this speed, lifted a little for the arc.</summary>
    void aimArc(float s, float lift)
    {
        var t = spawnerTarget();
        if (t == null) return;
        vel = unitTo(t.Transform.Position) * s;
        vel.Y += lift;
    }

    // The special set-ups some rules run.

    /// <summary>The Julius super without a number: a player with talent 9 or 10 fires entry 6 or 7 of its own list instead.</summary>
    void juliusTalentChoice()
    {
        if (objSpawnParent is not Player p || !actorExists(p)) return;
        int entry;
        if (p.hasTalent(9)) entry = 6;
        else if (p.hasTalent(10)) entry = 7;
        else return;
        p.doSpawn(entry);
        end();
        setUpStopped = true;
    }

    /// <summary>Lands 6 units either side of the closest enemy player's ground point, at random on each axis.</summary>
    void placeNearEnemyPlayer()
    {
        targetObj = getClosestEnemyPlr(Transform.Position, 9);
        if (targetObj == null) return;
        var p = targetObj.groundPos;
        p.X += Common.Rnd(12, this) - 6;
        p.Z += Common.Rnd(12, this) - 6;
        Transform.Position = p;
    }

    static readonly List<Weapon> shieldScratch = new();

    static void ResetSetUp()
    {
        shieldScratch.Clear();
        chosen.Clear();
    }

    /// <summary>A fighter carries at most its oldest earlier shield beside the new one.</summary>
    void oneShieldPerFighter()
    {
        var t = targetObj;
        if (!actorExists(t))
        {
            kind(magicShield);
            return;
        }
        var found = shieldScratch;
        found.Clear();
        t!.Object.GetComponentsInChildren(found, includeInactive: false);
        int shields = 0;
        for (int i = 0; i < found.Count; i++)
        {
            var w = found[i];
            if (ReferenceEquals(w, this) || w.state != magicShield) continue;
            shields++;
            if (shields >= 2) w.end();
        }
        found.Clear();
        kind(magicShield);
        Object.SetParent(t.Object, keepWorldPosition: true);
    }

    void scarecrowBombTeam()
    {
        damage = 40;
        team(1);
        var corpse = Object.GetComponentInParent<Corpse>();
        if (corpse != null) team(corpse.teamID);
    }

    void infernusFlameSettings(int k)
    {
        kind(k);
        allyDamageRatio = 0.1f;
        fallDamage = 40;
        team(2);
        invFrameHurt = 100;
        if (damage == 0) damage = 10;
    }

    void spikeBallSettings()
    {
        kind(spikeBall);
        var root = Global.RootRoom();
        if (root != null) Object.SetParent(root.Object, keepWorldPosition: true);
        fallDamage = 100;
        speed(0.2f);
        gravY = -0.0014f;
        shadowChild();
        hitVolumeActive();
        var t = spawnerTarget();
        if (t == null) return;
        float z = Transform.Position.Z;
        if (t.groundPos.Z > z + 5) vel.Z = 0.08f;
        else if (t.groundPos.Z < z - 5) vel.Z = -0.08f;
    }

    void davozezBall2Settings()
    {
        kind(davozezBall2);
        scale = Transform.LocalScale.Z;
        fallDamage = 100;
        endFrame = Common.frameCount + 200;
        speed(0.3f);
        faceGameCamera();
        var anim = getAnimator();
        if (anim != null)
        {
            if (vel.Z > 0.01f) anim.Play("attackB");
            else if (vel.Z < -0.01f) anim.Play("attackF");
            else anim.Play("attack");
        }
        Transform.LocalScale = new Vector3(vel.X > 0 ? scale : -scale, 1.1f * scale, scale);
    }

    void baneBallSettings()
    {
        kind(baneBall);
        fallDamage = 100;
        targetObj = getClosestEnemy();
        speed(0.3f);
        hurtImpact.X = 0.3f;
        hurtImpact.Y = 0.2f;
        if (targetObj == null) return;
        var u = unitTo(targetObj.Transform.Position);
        vel = slerp(vel, new Vector3(u.X * 0.3f, 0, u.Z * 0.3f), 0.3f);
    }

    /// <summary>Turns a toward b by the share t (held to 0..1), its length going from a's to b's.</summary>
    public static Vector3 slerp(Vector3 a, Vector3 b, float t) => slerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>As <see cref="slerp"/> with t not held, so it may turn past b or back beyond a.</summary>
    public static Vector3 slerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return a + (b - a) * t;
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float angle = MathF.Acos(dot) * t;
        var side = nb - na * dot;
        float ls = side.Length();
        if (ls < 1e-6f)
        {
            if (dot > 0) return na * (la + (lb - la) * t);
            // Opposite directions: turn about any axis square to a.
            side = Vector3.Cross(na, MathF.Abs(na.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            ls = side.Length();
        }
        side /= ls;
        var dir = na * MathF.Cos(angle) + side * MathF.Sin(angle);
        return dir * (la + (lb - la) * t);
    }
}
