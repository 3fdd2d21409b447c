using Corvath.Actors;
using Corvath.Art;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>What a player who stands still meets in the AI yard: every enemy and boss comes and strikes.</summary>
public class StandingPlayerTests
{
    /// <summary>The kinds that by their own rules never strike a player who stands still where the yard puts him.</summary>
    static readonly Dictionary<string, string> WaitsForACue = new()
    {
        ["enemyTunnel"] = "starts only once the camera has passed it",
        ["enemyShaggy"] = "strikes only into the zone it faces",
        ["enemyGnome"] = "carries loot and never attacks",
        ["enemyHealer"] = "heals its side with its skill and never strikes",
        ["bossHead"] = "wanders round where it stands whatever its target, and bites only a foe within 4.5 in front",
        ["bossShadow"] = "waits while other bosses fight, and then strikes only through the dark copies it raises of the players",
    };

    /// <summary>
    /// Kinds with no way round walls start on the player's side of the crates. The rider throws from its seat and
    /// Araknis keeps to its post, so both stand within a throw of the player.
    /// </summary>
    static readonly Dictionary<string, Vector3> Places = new()
    {
        ["enemyDerek"] = new(-2, 0, 1.5f),
        ["enemyDynamo"] = new(-2, 0, 1.5f),
        ["enemySpiculusRider"] = new(-3, 0, 0),
        ["enemyAraknis"] = new(-3, 0, 0),
    };

    internal static (HeadlessHost host, Player foe, Player player) Enter(string template, Vector3 at)
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(AIYardTests.Yard, standalone: true));
        Assert.True(FighterShowcase.Show(template, at, FighterShowcase.YardEnemies));
        Player? foe = null, player = null;
        for (int i = 0; i < 600 && (foe == null || player == null); i++)
        {
            host.Run(1);
            player = Player.plrLocal[0];
            foe = Global.rootRoom?.Find(template)?.GetComponent<Player>();
        }
        Assert.True(foe != null && player != null, template + " or the player never came");
        return (host, foe!, player!);
    }

    // The player was struck by the foe, by something it made (or something made by that) or by the mount it rides.
    internal static bool StruckBy(Player player, Player foe)
    {
        var by = player.objAttacker;
        if (by == null) return false;
        if (foe.mount != null && ReferenceEquals(by, foe.mount)) return true;
        for (int depth = 0; depth < 4 && by != null; depth++, by = by.objSpawnParent)
            if (ReferenceEquals(by, foe)) return true;
        return false;
    }

    // Steps until the foe strikes the player; the step it did, or -1.
    static int FirstStrike(HeadlessHost host, Player foe, Player player, int steps)
    {
        for (int step = 0; step < steps; step++)
        {
            host.Run(1);
            if (foe.IsDestroyed) return -1;
            if (StruckBy(player, foe)) return step;
        }
        return -1;
    }

    [Fact]
    public void Every_enemy_and_boss_alone_in_the_yard_strikes_a_player_who_stands_still_within_2000_steps()
    {
        TestWorld.Boot();
        var kinds = FighterTemplates.Entries.Where(e => e.Family is "enemies" or "bosses").Select(e => e.Name).ToList();
        foreach (var name in WaitsForACue.Keys.Concat(Places.Keys)) Assert.Contains(name, kinds);
        var missed = new List<string>();
        foreach (var template in kinds)
        {
            if (WaitsForACue.ContainsKey(template)) continue;
            var (host, foe, player) = Enter(template, Places.GetValueOrDefault(template, FighterShowcase.YardOpponentPlace));
            if (FirstStrike(host, foe, player, 2000) < 0) missed.Add(template + " (ended in state " + foe.state + ")");
        }
        Assert.True(missed.Count == 0, "never struck the player: " + string.Join(", ", missed));
    }

    [Theory]
    [InlineData("bossLord")]
    [InlineData("bossHeadless")]
    public void A_boss_behind_the_crates_from_a_player_close_by_comes_round_and_strikes_within_2000_steps(string template)
    {
        // The player stands 6 from it with the crates between: out of sight, but near enough that the path walk
        // hands the boss back to its kind, whose re-plan sends it to the path again.
        var (host, foe, player) = Enter(template, new Vector3(4, 0, -2));
        player.Transform.Position = new Vector3(-2, 0.2f, -2);
        Assert.False(Common.canSee(foe.Transform.Position + Vector3.UnitY, player.Transform.Position + Vector3.UnitY));
        int struck = FirstStrike(host, foe, player, 2000);
        Assert.True(struck >= 0, template + " never struck; it ended in state " + foe.state + " at " + foe.Transform.Position);
    }
}
