using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

public class BloodfeatherAliceTests
{
    // The target's blows cost 12.
    static (HeadlessHost host, Player p, Player foe) Pair(string template, Vector3 at, Vector3 foeAt)
    {
        var (host, p, foe) = KindKit.RealPair(template, at, foeAt);
        foe.damage = 12;
        return (host, p, foe);
    }

    static ShieldBloodFeather Shield(Player p) => BloodfeatherAliceStates.ShieldOf(p)!;

    [Theory]
    // template, the target's pursuers: the draws of the re-plan on the fighter's own cursor
    [InlineData("enemyBloodFeather", 0, new[] { "i6", "f2", "f3", "i100" })]
    [InlineData("enemyBloodFeather", 1, new[] { "i6", "f2", "f3" })]
    [InlineData("enemyAlice", 0, new[] { "i6", "f2", "f3", "f6" })]   // a draw for an angle she does not use, and no pursuer
    public void A_replan_draws_the_delay_then_the_walk_point(string template, int pursuers, string[] expected)
    {
        var (_, p, foe) = Pair(template, new Vector3(-9, 0.2f, 0), new Vector3(-1, 0.2f, 0));
        Assert.Equal(expected, KindKit.ReplanDraws(p, foe, pursuers));
    }

    [Fact]
    public void The_set_up_hangs_a_shield_of_60_on_it_that_blocks_every_blow_until_spent_and_then_it_fights_in_the_open()
    {
        var (_, bf, foe) = Pair("enemyBloodFeather", new Vector3(-6, 0.2f, 0), new Vector3(-4.5f, 0.2f, 0));
        Assert.Equal(60f, Shield(bf).hp);
        foe.invFrame = int.MaxValue;
        int now = KindKit.Now;
        FighterKit.Step(bf, now++);
        Assert.Equal((100, 0, false, 0f), (bf.blockPercent, bf.stunPercent, bf.canGrab, bf.blockRatio));
        float hp = bf.hp;
        // Five blows of 12, one after another as a combo lands them, spend it; each is met by the shield and
        // costs its holder nothing.
        for (int blow = 1; blow <= 5; blow++)
        {
            bf.onHurt(foe, bf.Transform.Position);
            Assert.Equal(BloodfeatherAliceStates.Block, bf.state);
            FighterKit.Step(bf, now++);
            FighterKit.Step(bf, now++);
            Assert.Equal(60f - 12 * blow, Shield(bf).hp);
            Assert.Equal(hp, bf.hp);
        }
        // Broken, it no longer blocks, but until a re-plan has seen the break it is not stunned either.
        bf.onHurt(foe, bf.Transform.Position);
        Assert.True(bf.hp < hp, "a blow after the break hurts");
        Assert.NotEqual(bf.hurtState, bf.state);
        // Back in its kind, the first re-plan opens it up: the next blow stuns it.
        for (int i = 0; i < 20 && bf.state != ENEMYBLOODFEATHER; i++) FighterKit.Step(bf, now++);
        FighterKit.Step(bf, now++);
        Assert.Equal((0, 100, true), (bf.blockPercent, bf.stunPercent, bf.canGrab));
        hp = bf.hp;
        bf.onHurt(foe, bf.Transform.Position);
        Assert.True(bf.hp < hp);
        Assert.True(bf.state == bf.hurtState || bf.state == bf.fallState, "it is stunned, in state " + bf.state);
    }

    [Fact]
    public void A_blocked_blow_slides_it_back_for_8_steps_and_costs_the_shield_5_when_its_attacker_is_gone()
    {
        var (host, bf, foe) = Pair("enemyBloodFeather", new Vector3(-6, 0.2f, 0), new Vector3(-4.5f, 0.2f, 0));
        var gone = AIKit.Foe(host, new Vector3(-3, 0.2f, 0), "p2p_0");
        host.Scene.DestroyImmediate(gone.Object);
        bf.objAttacker = gone;
        bf.Transform.LocalScale = new Vector3(1, 1.1f, 1);
        bf.setState(BloodfeatherAliceStates.Block);
        float x = bf.Transform.Position.X;
        int steps = 0;
        for (; steps < 20 && bf.state == BloodfeatherAliceStates.Block; steps++) FighterKit.Step(bf, KindKit.Now + steps);
        Assert.Equal(8, steps);
        Assert.Equal(55f, Shield(bf).hp);
        Assert.True(bf.Transform.Position.X < x - 0.2f, "it slides back against its facing");
        Assert.Equal(ENEMYBLOODFEATHER, bf.state);
        Assert.DoesNotContain(ENEMYBLOODFEATHER, FrameKit.Sent(bf));
    }

