using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

// The hidden start Damien, the ninjas, Slither and Falco share; Araknis on its post; Damien's choices.
public class AraknisDamienTests
{
    static HeadlessHost Boot(out Player target)
    {
        var host = KindKit.Boot();
        target = AIKit.Foe(host, new Vector3(-8, 0.2f, 0));
        return host;
    }

    [Theory]
    // kind and its hidden state, enemies fighting, steps already hidden, how far the view is behind it, comes out
    [InlineData(ENEMYDAMIEN, AraknisDamienStates.HiddenStart, 2, 0, 3.9f, true)]
    [InlineData(ENEMYDAMIEN, AraknisDamienStates.HiddenStart, 3, 0, 3.9f, false)]   // three already fight
    [InlineData(ENEMYDAMIEN, AraknisDamienStates.HiddenStart, 2, 0, 4f, false)]     // the view is 4 behind
    [InlineData(ENEMYOKOI, AraknisDamienStates.HiddenStart, 5, 200, 3.9f, false)]   // no boss: the crowd still counts
    [InlineData(BOSSEAGLE, AraknisDamienStates.HiddenStart, 5, 99, 3.9f, false)]
    [InlineData(BOSSEAGLE, AraknisDamienStates.HiddenStart, 5, 100, 3.9f, true)]    // from its 101st step
    [InlineData(BOSSGOU, AraknisDamienStates.HiddenStart, 5, 100, 3.9f, true)]
    [InlineData(BOSSSLITHER, BOSSSLITHER + 1, 5, 100, 3.9f, true)]
    [InlineData(BOSSFALCO, BOSSFALCO + 1, 2, 0, 8.9f, true)]                        // Falco looks out to 9
    [InlineData(BOSSFALCO, BOSSFALCO + 1, 2, 0, 9f, false)]
    public void A_hidden_fighter_comes_out_while_fewer_than_three_fight_and_the_view_is_within_4_or_9_for_Falco(
        int kind, int hidden, int fighting, int hiddenFor, float behind, bool comes)
    {
        var host = Boot(out var target);
        for (int i = 0; i < fighting; i++)
        {
            var e = AIKit.Enemy(host, new Vector3(-4 + i, 0.2f, -3), ENEMYBRUCE, "crowd" + i);
            e.state = ENEMYBRUCE;
            enemyList.Add(e);
        }
        var p = KindKit.Kind(host, kind, new Vector3(10, 0.2f, 0), target);
        p.introState = hidden;
        p.setState(hidden);
        p.stateFrame = hiddenFor;
        FollowCam.camPos = new Vector3(10 - behind, 3, 0);
        FighterKit.Step(p, 1000);
        Assert.Equal(comes ? ST_INTRO : hidden, p.state);
        Assert.Equal(comes, FrameKit.Sent(p).Contains(ST_INTRO));
        Assert.Equal(0f, FrameKit.Anim(p).Speed);
    }

    static Player Araknis(HeadlessHost host, Player target, Vector3 post)
    {
        var p = KindKit.Kind(host, ENEMYARAKNIS, post, target);
        p.spawnPos = post;
        p.aggressionRatio = 15; // every "x % at agg" fires
        return p;
    }

    [Fact]
    public void Araknis_re_plans_a_point_round_its_post_at_the_posts_height_with_no_check()
    {
        var host = Boot(out var target);
        target.invFrame = int.MaxValue;
        var post = new Vector3(2, 0.2f, 1);
        var p = Araknis(host, target, post);
        p.Transform.Position = new Vector3(5, 1.4f, -2);
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 100);
        Assert.Equal(new[] { "f8", "f10" }, draws);
        Assert.True(p.isHitFireBall);
        Assert.Equal(new Vector3(5, 0.2f, -2), p.pos);
        Assert.InRange(p.targetPos.X, -2f, 6f);
        Assert.InRange(p.targetPos.Z, -4f, 6f);
        for (int i = 2; i <= 40; i++) FighterKit.Step(p, 100 + i);
        Assert.Equal(2, draws.Count); // nothing more until the next re-plan
        Assert.Equal(0.2f, p.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(-8f)]
    [InlineData(30f)]
    public void Within_5_of_the_right_edge_of_the_view_Araknis_walks_facing_left_whatever_side_its_target_is_on(float targetX)
    {
        var host = Boot(out var target);
        target.Transform.Position = new Vector3(targetX, 0.2f, 0);
        target.invFrame = int.MaxValue;
        // The area reaches x 20: the post stands 3 inside its edge.
        var p = Araknis(host, target, new Vector3(17, 0.2f, 0));
        int walked = 0;
        for (int i = 1; i <= 39; i++)
        {
            var before = p.Transform.Position;
            FighterKit.Step(p, 100 + i);
            if (!(before.X > 15) || !(Vector3.Distance(p.targetPos, before) > 0.02f)) continue;
            walked++;
            Assert.True(p.Transform.LocalScale.X < 0, "faced right at step " + i);
        }
        Assert.True(walked > 0);
    }

