/*
 * Runs each listed enemy template in the real yard stage and checks that it fights by itself, with
 * no state forced on it. The test enters the stage, puts the template in place of the yard's enemy
 * group, runs the host until player and enemy both exist, then watches until the enemy has started
 * a move and reached the player. Both waits are capped in steps, so an enemy that never acts fails
 * instead of hanging.
 */
using Corvath.Actors;
using Corvath.Art;
using Corvath.Play;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>Each heavy, flying, burst and soldier kind fielded alone in the AI yard against one standing player.</summary>
public class KindsInYardTests
{
    public const int Yard = 97;

    /// <summary>
    /// States that count as a move for any template; the loop adds kind + 3, which depends on the
    /// template and so cannot be listed here.
    /// </summary>
    static readonly int[] Moves =
    {
        GameObj.ST_ATTACK, GameObj.ST_SKILLX, GameObj.ST_SKILLY, GameObj.ST_SUPER, GameObj.ST_CLEARING,
        GameObj.ST_SPECIAL0 + 1, GameObj.ST_SPECIAL0 + 2, GameObj.ST_SPECIAL0 + 3, GameObj.AI_JUMPATTACK,
        // From the saddle of the yard's mount, or with a barrel.
        GameObj.AI_MOUNTATTACK, GameObj.MOUNTSKILLX, GameObj.AI_MOUNTCHARGE, GameObj.ST_CHUCKFAST,
    };

    [Theory]
    [InlineData("enemyTugboat")]
    [InlineData("enemyOverbearer")]
    [InlineData("enemyUndertaker")]
    [InlineData("enemyFlint")]
    [InlineData("enemyAntonel")]
    [InlineData("enemyMozgul")]
    [InlineData("enemyCrow")]
    [InlineData("enemyAemon")]
    [InlineData("enemyBeefeater")]
    [InlineData("enemySplatter")]
    [InlineData("enemyVivian")]
    [InlineData("enemyTigris")]
    [InlineData("enemyMacabre")]
    [InlineData("enemyAngel")]
    [InlineData("enemyZambarStory")]
    [InlineData("enemyBloodCageRigged")]
    public void The_kind_skips_its_waiting_start_comes_for_the_player_and_lands_its_own_moves(string template)
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(Yard, standalone: true));
        Assert.True(FighterShowcase.Show(template, FighterShowcase.YardOpponentPlace, FighterShowcase.YardEnemies));
        Player? foe = null, player = null;
        for (int i = 0; i < 600 && (foe == null || player == null); i++)
        {
            host.Run(1);
            player = Player.plrLocal[0];
            foe = Global.rootRoom?.Find(template)?.GetComponent<Player>();
        }
        Assert.NotNull(player);
        Assert.NotNull(foe);
        // The yard's own group must be gone, so that the template fights alone.
        Assert.Null(Global.rootRoom!.Find(FighterShowcase.YardEnemies));
        Assert.NotEqual(foe!.introState, foe.state);
        // Read once before the loop, so kind + 3 stays fixed even if the fighter's resting state
        // changes while it fights.
        int kind = foe.defaultState;
        var used = new HashSet<int>();
        bool landed = false;
        for (int step = 0; step < 4000 && !(landed && used.Count > 0); step++)
        {
            host.Run(1);
            bool moving = Array.IndexOf(Moves, foe.state) >= 0 || foe.state == kind + 3;
            if (moving) used.Add(foe.state);
            // A blow of the kind reached the player, hurting it or met by its guard.
            landed |= moving && ReferenceEquals(player!.objAttacker, foe);
        }
        // A landed blow needs a move in the same step, so checking the moves first tells an enemy
        // that never acted from one that only missed.
        Assert.True(used.Count > 0, template + " never started a move");
        Assert.True(landed, template + " never reached the player");
    }
}
