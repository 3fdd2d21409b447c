namespace Corvath.Items;

// The area pass the supers and crit bursts share: one walk over the registry in its order, choosing the
// allies or enemies in reach up to a cap; and what they do to the enemies they choose. Choosing first and
// acting after comes to the same: what the actions change does not decide who else is chosen.
public partial class Weapon
{
    public const string PoisonTemplate = "fxPoison";
    public const string DizzyTemplate = "fxDizzy";
    const float PushSpeed = 0.15f;

    /// <summary>Who an area pass chooses.</summary>
    enum Pass
    {
        /// <summary>Live fighters of the weapon's team out of their intro, the shadow boss left out.</summary>
        Allies,
        /// <summary>As <see cref="Allies"/>, the shadow boss too.</summary>
        AlliesAndShadow,
        /// <summary>Live fighters of another side out of their intro and not dying, of neither excluded kind.</summary>
        Enemies,
        /// <summary>Enemies that can be dazed: not blocked from it, not dying, in their intro or already dizzy.</summary>
        Dazeable,
        /// <summary>The daze burst's: as <see cref="Dazeable"/>, but not held either, tested on the common death state, with no block on dizziness.</summary>
        DazeBurst,
    }

    const int NoKind = -1;
    static readonly List<GameObj> chosen = new();

    /// <summary>
    /// One walk over the registry in its order: the actors within reach that pass the filter, at most
    /// <paramref name="cap"/> of them. The list is shared; use it before the next pass.
    /// </summary>
    List<GameObj> choose(Pass pass, float dist, int cap, int excluded1 = NoKind, int excluded2 = NoKind)
    {
        chosen.Clear();
        var map = objectMap;
        int now = Common.frameCount;
        var own = Transform.Position;
        for (int i = 0; i < map.Count && chosen.Count < cap; i++)
        {
            var a = map.GetAt(i).Value;
            if (!actorExists(a) || !a.Enabled || a.hp <= 0 || a is not Player) continue;
            if (!passes(pass, a, now, excluded1, excluded2)) continue;
            if (Common.getDist3(a.Transform.Position, own) >= dist) continue;
            chosen.Add(a);
        }
        return chosen;
    }

    bool passes(Pass pass, GameObj a, int now, int excluded1, int excluded2)
    {
        int s = a.state;
        switch (pass)
        {
            case Pass.Allies:
            case Pass.AlliesAndShadow:
                if (pass == Pass.Allies && a.defaultState == BOSSSHADOW) return false;
                return s != a.introState && a.teamID == teamID;
            case Pass.Enemies:
                return a.teamID > 0 && a.teamID != teamID && s != ST_DIE && s != a.introState
                    && a.defaultState != excluded1 && a.defaultState != excluded2;
            case Pass.Dazeable:
                return a.blockDizzyFrame < now && a.teamID > 0 && a.teamID != teamID && a.hasDizzy
                    && s != a.dieState && s != a.introState && s != ST_DIZZYSPELL;
            case Pass.DazeBurst:
                return a.teamID > 0 && a.teamID != teamID && a.hasDizzy
                    && s != ST_DIE && s != ST_GRABBED && s != a.introState && s != ST_DIZZYSPELL;
        }
        return false;
    }

    /// <summary>Thrown back against its facing and up.</summary>
    static void knockDownPush(GameObj v)
    {
        var r = v.Transform.Right;
        float s = v.Transform.LocalScale.X;
        v.hurtVel = new Vector3(r.X * s * -PushSpeed, PushSpeed, r.Z * s * -PushSpeed);
    }

    // A fighter without a fall state has no knock-down to enter (it would be left in state 0).
    static void fall(GameObj v)
    {
        if (v.fallState >= 1) v.setState(v.fallState);
    }

    /// <summary>Push, fall, and a poison that eats the victim's hit points (with this weapon's base damage).</summary>
    void poisonKnockDown(GameObj v)
    {
        knockDownPush(v);
        fall(v);
        var o = Templates.Spawn(PoisonTemplate, v.Transform.Position, Quaternion.Identity, v.Object.Parent, Object.Scene);
        var poison = o?.GetComponent<GameObj>();
        if (poison == null) return;
        poison.baseDamage = baseDamage;
        poison.targetObj = v;
    }

    /// <summary>Push; a victim with hit points left falls with stars over its head, one without dies.</summary>
    void daze(GameObj v)
    {
        knockDownPush(v);
        if (v.hp <= 0)
        {
            v.setState(v.dieState);
            return;
        }
        fall(v);
        addDizzy(v);
    }

    void addDizzy(GameObj v) => Templates.Spawn(DizzyTemplate, v.Transform.Position, Quaternion.Identity, v.Object, Object.Scene);

    /// <summary>The actor of spawn-list entry i, or none when nothing was spawned.</summary>
    GameObj? spawnActor(int entry) => doSpawn(entry)?.GetComponent<GameObj>();
}
