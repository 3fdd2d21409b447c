namespace Corvath.Items;

/// <summary>
/// A small collectable of the stage: coins worth 1, 3, 5, 10 or 20, gems, food, thrown food in the arena,
/// continue tokens and item drops. Its kind comes from its template's name when it is created. Pickups are
/// local to each peer: they are not registered, send nothing, and only this peer's players collect them.
/// They come and go by the dozen, so their templates are reusable: a finished one serves the next.
/// </summary>
public sealed partial class Pickup : GameObj, IAwake, IReusable, IFixedStep, ITriggerHandler
{
    public new const int PICKUPCOIN1 = 2000;
    public const int PICKUPCOIN3 = 2001;
    public const int PICKUPCOIN5 = 2002;
    public const int PICKUPCOIN10 = 2003;
    public const int PICKUPCOIN20 = 2004;
    public const int PICKUPGEM = 2005;
    public const int PICKUPFLYFOOD = 2006;
    public const int PICKUPDROP = 2007;
    public const int PICKUPCOINZOOM = 2020;
    public const int PICKUPCONTINUE = 2021;
    public const int PICKUPCHUCKFOOD = 2022;

    /// <summary>A touch collects only after this many steps from creation.</summary>
    public const int CollectDelay = 20;
    public const int FoodBlockSteps = 30;
    public const int CoinSoundBlockSteps = 4;
    public const string SpriteChild = "sprite";

    /// <summary>Template setting: collected at creation, without a player.</summary>
    public bool isAutoLoot;
    /// <summary>Template setting: chance in percent that the pickup survives its creation; 0 means 100.</summary>
    public int spawnPercent;
    /// <summary>The item a drop pickup gives when collected.</summary>
    public Item? drop;

    /// <summary>No food can be eaten before this step.</summary>
    public static int blockFoodFrame;
    /// <summary>No coin or gem sound plays until a step after this one.</summary>
    public static int blockCoinFrame;

    int templatePercent = -1, templateState = -1, templateEndFrame;
    // The ground shadow, when the template has one; it travels with the pickup back to its pool.
    ShadowAdvanced? blob;
    bool blobLooked;
    Collider? volume;
    bool collected, gone;

    static Pickup() => ResetStatics();

    internal static new void ResetStatics()
    {
        blockFoodFrame = 0;
        blockCoinFrame = 0;
    }

    /// <summary>Whether the pickup is in the stage (not collected away or refused at its creation).</summary>
    public bool isLive => !gone && !IsDestroyed && !Object.IsDestroyed;

    // Created the moment it is made, afresh or used again alike, so that its draw on the shared cursor
    // falls at the same point of the step on every peer.
    public void Awake() => create();
    public void OnReuse() => create();

    // The record's own set-up would restamp the creation step: a pickup has set itself up already.
    protected override void OnSetUp() => prepareSoundNames();

    /// <summary>A pickup of the template at a point; none when the template is missing or is no pickup.</summary>
    public static Pickup? Spawn(string template, Vector3 at, Quaternion rotation, SceneObject? parent, Scene? scene = null)
    {
        var o = Templates.Spawn(template, at, rotation, parent, scene ?? parent?.Scene ?? Scene.Current);
        if (o == null) return null;
        var p = o.GetComponent<Pickup>();
        if (p == null) Log.Dev(template + " is no pickup");
        return p;
    }

    /// <summary>The pickup is done with: it goes, to serve as the next pickup of its template.</summary>
    public void remove()
    {
        if (gone || IsDestroyed) return;
        gone = true;
        collected = true;
        drop = null;
        hideBlob();
        Object.Destroy();
    }

    /// <summary>A name ending in "Luck" (in either case) marks a pickup that luck makes likelier and that talents do not add to.</summary>
    public static bool isLuckName(string name) => name.EndsWith("luck", StringComparison.OrdinalIgnoreCase);

    ShadowAdvanced? Blob()
    {
        if (!blobLooked)
        {
            blobLooked = true;
            blob = Object.Find(Player.ShadowName)?.GetComponent<ShadowAdvanced>();
        }
        return blob != null && !blob.IsDestroyed ? blob : null;
    }

    void hideBlob() => Blob()?.hideShadow();