    [Theory]
    // share of its hit points left, how far ahead the foe is, what it does (every "x % at agg" firing)
    [InlineData(0.95f, 7f, ST_ATTACK)]
    [InlineData(0.9f, 7f, ENEMYARAKNIS)]      // exactly 0.9: neither the healthy attack nor the leap
    [InlineData(0.7f, 7f, ST_SPECIAL0 + 1)]  // wounded: it leaps back behind its post
    [InlineData(0.7f, 5f, ENEMYARAKNIS)]      // but only from a foe more than 6 ahead
    [InlineData(0.5f, 7f, ST_ATTACK)]
    [InlineData(0.1f, 7f, ST_ATTACK)]         // exactly 0.1: the wounded attack, not the desperate one
    public void Araknis_chooses_its_attacks_by_the_hit_points_it_has_left(float share, float lx, int move)
    {
        var host = Boot(out var target);
        var post = new Vector3(0, 0.2f, 0);
        var p = Araknis(host, target, post);
        p.hp = share * p.maxHP;
        p.stateFrame = 10;
        p.targetPos = post;
        target.Transform.Position = target.groundPos = new Vector3(lx, 0.2f, 1);
        // Its web is held off: only the attacks by its hit points remain.
        target.blockAttackFrame = int.MaxValue;
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(move, p.state);
        if (move != ST_SPECIAL0 + 1) return;
        // Behind its post, level with the foe, there in about 60 steps, out of reach as it takes off.
        Assert.Equal("i100", draws[^2]);
        Assert.InRange(p.targetPos.X, -9f, -6f);
        Assert.Equal(1f, p.targetPos.Z, 3);
        Assert.Equal(new Vector3(p.targetPos.X / 60, 0.3f, 1 / 60f), p.vel);
        Assert.Equal(-0.01f, p.gravY);
        Assert.Equal(KindKit.Now + 9, p.invFrame);
    }

    [Fact]
    public void Araknis_spits_its_web_holding_others_off_the_target_50_steps_and_dies_on_its_posts_level()
    {
        var host = Boot(out var target);
        var post = new Vector3(0, 0.2f, 0);
        var p = Araknis(host, target, post);
        KindKit.Decide(p, target, post, new Vector3(8, 0.2f, 2), KindKit.Now);
        Assert.Equal(ST_SKILLX, p.state);
        Assert.Equal(KindKit.Now + 50, target.blockAttackFrame);

        p.Transform.Position = new Vector3(1, 2.5f, 0);
        p.setState(AraknisDamienStates.AraknisDeath);
        FighterKit.Step(p, KindKit.Now + 1);
        Assert.Equal(new Vector3(1, 0.2f, 0), p.Transform.Position);
        Assert.Equal(1f, FrameKit.Anim(p).Speed);
    }

    [Fact]
    public void Damien_takes_no_decision_against_a_target_lying_in_its_own_knocked_down_state()
    {
        var host = Boot(out var target);
        var p = KindKit.Kind(host, ENEMYDAMIEN, Vector3.Zero, target);
        p.aggressionRatio = 10;
        KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(2, 0.2f, 0.5f), KindKit.Now);
        Assert.Contains(p.state, new[] { ST_ATTACK, ST_VOLLEY });
        target.fallState = 4050;
        target.state = 4050;
        KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(2, 0.2f, 0.5f), KindKit.Now + 40);
        Assert.Equal(ENEMYDAMIEN, p.state);
    }

    [Fact]
    public void A_Damien_another_fighter_brought_leaps_in_with_its_skill_unsent()
    {
        var host = Boot(out var target);
        var p = KindKit.Kind(host, ENEMYDAMIEN, Vector3.Zero, target);
        p.introState = AraknisDamienStates.DamienSpawned;
        p.setState(AraknisDamienStates.DamienSpawned);
        FighterKit.Step(p, 100);
        Assert.Equal(ST_SKILLX, p.state);
        Assert.Equal(0, p.introState);
        Assert.Equal(new Vector3(0, 0.2f, 0.1f), p.vel);
        Assert.Equal(-0.012f, p.gravY);
        Assert.Empty(FrameKit.Sent(p));
    }
}
