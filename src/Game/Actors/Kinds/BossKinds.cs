/*
 * Adjusts a boss as it is set up: each entry pairs a row number with a lambda that changes the
 * fighter it is given. The lambdas read stage, difficulty, wave and siege when they are called,
 * not when the table is built. Their tests are mostly separate ifs run from top to bottom, so
 * where two hold, the later assignment to a field replaces the earlier one. Rows 4, 20 and 33 also
 * write static fields, which outlive the fighter.
 */
using static Corvath.Actors.GameObj;
using static Corvath.Actors.Kinds.KindRule;
using static Corvath.Actors.Kinds.KindRules;

namespace Corvath.Actors.Kinds;

/// <summary>The rules of the story bosses, the arena champions and their clones.</summary>
public static class BossKinds
{
    [PlaysClip(Kind = BOSSSHADOW)] const string ShadowStandClip = "stand";

    /// <summary>
    /// Row numbers have gaps (11 is followed by 16), so a rule is known by its number and not by
    /// its index in the array.
    /// </summary>
    public static readonly KindRule[] Rules =
    {
        R(3, p =>
        {
            if (Stage == 5) p.introState = AI_INTROGATE;
            if (Stage == 50)
            {
                p.numbers(hp: 120, damage: 10);
                p.arenaRule();
            }
            // Tested after the stages, so a Kaos on stage 5 ends with introState ST_SPECIAL0 + 2
            // instead of AI_INTROGATE.
            if (p.nameEnds("Kaos"))
            {
                p.setHP(160);
                p.defaultState = BOSSINFERNUSKAOS;
                p.introState = ST_SPECIAL0 + 2;
            }
        }),
        R(4, p => GameObj.enemyDamage = 0),
        R(5, p =>
        {
            if (Difficulty == Gamer) p.setDamageBase(12);
            else if (Difficulty == Hard) p.setDamageBase(10);
            if (Stage == 1) p.setSortingOrder(-1);
            if (Stage == 50)
            {
                p.numbers(hp: 180, damage: 10);
                p.arenaRule();
            }
        }),
        R(6, p =>
        {
            if (Stage == 50)
            {
                p.arenaRule();
                // The limit is exclusive: wave 15 skips this call and wave 16 makes it.
                if (Wave > 15) p.setHP(260);
            }
        }),
        R(7, p => p.arenaRule()),
        R(8, p =>
        {
            if (p.nameEnds("Clone"))
            {
                p.setHP(Wave > 15 ? 180 : 140);
                p.defaultState = BOSSMOUTHCLONE;
            }
            p.arenaRule();
        }),
        R(9, p =>
        {
            if (p.nameEnds("Weak"))
            {
                p.defaultState = BOSSRINSWEAK;
                p.hasLandAnim = false;
                p.numbers(hp: 170, damage: 10);
            }
            p.arenaRule();
        }),
        R(10, p =>
        {
            if (Stage == 4) p.introState = BOSSHEADLESS + 1;
            if (Stage == 10)
            {
                // Hard and above take the smaller figure, 170; lower difficulties take 600.
                p.setHP(Difficulty >= Hard ? 170 : 600);
                p.introState = BOSSFROSTMAIDEN + 1;
            }
            // Independent of the stage tests, so in a siege this intro replaces one chosen above.
            if (Siege)
            {
                p.setHP(800);
                p.introState = ST_SPECIAL0 + 4;
                p.addSiegeBoss();
            }
            if (Stage == 50)
            {
                p.setHP(200);
                p.arenaRule();
            }
        }),
        R(11, p =>
        {
            if (Stage == 10 && Difficulty >= Hard) p.setHP(80);
            if (Siege) p.setHP(150);
            if (Stage == 50) p.setHP(80);
        }),
        R(16, p =>
        {
            p.objLink = new List<SceneObject>(2);
            // Searched from the fighter's parent; without a parent or a match the list stays empty
            // and never holds a null.
            var father = p.Object.Parent?.Find("bossBrood");
            if (father != null) p.objLink.Add(father);
            if (Stage == 50)
            {
                p.setHP(120);
                p.arenaRule();
            }
        }),
        R(17, p =>
        {
            p.objLink = new List<SceneObject>(2);
            if (Stage == 50)
            {
                p.setHP(200);
                p.arenaRule();
            }
        }),
        R(18, p =>
        {
            // Only the renderer is disabled, so the "shadow" object itself stays; a fighter
            // without one is left as it is.
            var shadowSprite = p.Object.Find("shadow")?.GetComponent<SpriteRenderer>();
            if (shadowSprite != null) shadowSprite.Enabled = false;
        }),
        R(19, p =>
        {
            if (Siege) p.setHP(150);
        }),
        R(20, p =>
        {
            // Static, so the count advances each time this rule runs, whichever fighter it runs
            // for.
            GameObj.shuffleID++;
            if (Stage == 7) p.setHP(400);
            if (Siege)
            {
                p.setHP(500);
                p.addSiegeBoss();
            }
        }),
        R(23, p =>
        {
            // An absolute step number: set up at step 1000, the fighter gets 1050.
            p.lockStateFrame = Common.frameCount + 50;
            if (Stage == 5) p.introState = BOSSBALOR + 1;
            if (Stage == 10)
            {
                p.setHP(Difficulty >= Hard ? 130 : 200);
                p.dieState = BOSSBALOR + 2;
                p.introState = BOSSFROSTMAIDEN + 1;
            }
        }),
        R(32, p =>
        {
            if (Difficulty >= Hard) p.setHP(250);
            p.arenaRule();
        }),
        R(33, p =>
        {
            // Set on whatever stage the rule runs, as is the clip below; only the intro state
            // depends on stage 50.
            UIArena.hideDavozezFrame = Common.frameCount + 500;
            p.playFromStart("intro");
            if (Stage == 50) p.introState = ST_INTRO;
        }),
        R(46, p => p.getAnimator()?.Play(ShadowStandClip)),
        R(53, p =>
        {
            if (Stage == 50)
            {
                p.setHP(Wave > 15 ? 200 : 150);
                p.arenaRule();
            }
        }),
        R(55, p =>
        {
            if (Stage == 10) p.introState = BOSSFROSTMAIDEN + 1;
            if (Stage == 9) p.introState = ENEMYBLOODFEATHER + 1;
            if (Siege)
            {
                p.setHP(500);
                p.introState = ST_SPECIAL0 + 3;
                p.addSiegeBoss();
            }
        }),
    };
}
