using System.Globalization;

namespace Corvath.Actors;

// What a fight pays and what a dead actor leaves behind: experience per hit, coins and the pending
// item drop at death, the arena score of a kill, and the corpse or wreck that replaces the actor.
public partial class GameObj
{
    public const string GoldTextTemplate = "goldText";
    /// <summary>Never handed out as a drop: every character starts with it.</summary>
    public const string StarterItemID = "sword0";

    /// <summary>How many times this actor's death loot was paid; lets a caller tell whether a state change paid it.</summary>
    public int lootCount;

    static readonly List<Rigidbody> bodyScratch = new();
    static readonly List<FaceCamAdvanced> facePartScratch = new();

    static void ResetDeath()
    {
        bodyScratch.Clear();
        facePartScratch.Clear();
    }

    /// <summary>
    /// Credits damage this actor dealt: experience for its character (half on the siege stage),
    /// a shorter wait for the next item drop, and its local slot's damage total.
    /// </summary>
    public void addDamageXP(float val)
    {
        if (Global.stageID == 101) val *= 0.5f;

        if (UIGame.hasHUD()) UIGame.instance!.dropTime -= val * 2f;

        bool spawned = exists(objSpawnParent);
        int character = charNo;
        if (isAI && spawned) character = objSpawnParent!.charNo;
        if (character == 0) character = firstLocalCharNo();
        Global.addCharXP(val * 0.18f, character);

        int slot = getPlayerNo();
        if (defaultState == ALLYSCARECROW && spawned) slot = objSpawnParent!.getPlayerNo();
        Global.totalDamage[slot] += val;
        totalDamage = Global.totalDamage[slot];
    }

    static int firstLocalCharNo()
    {
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
            if (exists(slots[i])) return slots[i]!.charNo;
        return 0;
    }

    /// <summary>Coins this dying actor pays this machine for the damage its local players dealt.</summary>
    public int lootCoins()
    {
        float c = MathF.Ceiling(maxHP * 0.16f * (plrDamage / maxHP));
        // No full hit points to measure against: nothing to pay.
        if (!float.IsFinite(c) || c < 0) return 0;
        return c >= int.MaxValue ? int.MaxValue : (int)c;
    }

    /// <summary>Pays this dying actor's loot: coins, the pending item drop once its wait is over, and the coin text.</summary>
    public void doLoot()
    {
        lootCount++;
        int coins = lootCoins();
        Global.addMyCoin(coins);

        bool story = Global.stageID < 100;
        var hud = UIGame.hasHUD() ? UIGame.instance : null;
        if (hud != null && story && hud.dropTime <= 0 && hud.drop != null && hud.drop.itemID != StarterItemID)
            giveDrop(hud);

        if (coins >= 1 && story && !Global.isHideClutter) showCoins(coins);
    }

    static void giveDrop(UIGame hud)
    {
        if (!validSlot(Item.dropPlrNo) || Global.myControl[Item.dropPlrNo] <= 0) hud.drop = Item.getDrop();
        var drop = hud.drop;
        // No suitable item: nothing shown or given, and no drop waits.
        if (drop == null || !validSlot(Item.dropPlrNo)) { hud.drop = null; return; }
        int character = Global.getCharNo(Global.myCharID[Item.dropPlrNo]);
        UIGame.showAddItem(drop);
        Item.AddItem(character, drop.itemID);
        hud.drop = null;
    }

    static bool validSlot(int slot) => slot >= 0 && slot < Global.myControl.Length && slot < Global.myCharID.Length;

    void showCoins(int coins)
    {
        var label = FloatingText.Spawn(GoldTextTemplate, Transform.Position, cameraRotation(), Object.Scene);
        label?.setText(NumberText.Of(coins));
    }

    /// <summary>The arena score of this actor's kind.</summary>
    public int getKillVal()
    {
        switch (defaultState)
        {
            case BOSSDAVOZEZ: case BOSSOBSIDIAN:
                return 10;
            case BOSSBALOR: case BOSSHEAD: case BOSSRINSLET: case BOSSKAOS: case ENEMYUNDERTAKER:
                return 5;
            case BOSSMOUTH: case BOSSBETTY: case BOSSEXECUTOR: case ENEMYOVERBEAR: case ENEMYALYSSA:
            case ENEMYZAMBARSTORY: case ENEMYTIGRIS: case ENEMYOZWULD: case BOSSBROOD: case BOSSGLOBULUS:
            case ENEMYMACABRE: case ENEMYANGEL:
                return 3;
            case ENEMYHUNTRESS: case ENEMYBRUCE: case ENEMYAEMON: case ENEMYBLIZZARD:
                return 2;
            default:
                return 1;
        }
    }

    /// <summary>
    /// Replaces this actor by its death object (none when it died in water) and destroys it. A wreck's
    /// pieces are flung with the actor's speed; a corpse takes its facing, team and flight.
    /// </summary>
    public void doDieRagdoll()
    {
        if (defaultState == ALLYSCARECROW) damage = baseDamage * 2;
        if (prevState != ST_SPLASH)
        {
            if (string.IsNullOrEmpty(objDie)) Log.Dev(Name + " has no death object");
            else
            {
                var b = Templates.Spawn(objDie, Transform.Position, Transform.Rotation, Object.Parent, Object.Scene);
                if (b != null) prepareDeathObject(b);
            }
        }
        Object.Destroy();
    }

    void prepareDeathObject(SceneObject b)
    {
        if (b.GetComponent<ChariotDie>() != null) flingPieces(b);

        var corpse = b.GetComponent<Corpse>();
        if (corpse == null) return;
        if (Transform.LocalScale.X < 0)
        {
            corpse.isFlip = true;
            var parts = facePartScratch;
            parts.Clear();
            b.GetComponentsInChildren(parts, includeInactive: true);
            for (int i = 0; i < parts.Count; i++) parts[i].isFlip = corpse.isFlip;
            parts.Clear();
            b.Transform.EulerAngles = new Vector3(0, 180, 0);
        }
        corpse.teamID = teamID;
        corpse.hurtVel = new Vector3(hurtVel.X * 1.2f, hurtVel.Y * 1.2f, hurtVel.Z);
        corpse.takeLook(this);
    }

    void flingPieces(SceneObject b)
    {
        var bodies = bodyScratch;
        bodies.Clear();
        b.GetComponentsInChildren(bodies, includeInactive: true);
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                // Drawn in this order on the shared cursor, so every peer flings the same way.
                float r4 = Common.Rnd(4f);
                float ra = Common.Rnd(10f);
                float rb = Common.Rnd(10f);
                var v = new Vector3(vel.X * 65 + ra - 5, vel.Y * 65 + r4 + 4, vel.Z * 65 + rb - 5);
                bodies[i].Velocity = v;
                bodies[i].AngularVelocity = v * 0.2f;
            }
        }
        finally { bodies.Clear(); }
    }
}

// The coin text of a kill; registered last and only when no real one of that name exists.
[RegistersContent(Order = 1000)]
internal static class GoldTextContent
{
    public static readonly ColorF Gold = new(1f, 0.85f, 0.2f, 1f);

    internal static void Register()
    {
        if (Templates.Has(GameObj.GoldTextTemplate)) return;
        Templates.Register(GameObj.GoldTextTemplate, scene => FloatingText.Build(scene, GameObj.GoldTextTemplate, Gold), reuse: true);
    }
}