    [Theory]
    // shield strength, the target's offset (lx, lz): the move and how often (%) at aggression 1
    [InlineData(60f, 3f, 0f, ST_SPECIAL0 + 1, 14)]
    [InlineData(1f, 3f, 0f, ST_SPECIAL0 + 1, 14)]
    [InlineData(0f, 3f, 0f, ST_ATTACK, 25)]        // at exactly 0 the shield is broken, and the choice follows at once
    [InlineData(60f, 3f, 1.7f, ENEMYBLOODFEATHER, 100)]
    [InlineData(60f, 5.2f, 0f, ENEMYBLOODFEATHER, 100)]
    public void Bloodfeathers_choice_follows_its_shield(float shield, float lx, float lz, int expected, int percent)
    {
        var (_, bf, foe) = Pair("enemyBloodFeather", new Vector3(-6, 0.2f, 0), new Vector3(0, 0.2f, 0));
        bf.aggressionRatio = 1;
        Shield(bf).hp = shield;
        double rate = KindKit.Rate(bf, () =>
        {
            KindKit.DecideAt(bf, foe, -6, new Vector3(lx, 0, lz));
            return bf.state == expected;
        });
        KindKit.AssertRate(percent, rate, "bloodfeather");
    }

    [Fact]
    public void Once_a_pursuer_it_keeps_three_times_its_pace()
    {
        var (_, bf, foe) = Pair("enemyBloodFeather", new Vector3(-6, 0.2f, 0), new Vector3(-2, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        FighterKit.Step(bf, KindKit.Now);
        Assert.Equal(1, foe.persueCount);
        Assert.Equal(3 * bf.defaultWalkSpeed, bf.walkSpeed, 5);
        // Far off and with the target's place taken, it is no pursuer now and still keeps the pace.
        bf.Transform.Position = new Vector3(-10, 0.2f, 0);
        bf.setState(ENEMYBLOODFEATHER);
        for (int i = 1; i <= 60; i++) FighterKit.Step(bf, KindKit.Now + i);
        Assert.Equal(1, foe.persueCount);
        Assert.Equal(3 * bf.defaultWalkSpeed, bf.walkSpeed, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Alice_keeps_9_to_12_off_on_the_side_she_faces_the_target_from(bool faceLeft)
    {
        // Open ground all round, so every first point passes its check.
        var host = KindKit.Boot();
        var foe = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        float x = faceLeft ? 5 : -5;
        var alice = KindKit.Real("enemyAlice", new Vector3(x, 0.2f, 0), foe);
        KindKit.Rate(alice, () =>
        {
            alice.Transform.Position = new Vector3(x, 0.2f, 0);
            alice.Transform.LocalScale = new Vector3(faceLeft ? -1 : 1, 1.1f, 1);
            alice.setState(ENEMYALICE);
            FighterKit.Step(alice, KindKit.Now);
            Assert.InRange(faceLeft ? alice.targetPos.X : -alice.targetPos.X, 9f, 12f);
            Assert.InRange(alice.targetPos.Z, -3f, 3f);
            return true;
        }, 40);
    }

    [Theory]
    // the target's offset (lx, ly, lz): how often Alice shoots (%) at aggression 1
    [InlineData(14f, 0f, 0f, 60)]
    [InlineData(-5f, 0f, 0f, 60)]      // a target behind her passes too
    [InlineData(15.5f, 0f, 0f, 0)]
    [InlineData(8f, 0f, 1.7f, 0)]
    [InlineData(8f, 3.5f, 0f, 0)]
    public void Alice_shoots_at_a_target_less_than_15_ahead_in_line(float lx, float ly, float lz, int percent)
    {
        var (_, alice, foe) = Pair("enemyAlice", new Vector3(-9, 0.2f, 0), new Vector3(0, 0.2f, 0));
        alice.aggressionRatio = 1;
        double rate = KindKit.Rate(alice, () =>
        {
            KindKit.DecideAt(alice, foe, -9, new Vector3(lx, ly, lz));
            bool shot = alice.state == ST_SKILLX;
            if (shot) Assert.True(foe.blockAttackFrame > KindKit.Now);
            return shot;
        });
        KindKit.AssertRate(percent, rate, "shots");
    }

    [Fact]
    public void Turning_round_Alice_keeps_the_clip_she_had_for_that_step()
    {
        var (_, alice, foe) = Pair("enemyAlice", new Vector3(-6, 0.2f, 0), new Vector3(-9, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        var anim = alice.getAnimator()!;
        anim.Play("walkB");
        alice.Transform.LocalScale = new Vector3(1, 1.1f, 1);
        alice.stateFrame = 2;
        alice.vel = Vector3.Zero;
        alice.targetPos = new Vector3(-2, 0.2f, 0);
        FighterKit.Step(alice, KindKit.Now);
        Assert.True(alice.Transform.LocalScale.X < 0, "she turned to the target");
        Assert.Equal("walkB", anim.CurrentClipName);
        FighterKit.Step(alice, KindKit.Now + 1);
        Assert.Equal("walk", anim.CurrentClipName);
    }
}
