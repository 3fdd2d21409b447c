/*
 * Gives SpriteGroups one drawing delegate for each picture name of the character screens, and
 * draws nothing while registering. When a delegate runs, it looks in the shared cache by sprite
 * name and calls its draw method only on a miss. Arrows, element marks and talent badges are
 * painted on a FigureCanvas and outlined, cells are written pixel by pixel, and skill pictures are
 * copied from a fighter sprite. Each draw method builds its sprite's name again from its
 * arguments, so those names and the ones in Register must change together. ItemArtContent, at the
 * end, registers these pictures along with the item icons.
 */
namespace Corvath.Art;

/// <summary>
/// The pictures of the character screens in "spriteAtlas/spriteUI": item cells by rarity ("uiItem0" to
/// "uiItem4"), the stat arrows ("mainUI3_38" up, "mainUI3_37" down), the element marks ("iconElement" and
/// the element), each character's skills ("char" + name + "Skill" + 1 to 8, the character in the move's
/// pose) and talents ("char" + name + "Talent" + 0 to 9, a badge of the talent's tier with its sign).
/// Each is drawn the first time a screen asks for it.
/// </summary>
public static class MenuSprites
{
    public const string Group = "spriteAtlas/spriteUI";
    public const string ArrowUp = "mainUI3_38", ArrowDown = "mainUI3_37";
    /// <summary>
    /// The strings are also the keys of ItemArt.ElementColor and of the switch in Element. A name
    /// added only here still gets a mark, but a grey drop.
    /// </summary>
    public static readonly string[] Elements = { "Fire", "Poison", "PoisonOriel", "Lightning", "Shadow", "Dizzy" };

    /// <summary>
    /// Keyed by the full sprite name, so the name families must stay distinct. Entries are not
    /// removed, and every later request gets the same Sprite object.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    static readonly ColorF Outline = new(0.1f, 0.07f, 0.12f);

    /// <summary>The header colours of the item details, by rarity; the cells are framed in them too.</summary>
    public static readonly ColorF[] RarityColors =
    {
        new(0.5f, 0.47f, 0.39f), new(0.55f, 0.7f, 0.47f), new(0.4f, 0.6f, 0.83f), new(0.47f, 0.44f, 0.85f), new(0.93f, 0.7f, 0.2f),
    };

    // Tier 0 to 4 of the talent tree.
    static readonly ColorF[] tierColors =
    {
        new(0.35f, 0.55f, 0.85f), new(0.35f, 0.7f, 0.45f), new(0.85f, 0.55f, 0.25f), new(0.7f, 0.35f, 0.8f), new(0.9f, 0.3f, 0.3f),
    };

    /// <summary>
    /// Reads the character names and the skill count at once, but leaves looks, poses and talents
    /// to be read when a picture is drawn.
    /// </summary>
    public static void Register()
    {
        for (int r = 0; r < RarityColors.Length; r++)
        {
            // The delegate runs after the loop has ended, and a for variable is shared by all its
            // closures. Without this copy each cell would ask for rarity 5, past the end of
            // RarityColors.
            int rarity = r;
            Provide("uiItem" + Num(r), () => Cell(rarity));
        }
        Provide(ArrowUp, () => Arrow(up: true));
        Provide(ArrowDown, () => Arrow(up: false));
        foreach (var e in Elements)
        {
            string element = e;
            Provide("iconElement" + e, () => Element(element));
        }
        for (int c = 1; c <= 7; c++)
        {
            string name = Global.getCharName(c);
            // Copied for the same reason as the rarity: the talent delegates would otherwise all
            // see character 8.
            int charNo = c;
            for (int i = 0; i < CharacterBook.SkillCount; i++)
            {
                int skill = i;
                Provide("char" + name + "Skill" + Num(i + 1), () => Skill(name, skill));
            }
            for (int i = 0; i < 10; i++)
            {
                // Talent numbers start at 1 but the sprite names at 0, so "Talent0" shows talent 1
                // and "Talent9" shows talent 10.
                int talent = i + 1;
                Provide("char" + name + "Talent" + Num(i), () => Talent(charNo, talent));
            }
        }
    }

