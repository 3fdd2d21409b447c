/*
 * Enters stage 1 through TitleStart, opens the stage-clear screen by hand and lets that screen
 * start the scene by itself. Cleared builds this shared start for the three tests; they then run
 * the host step by step, waiting for Transition.instance to appear and, in the two ride tests, for
 * Global.rootRoom to leave stage 1. What must hold during the ride is gathered in flags inside the
 * loop and asserted after it. The scene's state and stateFrame serve as the clock.
 */
using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Cutscenes;

// The real stage 1 cleared with player 1 at the end of the street: the stage-clear screen starts the scene,
// which takes the party down the lift, onto the train and into stage 2.
public class Stage1To2SceneTests
{
    // Stage 1 with player 1 at the end of the street and its stage-clear screen just opened.
    static (HeadlessHost host, Player p, SceneObject stage1) Cleared()
    {
        var host = TestWorld.Boot();
        Checkpoint.checkpointPos = new Vector3(118, 0, 0); // straight to the street's end, past the opening scene
        Assert.True(TitleStart.EnterStage(1, standalone: true));
        // The local player is not there at once, so it is polled for, at most 600 steps.
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        host.Run(30);
        // The stage's last area is made current and the stage-clear template spawned by hand, in
        // place of fighting through to the end.
        CameraBound.getLast()!.setCurrent();
        Templates.Spawn(uiStageClear.TemplateName);
        return (host, Player.plrLocal[0]!, Global.rootRoom!);
    }

    [Fact]
    public void When_the_scene_starts_the_stage_clear_panel_and_its_dimming_go_and_only_its_line_stays()
    {
        var (host, _, _) = Cleared();
        host.Run(100);
        var screen = uiStageClear.instance!.Object;
        Assert.True(screen.Find(uiStageClear.PanelPath)!.ActiveInHierarchy);
        for (int i = 0; i < 1000 && Transition.instance == null; i++) host.Run(1);
        Assert.NotNull(Transition.instance);
        // The screen itself has to stay open, since its line object carries the scene's mission
        // text; the panel and the dimming are what goes.
        Assert.True(uiStageClear.isOpen);
        Assert.False(screen.Find(uiStageClear.PanelPath)!.ActiveInHierarchy, "the panel covers the scene");
        Assert.False(screen.Find(uiStageClear.DimPath)!.ActiveInHierarchy, "the scene is dimmed");
        Assert.True(screen.Find(uiStageClear.LinePath)!.ActiveInHierarchy);
    }

