using static Corvath.Actors.GameObj;
using static Corvath.Actors.Kinds.KindRow;
using static Corvath.Actors.Kinds.KindRules;

namespace Corvath.Actors.Kinds;

/// <summary>The training dummy, the summoned scarecrow, the story allies and the siege fighters.</summary>
public static class AllyKinds
{
    /// <summary>A shadow copy's summons are drawn in its dusky tint.</summary>
    public static readonly ColorF ShadowSummonTint = new(0.6f, 0.5f, 0.7f, 1f);

    public static readonly KindRow[] Rows =
    {
        S(1, "scarecrowDummy", p =>
        {
            // The dummy stays whatever the template made it: never AI unless it says so.
            p.defaultState = SCARECROWDUMMY;
            p.teamID = 0;
            p.numbers(hp: 100000000, fallPoint: 99999, maxFallPoint: 99999);
            p.fallState = 0;
            p.hurtState = SCARECROWDUMMY + 3;
            p.dieState = 0;
        }),
        S(2, "charScarecr", p =>
        {
            p.ai(ALLYSCARECROW);
            float hp = 80;
            if (p.teamID == 2 && Stage == 10) hp = 60;
            if (p.nameEnds("2")) hp = 130;
            p.numbers(hp: hp, damage: p.nameEnds("1") ? 14 : 10, walk: 0.12f, hurt: 9, wake: 20);
            scarecrowSummoned(p);
            p.introState = ST_INTRO;
        }),
        E(65, "Bane", p =>
        {
            p.enemy(BOSSBANE);
            p.numbers(hp: 600, damage: 20, walk: 0.07f, fallPoint: 2000, fallDamage: 40, maxFallPoint: 2000, hurt: 8, wake: 30);
            p.canGrabDefault = false;
            p.canGrab = false;
            p.dieState = 1332;
            p.clearingState = ST_SKILLY;
            p.introState = 1331;
        }),
        E(66, "Gillius", p =>
        {
            p.enemy(ENEMYGILLIUS);
            p.numbers(hp: 70, damage: 11, walk: 0.08f, fallDamage: 40);
            p.hasSpin = true;
            p.hasSprite = true;
            p.hasWakeAnim = true;
            gilliusStory(p);
            p.arenaRule();
        }),
        S(68, "allyGuard", p =>
        {
            p.ai(ALLYGUARD);
            p.numbers(hp: 160, damage: 15, walk: 0.07f, fallDamage: 20);
            p.isBound = true;
            if (Stage == 8) p.ignoreType = ENEMYSHAGGY;
            if (p.nameEnds("Weak"))
            {
                p.introState = ALLYCASSANDRA + 1;
                p.setHP(20);
            }
        }),
        S(69, "allyDuk", p =>
        {
            p.ai(ALLYDUKE);
            p.numbers(hp: 1000, damage: 12, walk: 0.12f, fallDamage: 20);
            p.isBound = true;
            removeOlderDuke(p);
        }),
        S(70, "allyCas", p =>
        {
            p.ai(ALLYCASSANDRA);
            p.numbers(hp: p.teamID == 1 ? 450 : 100, damage: 10, walk: 0.12f, fallDamage: 20);
            p.jumpAtkRange = 4.5f;
            p.isBound = true;
            p.introState = ALLYCASSANDRA + 1;
            if (Stage == 8) p.ignoreType = ENEMYSHAGGY;
            if (Stage == 101) p.introState = ST_SPECIAL0 + 1;
        }),
        S(71, "allyHagen", p =>
        {
            p.ai(ALLYHAGEN);
            p.numbers(hp: 180, damage: 14, walk: 0.07f, fallDamage: 20);
            p.blockSound = Ching;
            p.dieState = ST_DIEPLAYER;
            p.introState = 3321;
        }),
        S(72, "allyAelius", p =>
        {
            p.ai(ALLYAELIUS);
            p.numbers(hp: 250, damage: 16, walk: 0.1f, fallDamage: 20, maxFallPoint: 300, hurt: 7);
            p.blockState = ST_BLOCK;
            p.dieState = ST_DIEPLAYER;
            p.blockSound = Ching;
        }),
        E(74, "BoneSiege", p =>
        {
            p.enemy(ENEMYZAMBARBONE);
            p.numbers(hp: 200, damage: 6, walk: 0.09f, fallDamage: 20, hurt: 9, wake: 30);
            p.hasSpin = true;
            p.animatorIdle = true;
            p.blockState = ENEMYZAMBARSTORY + 3;
            p.evadeState = ST_EVADE;
            p.blockSound = Ching;
            p.hitSound = HitSword;
            p.soundName = "enemyZambarStory";
            p.mountWith("mountBeekusSiege", underStageRoot: true);
            if (Stage == 50)
            {
                p.setHP(120);
                p.arenaRule();
            }
        }),
        S(88, "enemyBerfusLadder", p =>
        {
            p.enemy(ENEMYBERFUSLADDER);
            p.numbers(hp: 130, damage: 13, walk: 0.06f, fallDamage: 40, maxFallPoint: 120, wake: 20);
            p.soundName = "enemyBerfus";
            p.hasSprite = true;
            p.removeMoveBox();
            p.introState = 1201;
        }),
        S(89, "allyHenninger", p =>
        {
            SiegeAlly(p, ALLYHENNINGER);
            p.numbers(hp: 250, damage: 8, walk: 0.1f, fallPoint: 150, fallDamage: 50, maxFallPoint: 150, hurt: 7);
            p.hasSprite = true;
            p.removeMoveBox();
        }),
        S(90, "allyPrincess", p =>
        {
            SiegeAlly(p, ALLYPRINCESS);
            p.numbers(hp: 200, damage: 8, walk: 0.1f, fallDamage: 50);
            p.removeMoveBox();
        }),
        S(91, "allyPhantom", p =>
        {
            SiegeAlly(p, ALLYPHANTOM);
            p.numbers(hp: 300, damage: 9, walk: 0.1f, fallDamage: 50);
            p.removeMoveBox();
        }),
        S(92, "allyRoger", p =>
        {
            SiegeAlly(p, ALLYROGER);
            p.numbers(hp: 100, damage: 9, walk: 0.1f, fallDamage: 50);
            p.hasSprite = true;
            p.removeMoveBox();
            p.introState = 1201;
        }),
        S(93, "allyRogerFix", p =>
        {
            SiegeAlly(p, ALLYROGERFIX);
            p.numbers(hp: 140, damage: 9, walk: 0.1f, fallDamage: 50);
            p.hasSprite = true;
            p.removeMoveBox();
            p.introState = 1201;
        }),
        S(94, "allyPeas", p =>
        {
            SiegeAlly(p, ALLYPEASANT);
            p.numbers(hp: 60, damage: 6, walk: 0.1f, fallDamage: 50);
            p.removeMoveBox();
            p.introState = 1201;
        }),
        S(95, "allyHenry", p =>
        {
            SiegeAlly(p, ALLYHENRY);
            p.numbers(hp: 120, damage: 9, walk: 0.07f);
            p.maxPersue = 2;
            p.hasSprite = true;
            p.removeMoveBox();
            p.introState = 1201;
        }),
        S(96, "enemyFelicia", p =>
        {
            p.enemy(ENEMYFELICIA);
            p.numbers(hp: 100, damage: 11, walk: 0.07f);
            p.hasSprite = true;
            p.ignoreType = FORTDOOR;
            p.maxPersue = 5;
            p.removeMoveBox();
            p.introState = AI_MARCH;
        }),
    };

