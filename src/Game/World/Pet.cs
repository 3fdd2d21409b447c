namespace Corvath.World;

/// <summary>
/// A companion that hovers behind its owner and shoots at opponents close in front of it: Voriruda's pet,
/// made by her equipment update. It lives as long as its owner; the owner's clips can order its special
/// moves. It hangs beside its owner under the owner's parent, so it does not mirror with her.
/// </summary>
public partial class Pet : GameObj, IFixedStep
{
    public const string VorirudaPrefix = "petVoriruda";
    public const string AttackClip = "special1";
    public const string IdleClip = "idle";
    /// <summary>The pet looks for a target on these steps of every 70.</summary>
    public const int Cycle = 70;
    /// <summary>An opponent within this across and <see cref="AttackDepth"/> deep, in front of the pet, is shot at.</summary>
    public const float AttackReach = 8;
    public const float AttackDepth = 2;
    public const float Follow = 0.02f;
    public const int SpecialSteps = 80;

    static readonly Vector3 Lift = new(0, 1.2f, 0);

    protected override void OnSetUp()
    {
        scale = MathF.Abs(Transform.LocalScale.X);
        objParent = Object.Parent?.GetComponentInParent<GameObj>();
        if (objParent != null)
        {
            teamID = objParent.teamID;
            attackTeamID = objParent.teamID;
        }
        Name = cleanName(Name);
        shadow = Object.Find(Weapon.ShadowName)?.Transform;
        if (Name.StartsWith(VorirudaPrefix, StringComparison.Ordinal))
        {
            Transform.LocalScale = new Vector3(scale, 1.1f * scale, scale);
            defaultState = PET_VORIRUDA;
            addObject(idPet(objParent?.objectID ?? ""));
        }
        setState(defaultState);
        var anim = getAnimator();
        if (anim != null) anim.Speed = 1f;
    }

    public void FixedStep()
    {
        stateFrame += 1;
        var owner = objParent;
        if (!actorExists(owner))
        {
            Object.Destroy();
            return;
        }
        if (state == PET_VORIRUDA) hoverAndShoot(owner!);
        // Beside the owner, not inside it.
        if (!ReferenceEquals(Object.Parent, owner!.Object.Parent)) Object.SetParent(owner.Object.Parent, keepWorldPosition: true);
    }

    void hoverAndShoot(GameObj owner)
    {
        int now = Common.frameCount;
        bool special = endFrame >= now;
        var ot = owner.Transform;
        if (!special) targetPos = ot.Position - ot.Right * 3 + Lift;
        Transform.Position += (targetPos - Transform.Position) * Follow;
        int phase = stateFrame % Cycle;
        if (phase != 1 && phase != 5) return;
        baseDamage = owner.baseDamage * 0.5f;
        damage = baseDamage;
        if (Name.EndsWith('1')) damage += 1;
        else if (Name.EndsWith('2')) damage += 2;
        if (phase == 1)
        {
            isOtherPlayer = owner.isOtherPlayer;
            groundPos = Common.getGroundPos(Transform.Position, 4) + new Vector3(0, 0.2f, 0);
            if (shadow != null && !shadow.Object.IsDestroyed) shadow.Position = groundPos;
            targetObj = getClosestEnemy();
        }
        if (special || !actorExists(targetObj) || owner.hp <= 0) return;
        var t = Transform.InverseTransformPoint(targetObj!.Transform.Position);
        if (t.X < 0)
        {
            var ls = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-ls.X, 1.1f * scale, scale);
            t.X = -t.X;
        }
        if (MathF.Abs(t.Z) < AttackDepth && t.X < AttackReach)
        {
            getAnimator()?.Play(AttackClip, 0f);
            endFrame = now + 10;
        }
    }

    /// <summary>A special move i: it flies behind its owner for 80 steps and plays "special" + i.</summary>
    public void doSpecial(int i)
    {
        var owner = objParent;
        if (actorExists(owner))
        {
            var ot = owner!.Transform;
            targetPos = ot.Position + Lift - ot.Right * ot.LocalScale.X;
        }
        endFrame = Common.frameCount + SpecialSteps;
        getAnimator()?.Play(specialClip(i), 0f);
    }

    static readonly string[] specials = { "special0", "special1", "special2", "special3" };

    static string specialClip(int i) =>
        i >= 0 && i < specials.Length ? specials[i] : "special" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void OnClipEnd(string clip)
    {
        if (clip != IdleClip) getAnimator()?.Play(IdleClip, 0f);
    }

    /// <summary>
    /// The equipment rule for Voriruda: her old pet goes and a new one comes, by her talent 3 and her level.
    /// Other fighters keep what they have.
    /// </summary>
    public static void equip(Player p)
    {
        var old = p.objPet;
        if (old != null && !old.IsDestroyed) old.Object.Destroy();
        p.objPet = null;
        string template = p.hasTalent(3) ? (p.level > 19 ? VorirudaPrefix + "2" : VorirudaPrefix + "1") : VorirudaPrefix + "0";
        var o = Templates.Spawn(template, p.Transform.Position, Quaternion.Identity, p.Object, p.Object.Scene);
        p.objPet = o?.GetComponent<Pet>();
    }
}
