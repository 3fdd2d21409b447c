/*
 * Checks the Transition scene and the uiTransition overlay against exact step numbers. Most tests
 * build an unstarted scene with Scene, then either call its step methods by hand, writing
 * stateFrame before each call, or activate it and let the host run its start. The overlay and the
 * train are tried without a scene. Stage, clock and replay data live in static fields of Global,
 * Multi and uiReplay, so a test boots a world first and sets the values it relies on afterwards.
 */
using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.Game.Tests.Actors;
using Corvath.Online;
using Corvath.World;

namespace Corvath.Game.Tests.Cutscenes;

public class TransitionTests
{
    // A scene that has not started, under a small stage root, with party members registered in order.
    static (HeadlessHost host, Transition scene, List<Player> party) Scene(int members, string rootName = "stage1")
    {
        var host = TestWorld.Boot();
        var root = ActorKit.Stage(host, 1);
        root.Name = rootName;
        var o = host.Scene.CreateObject("transition", root);
        // Switched off before the component is added, so the scene's own start does not run and
        // cannot interfere with the hand-driven steps. A test that wants the start activates the
        // object later.
        o.SetActive(false);
        var scene = o.AddComponent<Transition>();
        var party = new List<Player>();
        for (int i = 0; i < members; i++)
        {
            // Members stand one unit apart along x, member 2 at (2, 0, 0), so each has a distinct
            // starting point.
            var p = FighterKit.Make(host, "member" + i, new Vector3(i, 0, 0));
            p.addObject("m" + i);
            party.Add(p);
        }
        return (host, scene, party);
    }

    [Fact]
    public void File_out_lets_the_members_go_one_after_another_at_steps_34_47_60_and_73_and_a_fallen_one_passes_its_turn_on()
    {
        var (host, scene, party) = Scene(4);
        var mark = host.Scene.CreateObject("pos1").Transform;
        mark.Position = new Vector3(20, 0, -6);
        // Steps count from 1, so 0 can stand for a member that has not moved yet.
        var started = new int[4];
        var was = party.Select(p => p.Transform.Position).ToArray();
        for (int step = 1; step <= 80; step++)
        {
            // The host is not stepped here, so nothing else advances stateFrame; the loop supplies
            // it and calls FileOut exactly once per step.
            scene.stateFrame = step;
            scene.FileOut(mark, Transition.PlatformFan, 20, 13, Transition.ToPlatform, 110, endAfterOwnDelay: true);
            for (int i = 0; i < 4; i++)
                if (started[i] == 0 && party[i].Transform.Position != was[i]) started[i] = step;
        }
        // With the arguments 20 and 13, member i (from 0) first moves at step 20 + 13 * (i + 1) +
        // 1: 34 for the first, then 13 steps between neighbours.
        Assert.Equal(new[] { 34, 47, 60, 73 }, started);
        Assert.All(party, p => Assert.Equal(0, p.state));

        // The first member falls: the others take the first fan places from now on, and it is never moved again.
        party[0].hp = 0;
        var fallen = party[0].Transform.Position;
        // Step 81 lies past the last start at 73, so the fallen member's turn came long ago and
        // its standing still is due to its hp.
        scene.stateFrame = 81;
        scene.FileOut(mark, Transition.PlatformFan, 20, 13, Transition.ToPlatform, 110, endAfterOwnDelay: true);
        Assert.Equal(fallen, party[0].Transform.Position);
        // Three members are left, so the last target worked out is fan place 2, counted from 0;
        // with four standing it would be place 3.
        Assert.Equal(Transition.PlatformFan.Target(mark.Position, 2), scene.targetPos);
    }

    [Fact]
    public void The_leap_sends_the_members_off_at_steps_14_27_40_and_53_and_each_lands_on_the_mark_height()
    {
        var (host, scene, party) = Scene(4);
        var mark = host.Scene.CreateObject("pos0").Transform;
        mark.Position = new Vector3(10, 0, 0);
        foreach (var p in party)
        {
            // The stored pos and the transform are raised together by 3, so that they agree when
            // the first step reads them.
            p.pos = p.Transform.Position = p.Transform.Position + new Vector3(0, 3, 0);
            p.vel = Vector3.Zero;
        }
        var launched = new int[4];
        // The last member leaves at step 53, so 400 steps leave ample time for it to land.
        for (int step = 1; step <= 400; step++)
        {
            scene.stateFrame = step;
            scene.Leap(mark, new Fan(0, 0.6f, 2, 1), new Vector3(0.05f, 0.1f, 0), standOnLanding: true);
            // The launch shows as gravY taking the launch value, which is caught after the call of
            // the same step; landing sets it back to 0.
            for (int i = 0; i < 4; i++)
                if (launched[i] == 0 && party[i].gravY == Transition.LaunchGravity) launched[i] = step;
        }
        Assert.Equal(new[] { 14, 27, 40, 53 }, launched);
        // The mark lies at height 0; a member may come to rest up to 0.35 below it but not above.
        Assert.All(party, p => Assert.InRange(p.Transform.Position.Y, -0.35f, 0f));
        Assert.All(party, p => Assert.Equal(0, p.gravY));
    }

