namespace Corvath.Menus;

/// <summary>The moves the stat and talent screens explain, with the control that plays each.</summary>
public enum Move { Passive, Attack, JumpAttack, SkillX, SkillY, Super, Grab, JumpSkill, Upper }

/// <summary>What a talent's picture shows.</summary>
public enum TalentGlyph { Upper, Combo, SkillX, SkillY, JumpSkill, JumpAttack, Super, Regen, Absorb, Shield, Speed, Pet, Stat, Sun, Moon, Food, Revive, Summon }

/// <summary>
/// The character screens' picture and hint tables: each character's skills in the order the stat screen
/// lists them, and for each of its ten talents the move it changes and what its picture shows. Names and
/// descriptions are texts ("char" + name + "Skill" + i + "Name", "char" + name + "Talent" + i + "Name"/"Desc").
/// </summary>
public static class CharacterBook
{
    public const int SkillCount = 8;

    /// <summary>Skills 0 to 7: combo, jump attack, skill X, skill Y, super, grab, jump skill, upper attack.</summary>
    public static readonly Move[] Skills = { Move.Attack, Move.JumpAttack, Move.SkillX, Move.SkillY, Move.Super, Move.Grab, Move.JumpSkill, Move.Upper };

    /// <summary>The pose each skill's picture is drawn in, with the frame of a short run.</summary>
    public static readonly (string pose, int frame, int frames)[] SkillPoses =
    {
        ("attack2", 1, 3), ("jumpattack", 1, 2), ("attack3", 1, 3), ("kick", 1, 3),
        ("skill", 1, 2), ("throw", 1, 2), ("jump", 0, 2), ("uppercut", 1, 3),
    };

    /// <summary>The upper attack comes from a talent for most; Bishop and Penrose learn it as an eighth skill.</summary>
    public static int SkillsOf(int charNo) => charNo is 4 or 6 ? 8 : 7;

    /// <summary>Skill i is learned at this level: 0 to 2 at once, then one a level.</summary>
    public static int SkillLevel(int skillID) => skillID switch
    {
        0 or 1 or 2 => 1,
        3 => 2,
        4 => 3,
        5 => 4,
        6 => 5,
        7 => 6,
        _ => 1,
    };

    static (Move, TalentGlyph) T(Move m, TalentGlyph g) => (m, g);
    const Move P = Move.Passive;

