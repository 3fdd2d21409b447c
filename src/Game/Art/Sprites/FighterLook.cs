namespace Corvath.Art;

public enum WeaponKind { None, Fists, Sword, Dagger, Axe, Hammer, Spear, Staff, Wand, Bow, Claws, Scythe }

public enum HairStyle { Short, Long, Spiky, Ponytail, Bald }

/// <summary>Extras drawn on a figure.</summary>
[Flags]
public enum LookFeatures
{
    None = 0,
    Horns = 1 << 0,
    Tail = 1 << 1,
    Cape = 1 << 2,
    Helmet = 1 << 3,
    Hood = 1 << 4,
    Beard = 1 << 5,
    Robe = 1 << 6,
    Wings = 1 << 7,
    Crown = 1 << 8,
    Hat = 1 << 9,
    Shield = 1 << 10,
    Armor = 1 << 11,
    Mask = 1 << 12,
    /// <summary>Drawn without its head: a collar where the neck would be.</summary>
    Headless = 1 << 13,
    /// <summary>A body of jelly: a wobbling mass swallows the legs and the trunk.</summary>
    Slime = 1 << 14,
}

/// <summary>
/// What a figure looks like: palette, build, weapon and extras. A record, so two equal looks
/// share their cached sprites. Height is the standing height in world units.
/// </summary>
public sealed record FighterLook
{
    public const float NormalHeight = 1.8f;
    public const float LargeHeight = 3.0f;

    public string Name { get; init; } = "";
    public ColorF Skin { get; init; } = new(0.94f, 0.76f, 0.6f);
    public ColorF Hair { get; init; } = new(0.36f, 0.22f, 0.12f);
    public ColorF Cloth { get; init; } = new(0.25f, 0.35f, 0.7f);
    public ColorF Accent { get; init; } = new(0.85f, 0.7f, 0.25f);
    public ColorF Metal { get; init; } = new(0.78f, 0.8f, 0.86f);
    /// <summary>Standing height in world units; 0 takes the normal or the large height.</summary>
    public float Height { get; init; }
    /// <summary>Build: 1 is an average fighter, 1.4 a heavy one, 0.8 a slim one.</summary>
    public float Width { get; init; } = 1f;
    public float HeadSize { get; init; } = 1f;
    public WeaponKind Weapon { get; init; } = WeaponKind.Fists;
    public HairStyle HairStyle { get; init; } = HairStyle.Short;
    /// <summary>Bosses: a taller figure on a larger image.</summary>
    public bool Large { get; init; }
    public LookFeatures Features { get; init; }
    /// <summary>An equipped weapon's blade (or glove) colour in place of the look's metal; none keeps the look's own weapon.</summary>
    public ColorF? WeaponMetal { get; init; }
    /// <summary>An equipped weapon's gem, guard or orb colour in place of the accent.</summary>
    public ColorF? WeaponGem { get; init; }
    /// <summary>0 the look's own shield (if it has one), 1 a steel buckler, 2 a gilded kite shield.</summary>
    public int ShieldLevel { get; init; }

    public float StandingHeight => Height > 0 ? Height : Large ? LargeHeight : NormalHeight;
    public bool Has(LookFeatures f) => (Features & f) != 0;
}