    [Fact]
    public void The_scene_rides_the_lift_and_the_train_into_stage_2_and_a_member_left_short_of_its_place_still_gets_a_current_area()
    {
        var (host, p, stage1) = Cleared();

        Transition? scene = null;
        bool missionAt20 = false, sankWithLift = true, areasEarly = false;
        int trainStood = -1;
        Vector3 shortOfPlace = default;
        for (int i = 0; i < 3000 && Global.rootRoom == stage1; i++)
        {
            host.Run(1);
            // The first instance is kept, because Transition.instance is null again once the scene
            // is over. A destroyed scene is skipped before its state is read.
            scene ??= Transition.instance;
            if (scene == null || scene.IsDestroyed) continue;
            // The flag starts true, and a single step with the member 0.5 or more from the lift's
            // height clears it for good.
            if (scene.state == 1 && scene.stateFrame > 1)
                sankWithLift &= MathF.Abs(p.Transform.Position.Y - stage1.Find(Transition.LiftName)!.Transform.Position.Y) < 0.5f;
            if (scene.state == 2 && scene.stateFrame == 20)
                missionAt20 = HudText(uiStageClear.instance!.Object, uiStageClear.LinePath) == Transition.MissionText;
            if (scene.state == 4 && trainStood < 0) trainStood = i;
            if (scene.state == 5 && scene.stateFrame == 0)
            {
                // 0.23 short on x and 0.3 on z: the fixed steps no longer move it, 0.38 from its place.
                var pos2 = scene.stage!.Object.Find("pos2")!.Transform.Position;
                shortOfPlace = Transition.CarFan.Target(pos2 + new Vector3(2, 0, 0), 0) + new Vector3(0.23f, 0, -0.3f);
                p.Transform.Position = shortOfPlace;
            }
            // Forty-nine steps after being put there the member is still held in state 0 at the
            // same x, and no area may be active until it is let go. A state other than 0 after the
            // handover shows the release.
            if (scene.state == 5 && scene.stateFrame == 49)
            {
                Assert.Equal(0, p.state);
                Assert.Equal(shortOfPlace.X, p.Transform.Position.X, 3);
                areasEarly = scene.stage!.Object.GetComponentsInChildren<CameraBound>(includeInactive: false).Count > 0;
            }
        }
        Assert.NotNull(scene);
        Assert.True(sankWithLift, "the member stayed behind the lift");
        Assert.True(missionAt20);
        Assert.True(trainStood > 0, "the train never stood");
        Assert.False(areasEarly, "an area came on although nobody was let go");

        host.Run(1);
        var stage2 = Global.rootRoom!;
        Assert.Equal("stage2", stage2.Name);
        Assert.True(stage1.IsDestroyed);
        Assert.Null(Transition.instance);
        Assert.Same(stage2, p.Object.Parent);
        Assert.NotEqual(0, p.state);
        Assert.Equal(2, Global.stageID);
        var area = CameraBound.current;
        Assert.NotNull(area);
        Assert.Equal(0, area!.boundID);
        Assert.Same(stage2.Find("camBound0"), area.Object);
        Assert.True(stage2.Find(Transition.EnemiesName)!.ActiveSelf);
        Assert.False(stage2.Find(Transition.TerrainName)!.ActiveSelf);
        Assert.True(UIGame.instance!.Object.ActiveSelf);
        Assert.Equal("bgm2", UIGame.StageMusicName());
    }

    [Fact]
    public void A_boss_fallen_on_the_lift_stays_on_the_street_while_the_party_rides_down()
    {
        var (host, p, stage1) = Cleared();
        // A boss's body stays where it fell: this one fell on the lift.
        var lift = stage1.Find(Transition.LiftName)!.Transform.Position;
        // The body lies 1.5 and 0.5 off the lift's position, near enough that a ride which carried
        // it along would show in its height.
        var boss = Templates.Spawn("enemyBruce", lift + new Vector3(1.5f, 0.2f, 0.5f), Quaternion.Identity, stage1.Find(Transition.EnemiesName))!.GetComponent<Player>()!;
        for (int i = 0; i < 100 && !boss.isSetUpDone; i++) host.Run(1);
        // A boss has no corpse to turn into: its body lies in its death state.
        boss.objDie = "";
        boss.setBoss("Bruce");
        boss.hp = 0;
        boss.setState(GameObj.ST_DIE);
        // The body must outlast these 50 steps, since one that had already vanished would prove
        // nothing about the ride.
        host.Run(50);
        Assert.False(boss.IsDestroyed);
        Assert.True(p.hp > 0);

        bool rodeDown = false, playerRode = false;
        for (int i = 0; i < 3000 && Global.rootRoom == stage1; i++)
        {
            host.Run(1);
            if (Transition.instance is not { IsDestroyed: false } scene || scene.state < 1) continue;
            // Both flags latch. The street is at height 0, so below -1 counts as having gone down,
            // and playerRode guards against a pass by a ride that never took place.
            rodeDown |= !boss.IsDestroyed && boss.Transform.Position.Y < -1;
            playerRode |= p.Transform.Position.Y < -1;
        }
        Assert.True(playerRode);
        Assert.False(rodeDown, "the boss's body went down with the lift");
        host.Run(1);
        Assert.Equal("stage2", Global.rootRoom!.Name);
        Assert.True(boss.IsDestroyed);
        Assert.DoesNotContain(Global.rootRoom.GetComponentsInChildren<Player>(includeInactive: true), f => f.hp <= 0);
    }

    /// <summary>
    /// A missing object or text component gives null, which the comparison with the mission text
    /// turns into false.
    /// </summary>
    static string? HudText(SceneObject root, string path) => root.Find(path)?.GetComponent<UIText>()?.Text;
}
