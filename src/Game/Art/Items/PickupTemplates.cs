/*
 * Registers with Templates the builders that make pickups, the boss coin shower and the shop rack
 * in a scene. The pickup sprites are drawn during Register, because Add takes a finished sprite,
 * while the rack's tag and sold mark are drawn when the first rack is built. All of them go
 * through Cached, so instances of a template share one Sprite object. PickupContent starts the
 * registration, which also provides the shop panel's kind icons through ItemArt.
 */
namespace Corvath.Art;

/// <summary>
/// The pickup templates (coins of each worth, gems, food, thrown food, the continue token and the item drop),
/// the boss coin shower and the shop rack, built in code with the children and settings their components
/// read. Their pictures are drawn here too, once per run.
/// </summary>
public static class PickupTemplates
{
    public const string RackTemplate = "shopRack";
    /// <summary>Pickups and the rack listen on this layer; rays pass through it.</summary>
    public const int TriggerLayer = Physics.IgnoreRaycastLayer;
    /// <summary>
    /// Together with the spacing this sizes the whole stall: 6 slots at 1.25 make 7.5 units, from
    /// which the counter, posts, awning and trigger take their widths.
    /// </summary>
    public const int RackSlots = 6;
    public const float RackSpacing = 1.25f;
    /// <summary>
    /// Both the number of gem templates and the number of steps round the colour wheel, so raising
    /// it also shifts the existing gems' colours.
    /// </summary>
    public const int GemColours = 10;
    public const string LuckFood = "pickupFoodLuck";

    /// <summary>
    /// A key must stand for one drawing only. The three food templates all use "food" and so share
    /// a picture.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The worth sets a coin's size and centre and is also its cache key. Rows of equal worth
    /// therefore share the picture drawn for the first, and a different face colour on
    /// pickupCoinOriel would have no effect.
    /// </summary>
    static readonly (string name, int worth, ColorF face)[] coins =
    {
        ("pickupCoin1", 1, new ColorF(0.88f, 0.56f, 0.3f)),
        ("pickupCoinOriel", 1, new ColorF(0.88f, 0.56f, 0.3f)),
        ("pickupCoin3", 3, new ColorF(0.82f, 0.84f, 0.9f)),
        ("pickupCoin5", 5, new ColorF(1f, 0.8f, 0.25f)),
        ("pickupCoin10", 10, new ColorF(1f, 0.8f, 0.25f)),
        ("pickupCoin20", 20, new ColorF(1f, 0.86f, 0.35f)),
    };

    public static void Register()
    {
        ItemArt.Register();
        foreach (var (name, worth, face) in coins) Add(name, CoinSprite(worth, face));
        for (int i = 0; i < GemColours; i++) Add(Player.digitName("pickupGem", i), GemSprite(i));
        Add("pickupFoodFly", FoodSprite());
        Add("pickupFood", FoodSprite());
        Add(LuckFood, AppleSprite(), spawnPercent: 50);
        Add("pickupFoodChuck", FoodSprite());
        Add("pickupPrawnChuck", PrawnSprite());
        Add("pickupContinue", HeartSprite());
        // The drop's renderer starts without a sprite, so it shows no picture until one is set on
        // the instance.
        Add("pickupDrop", null);
        Templates.Register(Items.BossCoins.TemplateName, scene =>
        {
            var o = scene.CreateObject(Items.BossCoins.TemplateName);
            o.AddComponent<Items.BossCoins>();
            return o;
        });
        Templates.Register(RackTemplate, BuildRack);
    }

    // Pickups come and go by the dozen: their templates are reusable.
    static void Add(string name, Sprite? sprite, int spawnPercent = 0) => Templates.Register(name, scene =>
    {
        var root = scene.CreateObject(name);
        root.Layer = TriggerLayer;
        // The sphere reaches from 0.25 below the root to 0.85 above it. As a trigger it reports
        // overlaps without pushing anything.
        root.AddComponent(new SphereCollider { Radius = 0.55f, Center = new Vector3(0, 0.3f, 0), IsTrigger = true });
        var child = scene.CreateObject(Items.Pickup.SpriteChild, root);
        var r = child.AddComponent<SpriteRenderer>();
        // The sprite is captured once by the builder, so painting on it would change every pickup
        // of this template.
        r.Sprite = sprite;
        r.SortingOrder = 5;
        // Made before the pickup, so it is hidden before the pickup shows it.
        GroundShadow(scene, root, 0.6f);
        var p = root.AddComponent<Items.Pickup>();
        p.spawnPercent = spawnPercent;
        return root;
    }, reuse: true);

