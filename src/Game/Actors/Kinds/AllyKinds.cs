using static Corvath.Actors.GameObj;
using static Corvath.Actors.Kinds.KindRule;
using static Corvath.Actors.Kinds.KindRules;

namespace Corvath.Actors.Kinds;

/// <summary>The rules of the training dummy, the summoned scarecrow, the story allies and the siege fighters.</summary>
public static class AllyKinds
{
    /// <summary>A shadow copy's summons are drawn in its dusky tint.</summary>
    public static readonly ColorF ShadowSummonTint = new(0.6f, 0.5f, 0.7f, 1f);

    public static readonly KindRule[] Rules =
    {
        R(2, p =>
        {
            if (p.teamID == 2 && Stage == 10) p.setHP(60);
            if (p.nameEnds("2")) p.setHP(130);
            if (p.nameEnds("1")) p.setDamageBase(14);
            scarecrowSummoned(p);
        }),
        R(66, p =>
        {
            gilliusStory(p);
            p.arenaRule();
        }),
        R(68, p =>
        {
            if (Stage == 8) p.ignoreType = ENEMYSHAGGY;
            if (p.nameEnds("Weak"))
            {
                p.introState = ALLYCASSANDRA + 1;
                p.setHP(20);
            }
        }),
        R(69, p => removeOlderDuke(p)),
        R(70, p =>
        {
            if (p.teamID == 1) p.setHP(450);
            if (Stage == 8) p.ignoreType = ENEMYSHAGGY;
            if (Stage == 101) p.introState = ST_SPECIAL0 + 1;
        }),
        R(74, p =>
        {
            p.mountWith("mountBeekusSiege", underStageRoot: true);
            if (Stage == 50)
            {
                p.setHP(120);
                p.arenaRule();
            }
        }),
    };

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
