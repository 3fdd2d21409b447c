using Corvath.Actors;
using Corvath.Art;
using Corvath.Game.Tests.Actions.Bosses;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>The egg, Wu, the noodle, the bouncer, the no-face, Mordicus, Alyssa, Bloodfeather and Alice, each alone in the AI yard against one player who stands still.</summary>
public class KindsPartThreeYardTests
{
    public const int Steps = 2000;

    static readonly int[] Moves =
    {
        GameObj.ST_ATTACK, GameObj.ST_SKILLX, GameObj.ST_SKILLY, GameObj.ST_UPPER, GameObj.ST_SPECIAL0 + 1, GameObj.ST_SPECIAL0 + 2,
        GameObj.AI_JUMPATTACK, GameObj.ENEMYBOUNCER + 4,
    };

    /// <summary>
    /// Each template with the clip sets of its own moves; "introOnce" for those whose start hands them to the
    /// generic entrance, which only the intro's end lets go.
    /// </summary>
    public static TheoryData<string, string[]> OwnMoves => new()
    {
        { "enemyEgg", new[] { "enemyEgg" } },
        { "enemyWu", new[] { "enemyWu", "introOnce" } },
        { "enemyNoodle", new[] { "enemyNoodle", "introOnce" } },
        { "enemyBouncer", new[] { "enemyBouncer", "introOnce" } },
        { "enemyNoFace", new[] { "enemyNoFace", "introOnce" } },
        { "enemyMordicus", new[] { "clanSwords", "introOnce" } },
        { "enemyMordicusRigged", new[] { "clanSwords" } },
        { "enemyAlyssa", new[] { "clanSwords", "alyssaMoves", "introOnce" } },
        { "enemyBloodFeather", new[] { "enemyBloodFeather", "introOnce" } },
        { "enemyAlice", new[] { "enemyAlice", "introOnce" } },
        { "bossSifu", new[] { "introOnce" } },
        { "bossEnvoy", new[] { "introOnce" } },
    };

    [Theory]
    [MemberData(nameof(OwnMoves))]
    public void Their_own_moves_land_their_blows_spawn_from_their_list_and_end_with_their_clip(string template, string[] sets)
    {
        TestWorld.Boot();
        Assert.True(FighterTemplates.TryGet(template, out var entry));
        var own = sets.SelectMany(BossYardTests.ClipSet).ToList();
        // A later set's clip replaces an earlier one of the same name, as on the template.
        foreach (var r in own) Assert.Contains(entry.Clips, c => c.Name == r.Name);
        var complaints = BossYardTests.Complaints(entry, own);
        if (sets.Contains("introOnce"))
        {
            var intro = FighterClips.Build(entry.ResolveLook(), entry.Clips).Get("intro");
            if (intro == null || intro.Loop || intro.Events.ToArray().Count(e => e.Function == "onAnimComplete") != 1) complaints.Add("intro: does not end with its clip");
        }
        Assert.True(complaints.Count == 0, template + ":\n" + string.Join("\n", complaints));
    }

    [Theory]
    [InlineData("enemyEgg")]
    [InlineData("enemyWu")]
    [InlineData("enemyNoodle")]
    [InlineData("enemyBouncer")]
    [InlineData("enemyNoFace")]
    [InlineData("enemyMordicus")]
    [InlineData("enemyMordicusRigged")]
    [InlineData("enemyAlyssa")]
    [InlineData("enemyBloodFeather")]
    [InlineData("enemyAlice")]
    public void The_kind_starts_its_own_moves_and_lands_a_blow_on_a_player_standing_still(string template)
    {
        var (host, foe, player) = StandingPlayerTests.Enter(template, FighterShowcase.YardOpponentPlace);
        int kind = foe.defaultState;
        Assert.NotNull(Corvath.Actions.ActionTable.Handler(kind));
        var used = new HashSet<int>();
        bool landed = false;
        for (int step = 0; step < Steps && !(landed && used.Count > 0); step++)
        {
            host.Run(1);
            if (Array.IndexOf(Moves, foe.state) >= 0) used.Add(foe.state);
            // Its blow, or its shot, reached the player.
            landed |= StandingPlayerTests.StruckBy(player, foe);
        }
        Assert.True(used.Count > 0, template + " never started a move; it ended in state " + foe.state);
        Assert.True(landed, template + " never reached the player; it used " + string.Join(", ", used));
    }
}
