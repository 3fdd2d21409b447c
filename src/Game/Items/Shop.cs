namespace Corvath.Items;

/// <summary>
/// The shop rack of a stage: up to six wares from the item database's shop tier for the difficulty and
/// stage, a greeting when a local player comes near, sold-out marks, and, while a local player stands at
/// the rack with no enemy about, the item nearest to that player offered on the HUD's shop panel. The HUD's
/// buy button (<see cref="UIGame.btnShopBuy"/>) reads <see cref="selectedItem"/> and <see cref="player"/>.
/// </summary>
public sealed class Shop : Component, IStart, IFixedStep, ITriggerHandler, IDestroyHandler
{
    public const int Slots = 6;
    /// <summary>The panel closes this many steps after the step <see cref="touchFrame"/> names.</summary>
    public const int CloseDelay = 20;
    const float GreetRange = 9f;
    const float NoArea = 99f;

    /// <summary>The wares, at most six.</summary>
    public readonly List<Item> shopList = new();
    /// <summary>The shopkeeper's greeting has played.</summary>
    public bool spoken;

    /// <summary>The rack counts as touched by <see cref="player"/> up to this step (now + 1 on every step of contact).</summary>
    public static int touchFrame;
    /// <summary>The item the HUD panel offers; none when nothing is selected.</summary>
    public static Item? selectedItem;
    /// <summary>The item shown in the previous step, so the panel is only refilled on a change.</summary>
    public static Item? prevItem;
    /// <summary>The rack of the current stage.</summary>
    public static Shop? instance;
    /// <summary>The local player using the rack; none when idle.</summary>
    public static Player? player;

    readonly SceneObject?[] sprites = new SceneObject?[Slots], tags = new SceneObject?[Slots], marks = new SceneObject?[Slots];
    readonly Transform?[] areas = new Transform?[Slots];

    static Shop() => ResetStatics();

    internal static void ResetStatics()
    {
        touchFrame = -99;
        selectedItem = null;
        prevItem = null;
        instance = null;
        player = null;
    }

    public void Start()
    {
        instance = this;
        selectedItem = null;
        for (int i = 0; i < Slots; i++)
        {
            string n = NumberText.Of(i);
            sprites[i] = Object.Find("rack/wep" + n);
            tags[i] = Object.Find("rack/paper" + n);
            marks[i] = Object.Find("rack/sold" + n);
            areas[i] = Object.Find("area" + n)?.Transform;
        }
        chooseWares();
        updateDisplay();
    }

    public void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        player = null;
        selectedItem = null;
    }

    /// <summary>At most two pieces of armour or rings first, then what the players in the stage can use, none the party owns.</summary>
    public void chooseWares()
    {
        shopList.Clear();
        int tier = Global.diffID * 2 + (Global.stageID == 8 ? 1 : 0);
        if (tier < 0 || tier >= ItemTable.ShopTiers || tier >= Item.shopList.Length) return;
        var items = Item.shopList[tier];
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!Global.hasItem(item.itemID) && !item.isWeapon && shopList.Count <= 1) shopList.Add(item);
        }
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!Global.hasItem(item.itemID) && shopList.Count <= 5 && Item.isCompatible(item) && !shopList.Contains(item)) shopList.Add(item);
        }
    }

    /// <summary>Redraws the six slots: each ware hangs under its tag, marked when the party owns it; wares nobody here can use are not shown.</summary>
    public void updateDisplay()
    {
        for (int i = 0; i < Slots; i++)
        {
            var sprite = sprites[i];
            if (sprite == null) continue;
            if (i >= shopList.Count)
            {
                showSlot(i, false);
                continue;
            }
            var item = shopList[i];
            HudKit.Show(sprite, true);
            HudKit.Show(tags[i], true);
            var r = sprite.GetComponent<SpriteRenderer>();
            if (r != null) r.Sprite = Common.loadSlicedSprite(Item.getPath(item.itemID), Global.CharSpriteGroup);
            if (tags[i] != null) sprite.Transform.Position = tags[i]!.Transform.Position + Vector3.UnitY * -hangDepth(item.itemID);
            bool usable = Item.isCompatible(item);
            if (usable) HudKit.Show(marks[i], Global.hasItem(item.itemID));
            else showSlot(i, false);
            Log.Dev(item.itemID + " isCompatible=" + (usable ? "True" : "False"));
        }
    }

    void showSlot(int i, bool on)
    {
        HudKit.Show(sprites[i], on);
        HudKit.Show(tags[i], on);
        HudKit.Show(marks[i], on);
    }

    /// <summary>How far below its tag a ware hangs: long weapons lower, a claw above; gloves, armour and rings at the tag.</summary>
    public static float hangDepth(string itemID)
    {
        if (itemID.StartsWith("wand", StringComparison.Ordinal)) return 0.5f;
        if (itemID.StartsWith("axe", StringComparison.Ordinal) || itemID.StartsWith("sword", StringComparison.Ordinal)
            || itemID.StartsWith("dagger", StringComparison.Ordinal)) return 1f;
        if (itemID.StartsWith("baton", StringComparison.Ordinal)) return 0.7f;
        if (itemID.StartsWith("claw", StringComparison.Ordinal)) return -0.5f;
        return 0f;
    }

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        var p = other.Object.GetComponentInParent<Player>();
        if (p == null) return;
        if ((player == null || player.IsDestroyed) && p.isPlrLocal && GameObj.getEnemyActive() <= 0)
        {
            player = p;
            Log.Dev("shop.player=" + p.Name);
        }
        if (ReferenceEquals(p, player)) touchFrame = Common.frameCount + 1;
    }

    public void FixedStep()
    {
        int now = Common.frameCount;
        if (now == touchFrame + CloseDelay)
        {
            UIGame.hideShop();
            player = null;
        }
        if (!spoken) greet();
        if (touchFrame < now)
        {
            prevItem = null;
            return;
        }
        if (shopList.Count > 0) selectedItem = shopList[nearestSlot()];
        if (selectedItem != null && !ReferenceEquals(selectedItem, prevItem)) UIGame.showShopItem(selectedItem, player);
        prevItem = selectedItem;
    }

    void greet()
    {
        var here = Transform.Position;
        for (int i = 0; i < 4; i++)
        {
            var p = Player.plrLocal[i];
            if (p == null || p.IsDestroyed || Vector3.Distance(p.groundPos, here) >= GreetRange) continue;
            spoken = true;
            // Heard on this peer only: the cosmetic source picks the line.
            Common.PlaySound(Player.digitName("shopKeeperIntro", Common.RndReal(3)));
            return;
        }
    }

    // The slot whose standing point is nearest to the rack's player; the first when none is near or nobody owns the rack.
    int nearestSlot()
    {
        int best = 0;
        var p = player;
        if (p == null || p.IsDestroyed) return best;
        float bestDist = NoArea;
        var at = p.Transform.Position;
        for (int i = 0; i < shopList.Count && i < Slots; i++)
        {
            var a = areas[i];
            if (a == null) continue;
            float d = Vector3.Distance(a.Position, at);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return best;
    }
}