    [Fact]
    public void The_caption_shows_the_transition_text_at_step_200_and_the_overlay_is_gone_from_step_451()
    {
        var host = TestWorld.Boot();
        // Set before the spawn, since the overlay picks its text by stage: stage 2 goes with the
        // key transition1.
        Global.stageID = 2;
        var o = Templates.Spawn(uiTransition.TemplateName)!;
        var ui = o.GetComponent<uiTransition>()!;
        var caption = o.Find(uiTransition.TextPath)!;
        while (ui.stateFrame < 199) host.Run(1);
        // At step 199 the caption is still hidden, so the check after the next step pins its
        // appearance to step 200 exactly.
        Assert.False(caption.ActiveSelf);
        Assert.Same(ui, uiTransition.instance);
        host.Run(1);
        Assert.Equal(200, ui.stateFrame);
        Assert.True(caption.ActiveSelf);
        Assert.Equal(TextDB.Translate("transition1"), o.Find(uiTransition.LabelPath)!.GetComponentInChildren<UIText>()!.Text);
        // Guards the check above: if the key had no translation and came back unchanged, comparing
        // the two texts would prove nothing.
        Assert.NotEqual("transition1", TextDB.Translate("transition1"));
        while (ui.stateFrame < 450) host.Run(1);
        Assert.False(o.IsDestroyed);
        host.Run(1);
        Assert.True(o.IsDestroyed);
        Assert.False(uiTransition.isOpen);
    }

    /// <summary>
    /// The rows with stage10 show that the whole cut name is compared, since "stage10" also begins
    /// with "stage1". Each row boots with stage number 1, so it is the root's name and not
    /// Global.stageID that decides whether stage 2 is built.
    /// </summary>
    [Theory]
    [InlineData("stage1(Clone)", "stage1", true)]
    [InlineData("stage1", "stage1", true)]
    [InlineData("stage10(Clone)", "stage10", false)]
    [InlineData("stage3", "stage3", false)]
    public void The_start_cuts_the_root_name_at_its_parenthesis_and_only_stage_1_builds_stage_2(string name, string cut, bool stage1)
    {
        var (host, scene, _) = Scene(0, name);
        var root = Global.rootRoom!;
        var coin = Templates.Spawn("pickupCoin1", Vector3.Zero, Quaternion.Identity, root);
        host.Scene.CreateObject(Transition.LiftName, root);
        // The start runs within the next host step, so the coin and the lift object must already
        // hang under the root by now.
        scene.Object.SetActive(true);
        scene.Enabled = true;
        host.Run(1);
        Assert.Same(scene, Transition.instance);
        Assert.Equal(cut, root.Name);
        Assert.NotNull(coin);
        Assert.True(coin!.IsDestroyed || !coin.ActiveInHierarchy, "coins lying about are lost");
        Assert.True(uiTransition.isOpen);
        if (stage1)
        {
            Assert.Equal(2, Global.stageID);
            Assert.Equal("stage2", scene.stage!.Object.Name);
            // The new stage hangs under the old root, so the two exist side by side until the
            // hand-over.
            Assert.Same(root, scene.stage.Object.Parent);
            // Built as a preview: its areas and enemies stay off until the hand-over.
            Assert.False(scene.stage.Object.Find("enemies")!.ActiveSelf);
            Assert.All(scene.stage.Object.GetComponentsInChildren<CameraBound>(includeInactive: true), a => Assert.False(a.Object.ActiveInHierarchy));
        }
        else
        {
            Assert.Equal(1, Global.stageID);
            Assert.Null(scene.stage);
        }
    }

    /// <summary>
    /// Both rows reset the clock and clear the instance. State 2 also sets isFirstJoin and adds to
    /// the replay list, while state 1 leaves both alone.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Destroyed_before_its_late_part_the_scene_only_restarts_the_stage_clock_and_lets_go_of_the_instance(int state, bool records)
    {
        // A root not named stage1 keeps the start from building stage 2, which would change the
        // stage number and add objects.
        var (host, scene, _) = Scene(0, "stage9");
        FighterKit.Area(host, Vector3.Zero, new Vector3(40, 16, 10));
        scene.Object.SetActive(true);
        host.Run(1);
        Global.isRecord = true;
        Global.timeUsedStage = 50;
        Multi.isFirstJoin = false;
        // Counted after the start has run, so that a rise can come only from the destruction and
        // the step after it.
        int lines = uiReplay.cmdList.Count;
        scene.state = state;
        scene.Object.Destroy();
        host.Run(1);
        Assert.Equal(0, Global.timeUsedStage);
        Assert.Null(Transition.instance);
        Assert.Equal(records, Multi.isFirstJoin);
        Assert.Equal(records, uiReplay.cmdList.Count > lines);
    }

    /// <summary>
    /// The stride depends on the position before the move: from -22.5 it is 1.0, giving -21.5, and
    /// from there 0.7, giving -20.8. The result is false on the way and true from -0.3, close to
    /// the end at 0.
    /// </summary>
    [Fact]
    public void The_train_brakes_by_where_it_stands_before_each_step()
    {
        var host = TestWorld.Boot();
        var train = host.Scene.CreateObject("train").Transform;
        train.LocalPosition = new Vector3(-22.5f, 0, 0);
        Assert.False(Transition.RollTrain(train));
        Assert.Equal(-21.5f, train.LocalPosition.X, 4);
        Transition.RollTrain(train);
        Assert.Equal(-20.8f, train.LocalPosition.X, 4);
        train.LocalPosition = new Vector3(-0.3f, 0, 0);
        Assert.True(Transition.RollTrain(train));
    }
}