    /// <summary>
    /// The numbers become part of lookup keys, so they are formatted without regard to the
    /// machine's culture.
    /// </summary>
    static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The name serves as both group key and cache key. The sprite is stored only after draw
    /// returns, so a draw that throws leaves no entry behind.
    /// </summary>
    static void Provide(string name, Func<Sprite> draw) => SpriteGroups.Provide(Group, name, () =>
    {
        if (cache.TryGetValue(name, out var s)) return s;
        s = draw();
        cache[name] = s;
        return s;
    });

    /// <summary>
    /// On these canvases a larger y is higher up, as the arrow's tip shows. In sprites written with
    /// SetPixel, row 0 is the top.
    /// </summary>
    static FigureCanvas Canvas(int size)
    {
        var c = new FigureCanvas(size, size);
        c.SetFrame(Vector2.Zero, 0);
        return c;
    }

    static Vector2 P(float x, float y) => new(x, y);

    // A rounded tile: dark inside, framed in the rarity's colour, brighter at the top.
    static Sprite Cell(int rarity)
    {
        const int S = 32;
        // As many pixels to the unit as the cell is wide, so a cell measures exactly one unit.
        var s = new Sprite("uiItem" + Num(rarity), S, S) { PixelsPerUnit = S, Pivot = new Vector2(0.5f, 0.5f) };
        // The index is not clamped: rarity must be 0 to 4, which the loop in Register guarantees.
        var frame = RarityColors[rarity];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Rounded corners of radius 5.
                float dx = Math.Max(0, Math.Max(5 - x, x - (S - 6))), dy = Math.Max(0, Math.Max(5 - y, y - (S - 6)));
                // Distance from the inner square that spans pixels 5 to 26 on both axes, zero
                // inside it. Pixel (0, 0) gives about 7.1 and is left out, while (0, 3) gives
                // about 5.4 and stays.
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > 5.5f) continue;
                // The first four tests make the straight border two pixels wide; the distance test
                // carries it round the corners. Pixel (2, 2), at about 4.2, is frame only because
                // of it.
                bool edge = x < 2 || y < 2 || x >= S - 2 || y >= S - 2 || d > 3.5f;
                // Falls from 1 on the top row to about 0.56 on the bottom one, so the frame
                // colour's share of the inside drops from 0.28 to about 0.16.
                float light = 1f - y / (float)S * 0.45f;
                var inner = FigureCanvas.Mix(new ColorF(0.1f, 0.11f, 0.16f), frame, 0.28f * light);
                s.SetPixel(x, y, edge ? frame : inner);
            }
        return s;
    }

    static Sprite Arrow(bool up)
    {
        var c = Canvas(16);
        var col = up ? new ColorF(0.35f, 0.9f, 0.4f) : new ColorF(0.95f, 0.3f, 0.25f);
        // The down arrow is the up arrow with each y replaced by 16 - y, here and in the shaft
        // below. Change both sides together to keep the pair mirrored.
        Span<Vector2> tri = up
            ? stackalloc Vector2[] { P(2, 6), P(14, 6), P(8, 14) }
            : stackalloc Vector2[] { P(2, 10), P(14, 10), P(8, 2) };
        c.Polygon(tri, col);
        c.Capsule(up ? P(8, 2) : P(8, 14), up ? P(8, 7) : P(8, 9), 2.2f, 2.2f, col, shade: false);
        c.Outline(Outline);
        return c.ToImage(up ? ArrowUp : ArrowDown);
    }

    static Sprite Element(string element)
    {
        var c = Canvas(24);
        var col = ItemArt.ElementColor(element);
        c.Circle(P(12, 12), 11, FigureCanvas.Mix(new ColorF(0.1f, 0.1f, 0.14f), col, 0.25f), shade: false);
        switch (element)
        {
            case "Fire":
                c.Capsule(P(12, 5), P(12, 12), 5, 3.5f, col);
                c.Capsule(P(12, 12), P(14, 20), 3.5f, 0.5f, col, shade: false);
                c.Circle(P(12, 8), 2.2f, new ColorF(1f, 0.9f, 0.5f), shade: false);
                break;
            case "Lightning":
            {
                // The points run round the outline: top tip, left corner, notch, bottom tip, right
                // corner, notch. In another order the edges would cross.
                Span<Vector2> bolt = stackalloc Vector2[] { P(14, 21), P(7, 11), P(12, 11), P(9, 3), P(17, 14), P(12, 14) };
                c.Polygon(bolt, col);
                break;
            }
            case "Shadow":
                // Cuts the second circle out of the first to leave a crescent. The centres are
                // about 3.6 apart, and 3.6 + 6 is more than 7.5, so the cut breaks through the
                // edge instead of leaving a closed ring.
                c.CutCircle(P(12, 12), 7.5f, col, P(15, 14), 6);
                break;
            case "Dizzy":
                for (int k = 0; k < 3; k++)
                {
                    // Three small plus signs a third of a turn apart, 5 from the centre; the first
                    // is at (17, 12).
                    float a = k * MathF.Tau / 3;
                    var at = P(12 + MathF.Cos(a) * 5, 12 + MathF.Sin(a) * 5);
                    c.Capsule(at - P(2.5f, 0), at + P(2.5f, 0), 1.1f, 1.1f, col, shade: false);
                    c.Capsule(at - P(0, 2.5f), at + P(0, 2.5f), 1.1f, 1.1f, col, shade: false);
                }
                break;
            // Both poison names land here with the same colour, so their marks differ in name
            // only. An element without a case of its own gets the drop too.
            default:
                // Poison: a drop.
                c.Circle(P(12, 9), 5.5f, col);
                c.Capsule(P(12, 11), P(12, 20), 4.5f, 0.8f, col, shade: false);
                break;
        }
        c.Outline(Outline);
        return c.ToImage("iconElement" + element);
    }

    // The character in the pose of the move, copied under the skill's own sprite name.
    static Sprite Skill(string name, int skill)
    {
        var look = FighterLooks.Get(Global.CharPrefix + name);
        // A skill number past the end of the pose table takes the last pose instead of failing.
        var (pose, frame, frames) = CharacterBook.SkillPoses[Math.Clamp(skill, 0, CharacterBook.SkillPoses.Length - 1)];
        var drawn = SpriteMaker.Make(look, pose, frame, frames);
        // The pixel array is cloned, so the icon and the fighter sprite can be changed
        // independently. The pivot moves to the middle, while size and scale stay as drawn.
        var s = new Sprite("char" + name + "Skill" + Num(skill + 1), drawn.Width, drawn.Height, (byte[])drawn.Pixels.Clone())
        {
            PixelsPerUnit = drawn.PixelsPerUnit,
            Pivot = new Vector2(0.5f, 0.5f),
        };
        return s;
    }

    static Sprite Talent(int charNo, int talentID)
    {
        const int S = 40;
        var c = Canvas(S);
        // Two talents share a tier: 1 and 2 give tier 0, 9 and 10 give tier 4.
        int tier = (talentID - 1) / 2;
        var badge = tierColors[Math.Clamp(tier, 0, tierColors.Length - 1)];
        // The smaller disc painted over this one leaves a rim 2.5 pixels wide.
        c.Circle(P(20, 20), 18.5f, FigureCanvas.Tone(badge, 0.55f), shade: false);
        c.Circle(P(20, 20), 16, badge);
        var ink = new ColorF(0.98f, 0.95f, 0.85f);
        Glyph(c, CharacterBook.Talent(charNo, talentID).glyph, ink, talentID);
        c.Outline(Outline);
        return c.ToImage("char" + Global.getCharName(charNo) + "Talent" + Num(talentID - 1));
    }

    static void Glyph(FigureCanvas c, TalentGlyph g, ColorF ink, int talentID)
    {
        // The second talent of a pair carries a second mark, so the two choices of a tier differ at a glance.
        if (talentID % 2 == 0) c.Circle(P(31, 31), 2.4f, new ColorF(1f, 0.85f, 0.3f), shade: false);
        switch (g)
        {
            case TalentGlyph.Upper:
            case TalentGlyph.JumpSkill:
            {
                Span<Vector2> head = stackalloc Vector2[] { P(12, 20), P(28, 20), P(20, 31) };
                c.Polygon(head, ink);
                c.Capsule(P(20, 9), P(20, 21), 3, 3, ink, shade: false);
                // JumpSkill is the Upper arrow with a bar under it, so a change to the arrow
                // alters both signs.
                if (g == TalentGlyph.JumpSkill) c.Capsule(P(11, 9), P(29, 9), 1.4f, 1.4f, ink, shade: false);
                break;
            }
            case TalentGlyph.JumpAttack:
            {
                Span<Vector2> head = stackalloc Vector2[] { P(12, 20), P(28, 20), P(20, 9) };
                c.Polygon(head, ink);
                c.Capsule(P(20, 19), P(20, 31), 3, 3, ink, shade: false);
                break;
            }
            case TalentGlyph.Combo:
                c.Capsule(P(11, 11), P(29, 29), 2.2f, 1.2f, ink, shade: false);
                c.Capsule(P(11, 29), P(29, 11), 2.2f, 1.2f, ink, shade: false);
                break;
            case TalentGlyph.SkillX:
            case TalentGlyph.SkillY:
                // Each capsule crosses the centre, so one stroke makes two rays. SkillX turns 45
                // degrees a step for eight rays; SkillY turns 120 degrees for six, and as a stroke
                // is thick at one end and thin at the other, its rays alternate.
                for (int k = 0; k < (g == TalentGlyph.SkillX ? 4 : 3); k++)
                {
                    float a = k * MathF.PI / (g == TalentGlyph.SkillX ? 4 : 3) * (g == TalentGlyph.SkillX ? 1 : 2);
                    var d = P(MathF.Cos(a), MathF.Sin(a)) * 11;
                    c.Capsule(P(20, 20) - d, P(20, 20) + d, 2, 0.8f, ink, shade: false);
                }
                c.Circle(P(20, 20), 4, ink, shade: false);
                break;
            case TalentGlyph.Super:
                Star(c, P(20, 20), 12, 5, ink);
                break;
            case TalentGlyph.Regen:
            case TalentGlyph.Food:
            case TalentGlyph.Revive:
            {
                // The three signs share one heart, made of two circles and a triangle. Regen adds
                // a plus, Food a green stalk and its own red, Revive a small stroke on each side.
                var red = g == TalentGlyph.Food ? new ColorF(0.95f, 0.35f, 0.25f) : new ColorF(1f, 0.45f, 0.5f);
                c.Circle(P(15.5f, 22), 5.5f, red);
                c.Circle(P(24.5f, 22), 5.5f, red);
                Span<Vector2> tip = stackalloc Vector2[] { P(10.3f, 20), P(29.7f, 20), P(20, 9) };
                c.Polygon(tip, red);
                if (g == TalentGlyph.Regen) { c.Capsule(P(20, 14), P(20, 24), 1.3f, 1.3f, ink, shade: false); c.Capsule(P(15, 19), P(25, 19), 1.3f, 1.3f, ink, shade: false); }
                if (g == TalentGlyph.Food) c.Capsule(P(20, 27), P(23, 32), 1.2f, 1.2f, new ColorF(0.4f, 0.8f, 0.3f), shade: false);
                if (g == TalentGlyph.Revive) { c.Capsule(P(7, 26), P(12, 22), 1.5f, 1.5f, ink, shade: false); c.Capsule(P(33, 26), P(28, 22), 1.5f, 1.5f, ink, shade: false); }
                break;
            }
            case TalentGlyph.Shield:
            case TalentGlyph.Absorb:
            {
                Span<Vector2> shield = stackalloc Vector2[] { P(11, 30), P(29, 30), P(28, 18), P(20, 8), P(12, 18) };
                c.Polygon(shield, ink);
                var inner = g == TalentGlyph.Absorb ? new ColorF(0.45f, 0.8f, 1f) : new ColorF(0.6f, 0.62f, 0.7f);
                // A smaller copy of the shield laid inside the first, which stays visible as a
                // border. Only the face colour tells Absorb from Shield.
                Span<Vector2> face = stackalloc Vector2[] { P(14, 27), P(26, 27), P(25.2f, 18.5f), P(20, 11.5f), P(14.8f, 18.5f) };
                c.Polygon(face, inner);
                break;
            }
            case TalentGlyph.Speed:
                for (int k = 0; k < 3; k++) c.Capsule(P(9 + k * 2, 14 + k * 5), P(19 + k * 2, 14 + k * 5), 1.4f, 1.4f, ink, shade: false);
                c.Capsule(P(23, 13), P(30, 13), 3, 3, ink, shade: false);
                c.Capsule(P(24, 13), P(25, 26), 3, 2.5f, ink, shade: false);
                break;
            case TalentGlyph.Pet:
                // A small bird: body, head, wing and beak.
                c.Circle(P(18, 18), 7, ink);
                c.Circle(P(26, 24), 4.5f, ink);
                c.Capsule(P(14, 21), P(9, 28), 3, 1.5f, FigureCanvas.Tone(ink, 0.8f), shade: false);
                { Span<Vector2> beak = stackalloc Vector2[] { P(29.5f, 25.5f), P(29.5f, 22.5f), P(33.5f, 24) }; c.Polygon(beak, new ColorF(1f, 0.7f, 0.2f)); }
                // The eye comes after the head, which would otherwise cover it.
                c.Dot(P(27, 25), Outline);
                break;
            case TalentGlyph.Sun:
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.Tau / 8;
                    var d = P(MathF.Cos(a), MathF.Sin(a));
                    c.Capsule(P(20, 20) + d * 9, P(20, 20) + d * 14, 1.5f, 0.8f, new ColorF(1f, 0.85f, 0.3f), shade: false);
                }
                c.Circle(P(20, 20), 7, new ColorF(1f, 0.8f, 0.25f));
                break;
            case TalentGlyph.Moon:
                // A crescent by the same rule as the Shadow mark: the centres are about 5.8 apart,
                // and 5.8 + 9 exceeds 11.
                c.CutCircle(P(20, 20), 11, new ColorF(0.9f, 0.92f, 1f), P(25, 23), 9);
                break;
            case TalentGlyph.Summon:
                // A scarecrow: post, cross bar, round head.
                c.Capsule(P(20, 8), P(20, 25), 1.8f, 1.8f, ink, shade: false);
                c.Capsule(P(10, 21), P(30, 21), 1.6f, 1.6f, ink, shade: false);
                c.Circle(P(20, 28), 4, new ColorF(0.95f, 0.8f, 0.45f));
                break;
            // Any glyph without a case above shows the chevrons, so a new TalentGlyph value still
            // gives a complete badge.
            default:
            {
                // A stat bonus: a double chevron.
                for (int k = 0; k < 2; k++)
                {
                    float y = 13 + k * 8;
                    c.Capsule(P(11, y), P(20, y + 7), 2.2f, 2.2f, ink, shade: false);
                    c.Capsule(P(29, y), P(20, y + 7), 2.2f, 2.2f, ink, shade: false);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Even corners lie on the full radius and odd ones at 0.45 of it, starting straight up. Five
    /// points give ten corners, 36 degrees apart. The corners are on the stack, so the count should
    /// stay small.
    /// </summary>
    static void Star(FigureCanvas c, Vector2 at, float r, int points, ColorF col)
    {
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            float rr = (i & 1) == 0 ? r : r * 0.45f;
            pts[i] = at + P(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        c.Polygon(pts, col);
    }
}

/// <summary>Promises the item and menu pictures at boot; they are drawn on first use.</summary>
[RegistersContent(Order = 20)]
static class ItemArtContent
{
    /// <summary>
    /// ItemIcons walks ItemTable.Rows during this call, so the table must be filled by then; a row
    /// added later gets no picture.
    /// </summary>
    static void Register()
    {
        ItemIcons.Register();
        MenuSprites.Register();
    }
}
