/*
 * Follows a spearman that starts on foot and a rider that sits on a cart until a blow throws it
 * down to fight as that spearman. Boot makes the stage root and stores it in Global.rootRoom, the
 * object both are expected to hang under once on the ground; Rider then seats a fighter on a cart
 * beside its partner. What the partner does decides whether the rider can be hurt, so tests change
 * the link or the partner's parent before stepping.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Play;
using Corvath.World;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

// The spearman on foot and the rider on whatever carries it: the re-plan, the rider's entrance, seat, protection
// and throw, and its fall to the stage as a spearman.
public class SpiculusTests
{
    /// <summary>
    /// Call this before creating a rider: the root it returns is the cart's parent, and it replaces
    /// any root an earlier test left in the static field.
    /// </summary>
    static (HeadlessHost host, Player target, SceneObject root) Boot()
    {
        var (host, target) = KindKit.Ground();
        var root = host.Scene.CreateObject("stage97");
        Global.rootRoom = root;
        return (host, target, root);
    }

    // A rider seated on a cart of the stage, beside its partner.
    static (Player rider, SceneObject cart, SceneObject partner) Rider(HeadlessHost host, Player target, SceneObject root)
    {
        var cart = host.Scene.CreateObject("cart", root);
        cart.Transform.Position = new Vector3(6, 1, 0);
        var partner = host.Scene.CreateObject("partner", cart);
        var p = KindKit.Kind(host, ENEMYSPICRIDER, new Vector3(6, 2, 0.5f), target);
        // The world position is kept, so the rider sits 1 above the cart and 0.5 deeper.
        p.Object.SetParent(cart, keepWorldPosition: true);
        p.objLink = new List<SceneObject> { partner };
        // Sends a felling blow to the rider's own state instead of the ordinary fall; the last
        // test follows it from there.
        p.fallState = SpiculusStates.KnockedOff;
        p.hurtState = 0;
        return (p, cart, partner);
    }

    [Theory]
    [InlineData(0, new[] { "i6", "f2", "f3", "i100" })]
    [InlineData(1, new[] { "i6", "f2", "f3" })]       // pressed already: no draw, and 6 or more away
    public void The_spearman_re_plans_on_the_stage_root_with_a_ring_point_and_a_chance_at_a_free_target(int pursuers, string[] draws)
    {
        var (host, target, root) = Boot();
        target.persueCount = pursuers;
        target.invFrame = int.MaxValue;
        var p = KindKit.Kind(host, ENEMYSPICULUS, new Vector3(10, 0.2f, 0), target);
        // Switched off first, so that finding both on afterwards shows the re-plan did it.
        p.canGrab = p.canGrabDefault = false;
        var recorded = AIKit.RecordDraws(p);
        FighterKit.Step(p, 100);
        Assert.Equal(draws, recorded);
        Assert.Same(root, p.Object.Parent);
        Assert.True(p.canGrab && p.canGrabDefault && p.isBound);
        Assert.False(p.rb!.IsKinematic);
        Assert.Equal((100, 50), (p.stunPercent, p.invFrameHurt));
        // Six possible values, 2 to 7, matching the six-way roll that opens the draws.
        Assert.InRange(p.attackDelay, 2, 7);
        bool pursuer = target.persueCount > pursuers;
        // 0.24 for a pursuer and 0.16 otherwise, with no fall-off yet on this first step.
        Assert.Equal((pursuer ? 3 : 2) * 0.08f, p.walkSpeed, 4);
        if (!pursuer) Assert.InRange(Vector3.Distance(p.targetPos, target.Transform.Position), 5.9f, 9.1f);
    }

    [Fact]
    public void The_rider_is_out_of_reach_for_its_first_350_steps_then_takes_its_seat_unsent()
    {
        var (host, target, root) = Boot();
        var (p, _, _) = Rider(host, target, root);
        p.setState(SpiculusStates.RiderEntrance);
        // Frames 101 to 450. The protection is renewed on each step to end 10 frames ahead, so it
        // moves along with the clock.
        for (int step = 1; step <= 350; step++)
        {
            FighterKit.Step(p, 100 + step);
            Assert.Equal(SpiculusStates.RiderEntrance, p.state);
            Assert.Equal(Common.frameCount + 10, p.invFrame);
        }
        // The 351st step takes the seat.
        FighterKit.Step(p, 451);
        Assert.Equal(ENEMYSPICRIDER, p.state);
        Assert.Empty(FrameKit.Sent(p));
    }

    [Theory]
    // the partner is on the cart, still linked, and the wave; the rider's protection and knock-down points
    [InlineData(true, true, 1, true, 10)]
    [InlineData(false, true, 2, false, 20)] // the partner has left the cart
    [InlineData(true, false, 3, false, 20)] // no partner linked
    public void The_rider_holds_its_seat_facing_its_target_and_is_out_of_reach_only_while_its_partner_rides_with_it(bool onCart, bool linked, int wave, bool covered, int fallPoint)
    {
        var (host, target, root) = Boot();
        var (p, cart, partner) = Rider(host, target, root);
        // The wave is static, so it is set before the first step.
        UIArena.waveNo = wave;
        // The link stays in place here, and in the unlinked case the partner stays on the cart, so
        // each case breaks just one of the two conditions.
        if (!onCart) partner.SetParent(root);
        if (!linked) p.objLink = null;
        target.invFrame = int.MaxValue;
        target.Transform.Position = target.groundPos = new Vector3(0, 0.2f, 3);
        // Taken before any step, as the place the rider must not drift from.
        var seat = p.Transform.LocalPosition;
        var anim = FrameKit.Anim(p);
        for (int step = 1; step <= 30; step++)
        {
            FighterKit.Step(p, 100 + step);
            // Compares in both directions: a covered rider has exactly 150 frames ahead on each
            // step, an uncovered one must not.
            Assert.Equal(covered, p.invFrame == Common.frameCount + 150);
            Assert.Equal(seat, p.Transform.LocalPosition);
        }
        Assert.Equal(seat, p.posLocal);
        Assert.Equal(fallPoint, p.fallPoint);
        // A target to the left and deeper: it faces left on the first frame of "walkB", frozen.
        Assert.True(p.Transform.LocalScale.X < 0);
        Assert.Equal("walkB", anim.CurrentClipName);
        Assert.Equal(0f, anim.Speed);
        Assert.Same(cart, p.Object.Parent);
    }

    [Fact]
    public void The_rider_throws_its_ball_at_three_in_twenty_decision_steps_at_a_target_within_11_in_depth()
    {
        var (host, target, root) = Boot();
        var (p, _, _) = Rider(host, target, root);
        // 3 in 20 is 15 %. The second depth, 12, lies past the limit of 11, where no throw may
        // come.
        foreach (var (z, expected) in new[] { (10f, 15.0), (12f, 0.0) })
        {
            double rate = KindKit.Rate(p, () =>
            {
                p.state = ENEMYSPICRIDER;
                // Put back to the decision step on each run, since a throw leaves the rider in
                // another state.
                p.stateFrame = 10;
                // The rider sits at depth 0.5, so adding it makes z the true distance in depth.
                target.Transform.Position = target.groundPos = new Vector3(0, 0.2f, 0.5f + z);
                FighterKit.Step(p, KindKit.Now);
                return p.state == ST_SKILLX;
            });
            KindKit.AssertRate(expected, rate, "throw at " + z);
        }
    }

    [Fact]
    public void Knocked_off_the_rider_falls_to_the_stage_with_its_bar_and_fights_on_foot_as_a_spearman()
    {
        var (host, target, root) = Boot();
        var (p, cart, _) = Rider(host, target, root);
        // Without a linked partner the rider is not protected, so the blow below can land.
        p.objLink = null;
        p.setState(ENEMYSPICRIDER);
        FighterKit.Step(p, 100);
        // Hung on the cart, so that its move to the stage root can be seen.
        var bar = host.Scene.CreateObject("hpBarEnemy", cart).AddComponent<HPBar>();
        p.hpBar = bar;
        var blow = AIKit.Foe(host, new Vector3(4, 1.2f, 0.5f), "p2p_0");
        blow.damage = blow.baseDamage = 5;
        // Far above the knock-down points of 10 and 20 seen in the seat test, so this one blow
        // fells it.
        blow.fallDamage = 100;
        p.onHurt(blow, p.Transform.Position);
        Assert.Equal(SpiculusStates.KnockedOff, p.state);
        // The blow only enters the knocked-off state; the next step changes the parent and the
        // states and starts the fall.
        FighterKit.Step(p, 101);
        Assert.Equal(ST_FALL, p.state);
        // The default, hurt and fall states are all exchanged, so later blows and recoveries treat
        // it as a spearman.
        Assert.Equal((ENEMYSPICULUS, ST_HURT, ST_FALL), (p.defaultState, p.hurtState, p.fallState));
        Assert.Same(root, p.Object.Parent);
        Assert.Same(root, bar.Object.Parent);
        Assert.DoesNotContain(ST_FALL, FrameKit.Sent(p));
        // Up again, it walks the stage with the spearman's ring.
        p.hp = p.maxHP;
        p.setState(ENEMYSPICULUS);
        target.invFrame = int.MaxValue;
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 500);
        // Only the first three are compared, because the pursuer roll that may follow depends on
        // how many already press the target.
        Assert.Equal(new[] { "i6", "f2", "f3" }, draws.Take(3));
        Assert.True(p.isBound);
    }
}
