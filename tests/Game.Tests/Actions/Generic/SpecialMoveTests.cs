/*
 * Checks the shared special moves and the evade, then what happens to kinds and states that have
 * no script of their own. The first tests use looping clips, which raise no end event, so whatever
 * ends a move there must be the state itself. The later ones run a template fighter through a real
 * hit, or an enemy through one step of its AI state.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Generic;

// The numbered special moves and the evade that the kinds enter, and the stand-in for kinds and states
// whose own scripts come later.
public class SpecialMoveTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void Special_move_n_plays_its_own_clip_and_moves_until_its_clip_or_a_hit_ends_it(int n)
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host, team: 2);
        FrameKit.Anim(p).AddClip(new AnimationClip(SpecialMoves.SpecialClip(n), new[] { new AnimFrame(null, 0.1f) }, loop: true));
        p.setState(GameObj.ST_SPECIAL0 + n);
        p.vel = new Vector3(0.1f, 0, 0);
        // No hit and no clip end occurs, so after 300 steps the move must still be running: unlike
        // the evade, it has no time limit.
        FrameKit.Steps(p, 300);
        Assert.Equal(GameObj.ST_SPECIAL0 + n, p.state);
        Assert.Equal("special" + n, FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(1f, FrameKit.Anim(p).Speed);
    }

    [Fact]
    public void The_evade_times_out_to_the_resting_state_after_200_steps()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host, team: 2);
        p.defaultState = GameObj.ST_STAND;
        FrameKit.Anim(p).AddClip(new AnimationClip("evade", new[] { new AnimFrame(null, 0.1f) }, loop: true));
        p.setState(GameObj.ST_EVADE);
        // The clip loops, so the step limit alone can end the evade: it holds through step 200 and
        // ends on 201.
        FrameKit.Steps(p, 200);
        Assert.Equal(GameObj.ST_EVADE, p.state);
        Assert.Equal("evade", FrameKit.Anim(p).CurrentClipName);
        FrameKit.Steps(p, 1);
        Assert.Equal(GameObj.ST_STAND, p.state);
    }

    [Fact]
    public void A_kind_whose_row_evades_slips_a_hit_with_its_evade_clip_and_rests_again_within_200_steps()
    {
        var host = FighterWorld.Boot();
        var p = FighterWorld.SetUp("enemyZambarStory", new Vector3(0, 0.2f, 0));
        // The evade state comes from the kind's own row, filled in by the set-up.
        Assert.Equal(GameObj.ST_EVADE, p.evadeState);
        p.setState(p.defaultState);
        // At 100 the dodge is certain, so the outcome does not hang on a random draw.
        p.evadePercent = 100;
        var o = HitKit.Actor(host, "hitter", new Vector3(1, 0.2f, 0), team: 1);
        o.damage = 10;
        float hp = p.hp;

        p.onHurt(o, p.Transform.Position);
        Assert.Equal(GameObj.ST_EVADE, p.state);
        host.Run(1);
        Assert.Equal("evade", p.getAnimator()!.CurrentClipName);
        // Starts at 1 because host.Run has already run one step. If the cap stops the loop first,
        // the fighter is still in ST_EVADE and the check on the state fails.
        int steps = 1;
        for (; p.state == GameObj.ST_EVADE && steps <= SpecialMoves.EvadeSteps; steps++) host.Run(1);
        Assert.True(steps <= SpecialMoves.EvadeSteps + 1, "still evading after " + steps + " steps");
        Assert.NotEqual(GameObj.ST_EVADE, p.state);
        // The hitter carries 10 damage, so an unchanged hp shows the blow was slipped, not just
        // shortened.
        Assert.Equal(hp, p.hp);
    }

    [Fact]
    public void A_boss_kind_without_its_own_script_fights_with_the_standard_approach_but_is_nobodys_boss()
    {
        var host = FrameKit.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
        // The dragon is a boss kind no stage fields and no script drives.
        var p = AIKit.Enemy(host, new Vector3(10, 0.2f, 0), GameObj.BOSSDRAGON);
        p.Name = "bossDragon";
        p.targetObj = target;
        p.setState(GameObj.BOSSDRAGON);
        // Attached before the step, as the first draw is what identifies the standard approach.
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        Assert.Equal("i6", draws[0]); // the standard re-plan
        Assert.Empty(GameObj.bossList);
        Assert.False(p.isBoss);
    }

    /// <summary>
    /// Kind, state entered and state expected next. A kind's constant is also its main state, so a
    /// climb up sends ENEMYGRANGER back to its own fighting, while a climb down lets it drop.
    /// </summary>
    [Theory]
    [InlineData(GameObj.ENEMYGRANGER, GameObj.AI_CLIMBDOWN, GameObj.AI_DROP)]
    [InlineData(GameObj.ENEMYGRANGER, GameObj.AI_CLIMBUP, GameObj.ENEMYGRANGER)]
    [InlineData(GameObj.ENEMYJULIUSDARK, GameObj.AI_PATHSTORY, GameObj.AI_FINDTARGET)]
    public void A_state_whose_script_comes_with_another_family_hands_the_fighter_on_instead_of_freezing_it(int kind, int state, int next)
    {
        var host = FrameKit.Boot();
        FighterKit.Ground(host);
        var p = AIKit.Enemy(host, new Vector3(10, 0.2f, 0), kind);
        p.setState(state);
        FighterKit.Step(p, 1);
        // A state that has a handler follows its own rules, so the hand-over is expected only
        // where none is registered.
        if (ActionTable.Handler(state) != null) return; // its own script has come
        Assert.Equal(next, p.state);
    }
}
