using static Corvath.Actors.GameObj;
using static Corvath.Actors.Kinds.KindRow;
using static Corvath.Actors.Kinds.KindRules;

namespace Corvath.Actors.Kinds;

/// <summary>The story bosses, the arena champions and their clones.</summary>
public static class BossKinds
{

    public static readonly KindRow[] Rows =
    {
        S(3, "bossInfernus", p =>
        {
            p.enemy(BOSSINFERNUS);
            p.numbers(hp: 140, damage: 7, walk: 0.11f, fallDamage: 40, wake: 30);
            p.dieState = BOSSINFERNUS + 2;
            p.introState = BOSSINFERNUS + 1;
            if (Stage == 5) p.introState = AI_INTROGATE;
            if (Stage == 50)
            {
                p.numbers(hp: 120, damage: 10);
                p.arenaRule();
            }
            if (p.nameEnds("Kaos"))
            {
                p.setHP(160);
                p.defaultState = BOSSINFERNUSKAOS;
                p.introState = ST_SPECIAL0 + 2;
            }
        }),
        E(4, "Zodovaze", p =>
        {
            p.enemy(BOSSZODOVAZE);
            p.numbers(hp: 480, damage: 7, walk: 0.04f, fallDamage: 40, hurt: 9, wake: 20);
            p.isBound = false;
            p.canGrabDefault = false;
            p.canGrab = false;
            p.hasDizzy = false;
            p.fallState = 0;
            p.hurtState = 0;
            p.dieState = BOSSZODOVAZE + 2;
            GameObj.enemyDamage = 0;
            p.introState = BOSSZODOVAZE + 1;
        }),
        E(5, "Executor", p =>
        {
            p.enemy(BOSSEXECUTOR);
            p.numbers(hp: 280, damage: Difficulty == Gamer ? 12 : Difficulty == Hard ? 10 : 7, walk: 0.07f,
                fallPoint: 200, fallDamage: 40, maxFallPoint: 200, hurt: 9, wake: 40);
            p.hasSpin = true;
            p.hasStunBreak = true;
            p.hasLandAnim = true;
            p.startHidden = true;
            p.allyDamageRatio = 0.5f;
            p.phaseID = 0;
            p.targetPlrPriority = 5;
            p.introState = BOSSEXECUTOR + 1;
            if (Stage == 1) p.setSortingOrder(-1);
            if (Stage == 50)
            {
                p.numbers(hp: 180, damage: 10);
                p.arenaRule();
            }
        }),
        S(6, "bossBetty", p =>
        {
            p.enemy(BOSSBETTY);
            p.numbers(hp: 220, damage: 15, walk: 0.1f, fallPoint: 100, fallDamage: 40, maxFallPoint: 100, hurt: 9, wake: 40);
            p.allyDamageRatio = 0.5f;
            p.phaseID = 0;
            p.targetPlrPriority = 5;
            if (Stage == 50)
            {
                p.arenaRule();
                if (Wave > 15) p.setHP(260);
            }
        }),
        S(7, "bossKaos", p =>
        {
            p.enemy(BOSSKAOS);
            p.numbers(hp: 340, damage: 14, walk: 0.03f, fallPoint: 300, fallDamage: 40, maxFallPoint: 300, hurt: 9, wake: 40);
            p.phaseFrame = 0;
            p.targetPlrPriority = 5;
            p.arenaRule();
        }),
        S(8, "bossMouth", p =>
        {
            p.enemy(BOSSMOUTH);
            p.numbers(hp: 320, damage: 12, walk: 0.18f, fallPoint: 100, fallDamage: 40, maxFallPoint: 100, hurt: 9, wake: 40);
            p.hasLandAnim = true;
            p.phaseID = 0;
            p.targetPlrPriority = 5;
            p.evadeState = ST_SPECIAL0 + 2;
            p.blockState = ST_BLOCK;
            if (p.nameEnds("Clone"))
            {
                p.setHP(Wave > 15 ? 180 : 140);
                p.defaultState = BOSSMOUTHCLONE;
            }
            p.arenaRule();
        }),
        S(9, "enemyRins", p =>
        {
            p.enemy(BOSSRINSLET);
            p.numbers(hp: 260, damage: 12, walk: 0.2f, fallPoint: 100, fallDamage: 40, maxFallPoint: 100, hurt: 9, wake: 40);
            p.hasLandAnim = true;
            p.phaseID = 0;
            p.targetPlrPriority = 5;
            if (p.nameEnds("Weak"))
            {
                p.defaultState = BOSSRINSWEAK;
                p.hasLandAnim = false;
                p.numbers(hp: 170, damage: 10);
            }
            p.arenaRule();
        }),
        S(10, "bossHeadless", p =>
        {
            p.enemy(BOSSHEADLESS);
            p.numbers(hp: 700, damage: 10, walk: 0.04f, fallPoint: 200, fallDamage: 40, maxFallPoint: 200, hurt: 9, wake: 40);
            p.hasStunBreak = true;
            p.hasLandAnim = true;
            p.startHidden = true;
            p.stunBreakState = BOSSHEADLESS + 5;
            p.blockState = BOSSHEADLESS + 5;
            p.soundName = "bossHeadless";
            p.blockSound = Ching;
            p.hurtSound = "hurtMetal";
            if (Stage == 4) p.introState = BOSSHEADLESS + 1;
            if (Stage == 10)
            {
                p.setHP(Difficulty >= Hard ? 170 : 600);
                p.introState = BOSSFROSTMAIDEN + 1;
            }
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
        SUnlessPrevious(11, "bossHead", p =>
        {
            p.enemy(BOSSHEAD);
            p.numbers(hp: 240, damage: 5, walk: 0.07f, fallPoint: 120, fallDamage: 40, maxFallPoint: 120, hurt: 9, wake: 40);
            p.hasLandAnim = true;
            p.dieState = BOSSHEAD + 2;
            if (Stage == 10 && Difficulty >= Hard) p.setHP(80);
            if (Siege) p.setHP(150);
            if (Stage == 50) p.setHP(80);
        }),
        E(16, "Broodsmall", p =>
        {
            p.enemy(BOSSBROODSMALL);
            p.numbers(hp: 130, damage: 9, walk: 0.11f, fallDamage: 100);
            p.hasSpin = true;
            p.blockState = BOSSBROOD + 3;
            p.nextPhase();
            p.objLink = new List<SceneObject>(2);
            var father = p.Object.Parent?.Find("bossBrood");
            if (father != null) p.objLink.Add(father);
            p.introState = BOSSBROOD + 1;
            if (Stage == 50)
            {
                p.setHP(120);
                p.arenaRule();
            }
        }),
        E(17, "Brood", p =>
        {
            p.enemy(BOSSBROOD);
            p.numbers(hp: 280, damage: 10, walk: 0.12f, fallPoint: 120, fallDamage: 40, maxFallPoint: 120, hurt: 9, wake: 100);
            p.hasSpin = true;
            p.blockState = BOSSBROOD + 3;
            p.nextPhase();
            p.objLink = new List<SceneObject>(2);
            p.introState = BOSSBROOD + 1;
            if (Stage == 50)
            {
                p.setHP(200);
                p.arenaRule();
            }
        }),
        E(18, "Magnemmar", p =>
        {
            p.enemy(BOSSMAGNEMMAR);
            p.numbers(hp: 300, damage: 12, walk: 0.08f, fallPoint: 150, fallDamage: 40, maxFallPoint: 150, hurt: 15, wake: 100);
            p.hasWakeAnim = true;
            p.animatorIdle = true;
            p.allyDamageRatio = 0.7f;
            p.wakeupStunFrame = 100;
            p.phaseFrame = 0;
            p.dieState = BOSSMAGNEMMAR + 2;
            var shadowSprite = p.Object.Find("shadow")?.GetComponent<SpriteRenderer>();
            if (shadowSprite != null) shadowSprite.Enabled = false;
            p.introState = BOSSMAGNEMMAR + 1;
        }),
        S(19, "bossLordClone", p =>
        {
            p.enemy(BOSSLORDCLONE);
            p.numbers(hp: 110, damage: 12, walk: 0.12f, fallPoint: 200, fallDamage: 40, maxFallPoint: 200, hurt: 9, wake: 100);
            p.blockState = ST_SPECIAL0 + 1;
            p.nextPhase();
            p.soundName = "bossLord";
            if (Siege) p.setHP(150);
            p.introState = ST_INTRO;
        }),
        SUnlessPrevious(20, "bossLord", p =>
        {
            p.enemy(BOSSLORD);
            p.numbers(hp: 200, damage: 12, walk: 0.12f, fallPoint: 200, fallDamage: 40, maxFallPoint: 200, hurt: 9, wake: 100);
            p.blockState = ST_SPECIAL0 + 1;
            p.clearingState = ST_SKILLY;
            p.soundName = "bossLord";
            GameObj.shuffleID++;
            p.phaseID = 0;
            if (Stage == 7) p.setHP(400);
            p.introState = ENEMYBLOODFEATHER + 1;
            if (Siege)
            {
                p.setHP(500);
                p.addSiegeBoss();
            }
        }),
        E(23, "Balor", p =>
        {
            p.enemy(BOSSBALOR);
            p.numbers(hp: 250, damage: 15, walk: 0.07f, fallPoint: 120, fallDamage: 40, maxFallPoint: 120, hurt: 9, wake: 50);
            p.animatorIdle = true;
            p.hasLandAnim = true;
            p.clearingState = ST_SKILLY;
            p.lockStateFrame = Common.frameCount + 50;
            if (Stage == 5) p.introState = BOSSBALOR + 1;
            if (Stage == 10)
            {
                p.setHP(Difficulty >= Hard ? 130 : 200);
                p.dieState = BOSSBALOR + 2;
                p.introState = BOSSFROSTMAIDEN + 1;
            }
        }),
        E(32, "Obsidian", p =>
        {
            p.enemy(BOSSOBSIDIAN);
            p.numbers(hp: Difficulty >= Hard ? 250 : 450, damage: 7, walk: 0.12f,
                fallPoint: 200, fallDamage: 40, maxFallPoint: 200, hurt: 9, wake: 60);
            p.soundName = "bossObsidion";
            p.allyDefenceRatio = 0.5f;
            p.allyDamageRatio = 3;
            p.targetPlrPriority = 2;
            p.hasStunBreak = true;
            p.hasLandAnim = true;
            p.wakeupStunFrame = 50;
            p.blockSound = Ching;
            p.blockState = ENEMYVIVIAN + 3;
            p.introState = BOSSOBSIDIAN + 1;
            p.arenaRule();
        }),
        S(33, "bossDavozez", p =>
        {
            p.enemy(BOSSDAVOZEZ);
            p.numbers(hp: 300, damage: 10, walk: 0.2f, fallPoint: 100, fallDamage: 40, maxFallPoint: 100, hurt: 9, wake: 60);
            p.allyDefenceRatio = 0.5f;
            p.allyDamageRatio = 2;
            p.targetPlrPriority = 2;
            p.wakeupStunFrame = 50;
            p.hasLandAnim = true;
            UIArena.hideDavozezFrame = Common.frameCount + 500;
            p.playFromStart("intro");
            if (Stage == 50) p.introState = ST_INTRO;
        }),
        E(46, "Shadow", p =>
        {
            p.enemy(BOSSSHADOW);
            p.numbers(hp: 300);
            p.hasDizzy = false;
            p.dieState = 0;
            p.fallState = 0;
            p.hurtState = 0;
            p.getAnimator()?.Play("stand");
            p.introState = BOSSSHADOW + 1;
        }),
        E(47, "Emperor", p =>
        {
            p.enemy(BOSSEMPEROR);
            p.numbers(hp: 350, walk: 0.16f, fallPoint: 200, maxFallPoint: 200, hurt: 8);
            p.fireFallRatio = 0.2f;
            p.animatorIdle = true;
            p.dieState = BOSSEMPEROR + 2;
            p.introState = BOSSEMPEROR + 1;
        }),
        E(53, "Globulus", p =>
        {
            p.enemy(BOSSGLOBULUS);
            p.numbers(hp: 160, damage: 10, walk: 0.1f, fallPoint: 160, fallDamage: 40, maxFallPoint: 160, hurt: 9, wake: 50);
            p.allyDamageRatio = 0.3f;
            p.hasLandAnim = true;
            p.hurtState = BOSSGLOBULUS + 3;
            p.dieState = BOSSGLOBULUS + 2;
            if (Stage == 50)
            {
                p.setHP(Wave > 15 ? 200 : 150);
                p.arenaRule();
            }
        }),
        S(54, "bossGlobPart", p =>
        {
            p.enemy(BOSSGLOBULUSPART);
            p.numbers(hp: 40, damage: 10, walk: 0.05f, fallPoint: 100, maxFallPoint: 100);
            p.hasLandAnim = false;
            p.introState = BOSSGLOBULUSPART + 1;
        }),
        S(55, "bossFrost", p =>
        {
            p.enemy(BOSSFROSTMAIDEN);
            p.numbers(hp: 250, damage: 20, walk: 0.09f, fallPoint: 120, fallDamage: 40, maxFallPoint: 120, hurt: 9, wake: 50);
            p.soundName = "bossFrost";
            p.clearingState = ST_ATTACK;
            if (Stage == 10) p.introState = BOSSFROSTMAIDEN + 1;
            if (Stage == 9) p.introState = ENEMYBLOODFEATHER + 1;
            if (Siege)
            {
                p.setHP(500);
                p.introState = ST_SPECIAL0 + 3;
                p.addSiegeBoss();
            }
        }),
        S(100, "bossSlither", p =>
        {
            p.enemy(BOSSSLITHER);
            p.numbers(hp: 160, damage: 12, walk: 0.07f, fallPoint: 120, fallDamage: 40, maxFallPoint: 120, hurt: 11, wake: 50);
            p.hitSound = HitSword;
            p.targetPlrPriority = 5;
            p.dieState = 3472;
            p.introState = 3471;
        }),
        E(102, "Eagle", p =>
        {
            p.enemy(BOSSEAGLE);
            p.numbers(hp: 140, damage: 5, walk: 0.1f, fallDamage: 20, hurt: 9, wake: 30);
            p.upperID = 1;
            p.targetPlrPriority = 5;
            p.blockSound = Ching;
            p.blockState = ST_BLOCK;
            p.hitSound = HitSword;
            p.introState = 3451;
        }),
        E(103, "Gou", p =>
        {
            p.enemy(BOSSGOU);
            p.numbers(hp: 150, damage: 5, walk: 0.2f, fallDamage: 20, hurt: 9, wake: 30);
            p.hasLandAnim = true;
            p.targetPlrPriority = 5;
            p.blockSound = Ching;
            p.blockState = ST_BLOCK;
            p.evadeState = ST_EVADE;
            p.hitSound = HitSword;
            p.introState = 3451;
        }),
        E(104, "Falco", p =>
        {
            p.enemy(BOSSFALCO);
            p.numbers(hp: 200, damage: 10, walk: 0.05f, fallPoint: 9999, fallDamage: 20, maxFallPoint: 9999, hurt: 9, wake: 30);
            p.targetPlrPriority = 7;
            p.hitSound = HitSword;
            p.introState = 3491;
        }),
        E(111, "Envoy", p =>
        {
            p.enemy(BOSSENVOY);
            p.numbers(hp: 400, damage: 7, walk: 0.08f, fallDamage: 20, hurt: 11, wake: 30);
            p.hasLandAnim = true;
            p.evadePercent = 30;
            p.upperID = 1;
            p.targetPlrPriority = 6;
            p.evadeState = ST_EVADE;
            p.introState = 3541;
        }),
        E(116, "Sifu", p =>
        {
            p.enemy(BOSSSIFU);
            p.numbers(hp: 400, damage: 9, walk: 0.08f, fallDamage: 20, hurt: 11, wake: 30);
            p.upperID = 1;
            p.targetPlrPriority = 6;
            p.introState = 3551;
        }),
    };
}
