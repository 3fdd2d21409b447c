/*
 * Follows the emperor boss through its stages: waiting for the shadow boss to go, then the first
 * ending or its entrance depending on difficulty, the flying phase in the middle of its hit
 * points, and its defeat. Waiting and Walking build the two usual starting points. Story scenes
 * are registered as empty templates before the step that starts them, so a test can look for them
 * by name under the root. Most tests step the emperor by hand; the flight runs the whole host.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class EmperorTests
{
    /// <summary>
    /// The emperor looks for the shadow boss by object name, so an ordinary enemy under
    /// ShadowBossName can take its part. The second enemy shows whether the remaining foes are
    /// killed. The assertion pins that set-up alone puts the emperor in its waiting state on this
    /// stage.
    /// </summary>
    static (HeadlessHost host, Player emperor, Player shadowBoss, Player other) Waiting(int difficulty)
    {
        var host = Boot(stage: 10, difficulty);
        Scene(EmperorStates.FirstEndingScene);
        var shadowBoss = Boss("enemyBruce", new Vector3(-6, 0, 0), EmperorStates.ShadowBossName);
        var other = Boss("enemyBruce", new Vector3(6, 0, 0));
        var emperor = Boss("bossEmperor", new Vector3(0, 0, 3));
        Assert.Equal(EmperorStates.Waiting, emperor.state);
        return (host, emperor, shadowBoss, other);
    }

    [Theory]
    [InlineData(Normal, EmperorStates.FirstEnding)]
    [InlineData(Hard, EmperorStates.FirstEnding)]
    [InlineData(Gamer, EmperorStates.Entrance)]
    public void It_waits_250_steps_and_for_the_shadow_boss_to_go_then_ends_the_story_below_Gamer_and_walks_in_on_Gamer(int difficulty, int next)
    {
        var (host, emperor, shadowBoss, other) = Waiting(difficulty);
        Steps(emperor, 10);
        host.Scene.DestroyImmediate(shadowBoss.Object);
        // The shadow boss is gone after 10 steps, yet the wait still runs its full length and ends
        // on the step after WaitSteps. If the emperor never moved on, StepsIn would return its
        // limit and the sum would be 410.
        Assert.Equal(EmperorStates.WaitSteps + 1, 10 + StepsIn(emperor, 400));
        Assert.Equal(next, emperor.state);
        Assert.Contains(next, Sent(emperor));

        // The change of state and its effects are a step apart: the foes die and the scene starts
        // in the first step of the new state.
        Step(emperor);
        bool ended = next == EmperorStates.FirstEnding;
        // The lower levels end the story: the foes die, the first ending's scene starts, the emperor is gone.
        Assert.Equal(ended, other.hp <= 0);
        Assert.Equal(ended, FighterWorld.Root.Find(EmperorStates.FirstEndingScene) != null);
        Assert.Equal(!ended, emperor.Object.ActiveSelf);
    }

    // The real pair: the shadow boss's dark phase ends with its copies, its body goes, and the emperor moves on.
    [Theory]
    [InlineData(Hard, EmperorStates.FirstEnding)]
    [InlineData(Gamer, EmperorStates.Entrance)]
    public void Once_the_shadow_boss_falls_in_its_dark_phase_and_its_body_goes_the_emperor_ends_the_story_or_walks_in(int difficulty, int next)
    {
        var host = Boot(stage: 10, difficulty);
        Scene(EmperorStates.FirstEndingScene);
        var shadowBoss = Boss("bossShadow", new Vector3(-6, 0, 0), EmperorStates.ShadowBossName);
        var emperor = Boss("bossEmperor", new Vector3(0, 0, 3));
        // The timed wait is used up first, so from here on only the shadow boss holds the emperor
        // back.
        Steps(emperor, EmperorStates.WaitSteps);
        Enter(shadowBoss, ShadowStates.DarkPhase);
        for (int i = 0; i < 2000 && emperor.state == EmperorStates.Waiting; i++)
        {
            Step(emperor);
            // FixedStep is called directly because Step has already advanced the frame count for
            // this round; a second Step would make the clock run twice as fast for both.
            if (!shadowBoss.Object.IsDestroyed) shadowBoss.FixedStep();
            // Without the host running, destroyed objects have to be flushed by hand, or the body
            // would not go and the emperor would wait until the loop's limit.
            host.Scene.FlushDestroyed();
        }
        Assert.True(shadowBoss.Object.IsDestroyed, $"shadow boss st{shadowBoss.state} hp {shadowBoss.hp}, emperor st{emperor.state}");
        Assert.Contains(next, Sent(emperor));
    }

    [Fact]
    public void Waiting_it_is_out_of_reach_and_a_beaten_shadow_boss_still_standing_makes_it_kill_the_foes_each_step()
    {
        var (_, emperor, shadowBoss, other) = Waiting(Gamer);
        // 300 steps is past the timed wait, so it is the living shadow boss that keeps the emperor
        // here.
        Steps(emperor, 300);
        Assert.Equal(EmperorStates.Waiting, emperor.state);
        Assert.True(emperor.invFrame > Common.frameCount);
        Assert.True(other.hp > 0);
        // At 0 hit points but with its body still present, the shadow boss costs the other foes
        // their lives without ending the wait; that takes the body's removal.
        shadowBoss.hp = 0;
        Step(emperor);
        Assert.True(other.hp <= 0);
        Assert.Equal(EmperorStates.Waiting, emperor.state);
    }

    /// <summary>
    /// The hit points are set before the walking state is entered, so the first step's re-plan
    /// already sees the given share.
    /// </summary>
    static (Player emperor, Player foe) Walking(float hpShare)
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-8, 0, 0));
        var emperor = Boss("bossEmperor", new Vector3(0, 0, 0));
        emperor.hp = emperor.maxHP * hpShare;
        Enter(emperor, BOSSEMPEROR, foe);
        return (emperor, foe);
    }

    /// <summary>
    /// Both ends are left out: exactly 0.7 and exactly 0.5 stay on the ground, while 0.69 and 0.51
    /// fly.
    /// </summary>
    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(0.7f, false)]
    [InlineData(0.69f, true)]
    [InlineData(0.51f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0.3f, false)]
    public void Only_a_replan_with_hit_points_strictly_between_50_and_70_percent_starts_the_flying_phase(float hpShare, bool flies)
    {
        var (emperor, _) = Walking(hpShare);
        Step(emperor);
        Assert.Equal(flies ? EmperorStates.Flying : BOSSEMPEROR, emperor.state);
        Assert.Equal(flies, Sent(emperor).Contains(EmperorStates.Flying));
    }

    [Fact]
    public void A_blow_from_above_70_to_below_50_percent_between_two_replans_skips_the_flight()
    {
        var (emperor, _) = Walking(0.8f);
        Steps(emperor, 10);
        // The share jumps from 0.8 to 0.45, and as no step sees a value between 0.5 and 0.7, no
        // re-plan can start the flight.
        emperor.hp = emperor.maxHP * 0.45f;
        Steps(emperor, 40);
        Assert.DoesNotContain(EmperorStates.Flying, Sent(emperor));
    }

    [Fact]
    public void Flying_it_hovers_4_above_its_spawn_height_and_below_40_percent_walks_again()
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-8, 0, 0));
        var emperor = Boss("bossEmperor", new Vector3(0, 0, 0));
        emperor.hp = emperor.maxHP * 0.6f;
        Enter(emperor, BOSSEMPEROR, foe);
        host.Run(1);
        Assert.Equal(EmperorStates.Flying, emperor.state);
        // The climb takes time, so the height is checked after 300 steps, with 0.3 either way for
        // the hovering.
        host.Run(300);
        Assert.Equal(EmperorStates.Flying, emperor.defaultState);
        Assert.InRange(emperor.Transform.Position.Y, emperor.spawnPos.Y + 3.7f, emperor.spawnPos.Y + 4.3f);
        emperor.hp = emperor.maxHP * 0.39f;
        // The emperor need not land in the very step its hit points drop below 40 percent, so it
        // gets up to 100 steps to do so.
        for (int i = 0; i < 100 && emperor.state != BOSSEMPEROR; i++) host.Run(1);
        Assert.Equal(BOSSEMPEROR, emperor.state);
        Assert.Contains(BOSSEMPEROR, Sent(emperor));
    }

    [Fact]
    public void Its_defeat_stands_the_downed_local_players_up_with_full_hit_points_and_starts_the_final_ending()
    {
        var host = Boot(stage: 10, Gamer);
        Scene(EmperorStates.FinalScene);
        var downed = Foe(host, new Vector3(-3, 0, 0));
        // The defeat reaches the downed fighter through the local player list, so being in the
        // scene would not be enough.
        Player.plrLocal[0] = downed;
        downed.hp = 0;
        downed.state = ST_DIEPLAYER;
        var emperor = Boss("bossEmperor");
        emperor.hp = 0;
        Enter(emperor, EmperorStates.Defeat);
        Step(emperor);
        Assert.Equal(ST_DIESTAND, downed.state);
        Assert.Equal(downed.maxHP, downed.hp);
        Assert.NotNull(FighterWorld.Root.Find(EmperorStates.FinalScene));
        // One step was already taken above, so these bring the total to DefeatSteps, after which
        // the emperor's object is switched off.
        Steps(emperor, EmperorStates.DefeatSteps - 1);
        Assert.False(emperor.Object.ActiveSelf);
    }
}
