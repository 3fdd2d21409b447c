/*
 * Checks the hit points, damage, walk speed, AI interval and aggression that Player.updateScale
 * and Player.updateScaleAll leave on a fighter. Their inputs are static: Boot writes the
 * difficulty, stage, standalone flag and player count, and Base then makes a fighter with known
 * round numbers, so an expected value reads as a factor of 100, 10 or 0.1. The team decides
 * whether the party size counts: enemies on team 2 grow with it, AI allies on team 1 do not.
 * Several tests scale the same fighter twice, because a second call must start from the unscaled
 * numbers and not multiply the scaled ones.
 */
using Corvath.Actors;
using Corvath.Online;

namespace Corvath.Game.Tests.Actors;

public class ScaleTests
{
    /// <summary>A fighter at the example's base numbers: 100 hit points, damage 10, walk 0.1.</summary>
    static Player Base(HeadlessHost host, int team, bool ai = true, string name = "enemyTest")
    {
        var p = ActorKit.Make<Player>(host, name);
        p.teamID = team;
        p.isAI = ai;
        // Current and full hit points start equal, so the share that scaling has to keep is 1
        // until a test lowers hp itself.
        p.hp = p.maxHP = 100;
        p.damage = p.baseDamage = 10;
        p.walkSpeed = p.defaultWalkSpeed = 0.1f;
        return p;
    }

    static HeadlessHost Boot(int difficulty, int stage, int extraPlayers)
    {
        var host = TestWorld.Boot();
        Global.isStandalone = false;
        Global.diffID = difficulty;
        Global.stageID = stage;
        RoomMenu.playerCount = 1 + extraPlayers;
        return host;
    }

    /// <summary>
    /// The factors multiply: 100 × 1.5 for difficulty 1 × 1.55 for one extra player gives 232.5.
    /// The last two rows show a ceiling: at difficulty 2, one extra player already brings 300 hit
    /// points and 30 damage, and three extra players leave both there while aggression still rises
    /// from 1.5 to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100f, 10f, 0.1f, 20, 1f)]
    [InlineData(0, 101, 0, 110f, 12f, 0.1f, 20, 1f)]
    [InlineData(1, 1, 1, 232.5f, 21f, 0.11f, 10, 1.5f)]
    [InlineData(2, 1, 1, 300f, 30f, 0.16f, 5, 1.5f)]
    [InlineData(2, 1, 3, 300f, 30f, 0.16f, 5, 2f)]
    public void Enemies_grow_with_the_difficulty_and_every_extra_player(int difficulty, int stage, int extra,
        float hp, float damage, float walk, int aiInterval, float aggression)
    {
        var host = Boot(difficulty, stage, extra);
        var p = Base(host, team: 2);
        p.updateScale();
        Assert.Equal(hp, p.hp, 3);
        Assert.Equal(hp, p.maxHP, 3);
        Assert.Equal(damage, p.damage, 3);
        Assert.Equal(damage, p.baseDamage, 3);
        Assert.Equal(walk, p.walkSpeed, 5);
        Assert.Equal(walk, p.defaultWalkSpeed, 5);
        Assert.Equal(aiInterval, p.aiInterval);
        Assert.Equal(aggression, p.aggressionRatio, 5);

        // The same party again: nothing moves.
        p.updateScale();
        Assert.Equal(hp, p.hp, 3);
        Assert.Equal(damage, p.damage, 3);
        Assert.Equal(walk, p.walkSpeed, 5);
    }

    [Fact]
    public void A_hurt_enemy_keeps_its_share_when_a_player_joins()
    {
        var host = Boot(0, 1, 0);
        var p = Base(host, team: 2);
        p.addObject("e1");
        var player = Base(host, team: 1, ai: false, name: "charJulius");
        player.addObject("p1p_0");
        p.updateScale();
        // 40 of 100 is a share of 0.4. The second player lifts the full value to 155, and 0.4 ×
        // 155 = 62, so a join neither heals the enemy nor hurts it further.
        p.hp = 40;

        RoomMenu.playerCount = 2;
        Player.updateScaleAll();
        Assert.Equal(62f, p.hp, 3);
        Assert.Equal(155f, p.maxHP, 3);
        Assert.Equal(100f, player.hp);
        Assert.Equal(10f, player.damage);
    }