    static void SiegeAlly(Player p, int kind)
    {
        p.ai(kind);
        p.teamID = 1;
    }

    /// <summary>What a summoned scarecrow takes from its summoner, and the cap on live scarecrows per side.</summary>
    static void scarecrowSummoned(Player p)
    {
        var summoner = p.objSpawnParent;
        bool hasSummoner = summoner != null && !summoner.IsDestroyed;
        // Only a summoner with the corpse talent leaves the scarecrow's remains behind.
        if (!(hasSummoner && summoner is Player s && s.hasTalent(3))) p.objDie = null;
        if (Stage == 8) p.ignoreType = ENEMYSHAGGY;
        if (hasSummoner && summoner!.objectID.EndsWith("shadow", StringComparison.Ordinal) && p.sprites != null)
        {
            foreach (var sr in p.sprites)
                if (sr != null && sr.Object.Name != "shadow") sr.Color = ShadowSummonTint;
        }
        if (!hasSummoner) return;
        // The new scarecrow is not registered yet, so it never counts itself.
        int scarecrows = p.getScarecrowCount(summoner!);
        int bishops = p.getBishopCount(p);
        if (scarecrows >= bishops + 1)
        {
            var weakest = p.getWeakestScarecrow(summoner!);
            if (weakest != null)
            {
                weakest.hp = 0;
                weakest.setState(weakest.dieState);
            }
        }
    }

    static void gilliusStory(Player p)
    {
        int stage = Global.GetStageID();
        if (stage == 10)
        {
            p.walkSpeed = 0.07f;
            p.setHP(70);
            p.defaultState = ENEMYGILLIUSSTORY;
            p.introState = ENEMYGILLIUSSTORY + 1;
        }
        else if (stage < 100)
        {
            p.walkSpeed = 0.07f;
            p.defaultState = ENEMYGILLIUSSTORY;
            p.spawnPointHeight(AI_INTROHANG);
            if (!BossListEmpty) p.introState = ST_DROP;
        }
        else
        {
            p.introState = AI_MARCH;
            p.removeMoveBox();
        }
    }

    /// <summary>Only one Duke walks the stage: a newer one replaces the one already under the stage root.</summary>
    static void removeOlderDuke(Player p)
    {
        var root = Global.RootRoom()?.Object;
        if (root == null) return;
        foreach (var child in root.Children)
        {
            if (child.IsDestroyed || ReferenceEquals(child, p.Object) || child.Name != "allyDuke") continue;
            Log.Dev("duke remove old");
            child.Destroy();
            return;
        }
    }
}
