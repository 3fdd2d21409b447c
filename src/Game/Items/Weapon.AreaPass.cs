namespace Corvath.Items;

// The area pass the supers and crit bursts share: one walk over the registry in its order, choosing the
// allies or enemies in reach up to a cap; and what they do to the enemies they choose.
public partial class Weapon
{
    public const string PoisonTemplate = "fxPoison";
    public const string DizzyTemplate = "fxDizzy";
    const float PushSpeed = 0.15f;

    /// <summary>The allies' filter: a live fighter of this weapon's team within reach, out of its intro.</summary>
    bool isAllyInReach(GameObj a, float dist, bool skipShadowBoss)
    {
        if (!actorExists(a) || !a.Enabled || a.state == a.introState || a.hp <= 0) return false;
        if (skipShadowBoss && a.defaultState == BOSSSHADOW) return false;
        return a.teamID == teamID && a is Player && Common.getDist3(a.Transform.Position, Transform.Position) < dist;
    }

    /// <summary>The enemies' filter: a live fighter of another side within reach, out of its intro, of none of two excluded kinds.</summary>
    bool isEnemyInReach(GameObj a, float dist, int excluded1, int excluded2)
    {
        if (!actorExists(a) || !a.Enabled || a.hp <= 0 || a.teamID <= 0 || a.state == ST_DIE || a.state == a.introState) return false;
        if (a.teamID == teamID || a is not Player) return false;
        if (Common.getDist3(a.Transform.Position, Transform.Position) >= dist) return false;
        return a.defaultState != excluded1 && a.defaultState != excluded2;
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