    /// <summary>A blob shadow on the ground under its owner, shown by the owner (see <see cref="ShadowAdvanced"/>).</summary>
    public static ShadowAdvanced GroundShadow(Scene scene, SceneObject owner, float width)
    {
        // The child's name comes from Player, so pickups and players use the same one for their
        // shadows.
        var o = scene.CreateObject(Player.ShadowName, owner);
        o.Transform.LocalScale = new Vector3(width, 1f, 1f);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = FighterTemplates.ShadowSprite();
        // Far below the 5 of the pickup sprites, so the shadow is drawn behind its owner.
        sr.SortingOrder = -50;
        return o.AddComponent<ShadowAdvanced>();
    }

    /// <summary>
    /// Draws at most once per key. On a hit the delegate is ignored, so everything that changes the
    /// picture has to be part of the key.
    /// </summary>
    static Sprite Cached(string key, Func<Sprite> draw)
    {
        if (cache.TryGetValue(key, out var s)) return s;
        s = draw();
        // Raised once the pixels are complete, and not on a cache hit.
        s.Version++;
        cache[key] = s;
        return s;
    }

    /// <summary>
    /// The pivot is at the middle of the bottom edge, so a pickup stands on its position. At 32
    /// pixels to the unit a 12-pixel coin is 0.375 units wide.
    /// </summary>
    static Sprite New(string name, int w, int h) => new(name, w, h) { PixelsPerUnit = 32, Pivot = new Vector2(0.5f, 0f) };

    // A coin seen face on: a rim a shade darker, a bright rim on top and, on the big ones, a gem in the middle.
    static Sprite CoinSprite(int worth, ColorF face) => Cached("coin" + worth, () =>
    {
        // Any worth not listed gets the largest size.
        int d = worth switch { 1 => 12, 3 => 14, 5 => 16, 10 => 18, _ => 20 };
        var s = New("coin" + worth, d, d);
        var rim = ColorF.Lerp(face, ColorF.Black, 0.4f);
        // Used only from worth 5 up: a red gem on the 10, a blue one on the 20, and a lighter spot
        // of the face colour on the 5.
        var mid = worth == 10 ? new ColorF(0.95f, 0.2f, 0.2f) : worth == 20 ? new ColorF(0.3f, 0.55f, 1f) : ColorF.Lerp(face, ColorF.White, 0.35f);
        // For an even width the centre falls between two pixels: a 16-pixel coin has centre 7.5
        // and radius 8, which keeps it symmetrical.
        float c = (d - 1) * 0.5f, r = d * 0.5f;
        for (int y = 0; y < d; y++)
        for (int x = 0; x < d; x++)
        {
            float dist = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
            if (dist > r) continue;
            // Later tests overwrite earlier ones. On the 5 coin, with radius 8, the rim lies
            // beyond 6.4, the highlight between 5.4 and 6.4 in the upper left quarter, and the
            // centre spot within 2.56.
            var px = dist > r - 1.6f ? rim : face;
            if (dist < r * 0.32f && worth >= 5) px = mid;
            if (dist > r - 2.6f && dist <= r - 1.6f && y < c && x < c) px = ColorF.Lerp(face, ColorF.White, 0.6f);
            s.SetPixel(x, y, px);
        }
        return s;
    });

