/*
 * Follows the last boss from its entrance through the ending or the dark phase, and the dark
 * copies from rising to their circling run. Control passes between fighters: the boss sends team 1
 * to places on an arc, each fighter there raises its own copy, and the boss ends the phase once
 * the copies are beaten. They find each other through shared state such as objectMap, where a copy
 * is listed under its fighter's id plus a suffix. Tests must therefore register fighters with
 * addObject before the dark phase begins, and the boss and a fighter have to be stepped
 * separately.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.Game.Tests.Actors;
using Corvath.Play;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class ShadowTests
{
    static (HeadlessHost host, Player boss) Shadow(int difficulty, bool obsidian)
    {
        var host = Boot(stage: 10, difficulty);
        // The boss waits for an object called ObsidianName, whatever its template, so an ordinary
        // enemy under that name is enough to hold it.
        if (obsidian) Boss("enemyBruce", new Vector3(12, 0, 0), ShadowStates.ObsidianName);
        var boss = Boss("bossShadow", Vector3.Zero, "bossShadow");
        return (host, boss);
    }

    [Theory]
    [InlineData(Normal, ShadowStates.TheEnd)]
    [InlineData(Hard, ShadowStates.DarkPhase)]
    [InlineData(Gamer, ShadowStates.DarkPhase)]
    public void Out_of_reach_it_waits_for_Obsidian_and_from_step_251_the_host_ends_the_game_on_Normal_or_calls_the_copies(int difficulty, int next)
    {
        var (host, boss) = Shadow(difficulty, obsidian: true);
        Assert.Equal(ShadowStates.Entrance, boss.state);
        // 300 steps go past the entrance's own wait of 250, so at this point only Obsidian's
        // presence keeps the boss in the entrance.
        Steps(boss, 300);
        Assert.Equal(ShadowStates.Entrance, boss.state);
        Assert.True(boss.invFrame > Common.frameCount && UIGame.blockPauseFrame > Common.frameCount);
        host.Scene.DestroyImmediate(host.Scene.FindObject(ShadowStates.ObsidianName)!);
        Step(boss);
        Assert.Equal(next, boss.state);
        Assert.Contains(next, Sent(boss));

        // Obsidian fallen early: the host still waits for the entrance's step 251.
        var (_, early) = Shadow(difficulty, obsidian: false);
        // The second fight has no Obsidian, so the entrance is entered by hand and its step count
        // starts from the beginning.
        Enter(early, ShadowStates.Entrance);
        Assert.Equal(ShadowStates.EntranceWait + 1, StepsIn(early, 400));
        Assert.Equal(next, early.state);
    }

    [Fact]
    public void On_Normal_every_foe_dies_the_ending_starts_through_its_hook_and_the_boss_is_gone()
    {
        var (_, boss) = Shadow(Normal, obsidian: false);
        var foe = Boss("enemyBruce", new Vector3(6, 0, 0));
        Enter(boss, ShadowStates.TheEnd);
        Step(boss);
        Assert.True(foe.hp <= 0);
        // The boss is switched off and not sent to its death state, so the check looks at the
        // object and not at the state.
        Assert.False(boss.Object.ActiveSelf);
        // No ending scene is built yet: the hook says where it would start.
        Assert.Equal(1, Log.Count("ending " + Endings.Shadow + " starts"));
    }

    [Fact]
    public void Without_Obsidian_it_never_enters_its_entrance_and_dies_once_the_mid_bosses_are_gone_from_step_351()
    {
        var (_, boss) = Shadow(Gamer, obsidian: false);
        var mid = Boss("enemyBruce", new Vector3(8, 0, 0));
        // The wait looks at fighters registered as mid bosses, so a plain enemy would not delay
        // the death.
        mid.setMidBoss("");
        Enter(boss, BOSSSHADOW);
        // 400 steps are past the grace of 350, so the living mid boss is the only reason the boss
        // still stands.
        Steps(boss, 400);
        Assert.Equal(BOSSSHADOW, boss.state);
        Assert.DoesNotContain(ShadowStates.Entrance, Sent(boss));
        mid.hp = 0;
        Step(boss);
        Assert.Equal(ST_DIE, boss.state);
        Assert.Equal(0, boss.hp);

        var (_, soon) = Shadow(Gamer, obsidian: false);
        Enter(soon, BOSSSHADOW);
        // With no mid boss the grace alone decides, and the death comes on the step after it, the
        // 351st.
        Assert.Equal(ShadowStates.MidBossGrace + 1, StepsIn(soon, 400));
        Assert.Equal(ST_DIE, soon.state);
    }

    [Fact]
    public void The_dark_phase_revives_the_fallen_at_200_and_at_300_sends_each_fighter_of_team_1_to_its_place_on_the_arc()
    {
        var (host, boss) = Shadow(Hard, obsidian: false);
        var names = new[] { "charJulius", "charDuve", "allyGuard", "charBishopSkin1" };
        var team = new List<Player>();
        for (int i = 0; i < names.Length; i++)
        {
            var f = FighterKit.Make(host, names[i], new Vector3(-8 + 3 * i, 0.2f, 2));
            // The id lists the fighter in the shared object map, and the name of its copy is later
            // built from it.
            f.addObject("p1p_" + i);
            team.Add(f);
        }
        var downed = team[0];
        // The revival is checked on a downed fighter that is also the local player in slot 0.
        Player.plrLocal[0] = downed;
        downed.state = ST_DIEPLAYER;
        Enter(boss, ShadowStates.DarkPhase);
        Steps(boss, ShadowStates.ReviveStep - 1);
        Assert.Equal(0f, downed.reviveRatio);
        Step(boss);
        Assert.Equal(1f, downed.reviveRatio);
        Steps(boss, ShadowStates.SpawnStep - ShadowStates.ReviveStep);
        // Places lie 0.7 apart in angle on an arc around x 0, z -10, reaching 4 in x and 6 in z.
        // The first fighter, at angle -1, gets about x -3.37 and z -6.76.
        float[] angles = { -1f, -0.3f, 0.4f, 1.1f };
        for (int i = 0; i < team.Count; i++)
        {
            var f = team[i];
            Assert.Equal(ST_SPAWNSHADOW, f.state);
            Assert.Same(boss, f.targetObj);
            Assert.Equal(MathF.Sin(angles[i]) * 4, f.targetPos.X, 3);
            Assert.Equal(-10 + MathF.Cos(angles[i]) * 6, f.targetPos.Z, 3);
            // The order to walk is not sent, so the list of sent states stays empty for these
            // fighters.
            Assert.Empty(Sent(f));
        }
        Assert.Equal(ST_DIE, boss.dieState);
    }

    [Fact]
    public void The_dark_phase_lasts_while_a_copy_it_raised_stands_and_the_host_ends_it_once_every_copy_is_beaten()
    {
        var (host, boss) = Shadow(Hard, obsidian: false);
        var f = FighterKit.Make(host, "charJulius", new Vector3(-4, 0.2f, 2));
        f.addObject("p1p_0");
        Enter(boss, ShadowStates.DarkPhase);
        for (int i = 0; i < ShadowStates.CopiesRaised; i++)
        {
            // Boss and fighter are stepped by hand within one tick of the frame count, so that the
            // two run side by side on the same clock.
            Common.frameCount++;
            boss.FixedStep();
            f.FixedStep();
        }
        var copy = (Player)objectMap["p1p_0" + ShadowStates.CopySuffix];
        // Only the boss is stepped, so the copy stays unbeaten and the phase must hold however
        // long it lasts.
        Steps(boss, 3000);
        Assert.Equal(ShadowStates.DarkPhase, boss.state);
        copy.hp = 0;
        Step(boss);
        Assert.Equal(ST_DIE, boss.state);
        Assert.Equal(0, boss.hp);
        Assert.Contains(ST_DIE, Sent(boss));

        // With nobody on the players' side to raise one, it ends as soon as the copies would have risen.
        var (_, alone) = Shadow(Hard, obsidian: false);
        Enter(alone, ShadowStates.DarkPhase);
        // With no fighter to raise a copy there is nothing to beat, but the boss still waits until
        // the step at which copies would have been raised.
        Assert.Equal(ShadowStates.CopiesRaised, StepsIn(alone, 3000));
        Assert.Equal(ST_DIE, alone.state);
    }

    [Fact]
    public void A_fighter_walks_to_its_place_raises_its_copy_at_120_and_goes_back_to_its_own_state_at_420_unsent()
    {
        var (host, boss) = Shadow(Hard, obsidian: false);
        var f = FighterKit.Make(host, "charJuliusSkin1", new Vector3(0, 0.2f, 0));
        f.addObject("p1p_0");
        // Setting the position does not set groundPos, and the height of the copy is later
        // compared with it.
        f.groundPos = f.Transform.Position;
        f.targetObj = boss;
        // The place is about 3.6 away, so at 0.2 a step the fighter arrives in 19 steps and then
        // waits for the copy step.
        f.targetPos = new Vector3(-3, 0, -2);
        f.setState(ST_SPAWNSHADOW);
        Steps(f, ShadowStates.CopyStep - 1);
        // 0.2 a step: there long before the copy rises, turned to face the boss.
        Assert.Equal(f.targetPos, f.Transform.Position);
        // The boss stands at x 0 and the fighter at x -3, so facing the boss means a positive x
        // scale.
        Assert.True(f.Transform.LocalScale.X > 0);
        Assert.False(objectMap.ContainsKey("p1p_0" + ShadowStates.CopySuffix));
        Step(f);
        var copy = (Player)objectMap["p1p_0" + ShadowStates.CopySuffix];
        // The skin suffix plays no part in the choice: charJuliusSkin1 gets the same dark double
        // as charJulius.
        Assert.Equal("enemyJuliusDark", copy.Name);
        Assert.Equal(2, copy.teamID);
        Assert.Equal(ShadowStates.Rise, copy.state);
        Assert.Equal(ShadowStates.Rise, copy.introState);
        // The body is kinematic while it rises, so physics does not push it out of the ground it
        // is sunk in.
        Assert.True(copy.rb!.IsKinematic);
        // Behind the fighter as it faces, sunk into the ground, and dark.
        Assert.True(copy.Transform.Position.X < f.Transform.Position.X - 3);
        Assert.True(copy.Transform.Position.Y < f.groundPos.Y - 1);
        Assert.Equal(ShadowStates.DarkTint, copy.Object.Find("body")!.GetComponent<SpriteRenderer>()!.Color);
        // The tint covers the body but must leave out the shadow sprite.
        Assert.NotEqual(ShadowStates.DarkTint, copy.Object.Find("shadow")!.GetComponent<SpriteRenderer>()!.Color);
        Assert.NotNull(host.Scene.FindObject(ShadowStates.RiseEffect));

        // CopyStep steps have run, so this stops one short of BackStep: 120 and 299 make 419, and
        // the next step is the one that returns.
        Steps(f, ShadowStates.BackStep - ShadowStates.CopyStep - 1);
        Assert.Equal(ST_SPAWNSHADOW, f.state);
        Step(f);
        Assert.Equal(f.defaultState, f.state);
        Assert.Empty(Sent(f));
    }

    /// <summary>
    /// The lookup takes a fighter's name, skin suffix included, and gives the template to create. A
    /// name without a row comes back unchanged, so there is always a template to build from.
    /// </summary>
    [Theory]
    [InlineData("charJulius", "enemyJuliusDark")]
    [InlineData("charDuveSkin2", "enemyDuveDark")]
    [InlineData("charRoland", "enemyRolandDark")]
    [InlineData("enemyOverbearer", "enemyOverbearer")]
    [InlineData("allyGuard", "allyGuard")]   // no row: its own template
    public void The_copy_is_the_characters_dark_double_or_else_the_fighters_own_template(string name, string template) =>
        Assert.Equal(template, ShadowStates.CopyTemplate(name));

    [Fact]
    public void A_copy_rises_out_of_reach_during_steps_101_to_249_and_fights_from_301_unsent()
    {
        var (host, _) = Shadow(Hard, obsidian: false);
        var copy = Boss("enemyJuliusDark", new Vector3(0, 0, 0));
        Enter(copy, ShadowStates.Rise);
        Step(copy);
        float sunk = copy.Transform.Position.Y;
        Assert.True(sunk < -1);
        // These bring the count to 100, the last step before the rise, so the height must be that
        // of the first step.
        Steps(copy, 99);
        Assert.Equal(sunk, copy.Transform.Position.Y, 4);
        // 100 and 149 make 249, the end of the rise. The copy is level with the ground by now but
        // still out of reach.
        Steps(copy, 149);
        Assert.InRange(copy.Transform.Position.Y, -0.1f, 0.01f);
        Assert.True(copy.invFrame > Common.frameCount);
        // This ends on step 300, the last one in the rising state, and the single step below is
        // the 301st, which starts the fight.
        Steps(copy, 51);
        Assert.Equal(ShadowStates.Rise, copy.state);
        Step(copy);
        Assert.Equal(ENEMYJULIUSDARK, copy.state);
        Assert.False(copy.rb!.IsKinematic);
        Assert.Empty(Sent(copy));
    }

    [Fact]
    public void A_copy_with_no_target_runs_on_toward_its_last_point_and_leaves_after_200_steps()
    {
        Shadow(Hard, obsidian: false);
        var lone = Boss("enemyJuliusDark", new Vector3(8, 0, 0));
        Enter(lone, ShadowStates.CircleRun);
        // The goal is set after the state is entered and no target is given, so the run has only
        // this point to head for.
        lone.targetPos = new Vector3(-8, 0, 0);
        Steps(lone, 40);
        Assert.Equal(8 - 40 * ShadowStates.RunStep, lone.Transform.Position.X, 3);
        // 40 steps of the run are already used, so they are taken off: 201 less 40 leaves 161.
        Assert.Equal(ShadowStates.RunSteps + 1 - 40, StepsIn(lone, 300));
        Assert.NotEqual(ShadowStates.CircleRun, lone.state);
    }

    [Fact]
    public void In_the_circling_run_a_target_in_reach_is_struck_from_step_101_on_a_step_leaving_1_over_7()
    {
        var (host, _) = Shadow(Hard, obsidian: false);
        var copy = Boss("enemyJuliusDark", new Vector3(2, 0, 0));
        Enter(copy, ShadowStates.CircleRun);
        copy.targetPos = copy.Transform.Position;
        // Without a target the copy has nobody to strike, so it can be brought to step 105 with
        // the run still going.
        Steps(copy, 105);
        Assert.Equal(ShadowStates.CircleRun, copy.state);
        var foe = Foe(host, copy.groundPos + new Vector3(-1, 0, 0));
        copy.targetObj = foe;
        // This is step 106, the first from 101 on that leaves 1 when divided by 7, as 15 times 7
        // is 105.
        Step(copy);
        Assert.Equal(ST_SPECIAL0 + 2, copy.state);
        Assert.Contains(ST_SPECIAL0 + 2, Sent(copy));
    }
}
