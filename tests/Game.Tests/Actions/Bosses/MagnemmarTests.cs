/*
 * Steps Magnemmar through its first form, its growth and its second form, and checks the special's
 * schedule, the waves it opens on the graveyard and the path of its charge. Most tests use
 * Fighting, which skips the intro by setting the form as both default state and current state. The
 * growth test builds its own scene, because it starts from the growth state and needs another
 * enemy nearby. Its step counts add up from one call to the next, so changing one of them shifts
 * the checks that follow.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class MagnemmarTests
{
    static (HeadlessHost host, Player boss, Player foe) Fighting(int form, int stage = 97, int difficulty = Gamer)
    {
        var host = Boot(stage, difficulty);
        var foe = Foe(host, new Vector3(-10, 0, 3));
        var boss = Boss("bossMagnemmar");
        Assert.Equal(MagnemmarStates.Intro, boss.state);
        // The default state must be the form as well, because the boss is created in its intro and
        // the form is what it goes back to.
        boss.defaultState = form;
        Enter(boss, form, foe);
        return (host, boss, foe);
    }

    [Theory]
    [InlineData(BOSSMAGNEMMAR, 200, 399)]
    [InlineData(BOSSMAGNEMMARBIG, 100, 299)]
    public void The_first_decision_does_the_special_and_the_next_comes_200_to_399_steps_later_or_100_to_299_for_the_second_form(int form, int least, int most)
    {
        var (_, boss, _) = Fighting(form);
        Step(boss);
        Assert.Equal(MagnemmarStates.Special, boss.state);
        Assert.Contains(MagnemmarStates.Special, Sent(boss));
        Step(boss);
        Assert.Equal(ST_SKILLX, boss.state);
        // phaseFrame holds the frame at which the next special is due, so the wait is its distance
        // from the current frame: 200 plus up to 199 for the first form, 100 plus up to 199 for
        // the second.
        Assert.InRange(boss.phaseFrame - Common.frameCount, least, most);
        Assert.DoesNotContain(ST_SKILLX, Sent(boss));
        // Until then its decisions are its blows.
        boss.phaseFrame = Common.frameCount + 300;
        Enter(boss, form);
        Steps(boss, 200);
        // The special is due 300 frames ahead and only 200 steps are run, so the one special in
        // the list is still that of the first decision.
        Assert.Single(Sent(boss), s => s == MagnemmarStates.Special);
    }

    [Theory]
    [InlineData(0f, true)]   // beaten: 1 hit point left
    [InlineData(0.7f, false)]
    public void Beaten_it_lies_out_of_reach_grows_to_1_2_from_step_251_regaining_hit_points_below_60_percent_and_fights_on_as_the_second_form(float hpShare, bool regains)
    {
        var host = Boot();
        var other = Boss("enemyBruce", new Vector3(6, 0, 0));
        var foe = Foe(host, new Vector3(-10, 0, 0));
        var boss = Boss("bossMagnemmar");
        // A share of 0 is raised to 1 hit point, the amount a beaten boss has left when it starts
        // to grow.
        boss.hp = MathF.Max(1, boss.maxHP * hpShare);
        float before = boss.hp;
        Enter(boss, MagnemmarStates.Growth, foe);
        Step(boss);
        Assert.True(other.hp <= 0, "the others in the area die with it");
        Assert.Equal(MagnemmarStates.Growth, boss.state);
        Assert.Equal(before, boss.hp);
        // With the single step above this makes TurnStep steps. The default state has changed by
        // then, but the size has not.
        Steps(boss, MagnemmarStates.TurnStep - 1);
        Assert.Equal(BOSSMAGNEMMARBIG, boss.defaultState);
        Assert.Equal(1f, boss.scale);
        // This brings the total to 250, the last step before the growth, so scale and hit points
        // must still be untouched.
        Steps(boss, 50);
        Assert.Equal(1f, boss.scale);
        Assert.Equal(before, boss.hp);
        // Going from 1 to 1.2 at 0.004 a step takes about 50 steps, so after 99 more, at step 349,
        // the growth has long stopped.
        Steps(boss, 99);
        // 0.004 a step while below 1.2: it stops on the first step at or just past it.
        Assert.InRange(boss.scale, MagnemmarStates.BigScale - 1e-4f, MagnemmarStates.BigScale + 0.0041f);
        Assert.Equal(boss.scale * 1.1f, boss.Transform.LocalScale.Y, 4);
        // Hit points climb only up to the 60 percent mark, and the extra percent leaves room for
        // the last gain to pass it. A boss at 70 percent gains nothing.
        if (regains) Assert.InRange(boss.hp, boss.maxHP * 0.6f, boss.maxHP * 0.61f);
        else Assert.Equal(before, boss.hp);
        Assert.True(boss.invFrame > Common.frameCount);
        // 349 steps have already run, so this reaches GrowthSteps exactly, and the next step must
        // be the one that leaves the state.
        Steps(boss, MagnemmarStates.GrowthSteps - 349);
        Assert.Equal(MagnemmarStates.Growth, boss.state);
        Step(boss);
        Assert.Equal(BOSSMAGNEMMARBIG, boss.state);
        Step(boss);
        Assert.Equal(ST_DIE, boss.dieState);
        Assert.Equal(MagnemmarStates.BigWalkSpeed, boss.defaultWalkSpeed);
        Assert.Equal(0, boss.blockPercent); // Gamer: no guard, no stun
    }

    /// <summary>
    /// The last row has both low hit points and the second form, yet opens no wave, because the
    /// stage is not 8.
    /// </summary>
    [Theory]
    [InlineData(8, 0.8f, BOSSMAGNEMMAR, false, false)]
    [InlineData(8, 0.4f, BOSSMAGNEMMAR, true, false)]
    [InlineData(8, 0.8f, BOSSMAGNEMMARBIG, false, true)]
    [InlineData(97, 0.4f, BOSSMAGNEMMARBIG, false, false)]
    public void On_the_graveyard_alone_it_is_the_boss_and_its_hit_points_and_growth_open_the_waves(int stage, float hp, int form, bool firstWave, bool secondWave)
    {
        var (_, boss, _) = Fighting(form, stage, Normal);
        var wave0 = FighterWorld.Root.CreateChild(MagnemmarStates.FirstWave);
        var wave1 = FighterWorld.Root.CreateChild(MagnemmarStates.SecondWave);
        // Both waves start switched off, so an active one can only have been opened by the step
        // below.
        wave0.SetActive(false);
        wave1.SetActive(false);
        boss.hp = boss.maxHP * hp;
        Step(boss);
        Assert.Equal(stage == 8, bossList.Contains(boss));
        if (stage == 8) Assert.Equal("Magnemmar", bossName);
        Assert.Equal(firstWave, wave0.ActiveSelf);
        Assert.Equal(secondWave, wave1.ActiveSelf);
    }

    /// <summary>
    /// The bend takes its sign from the foe's side in depth. A foe only 1 away in depth gives no
    /// bend, while one 4 away gives 0.19.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.19f)]
    [InlineData(-4f, -0.19f)]
    [InlineData(1f, 0f)]
    public void Its_charge_starts_at_step_20_along_its_facing_bending_toward_the_targets_depth_until_step_45(float foeZ, float bend)
    {
        var (_, boss, foe) = Fighting(BOSSMAGNEMMAR);
        foe.groundPos = new Vector3(-10, 0, foeZ);
        // A negative x scale means facing left, which is why the charge is expected to run at -0.2
        // in x.
        boss.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        Enter(boss, MagnemmarStates.Charge, foe);
        Steps(boss, 19);
        Assert.Equal(Vector3.Zero, boss.vel);
        Step(boss);
        Assert.Equal(-0.2f, boss.vel.X, 4);
        Assert.Equal(bend, boss.vel.Z, 4);
        // 20 steps have run, so 25 more end on step 45, where the sideways part of the speed must
        // be gone.
        Steps(boss, 25);
        Assert.Equal(0f, boss.vel.Z);
    }
}