    void create()
    {
        Blob()?.showShadow();
        if (templatePercent < 0)
        {
            templatePercent = spawnPercent;
            templateState = defaultState;
            templateEndFrame = endFrame;
        }
        gone = false;
        collected = false;
        drop = null;
        state = stateFrame = 0;
        endFrame = templateEndFrame;
        vel = Vector3.Zero;
        gravY = 0;
        Name = cleanName(Name);

        // Spawn chance, then kind, placement and what happens first.
        spawnPercent = templatePercent == 0 ? 100 : templatePercent;
        if (isLuckName(Name))
        {
            var p0 = Player.plrLocal[0];
            spawnPercent = p0 != null && !p0.IsDestroyed ? roundToInt(p0.luckRatio * spawnPercent) : 0;
        }
        int r = Common.Rnd(100);
        if (r > spawnPercent)
        {
            remove();
            return;
        }
        spawnFrame = Common.frameCount;
        defaultState = kindOf(Name, templateState);
        if (defaultState == PICKUPDROP) showPendingDrop();
        if (defaultState == PICKUPCHUCKFOOD) placeThrown();
        pos = Transform.Position;
        rb = Object.GetComponent<Rigidbody>();
        volume ??= Object.GetComponent<Collider>();
        if (volume != null) volume.Enabled = true;
        if (isAutoLoot)
        {
            doPickup(null);
            return;
        }
        setState(defaultState);
    }

    static bool ends(string s, string tail) => s.EndsWith(tail, StringComparison.Ordinal);

    /// <summary>The kind by the name's tests, a later match overriding an earlier one; no match keeps the template's own.</summary>
    public static int kindOf(string name, int templateState)
    {
        int k = templateState;
        if (name.StartsWith("pickupGem", StringComparison.Ordinal)) k = PICKUPGEM;
        if (ends(name, "Drop")) k = PICKUPDROP;
        if (ends(name, "Continue")) k = PICKUPCONTINUE;
        if (ends(name, "Coin1") || ends(name, "CoinOriel")) k = PICKUPCOIN1;
        if (ends(name, "Coin3")) k = PICKUPCOIN3;
        if (ends(name, "Coin5")) k = PICKUPCOIN5;
        if (ends(name, "Coin10")) k = PICKUPCOIN10;
        if (ends(name, "Coin20")) k = PICKUPCOIN20;
        if (ends(name, "FoodFly")) k = PICKUPFLYFOOD;
        if (ends(name, "Chuck")) k = PICKUPCHUCKFOOD;
        return k;
    }

    /// <summary>What a coin pays by its name: 20, 10, 5, 3, 2 for a gem, else 1.</summary>
    public static int coinWorth(string name)
    {
        if (ends(name, "oin20")) return 20;
        if (ends(name, "oin10")) return 10;
        if (ends(name, "oin5")) return 5;
        if (ends(name, "oin3")) return 3;
        if (name.StartsWith("pickupGem", StringComparison.Ordinal)) return 2;
        return 1;
    }

    // A drop shows, and carries, the item the stage's next random drop would give.
    void showPendingDrop()
    {
        var hud = UIGame.hasHUD() ? UIGame.instance : null;
        drop = hud?.drop;
        var r = Object.Find(SpriteChild)?.GetComponent<SpriteRenderer>();
        if (r == null) return;
        r.Sprite = drop != null ? Common.loadSlicedSprite(Item.getPath(drop.itemID), Global.CharSpriteGroup) : null;
    }

    // Food thrown into the arena flies from high above the food point to a spot near it.
    void placeThrown()
    {
        var root = Global.RootRoom()?.Object;
        var foodPos = root?.Find("foodPos");
        if (foodPos == null) Log.Dev(Name + ": the stage has no foodPos");
        var f = foodPos?.Transform.Position ?? Transform.Position;
        float tx = Common.Rnd(8f) - 4f;
        float tz = Common.Rnd(6f) - 3f;
        float px = Common.Rnd(40f) - 20f;
        targetPos = f + new Vector3(tx, 0, tz);
        pos = f + new Vector3(px, 9, 4);
        Transform.Position = pos;
    }

    // A touch by one of this peer's players (or a replay's recorded player) collects, once the pickup is more than 20 steps old. A player
    // standing on it counts as touching it, so a coin that lands on a fighter is not lost; one lying
    // downed on it takes nothing until revived.
    public void OnTriggerEnter(Collider other) => touch(other);
    public void OnTriggerStay(Collider other) => touch(other);

    void touch(Collider other)
    {
        if (collected || gone || state == PICKUPCOINZOOM) return;
        var p = other.Object.GetComponentInParent<Player>();
        if (p == null || !(p.isPlrLocal || ReferenceEquals(p, uiReplay.player)) || !(p.hp > 0)) return;
        if (spawnFrame + CollectDelay < Common.frameCount) doPickup(p);
    }

    /// <summary>Every AI fighter of the player side that is alive and enabled gains the hit points.</summary>
    public static void healAllies(float val)
    {
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var o = map.GetAt(i).Value;
            if (o == null || !o.IsLive || !o.isAI || !(o.hp > 0) || o.teamID != 1) continue;
            o.addHP(val);
        }
    }
}