    static Sprite GemSprite(int i) => Cached("gem" + i, () =>
    {
        const int n = 14;
        var s = New("gem" + i, n, n);
        // The hue stays below 1, where the wheel would come back to the red of gem 0.
        var c = Hue(i / (float)GemColours);
        var light = ColorF.Lerp(c, ColorF.White, 0.5f);
        var dark = ColorF.Lerp(c, ColorF.Black, 0.35f);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = MathF.Abs(x - 6.5f), v = y - 6.5f;
            // Keeps a diamond: pixel (0, 6) sums to exactly 7 and stays, a corner sums to 13 and
            // goes. The upper half is split into a light and a plain facet, the lower half is
            // dark.
            if (u + MathF.Abs(v) > 7f) continue;
            s.SetPixel(x, y, v < 0 ? (x < 7 ? light : c) : dark);
        }
        return s;
    });

    /// <summary>
    /// Takes 0 to 1 round the colour wheel, then lifts each channel to at least 0.3 so no gem is
    /// too dark. Hue 0 gives (1, 0.3, 0.3), a third gives (0.3, 1, 0.3).
    /// </summary>
    static ColorF Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new ColorF(0.3f + 0.7f * r, 0.3f + 0.7f * g, 0.3f + 0.7f * b);
    }

    // A roast leg: a brown oval of meat with a white bone end.
    static Sprite FoodSprite() => Cached("food", () =>
    {
        var s = New("food", 22, 16);
        var meat = new ColorF(0.72f, 0.36f, 0.14f);
        var crust = new ColorF(0.5f, 0.22f, 0.08f);
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 22; x++)
        {
            float dx = (x - 8f) / 8f, dy = (y - 8f) / 6.5f;
            float d = dx * dx + dy * dy;
            // The meat is tested first, so it covers the bone where they meet: pixel (15, 8) fits
            // both and becomes crust.
            if (d <= 1f) s.SetPixel(x, y, d > 0.7f ? crust : y < 6 && x < 8 ? new ColorF(0.9f, 0.55f, 0.3f) : meat);
            else if (x >= 15 && x <= 19 && y >= 7 && y <= 9) s.SetPixel(x, y, new ColorF(0.96f, 0.94f, 0.86f));
            else if (x >= 18 && x <= 21 && (y == 5 || y == 6 || y == 10 || y == 11)) s.SetPixel(x, y, new ColorF(0.96f, 0.94f, 0.86f));
        }
        return s;
    });

    static Sprite AppleSprite() => Cached("apple", () =>
    {
        var s = New("apple", 16, 18);
        for (int y = 0; y < 18; y++)
        for (int x = 0; x < 16; x++)
        {
            float dx = (x - 7.5f) / 7.5f, dy = (y - 10.5f) / 7f;
            // The oval's top edge lies at 3.5, so the fruit begins on row 4, directly under the
            // stalk and leaf, which end on row 3.
            if (dx * dx + dy * dy <= 1f) s.SetPixel(x, y, x < 6 && y < 9 ? new ColorF(1f, 0.55f, 0.5f) : new ColorF(0.85f, 0.12f, 0.15f));
            else if (x >= 7 && x <= 8 && y <= 3) s.SetPixel(x, y, new ColorF(0.4f, 0.25f, 0.1f));
            else if (x >= 9 && x <= 12 && y >= 1 && y <= 3) s.SetPixel(x, y, new ColorF(0.3f, 0.75f, 0.25f));
        }
        return s;
    });

    static Sprite PrawnSprite() => Cached("prawn", () =>
    {
        var s = New("prawn", 20, 14);
        var shell = new ColorF(1f, 0.5f, 0.42f);
        for (int y = 0; y < 14; y++)
        for (int x = 0; x < 20; x++)
        {
            // A curled body: a thick half ring opening to the right, with a tail fan.
            float dx = x - 9f, dy = y - 9f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Keeps a ring from 3.5 to 7.5 around (9, 9) without its lower right quarter. The
            // whole part of the distance picks the colour, so odd and even rings make the stripes.
            if (d >= 3.5f && d <= 7.5f && (dy <= 0 || dx < 0)) s.SetPixel(x, y, ((int)d % 2 == 0) ? shell : ColorF.Lerp(shell, ColorF.White, 0.3f));
            else if (x >= 14 && x <= 18 && y >= 9 && y <= 13 && x - 14 >= 13 - y) s.SetPixel(x, y, ColorF.Lerp(shell, ColorF.Black, 0.2f));
        }
        return s;
    });

    /// <summary>The continue token's heart, also the HUD's continue icon.</summary>
    public static Sprite HeartSprite() => Cached("heart", () =>
    {
        const int n = 20;
        var s = New("heart", n, n);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Rows count downwards, so v is flipped to make up positive; otherwise the heart would
            // stand on its head.
            float u = (x - 9.5f) / 9.5f, v = (9.5f - y) / 9.5f;
            float a = u * u + v * v - 0.6f;
            // The heart curve: points above zero lie outside. The middle gives about -0.22 and is
            // painted, the corner (0, 0) gives about 1.74 and is skipped. The plus is tested only
            // after this, so it cannot spill over the edge.
            if (a * a * a - u * u * v * v * v > 0) continue;
            bool plus = (Math.Abs(x - 9.5f) <= 1 && y >= 4 && y <= 12) || (Math.Abs(y - 8f) <= 1 && x >= 6 && x <= 13);
            s.SetPixel(x, y, plus ? ColorF.White : new ColorF(0.92f, 0.15f, 0.25f));
        }
        return s;
    });

    // A market stall: a counter with posts, a rail with six tags and an item hanging under each, the sold
    // marks, the points in front where a customer stands, and the trigger volume in front of it.
    static SceneObject BuildRack(Scene scene)
    {
        var root = scene.CreateObject(RackTemplate);
        root.Layer = TriggerLayer;
        float width = RackSlots * RackSpacing;
        // The height of each block's position is half its size, as with the posts, so counter and
        // posts stand on the ground.
        Block(scene, root, "counter", new Vector3(0, 0.6f, 0.9f), new Vector3(width + 0.6f, 1.2f, 1f), new ColorF(0.45f, 0.3f, 0.18f));
        Block(scene, root, "postL", new Vector3(-width / 2 - 0.2f, 2f, 1.4f), new Vector3(0.25f, 4f, 0.25f), new ColorF(0.38f, 0.25f, 0.14f));
        Block(scene, root, "postR", new Vector3(width / 2 + 0.2f, 2f, 1.4f), new Vector3(0.25f, 4f, 0.25f), new ColorF(0.38f, 0.25f, 0.14f));
        Block(scene, root, "awning", new Vector3(0, 4.1f, 1.2f), new Vector3(width + 1.2f, 0.3f, 1.6f), new ColorF(0.75f, 0.2f, 0.18f));
        var sign = scene.CreateObject("sign", root);
        sign.Transform.LocalPosition = new Vector3(0, 4.7f, 1.2f);
        var st = sign.AddComponent<WorldText>();
        st.Text = "SHOP";
        st.Height = 0.7f;
        st.Color = new ColorF(1f, 0.85f, 0.3f);

        var rack = scene.CreateObject("rack", root);
        var tag = PaperSprite();
        var sold = SoldSprite();
        for (int i = 0; i < RackSlots; i++)
        {
            // Centres the slots on the rack: slot 0 is at -3.125 and slot 5 at 3.125.
            float x = (i - (RackSlots - 1) * 0.5f) * RackSpacing;
            // The tag, item, sold mark and customer point of a slot carry the same number. The
            // first three hang under "rack", the point directly under the root.
            string n = NumberText.Of(i);
            var paper = scene.CreateObject("paper" + n, rack);
            paper.Transform.LocalPosition = new Vector3(x, 3.45f, 0.5f);
            var pr = paper.AddComponent<SpriteRenderer>();
            pr.Sprite = tag;
            pr.SortingOrder = 1;
            var wep = scene.CreateObject("wep" + n, rack);
            // Item and tag are at the same place, so only the sorting order puts the item in
            // front; the sold mark, with 3, comes over both.
            wep.Transform.LocalPosition = paper.Transform.LocalPosition;
            wep.AddComponent<SpriteRenderer>().SortingOrder = 2;
            var mark = scene.CreateObject("sold" + n, rack);
            mark.Transform.LocalPosition = new Vector3(x, 2.2f, 0.4f);
            mark.AddComponent<SpriteRenderer>().Sprite = sold;
            mark.GetComponent<SpriteRenderer>()!.SortingOrder = 3;
            var area = scene.CreateObject("area" + n, root);
            area.Transform.LocalPosition = new Vector3(x, 0, -1.2f);
        }
        // Reaches from 2.9 in front of the root to 0.5 behind it and half a unit past the slots on
        // each side, so all customer points lie inside.
        root.AddComponent(new BoxCollider { Size = new Vector3(width + 1f, 3f, 3.4f), Center = new Vector3(0, 1.5f, -1.2f), IsTrigger = true });
        // Added last, so the slots and the trigger already exist when the component arrives.
        root.AddComponent<Items.Shop>();
        return root;
    }

    /// <summary>
    /// Gives a block a renderer but no collider; the trigger on the root is the only collider
    /// BuildRack adds.
    /// </summary>
    static void Block(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 size, ColorF color)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var b = o.AddComponent<BoxRenderer>();
        b.Size = size;
        b.Color = color;
    }

    static Sprite PaperSprite() => Cached("rackPaper", () =>
    {
        // Centred pivot, unlike the sprites from New: tags and sold marks are placed by their
        // middle.
        var s = new Sprite("rackPaper", 18, 10) { PixelsPerUnit = 32, Pivot = new Vector2(0.5f, 0.5f) };
        for (int y = 0; y < 10; y++)
        for (int x = 0; x < 18; x++)
            s.SetPixel(x, y, y == 0 || x == 0 || x == 17 ? new ColorF(0.7f, 0.62f, 0.45f) : new ColorF(0.96f, 0.9f, 0.72f));
        return s;
    });

    // A red ribbon across the slot: the party owns this one.
    static Sprite SoldSprite() => Cached("rackSold", () =>
    {
        var s = new Sprite("rackSold", 30, 30) { PixelsPerUnit = 32, Pivot = new Vector2(0.5f, 0.5f) };
        for (int y = 0; y < 30; y++)
        for (int x = 0; x < 30; x++)
            if (Math.Abs(x - y) <= 2 || Math.Abs(x - (29 - y)) <= 2) s.SetPixel(x, y, new ColorF(0.9f, 0.12f, 0.12f));
        return s;
    });
}

/// <summary>
/// The pickup sprites are drawn in this step, whereas the menu and item pictures wait until they
/// are asked for.
/// </summary>
[RegistersContent(Order = 5)]
internal static class PickupContent
{
    internal static void Register() => PickupTemplates.Register();
}
