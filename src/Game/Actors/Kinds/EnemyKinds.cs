using static Corvath.Actors.GameObj;
using static Corvath.Actors.Kinds.KindRow;
using static Corvath.Actors.Kinds.KindRules;

namespace Corvath.Actors.Kinds;

/// <summary>The ordinary enemies and the dark copies of the player characters.</summary>
public static class EnemyKinds
{

    public static readonly KindRow[] Rows =
    {
        E(12, "Tunnel", p =>
        {
            p.enemy(ENEMYTUNNEL);
            p.teamID = 0;
            p.numbers(hp: 80, damage: 20, walk: 0.07f, fallDamage: 100);
            p.kinematic();
            p.isBound = false;
            p.hurtState = 0;
            p.fallState = 0;
            p.dieState = ENEMYTUNNEL + 2;
            p.introState = ENEMYTUNNEL + 1;
        }),
        E(13, "Black", p =>
        {
            p.enemy(ENEMYBLACK);
            p.numbers(hp: 40, damage: 10, walk: 0.08f, fallDamage: 100);
            p.hasSpin = true;
            p.startHidden = true;
            p.introAnim = "intro";
            p.introState = ST_INTRO;
        }),
        E(14, "Ebi", p =>
        {
            p.enemy(ENEMYEBI);
            p.numbers(hp: 35, damage: 10, walk: 0.1f, fallDamage: 100);
            p.hasSpin = true;
            p.introState = ST_INTRO;
        }),
        E(15, "Bottom", p =>
        {
            p.enemy(ENEMYLONGBOTTOM);
            p.numbers(hp: 30, damage: 10, walk: 0.08f, fallDamage: 100);
            p.hasSpin = true;
            p.startHidden = true;
            p.introAnim = "intro";
            p.introState = ST_INTRO;
        }),
        E(21, "Gnome", p =>
        {
            p.enemy(ENEMYGNOME);
            p.numbers(hp: 50, damage: 10, walk: 0.2f, fallPoint: 15, fallDamage: 100, maxFallPoint: 15, wake: 20);
            p.hasWakeAnim = true;
            p.dieState = ENEMYGNOME + 3;
            p.introState = ENEMYGNOME + 1;
        }),
        E(22, "Healer", p =>
        {
            p.enemy(ENEMYHEALER);
            p.numbers(hp: 80, damage: 10, walk: 0.2f, fallDamage: 100);
            p.hasWakeAnim = true;
        }),
        S(24, "enemyAlley", p =>
        {
            p.enemy(ENEMYALLEYRAT);
            p.numbers(hp: 80, damage: 5, walk: 0.08f, fallDamage: 20, wake: 29);
            p.alternatingPhase();
            p.kinematic();
            p.introState = ENEMYSPLATTER + 1;
            p.arenaRule();
        }),
        S(25, "enemyEmber", p =>
        {
            p.enemy(ENEMYEMBER);
            p.numbers(hp: 100, damage: 9, walk: 0.08f, fallPoint: 120, fallDamage: 20, maxFallPoint: 120, wake: 100);
            p.startHidden = true;
            p.allyDamageRatio = 0.7f;
            p.alternatingPhase();
            p.introState = ST_SKILLX;
            if (p.nameEnds("Hole"))
            {
                p.introAnim = "intro";
                p.introState = ENEMYDEREK + 1;
                if (!BossListEmpty) p.frozenIntro();
            }
        }),
        S(26, "enemyShaggy", p =>
        {
            p.enemy(ENEMYSHAGGY);
            p.numbers(hp: 10, damage: 9, fallPoint: 120, fallDamage: 20, maxFallPoint: 120);
            p.animatorIdle = true;
            p.startHidden = true;
            p.targetPlrPriority = 10;
            p.hasDizzy = false;
            p.fallState = 0;
            p.isBoss = false;
            p.spawnPos = p.Transform.Position;
        }),
        E(27, "Splatter", p =>
        {
            p.enemy(ENEMYSPLATTER);
            p.numbers(hp: 80, damage: 5, walk: 0.08f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.alternatingPhase();
            p.kinematic();
            p.introState = ENEMYSPLATTER + 1;
            p.arenaRule();
        }),
        S(28, "enemyDerek", p =>
        {
            p.enemy(ENEMYDEREK);
            p.numbers(hp: 40, damage: 7, walk: 0.06f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.startHidden = true;
            p.allyDamageRatio = 0.3f;
            p.introAnim = "";
            if (p.nameEnds("Hole"))
            {
                p.introState = ENEMYDEREK + 1;
                p.introAnim = "intro";
                if (!BossListEmpty) p.frozenIntro();
            }
            if (p.nameEnds("Shmog")) p.mountWith("mountShmog");
        }),
        S(29, "enemyDynamo", p =>
        {
            p.enemy(ENEMYDYNAMO);
            p.numbers(hp: 25, damage: 7, walk: 0.06f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.startHidden = true;
            p.allyDamageRatio = 0.3f;
            p.dieState = ENEMYDYNAMO + 2;
            if (p.nameEnds("Hole")) p.introState = ENEMYDEREK + 1;
            if (p.nameEnds("Shmog")) p.mountWith("mountShmog");
        }),
        S(30, "enemyGranger", p =>
        {
            p.enemy(ENEMYGRANGER);
            p.numbers(hp: 40, damage: 9, walk: 0.08f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.startHidden = true;
            p.allyDamageRatio = 0.6f;
            p.introAnim = "";
            if (p.nameEnds("Hole"))
            {
                p.introAnim = "intro";
                p.introState = ENEMYDEREK + 1;
                if (!BossListEmpty) p.frozenIntro();
            }
        }),
        E(31, "Vivian", p =>
        {
            p.enemy(ENEMYVIVIAN);
            p.numbers(hp: 130, damage: 8, walk: 0.04f, fallPoint: 160, fallDamage: 40, maxFallPoint: 160, hurt: 9, wake: 60);
            p.allyDamageRatio = 0.5f;
            p.targetPlrPriority = 10;
            p.hasStunBreak = true;
            p.stunBreakState = ENEMYVIVIAN + 3;
            p.blockState = ENEMYVIVIAN + 3;
            p.introState = ENEMYVIVIAN + 1;
            if (Stage == 50)
            {
                p.arenaRule();
                p.numbers(hp: 110, damage: 12);
            }
        }),
        DarkCopy(35, "BishopDark", upperID: 1, sound: "charBishop"),
        DarkCopy(36, "DuveDark", upperID: 2, sound: "charDuve"),
        DarkCopy(37, "PenroseDark", upperID: 1, sound: "charPenrose"),
        DarkCopy(38, "VorirudaDark", upperID: 1, sound: "charVoriruda", wakeAnim: true),
        DarkCopy(39, "ShishimaDark", upperID: 2, sound: "charShishima", landAnim: true),
        DarkCopy(40, "JuliusDark", upperID: 1, sound: "charJulius", landAnim: true),
        DarkCopy(41, "RolandDark", upperID: 1, sound: "charRoland"),
        S(42, "enemyOzwuld", p =>
        {
            p.enemy(ENEMYOZWULD);
            p.numbers(hp: 120, damage: 10);
            p.hasLandAnim = true;
            p.targetPlrPriority = 5;
            p.soundName = "enemyOzwuld";
            p.atkID = 1;
            p.upperID = 1;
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
        S(43, "enemyTigris", p =>
        {
            p.enemy(ENEMYTIGRIS);
            p.numbers(hp: 120, damage: 10);
            p.targetPlrPriority = 5;
            p.atkID = 1;
            p.upperID = 2;
            p.soundName = "enemyTigris";
            if (Siege)
            {
                p.setHP(400);
                p.introState = ST_SPECIAL0 + 4;
                p.addSiegeBoss();
            }
            p.arenaRule();
        }),
        S(44, "enemyMacabre", p =>
        {
            p.enemy(ENEMYMACABRE);
            p.numbers(hp: 140, damage: 10);
            p.targetPlrPriority = 5;
            p.soundName = "enemyMacabre";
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
        S(45, "enemyAngel", p =>
        {
            p.enemy(ENEMYANGEL);
            p.numbers(hp: 150);
            p.targetPlrPriority = 5;
            p.soundName = "enemyAngel";
            if (Siege)
            {
                p.setHP(400);
                p.introState = ST_SPECIAL0 + 1;
                p.addSiegeBoss();
            }
            p.arenaRule();
        }),
        S(48, "enemyCrystal", p =>
        {
            p.enemy(ENEMYCRYSTAL);
            p.numbers(hp: 1, damage: 9, walk: 0.12f, fallPoint: 120, fallDamage: 20, maxFallPoint: 120);
            p.fallState = 0;
            p.targetPlrPriority = 10;
            p.evadeState = BOSSOBSIDIAN + 3;
            p.isBoss = false;
            p.spawnPos = p.Transform.Position;
            p.introState = ENEMYCRYSTAL + 1;
        }),
        S(49, "enemyImpaler", p =>
        {
            p.enemy(ENEMYIMPALER);
            p.numbers(hp: 20, damage: 6, walk: 0.06f, fallDamage: 20, wake: 20);
            p.allyDamageRatio = 0.3f;
            p.jumpAtkRange = 4;
            p.faceCamera = false;
            p.introState = ENEMYIMPALER + 1;
        }),
        S(50, "enemyIceberg", p =>
        {
            p.enemy(ENEMYICEBERGER);
            p.numbers(hp: 60, damage: 5, walk: 0.08f, fallDamage: 20, wake: 20);
            p.allyDamageRatio = 0.6f;
        }),
        S(51, "enemyIcicle", p =>
        {
            p.enemy(ENEMYICICLE);
            p.numbers(hp: 40, damage: 5, walk: 0.09f, fallDamage: 20, wake: 20);
            p.allyDamageRatio = 0.6f;
            p.jumpAtkRange = 4;
            p.introState = ST_DROP;
        }),
        S(52, "enemyFrostBiter", p =>
        {
            p.enemy(ENEMYFROSTBITER);
            p.numbers(hp: 2, damage: 9, fallPoint: 120, fallDamage: 20, maxFallPoint: 120);
            p.targetPlrPriority = 10;
            p.fallState = 0;
            p.isBoss = false;
            p.spawnPos = p.Transform.Position;
            p.introAnim = "intro";
            p.introState = ENEMYFROSTBITER + 1;
        }),
        S(56, "enemyBliz", p =>
        {
            p.enemy(ENEMYBLIZZARD);
            p.numbers(hp: 120, damage: 20, walk: 0.07f, fallDamage: 20, wake: 20);
            p.hitSound = HitSword;
            Player.blizzardFrame = Common.frameCount + 300;
            p.introState = ENEMYBLOODFEATHER + 1;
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
        E(57, "Damned", p =>
        {
            p.enemy(ENEMYDAMNED);
            p.numbers(hp: 80, damage: 5, walk: 0.08f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.alternatingPhase();
            p.kinematic();
            p.introState = ENEMYSPLATTER + 1;
            p.arenaRule();
        }),
        E(58, "Tugboat", p =>
        {
            p.enemy(ENEMYTUGBOAT);
            p.numbers(hp: 110, damage: 6, walk: 0.06f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.alternatingPhase();
            p.kinematic();
            p.introState = ENEMYTUGBOAT + 1;
            p.arenaRule();
        }),
        E(59, "Flint", p =>
        {
            p.enemy(ENEMYFLINT);
            p.numbers(hp: 110, damage: 6, walk: 0.06f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.alternatingPhase();
            p.kinematic();
            if (Stage == 5) p.introState = AI_INTROGATE;
            p.arenaRule();
        }),
        S(60, "enemyUnder", p =>
        {
            p.enemy(ENEMYUNDERTAKER);
            p.numbers(hp: 200, damage: 6, walk: 0.16f, fallDamage: 20, wake: 30);
            p.hasSpin = true;
            p.hasLandAnim = true;
            p.upperID = 1;
            p.soundName = "charOverBearer";
            if (Stage == 10) p.setHP(150);
            p.introState = ENEMYUNDERTAKER + 1;
            if (Siege)
            {
                p.setHP(400);
                p.introState = ST_SPECIAL0 + 3;
                p.addSiegeBoss();
            }
            p.arenaRule();
        }),
        S(61, "enemyOver", p =>
        {
            p.enemy(ENEMYOVERBEAR);
            p.numbers(hp: 160, damage: 5, walk: 0.09f, fallDamage: 20, wake: 30);
            p.hasSpin = true;
            p.startHidden = true;
            p.upperID = 1;
            p.soundName = "charOverBearer";
            p.introState = ENEMYOVERBEAR + 1;
            if (Siege)
            {
                p.setHP(300);
                p.introState = ST_SPECIAL0 + 3;
            }
            p.arenaRule();
        }),
        S(62, "enemyPierre", p =>
        {
            p.enemy(ENEMYPIERRE);
            p.numbers(hp: 140, damage: 6, walk: 0.08f, fallDamage: 20, hurt: 11, wake: 30);
            p.blockState = ENEMYPIERRE + 3;
            if (BossListEmpty) p.introState = ENEMYPIERRE + 1;
            if (Stage == 50)
            {
                p.setHP(100);
                p.arenaRule();
            }
        }),
        E(63, "ZambarStory", p =>
        {
            p.enemy(ENEMYZAMBARSTORY);
            p.numbers(hp: 200, damage: 6, walk: 0.09f, fallDamage: 20, hurt: 9, wake: 30);
            p.hasSpin = true;
            p.startHidden = true;
            p.animatorIdle = true;
            p.blockState = ENEMYZAMBARSTORY + 3;
            p.evadeState = ST_EVADE;
            p.blockSound = Ching;
            p.hitSound = HitSword;
            p.soundName = "enemyZambarStory";
            p.introAnim = "water";
            if (BossListEmpty) p.introState = ENEMYZAMBARSTORY + 1;
            else p.setHP(160);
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
        E(64, "Huntress", p =>
        {
            p.enemy(ENEMYHUNTRESS);
            p.numbers(hp: 120, damage: 10, walk: 0.1f, fallDamage: 20, hurt: 9, wake: 30);
            p.hasLandAnim = true;
            p.blockState = ENEMYHUNTRESS + 3;
            if (Stage == 1 && BossListEmpty) p.introState = ENEMYHUNTRESS + 1;
            p.arenaRule();
        }),
        E(67, "Egward", p =>
        {
            p.enemy(ENEMYEGWARD);
            p.numbers(hp: 60, damage: 10, walk: 0.07f, fallDamage: 40);
            p.hasSpin = true;
            p.hasWakeAnim = true;
            p.isBound = true;
            p.spawnPointHeight(AI_INTROHANG);
            if (p.introState == AI_INTRODOOR) p.kinematic();
        }),
        S(73, "enemyBruce", p =>
        {
            p.enemy(ENEMYBRUCE);
            p.numbers(hp: 120, damage: 10, walk: 0.06f, fallDamage: 40, wake: 40);
            p.hasSpin = true;
            p.soundName = "enemyBruce";
            p.wakeupStunFrame = 50;
            if (Stage == 5) p.introState = AI_INTROGATE;
            if (Siege)
            {
                p.setHP(160);
                p.introState = ST_SPECIAL0 + 1;
            }
            p.arenaRule();
        }),
        S(75, "enemyMoz", p =>
        {
            p.enemy(ENEMYMOZGUL);
            p.numbers(hp: 140, damage: 12, walk: 0.05f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.hitSound = HitSword;
            if (p.nameEnds("Gate")) p.introState = AI_INTROGATE;
            p.arenaRule();
        }),
        S(76, "enemyCrow", p =>
        {
            p.enemy(ENEMYCROW);
            p.numbers(hp: 160, damage: 20, walk: 0.09f, fallDamage: 20, wake: 20);
            p.hitSound = HitSword;
            if (p.nameEnds("Gate")) p.introState = AI_INTROGATE;
            if (Stage == 50)
            {
                p.setHP(100);
                p.arenaRule();
            }
        }),
        S(77, "enemyAe", p =>
        {
            p.enemy(ENEMYAEMON);
            p.numbers(hp: 100, damage: 10, walk: 0.05f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.startHidden = true;
            p.hitSound = HitSword;
            p.introState = ENEMYAEMON + 1;
            p.arenaRule();
        }),
        E(78, "MordicusRigged", p =>
        {
            p.enemy(ENEMYMORDICUSRIGGED);
            p.numbers(hp: 140, damage: 12, walk: 0.15f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.arenaRule();
        }),
        SUnlessPrevious(79, "enemyMord", p =>
        {
            p.enemy(ENEMYMORDICUS);
            p.numbers(hp: 100, damage: 10, walk: 0.09f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.startHidden = true;
            p.introState = ENEMYMORDICUS + 1;
            if (p.nameEnds("Hard")) p.introState = ENEMYALYSSA + 1;
            if (p.nameEnds("March")) p.introState = ENEMYGILLIUSSTORY + 1;
            p.arenaRule();
        }),
        S(80, "enemyBloodF", p =>
        {
            p.enemy(ENEMYBLOODFEATHER);
            p.numbers(hp: 120, damage: 8, walk: 0.08f, fallDamage: 20, wake: 20);
            p.blockState = ENEMYBLOODFEATHER + 3;
            p.blockSound = Ching;
            p.canGrabDefault = false;
            p.canGrab = false;
            p.startHidden = true;
            p.stunPercent = 0;
            p.blockPercent = 100;
            p.hitSound = HitSword;
            p.introState = ENEMYBLOODFEATHER + 1;
        }),
        S(81, "enemyAlyssa", p =>
        {
            p.enemy(ENEMYALYSSA);
            p.numbers(hp: 180, damage: 10, walk: 0.12f, fallDamage: 20, wake: 100);
            p.wakeupStunFrame = 100;
            p.jumpAtkRange = 4.5f;
            p.introState = ENEMYBLOODFEATHER + 1;
            if (Stage == 50)
            {
                p.setHP(150);
                p.arenaRule();
            }
        }),
        S(82, "enemyAlice", p =>
        {
            p.enemy(ENEMYALICE);
            p.numbers(hp: 100, damage: 9, walk: 0.12f, fallDamage: 20, wake: 20);
            p.startHidden = true;
            p.introState = ENEMYBLOODFEATHER + 1;
            if (p.nameEnds("Hard")) p.introState = ENEMYALYSSA + 1;
            p.arenaRule();
        }),
        E(83, "CageRigged", p =>
        {
            p.enemy(ENEMYBLOODCAGERIGGED);
            p.numbers(hp: 140, damage: 12, walk: 0.15f, fallDamage: 20, hurt: 9, wake: 30);
            p.blockState = ENEMYZAMBARSTORY + 3;
            p.dieState = 3402;
            p.evadeState = ST_EVADE;
            p.blockSound = Ching;
            p.hitSound = HitSword;
            p.soundName = "enemyZambarStory";
            p.arenaRule();
        }),
        SUnlessPrevious(84, "enemyBloodC", p =>
        {
            p.enemy(ENEMYBLOODCAGE);
            p.numbers(hp: 100, damage: 5, walk: 0.06f, fallDamage: 20, hurt: 9, wake: 30);
            p.blockState = ENEMYZAMBARSTORY + 3;
            p.evadeState = ST_EVADE;
            p.blockSound = Ching;
            p.hitSound = HitSword;
            p.soundName = "enemyZambarStory";
            p.introState = ENEMYMORDICUS + 1;
            if (Stage == 10) p.introState = ENEMYGILLIUSSTORY + 1;
            if (Stage == 5) p.introState = AI_INTROBALCONY;
        }),
        S(85, "enemyBeefe", p =>
        {
            p.enemy(ENEMYBEEFEATER);
            p.numbers(hp: 80, damage: 8, walk: 0.07f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.kinematic();
            p.soundName = "enemyBeefeater";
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
        S(86, "enemyAnt", p =>
        {
            p.enemy(ENEMYANTONEL);
            p.numbers(hp: 80, damage: 7, walk: 0.08f, fallDamage: 40, hurt: 8, wake: 20);
            p.hasSpin = true;
            p.soundName = "enemyAntonel";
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
        S(87, "enemyCow", p =>
        {
            p.enemy(ENEMYCOW);
            p.numbers(hp: 80, damage: 9, walk: 0.1f, fallDamage: 40, maxFallPoint: 120, hurt: 8, wake: 20);
            p.hasSpin = true;
            p.soundName = "enemyCow";
            if (p.Transform.Position.Y > 5f) p.introState = ST_DROP;
            if (p.nameEnds("Mount"))
            {
                p.mountWith("mountBeekus");
                p.introState = AI_MOUNTCHARGE;
            }
        }),
        S(97, "enemySpic", p =>
        {
            p.enemy(ENEMYSPICULUS);
            p.numbers(hp: 100, damage: 15, walk: 0.08f, fallDamage: 20, hurt: 11, wake: 30);
            p.canGrabDefault = false;
            p.canGrab = false;
            p.soundName = "enemySpiculus";
            p.introState = ENEMYSPICULUS + 1;
            if (p.nameEnds("Rider"))
            {
                p.posLocal = p.Transform.LocalPosition;
                p.isBound = false;
                p.hurtState = 0;
                p.defaultState = ENEMYSPICRIDER;
                p.fallState = 3243;
                p.introState = 3241;
            }
        }),
        E(98, "Sweeper", p =>
        {
            p.enemy(ENEMYSWEEPER);
            p.numbers(hp: 60, damage: 7, walk: 0.1f, fallDamage: 40);
            p.hasSpin = true;
            p.hitSound = HitSword;
            p.isBound = true;
            p.introState = 3411;
            p.spawnedRule(3414);
        }),
        E(99, "Kunoichi", p =>
        {
            p.enemy(ENEMYKUNOICHI);
            p.numbers(hp: 60, damage: 6, walk: 0.07f, fallDamage: 40);
            p.hitSound = HitSword;
            p.isBound = true;
            p.introState = 3411;
        }),
        E(101, "Damien", p =>
        {
            p.enemy(ENEMYDAMIEN);
            p.numbers(hp: 100, damage: 6, walk: 0.07f, fallDamage: 20);
            p.hasSpin = true;
            p.evadeState = ST_EVADE;
            p.blockSound = Ching;
            p.hitSound = HitSword;
            p.targetPlrPriority = 5;
            p.introState = 3451;
            p.spawnedRule(3453);
        }),
        E(105, "Okoi", p =>
        {
            p.enemy(ENEMYOKOI);
            p.numbers(hp: 80, damage: 4, walk: 0.13f, fallDamage: 20, hurt: 9);
            p.upperID = 2;
            p.blockSound = Ching;
            p.hitSound = HitSword;
            p.introState = 3451;
        }),
        E(106, "Araknis", p =>
        {
            p.enemy(ENEMYARAKNIS);
            p.numbers(hp: 50, damage: 6, walk: 0.1f, fallDamage: 20, hurt: 9, wake: 30);
            p.upperID = 2;
            p.dieState = 3442;
            p.blockSound = Ching;
            p.hitSound = HitSword;
            p.introState = 3441;
        }),
        E(107, "Shrimp", p =>
        {
            p.enemy(ENEMYSHRIMP);
            p.numbers(hp: 60, damage: 7, walk: 0.1f, fallDamage: 40);
            p.isBound = true;
            p.playFromStart("intro");
            p.introState = 3501;
        }),
        E(108, "Hopper", p =>
        {
            p.enemy(ENEMYHOPPER);
            p.numbers(hp: 60, damage: 7, walk: 0.1f, fallDamage: 40);
            p.isBound = true;
            p.playFromStart("intro");
            p.introState = 3511;
        }),
        E(109, "Egg", p =>
        {
            p.enemy(ENEMYEGG);
            p.numbers(hp: 150, damage: 8, walk: 0.08f, fallDamage: 20, hurt: 11, wake: 30);
            p.evadePercent = 30;
            p.evadeState = ST_EVADE;
            p.playFromStart("intro");
            p.introState = 3501;
        }),
        E(110, "Tun", p =>
        {
            p.enemy(ENEMYTUN);
            p.numbers(hp: 110, damage: 6, walk: 0.06f, fallDamage: 20, wake: 20);
            p.alternatingPhase();
            p.isBound = false;
            p.kinematic();
            p.setSortingOrder(-17);
            p.introState = 3531;
        }),
        E(112, "Wu", p =>
        {
            p.enemy(ENEMYWU);
            p.numbers(hp: 80, damage: 12, walk: 0.06f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.introState = 3551;
        }),
        E(113, "Noodle", p =>
        {
            p.enemy(ENEMYNOODLE);
            p.numbers(hp: 80, damage: 8, walk: 0.08f, fallDamage: 20, wake: 20);
            p.hasSpin = true;
            p.introState = 3551;
        }),
        E(114, "Bouncer", p =>
        {
            p.enemy(ENEMYBOUNCER);
            p.numbers(hp: 80, damage: 7, walk: 0.12f, fallDamage: 40);
            p.introState = 3551;
        }),
        S(115, "enemyNoFace", p =>
        {
            p.enemy(ENEMYNOFACE);
            p.numbers(hp: 150, damage: 10, walk: 0.05f, fallDamage: 40, wake: 40);
            p.upperID = 1;
            if (p.nameEnds("Boss"))
            {
                p.introState = 3581;
                p.playFromStart("intro");
            }
        }),
    };

    /// <summary>The shadow double of a player character: 300 hit points, 150 on Gamer, where scaling multiplies them most.</summary>
    static KindRow DarkCopy(int number, string suffix, int upperID, string sound, bool wakeAnim = false, bool landAnim = false) =>
        E(number, suffix, p =>
        {
            p.enemy(ENEMYJULIUSDARK);
            p.numbers(hp: Difficulty == Gamer ? 150 : 300, damage: 6);
            p.upperID = upperID;
            if (wakeAnim) p.hasWakeAnim = true;
            if (landAnim) p.hasLandAnim = true;
            p.soundName = sound;
        });
}
