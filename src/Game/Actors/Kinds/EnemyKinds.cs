/*
 * Adjusts an ordinary enemy or a dark copy as it is set up, through a table that pairs row numbers
 * with lambdas. A lambda receives the fighter and changes its hit points, damage, states, intro
 * clip or mount according to stage, siege, the boss list and the ending of its name, which selects
 * a variant of the same kind. Tests run from top to bottom and are rarely exclusive, so the last
 * assignment to introState is the one that stays. Rows 35 to 41 share one body, built by DarkCopy.
 * Row 56 also writes a static field on Player.
 */
using static Corvath.Actors.GameObj;
using static Corvath.Actors.Kinds.KindRule;
using static Corvath.Actors.Kinds.KindRules;

namespace Corvath.Actors.Kinds;

/// <summary>The rules of the ordinary enemies and the dark copies of the player characters.</summary>
public static class EnemyKinds
{
    /// <summary>
    /// Row numbers skip values (25 is followed by 27), so look a rule up by its number, not by its
    /// array index.
    /// </summary>
    public static readonly KindRule[] Rules =
    {
        R(24, p => p.arenaRule()),
        R(25, p =>
        {
            if (p.nameEnds("Hole"))
            {
                p.introAnim = "intro";
                // The state is an offset from the ENEMYDEREK constant, which rows 25, 28, 29 and
                // 30 all use for this variant; moving that constant moves the intro of all four.
                p.introState = ENEMYDEREK + 1;
                // With an empty boss list the intro state and clip set above still apply; only
                // this extra call is skipped.
                if (!BossListEmpty) p.frozenIntro();
            }
        }),
        R(27, p => p.arenaRule()),
        R(28, p =>
        {
            if (p.nameEnds("Hole"))
            {
                p.introState = ENEMYDEREK + 1;
                p.introAnim = "intro";
                if (!BossListEmpty) p.frozenIntro();
            }
            if (p.nameEnds("Shmog")) p.mountWith("mountShmog");
        }),
        R(29, p =>
        {
            // Unlike rows 25, 28 and 30, this variant gets the intro state alone, with no intro
            // clip and no frozenIntro call.
            if (p.nameEnds("Hole")) p.introState = ENEMYDEREK + 1;
            if (p.nameEnds("Shmog")) p.mountWith("mountShmog");
        }),
        R(30, p =>
        {
            if (p.nameEnds("Hole"))
            {
                p.introAnim = "intro";
                p.introState = ENEMYDEREK + 1;
                if (!BossListEmpty) p.frozenIntro();
            }
        }),
        R(31, p =>
        {
            if (Stage == 50)
            {
                p.arenaRule();
                // Called after arenaRule here, while rows such as 42 set their hit points before
                // it; keep the order when editing either.
                p.numbers(hp: 110, damage: 12);
            }
        }),
        DarkCopy(35),
        DarkCopy(36),
        DarkCopy(37),
        DarkCopy(38),
        DarkCopy(39),
        DarkCopy(40),
        DarkCopy(41),
        R(42, p =>
        {
            if (Siege)
            {
                p.setHP(400);
                p.introState = ST_SPECIAL0 + 4;
                p.addSiegeBoss();
            }
            if (Stage == 50)
            {
                p.setHP(160);
                p.arenaRule();
            }
        }),
        R(43, p =>
        {
            if (Siege)
            {
                p.setHP(400);
                p.introState = ST_SPECIAL0 + 4;
                p.addSiegeBoss();
            }
            // Outside any stage test, so it also runs in a siege, after the siege values are set.
            p.arenaRule();
        }),
        R(44, p =>
        {
            if (Siege)
            {
                p.setHP(400);
                p.introState = ST_SPECIAL0 + 3;
                p.addSiegeBoss();
            }
            if (Stage == 21) p.numbers(hp: 80, damage: 8);
            if (Stage == 50)
            {
                p.setHP(160);
                p.arenaRule();
            }
        }),
        R(45, p =>
        {
            if (Siege)
            {
                p.setHP(400);
                p.introState = ST_SPECIAL0 + 1;
                p.addSiegeBoss();
            }
            p.arenaRule();
        }),
        R(56, p =>
        {
            // One static deadline for all fighters: a first one set up at step 1000 sets 1300, and
            // a second at step 1100 moves it to 1400.
            Player.blizzardFrame = Common.frameCount + 300;
            // Siege changes hit points and intro here without calling addSiegeBoss, unlike rows 42
            // to 45 and 60; rows 61 and 73 do the same.
            if (Siege)
            {
                p.setHP(200);
                p.introState = ST_SPECIAL0 + 4;
            }
            if (Stage == 50)
            {
                p.arenaRule();
                p.setHP(80);
            }
        }),
        R(57, p => p.arenaRule()),
        R(58, p => p.arenaRule()),
        R(59, p =>
        {
            if (Stage == 5) p.introState = AI_INTROGATE;
            p.arenaRule();
        }),
        R(60, p =>
        {
            if (Stage == 10) p.setHP(150);
            if (Siege)
            {
                p.setHP(400);
                p.introState = ST_SPECIAL0 + 3;
                p.addSiegeBoss();
            }
            p.arenaRule();
        }),
        R(61, p =>
        {
            if (Siege)
            {
                p.setHP(300);
                p.introState = ST_SPECIAL0 + 3;
            }
            p.arenaRule();
        }),
        R(62, p =>
        {
            // The special intro is used only while the boss list is empty; otherwise introState
            // keeps the value it came with.
            if (BossListEmpty) p.introState = ENEMYPIERRE + 1;
            if (Stage == 50)
            {
                p.setHP(100);
                p.arenaRule();
            }
        }),
        R(63, p =>
        {
            // One or the other: an empty list gives the story intro and leaves hit points alone, a
            // filled one gives 160 hit points and leaves the intro alone.
            if (BossListEmpty) p.introState = ENEMYZAMBARSTORY + 1;
            else p.setHP(160);
            // Overrides either branch above: on stage 5 with an empty boss list, introState goes
            // from ENEMYZAMBARSTORY + 1 to AI_INTROBALCONY.
            if (Stage == 5)
            {
                p.setHP(200);
                p.introState = AI_INTROBALCONY;
            }
            if (Stage == 50)
            {
                p.setHP(140);
                p.arenaRule();
            }
        }),
        R(64, p =>
        {
            if (Stage == 1 && BossListEmpty) p.introState = ENEMYHUNTRESS + 1;
            p.arenaRule();
        }),
        R(67, p =>
        {
            p.spawnPointHeight(AI_INTROHANG);
            // Reads introState after the call above, so a door intro chosen by that call is seen
            // as well; testing first would miss it.
            if (p.introState == AI_INTRODOOR) p.kinematic();
        }),
        R(73, p =>
        {
            if (Stage == 5) p.introState = AI_INTROGATE;
            // Follows the stage 5 test, so a siege replaces the gate intro if both hold.
            if (Siege)
            {
                p.setHP(160);
                p.introState = ST_SPECIAL0 + 1;
            }
            p.arenaRule();
        }),
        R(75, p =>
        {
            if (p.nameEnds("Gate")) p.introState = AI_INTROGATE;
            p.arenaRule();
        }),
        R(76, p =>
        {
            if (p.nameEnds("Gate")) p.introState = AI_INTROGATE;
            // Here arenaRule is tied to stage 50, while row 75 with the same gate variant calls it
            // on whatever stage it runs.
            if (Stage == 50)
            {
                p.setHP(100);
                p.arenaRule();
            }
        }),
        R(77, p => p.arenaRule()),
        R(78, p => p.arenaRule()),
        R(79, p =>
        {
            if (p.nameEnds("Hard")) p.introState = ENEMYALYSSA + 1;
            if (p.nameEnds("March")) p.introState = ENEMYGILLIUSSTORY + 1;
            p.arenaRule();
        }),
        R(80, p => p.hangShield()),
        R(81, p =>
        {
            if (Stage == 50)
            {
                p.setHP(150);
                p.arenaRule();
            }
        }),
        R(82, p =>
        {
            if (p.nameEnds("Hard")) p.introState = ENEMYALYSSA + 1;
            p.arenaRule();
        }),
        R(83, p => p.arenaRule()),
        R(84, p =>
        {
            if (Stage == 10) p.introState = ENEMYGILLIUSSTORY + 1;
            if (Stage == 5) p.introState = AI_INTROBALCONY;
        }),
        R(85, p =>
        {
            // Rows 85 and 86 give the water and rope variants the same three values, so a change
            // to one entrance usually belongs in both rows.
            if (p.nameEnds("Water"))
            {
                p.introState = ENEMYBEEFEATER + 1;
                p.introAnim = "water";
                p.startHidden = true;
            }
            if (p.nameEnds("Rope"))
            {
                p.introAnim = "rope";
                p.startHidden = true;
                p.introState = ENEMYANTONEL + 1;
            }
        }),
        R(86, p =>
        {
            if (p.nameEnds("Rope"))
            {
                p.startHidden = true;
                p.introState = ENEMYANTONEL + 1;
                p.introAnim = "rope";
            }
            if (p.nameEnds("Water"))
            {
                p.introState = ENEMYBEEFEATER + 1;
                p.introAnim = "water";
                p.startHidden = true;
            }
            if (p.nameEnds("Beekus")) p.mountWith("mountBeekus");
            if (p.nameEnds("Shmog")) p.mountWith("mountShmog");
            if (p.nameEnds("Beezer")) p.mountWith("mountBeezer");
        }),
        R(87, p =>
        {
            // Strictly above 5: a spawn at height 5 keeps its intro, one at 5.1 drops in.
            if (p.Transform.Position.Y > 5f) p.introState = ST_DROP;
            // Comes after the height test, so a mounted one spawned at height 8 charges instead of
            // dropping.
            if (p.nameEnds("Mount"))
            {
                p.mountWith("mountBeekus");
                p.introState = AI_MOUNTCHARGE;
            }
        }),
        R(97, p =>
        {
            if (p.nameEnds("Rider"))
            {
                // Records the local position at the moment the rule runs; later movement does not
                // update this field by itself.
                p.posLocal = p.Transform.LocalPosition;
                p.isBound = false;
                p.hurtState = 0;
                // The rider's states are counted from one base: the default is the base itself,
                // the intro is base + 1 and the fall is base + 3, so they must be renumbered
                // together.
                p.defaultState = ENEMYSPICRIDER;
                p.fallState = ENEMYSPICRIDER + 3;
                p.introState = ENEMYSPICRIDER + 1;
            }
        }),
        R(98, p => p.spawnedRule(ENEMYSWEEPER + 4)),
        R(101, p => p.spawnedRule(ENEMYDAMIEN + 3)),
        R(115, p =>
        {
            if (p.nameEnds("Boss"))
            {
                p.introState = ENEMYNOFACE + 1;
                p.playFromStart("intro");
            }
        }),
    };

    /// <summary>The shadow double of a player character: 300 hit points, 150 on Gamer, where scaling multiplies them most.</summary>
    static KindRule DarkCopy(int row) => R(row, static p =>
    {
        // The rule acts on Gamer only; on other difficulties it leaves the hit points the fighter
        // already has. The row number is not used inside the lambda, so all the copies behave
        // alike.
        if (Difficulty == Gamer) p.setHP(150);
    });
}