    [Fact]
    public void A_fighter_scaled_as_the_party_grew_matches_one_a_late_joiner_scales_at_once()
    {
        // Peers that saw the party grow scale 1 → 2 → 3 players; a late joiner scales for 3 at once.
        var host = Boot(1, 1, 1);
        var grown = Base(host, team: 2);
        grown.hp = grown.maxHP = 120;
        grown.updateScale();
        RoomMenu.playerCount = 3;
        grown.updateScale();
        var direct = Base(host, team: 2, name: "enemyOther");
        direct.hp = direct.maxHP = 120;
        direct.updateScale();
        // Compared bit by bit, since a tolerance would hide a rounding difference between scaling
        // in two stages and scaling once, and peers would then hold slightly different numbers for
        // the same fighter.
        Assert.Equal(BitConverter.SingleToInt32Bits(direct.hp), BitConverter.SingleToInt32Bits(grown.hp));
        Assert.Equal(BitConverter.SingleToInt32Bits(direct.maxHP), BitConverter.SingleToInt32Bits(grown.maxHP));
        Assert.Equal(BitConverter.SingleToInt32Bits(direct.damage), BitConverter.SingleToInt32Bits(grown.damage));
        Assert.Equal(BitConverter.SingleToInt32Bits(direct.walkSpeed), BitConverter.SingleToInt32Bits(grown.walkSpeed));
    }

    [Fact]
    public void Allies_follow_the_difficulty_only_and_a_repeated_call_leaves_them_as_they_are()
    {
        var host = Boot(1, 1, 0);
        var ally = Base(host, team: 1, name: "allyTest");
        ally.addObject("a1");
        ally.updateScale();
        Assert.Equal(140f, ally.hp, 3);
        Assert.Equal(14f, ally.damage, 3);
        Assert.Equal(0.11f, ally.walkSpeed, 5);

        RoomMenu.playerCount = 3;
        Player.updateScaleAll();
        ally.updateScale();
        Assert.Equal(140f, ally.hp, 3);
        Assert.Equal(14f, ally.damage, 3);

        // The new difficulty applies to the base numbers: 100 becomes 170, where multiplying the
        // 140 from the first call would give 238.
        Global.diffID = 2;
        ally.updateScale();
        Assert.Equal(170f, ally.hp, 3);
        Assert.Equal(20f, ally.damage, 3);
        Assert.Equal(0.16f, ally.walkSpeed, 5);
    }

    [Fact]
    public void Normal_allies_and_players_keep_their_numbers()
    {
        var host = Boot(0, 1, 2);
        var ally = Base(host, team: 1, name: "allyTest");
        var player = Base(host, team: 1, ai: false, name: "charJulius");
        ally.updateScale();
        player.updateScale();
        Assert.Equal(100f, ally.hp);
        Assert.Equal(100f, player.hp);
        Assert.Equal(10f, player.damage);
        Assert.Equal(0.1f, player.walkSpeed);
    }

    [Fact]
    public void A_stage_played_on_its_own_is_always_at_the_hardest_level()
    {
        var host = Boot(0, 1, 0);
        // Set after Boot, which clears the flag. updateScale itself raises Global.diffID from 0 to
        // 2, a side effect on global state, and then scales at that level: 100 × 2 = 200.
        Global.isStandalone = true;
        var p = Base(host, team: 2);
        p.updateScale();
        Assert.Equal(2, Global.diffID);
        Assert.Equal(200f, p.hp, 3);
        Assert.Equal(5, p.aiInterval);
    }
}