    // Rows by character number 1 to 7; talents 1 to 10 in order.
    static readonly (Move move, TalentGlyph glyph)[][] talents =
    {
        Array.Empty<(Move, TalentGlyph)>(),
        // Julius
        new[] { T(Move.Upper, TalentGlyph.Upper), T(Move.Upper, TalentGlyph.Upper), T(P, TalentGlyph.Shield), T(P, TalentGlyph.Shield), T(P, TalentGlyph.Regen),
                T(P, TalentGlyph.Stat), T(P, TalentGlyph.Food), T(Move.Attack, TalentGlyph.Combo), T(Move.Super, TalentGlyph.Super), T(Move.Super, TalentGlyph.Super) },
        // Duve
        new[] { T(Move.Upper, TalentGlyph.Upper), T(Move.Upper, TalentGlyph.Upper), T(Move.Attack, TalentGlyph.Combo), T(Move.SkillY, TalentGlyph.SkillY), T(P, TalentGlyph.Regen),
                T(P, TalentGlyph.Stat), T(Move.Super, TalentGlyph.Super), T(Move.Super, TalentGlyph.Super), T(P, TalentGlyph.Absorb), T(P, TalentGlyph.Sun) },
        // Voriruda
        new[] { T(Move.Upper, TalentGlyph.Upper), T(Move.Upper, TalentGlyph.Upper), T(P, TalentGlyph.Pet), T(Move.SkillX, TalentGlyph.SkillX), T(P, TalentGlyph.Food),
                T(P, TalentGlyph.Stat), T(P, TalentGlyph.Revive), T(P, TalentGlyph.Regen), T(Move.Super, TalentGlyph.Super), T(Move.Attack, TalentGlyph.Combo) },
        // Bishop
        new[] { T(P, TalentGlyph.Summon), T(Move.SkillX, TalentGlyph.SkillX), T(P, TalentGlyph.Summon), T(Move.Upper, TalentGlyph.Upper), T(P, TalentGlyph.Stat),
                T(P, TalentGlyph.Regen), T(P, TalentGlyph.Speed), T(Move.SkillY, TalentGlyph.SkillY), T(Move.Super, TalentGlyph.Super), T(Move.Super, TalentGlyph.Super) },
        // Shishima
        new[] { T(Move.Upper, TalentGlyph.Upper), T(Move.Upper, TalentGlyph.Upper), T(P, TalentGlyph.Regen), T(Move.SkillX, TalentGlyph.SkillX), T(P, TalentGlyph.Stat),
                T(P, TalentGlyph.Stat), T(P, TalentGlyph.Moon), T(P, TalentGlyph.Absorb), T(Move.Super, TalentGlyph.Super), T(Move.Attack, TalentGlyph.Combo) },
        // Penrose
        new[] { T(Move.SkillX, TalentGlyph.SkillX), T(Move.JumpAttack, TalentGlyph.JumpAttack), T(P, TalentGlyph.Food), T(P, TalentGlyph.Speed), T(P, TalentGlyph.Stat),
                T(P, TalentGlyph.Stat), T(P, TalentGlyph.Revive), T(Move.Attack, TalentGlyph.Combo), T(Move.Super, TalentGlyph.Super), T(Move.Super, TalentGlyph.Super) },
        // Roland
        new[] { T(Move.Attack, TalentGlyph.Combo), T(Move.JumpSkill, TalentGlyph.JumpSkill), T(Move.Upper, TalentGlyph.Upper), T(Move.Upper, TalentGlyph.Upper), T(P, TalentGlyph.Stat),
                T(P, TalentGlyph.Stat), T(P, TalentGlyph.Speed), T(P, TalentGlyph.Regen), T(Move.SkillX, TalentGlyph.SkillX), T(Move.Super, TalentGlyph.Super) },
    };

    /// <summary>The move and picture of talent id 1 to 10 of a character; a passive stat picture for anything else.</summary>
    public static (Move move, TalentGlyph glyph) Talent(int charNo, int talentID)
    {
        if (charNo < 1 || charNo >= talents.Length || talentID < 1 || talentID > 10) return (P, TalentGlyph.Stat);
        return talents[charNo][talentID - 1];
    }

    /// <summary>The control that plays a move, for an input kind ("keyboard", "controller" or "mobile").</summary>
    public static string Control(Move m, string input) => input switch
    {
        "keyboard" => m switch
        {
            Move.Attack => "Press N",
            Move.JumpAttack => "Press M, then N in the air",
            Move.SkillX => "Press H when the X gauge is full",
            Move.SkillY => "Press J when the Y gauge is full",
            Move.Super => "Press K when the super gauge is full",
            Move.Grab => "Hold W or S and press N at an enemy",
            Move.JumpSkill => "Press M, then H in the air",
            Move.Upper => "Press W and N together",
            _ => "Always on",
        },
        "controller" => m switch
        {
            Move.Attack => "Left face button",
            Move.JumpAttack => "Bottom button, then the left one in the air",
            Move.SkillX => "Top button when the X gauge is full",
            Move.SkillY => "Right button when the Y gauge is full",
            Move.Super => "Right trigger when the super gauge is full",
            Move.Grab => "Hold up or down and press the left face button at an enemy",
            Move.JumpSkill => "Bottom button, then the top one in the air",
            Move.Upper => "Up and the left face button together",
            _ => "Always on",
        },
        _ => m switch
        {
            Move.Attack => "Tap A",
            Move.JumpAttack => "Tap B, then A in the air",
            Move.SkillX => "Tap X when it glows",
            Move.SkillY => "Tap Y when it glows",
            Move.Super => "Tap S when it glows",
            Move.Grab => "Hold the stick up or down and tap A at an enemy",
            Move.JumpSkill => "Tap B, then X in the air",
            Move.Upper => "Push the stick up and tap A",
            _ => "Always on",
        },
    };
}
