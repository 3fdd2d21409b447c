using Corvath.Actors;
using Corvath.Art;

namespace Corvath.Game.Tests.Actions.Bosses;

/// <summary>The bosses' own clips, and each boss alone against the player in the AI yard.</summary>
public class BossYardTests
{
    /// <summary>Each boss template with the clip set of its own moves.</summary>
    public static TheoryData<string, string> Bosses => new()
    {
        { "bossEmperor", "bossEmperor" },
        { "bossFrostMaiden", "bossFrostMaiden" },
        { "enemyBlizzard", "enemyBlizzard" },
        { "bossHeadless", "bossHeadless" },
        { "bossBalor", "bossBalor" },
        { "bossMagnemmar", "bossMagnemmar" },
        { "bossObsidian", "bossObsidian" },
        { "bossEnvoy", "bossEnvoy" },
        { "bossLord", "bossLord" },
        { "bossLordClone", "bossLord" },
        { "bossDavozez", "bossDavozez" },
        { "bossGlobulus", "bossGlobulus" },
        { "bossGlobPart", "bossGlobPart" },
        { "bossGlobPartB", "bossGlobPart" },
        { "bossGlobPartC", "bossGlobPart" },
        { "bossShadow", "bossShadow" },
        { "bossSifu", "bossSifu" },
        { "bossBrood", "bossBrood" },
        { "bossBroodsmall", "bossBroodsmall" },
        { "bossSlither", "bossSlither" },
        { "bossFalco", "bossFalco" },
        { "bossEagle", "bossEagle" },
        { "bossGou", "bossGou" },
        { "bossZodovaze", "bossZodovaze" },
        { "bossMouth", "bossMouth" },
        { "bossMouthClone", "bossMouth" },
        { "enemyRinslet", "bossRinslet" },
        { "enemyRinsletWeak", "bossRinslet" },
    };

    /// <summary>The bosses that come for the player quickly: they both hurt it and are struck within 2000 steps.</summary>
    static readonly string[] QuickBosses =
    {
        "bossGlobulus", "bossShadow", "bossSifu", "bossBrood", "bossBroodsmall", "bossSlither", "bossFalco", "bossEagle", "bossGou",
        "bossZodovaze", "bossMouth", "bossMouthClone", "enemyRinslet", "enemyRinsletWeak",
    };

    static readonly Lazy<Dictionary<string, List<ClipRecipe>>> sets = new(() =>
        FighterData.ParseClipSets(File.ReadAllText(Path.Combine(ContentRegistry.ContentDir, FighterTemplates.Folder, FighterTemplates.ClipSetFile)), "clips.json"));

    /// <summary>A clip set of the shared clip file, by name.</summary>
    public static List<ClipRecipe> ClipSet(string name) => sets.Value[name];

    /// <summary>
    /// What breaks the contract in a template's own moves, checked with their blows and spawns: a special move
    /// that does not loop must end with its clip.
    /// </summary>
    public static List<string> Complaints(FighterEntry entry, IReadOnlyList<ClipRecipe> own)
    {
        var clips = FighterClips.Build(entry.ResolveLook(), own);
        var check = new ClipContract { Hits = true, Spawn = entry.Spawn };
        var complaints = check.Check(clips);
        foreach (var clip in clips.All)
        {
            if (!clip.Name.StartsWith("special", StringComparison.Ordinal) || clip.Loop) continue;
            var evs = clip.Events.ToArray();
            var last = evs.Length > 0 ? evs[^1] : default;
            if (evs.Count(e => e.Function == "onAnimComplete") != 1 || last.Function != "onAnimComplete" || MathF.Abs(last.Time - clip.Length) > AnimationClip.TimeEpsilon)
                complaints.Add(clip.Name + ": a special move that does not end with its clip");
        }
        return complaints;
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void Their_own_moves_land_their_blows_spawn_from_their_list_and_end_with_their_clip_unless_a_script_holds_them(string template, string set)
    {
        TestWorld.Boot();
        Assert.True(FighterTemplates.TryGet(template, out var entry));
        foreach (var own in sets.Value[set]) Assert.Contains(entry.Clips, r => r.Name == own.Name);
        var complaints = Complaints(entry, sets.Value[set]);
        Assert.True(complaints.Count == 0, template + ":\n" + string.Join("\n", complaints));
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void Each_fights_the_player_alone_in_the_AI_yard(string template, string _)
    {
        // The parts come only out of Globulus.
        if (template.StartsWith("bossGlobPart", StringComparison.Ordinal)) return;
        Fight(template, Array.IndexOf(QuickBosses, template) >= 0 ? 2000 : 6000);
    }

    // The shadow boss itself is out of reach: it fights through the dark copies it raises, of player 1 too.
    static void Fight(string template, int steps)
    {
        var host = TestWorld.Boot();
        // Player 1 comes for it, as a player would, rather than waiting behind the crates.
        Corvath.Tools.InputBot.Start(host.Scene, Actions.Enemies.AIYardTests.Yard);
        Assert.True(TitleStart.EnterStage(Actions.Enemies.AIYardTests.Yard, standalone: true));
        Assert.True(FighterShowcase.Show(template, FighterShowcase.YardOpponentPlace, FighterShowcase.YardEnemies));
        Player? boss = null;
        bool hit = false, struck = false;
        // The boss, what it spawns and what that spawns in turn (a hand out of a hand spawner).
        bool side(GameObj? o)
        {
            for (; o != null; o = o.objSpawnParent)
                if (ReferenceEquals(o, boss) || (boss!.defaultState == GameObj.BOSSSHADOW && o.defaultState == GameObj.ENEMYJULIUSDARK)) return true;
            return false;
        }
        // The bot guards and slips out from between foes, so a stalking boss may take a while to land a blow.
        for (int i = 0; i < steps && !(hit && struck); i++)
        {
            host.Run(1);
            boss ??= Global.rootRoom?.Find(template)?.GetComponent<Player>();
            if (boss == null) continue;
            if (boss.defaultState == GameObj.BOSSSHADOW)
            {
                foreach (var f in GameObj.enemyList)
                    struck |= f is Player copy && side(copy) && copy.hp < copy.maxHP;
            }
            else struck |= boss.hp < boss.maxHP;
            foreach (var p in Player.plrLocal)
                hit |= side(p?.objAttacker);
        }
        Assert.NotNull(boss);
        Assert.Null(Global.rootRoom!.Find(FighterShowcase.YardEnemies));
        Assert.True(hit, template + " never hurt the player; it ended in state " + boss!.state);
        Assert.True(struck, template + " was never struck; it ended in state " + boss.state);
    }
}
