namespace Corvath.Actors.Kinds;

/// <summary>The words the kind rows' rules are written in.</summary>
public static class KindRules
{
    public const int Normal = 0, Hard = 1, Gamer = 2;
    public const int ArenaStage = 50;

    [PlaysClip] const string IntroClip = "intro";

    public static int Stage => Global.stageID;
    public static bool Siege => Global.stageID > 100;
    public static int Difficulty => Global.diffID;
    public static bool BossListEmpty => GameObj.bossList.Count == 0;
    public static int Wave => UIArena.waveNo;

    /// <summary>An AI enemy of this kind.</summary>
    public static void enemy(this Player p, int kind)
    {
        p.isAI = true;
        p.teamID = 2;
        p.defaultState = kind;
    }

    /// <summary>An AI fighter of this kind that keeps the team it has.</summary>
    public static void ai(this Player p, int kind)
    {
        p.isAI = true;
        p.defaultState = kind;
    }

    /// <summary>The row's numbers; a null leaves the field as it is.</summary>
    public static void numbers(this Player p, float? hp = null, float? damage = null, float? walk = null,
        int? fallPoint = null, int? fallDamage = null, int? maxFallPoint = null, int? hurt = null, int? wake = null)
    {
        if (hp is { } h) p.setHP(h);
        if (damage is { } d) p.setDamageBase(d);
        if (walk is { } w) p.walkSpeed = w;
        if (fallPoint is { } fp) p.fallPoint = fp;
        if (fallDamage is { } fd) p.fallDamage = fd;
        if (maxFallPoint is { } mf) p.maxFallPoint = mf;
        if (hurt is { } ht) p.hurtTime = ht;
        if (wake is { } wk) p.wakeInv = wk;
    }

    public static void setHP(this Player p, float hp)
    {
        p.hp = hp;
        p.maxHP = hp;
    }

    public static void setDamageBase(this Player p, float damage)
    {
        p.damage = damage;
        p.baseDamage = damage;
    }

    /// <summary>On the arena the fighter enters with the arena's own intro.</summary>
    public static void arenaRule(this Player p)
    {
        if (Stage == ArenaStage) p.introState = GameObj.AI_ARENAINTRO;
    }

    public static void kinematic(this Player p)
    {
        var body = p.Object.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>Fighters set up one after another alternate between phases 1 and 0.</summary>
    public static void alternatingPhase(this Player p)
    {
        GameObj.shuffleID++;
        p.phaseID = GameObj.shuffleID % 2;
    }

    /// <summary>Fighters set up one after another get consecutive phases.</summary>
    public static void nextPhase(this Player p)
    {
        GameObj.shuffleID++;
        p.phaseID = GameObj.shuffleID;
    }

    /// <summary>Shows the first frame of "intro" and holds it.</summary>
    public static void frozenIntro(this Player p)
    {
        var anim = p.getAnimator();
        if (anim == null) return;
        anim.Play(IntroClip, 0f);
        anim.Speed = 0f;
    }

    /// <summary>Plays a clip from its start, leaving the speed as it is.</summary>
    public static void playFromStart(this Player p, string clip) => p.getAnimator()?.Play(clip, 0f);

    public static void setSortingOrder(this Player p, int order)
    {
        var group = p.Object.GetComponent<SortingGroup>();
        if (group != null) group.sortingOrder = order;
    }

    /// <summary>Creates the mount named <paramref name="template"/> where the fighter stands, under the fighter's parent or under the stage root.</summary>
    public static void mountWith(this Player p, string template, bool underStageRoot = false)
    {
        var parent = underStageRoot ? Global.RootRoom()?.Object : p.Object.Parent;
        var o = Templates.Spawn(template, p.Transform.Position, p.Transform.Rotation, parent);
        if (o == null) return;
        var m = o.GetComponent<Mount>();
        if (m == null)
        {
            Log.Dev(p.Name + ": template " + template + " has no mount");
            return;
        }
        p.mount = m;
        m.runSetUp();
    }

    /// <summary>The Bloodfeather's breakable shield, hung on its arm unless it carries one already.</summary>
    public static void hangShield(this Player p)
    {
        if (p.Object.GetComponentInChildren<ShieldBloodFeather>(includeInactive: true) != null) return;
        var o = Templates.Spawn(ShieldBloodFeather.TemplateName, p.Transform.Position, p.Transform.Rotation, p.Object);
        if (o == null) return;
        o.Transform.LocalPosition = ShieldBloodFeather.CarriedAt;
    }

    /// <summary>A fighter sent out by a spawner takes the given intro, lands, and faces the way its spawner faces.</summary>
    public static void spawnedRule(this Player p, int intro)
    {
        var spawner = p.objSpawnParent;
        if (spawner == null || spawner.IsDestroyed) return;
        p.introState = intro;
        p.hasLandAnim = true;
        float s = p.scale;
        float x = spawner.Transform.LocalScale.X > 0 ? s : -s;
        p.Transform.LocalScale = new Vector3(x, 1.1f * s, s);
    }

    /// <summary>Without an intro yet, a fighter placed more than 3 above the stage's spawn point gets this one.</summary>
    public static void spawnPointHeight(this Player p, int intro)
    {
        if (p.introState != 0) return;
        if (p.Transform.Position.Y > Global.GetSpawnPos().Y + 3f) p.introState = intro;
    }

    public static void addSiegeBoss(this Player p) => FortBosses.AddBoss(p);

    public static bool nameEnds(this Player p, string suffix) => p.Name.EndsWith(suffix, StringComparison.Ordinal);
}
