/*
 * Plays the later story scenes step by step and checks where objects stand at chosen steps and
 * which stage is the root afterwards; shorter tests call the ending's time record and
 * TimelineEvents directly. Start and RunTo come from StoryScenesTests through the static using. A
 * scene counts as finished when Global.rootRoom is no longer the root it began with. The waiting
 * loops give up after 1000 steps, so a stuck scene ends in a failed assertion and not in a hang.
 */
using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.World;
using static Corvath.Game.Tests.Cutscenes.StoryScenesTests;

namespace Corvath.Game.Tests.Cutscenes;

// The scenes from stage 6 to stage 10 and the endings, on the real stage files with a small party.
public class LateStoryScenesTests
{
    [Fact]
    public void The_night_camp_hands_stage_seven_over_in_its_second_area_with_the_camp_music_going_on()
    {
        var (host, _, scene, party) = Start(6, 2, new Vector3(994, -15, 1));
        Assert.IsType<Transition6>(scene);
        var old = Global.rootRoom;
        for (int i = 0; i < 1000 && Global.rootRoom == old; i++) host.Run(1);
        var camp = Global.rootRoom!;
        Assert.Equal("stage7", camp.Name);
        Assert.Same(camp.Find("camBound1"), CameraBound.current?.Object);
        Assert.True(camp.Find(Transition2.GnomesName)!.ActiveSelf);
        Assert.Equal("bgmcamp", Common.oldMusicURL);
        Assert.All(party, p => Assert.Same(camp, p.Object.Parent));
        // The Duke who came out of the mine hands his place to stage 7's: one Duke goes on.
        host.Run(1);
        // A Duke marked for destruction may still be in the tree one step after the swap, so he is
        // left out of the count.
        var dukes = camp.GetComponentsInChildren<Player>().Where(p => p.defaultState == GameObj.ALLYDUKE && !p.Object.IsDestroyPending).ToList();
        Assert.Single(dukes);
        Assert.Same(camp.Find(Transition.AllyDukeName), dukes[0].Object);
    }

    [Fact]
    public void The_lift_comes_down_no_lower_than_its_mark_and_rises_ten_in_a_hundred_steps_and_four_more_by_step_120()
    {
        var (host, _, scene, party) = Start(8, 2, new Vector3(1290, -23, 1));
        var t8 = Assert.IsType<Transition8>(scene);
        RunTo(host, scene, 0, 220);
        var lift = t8.stage!.Object.Find(Transition8.LiftName)!.Transform;
        float bottom = t8.stage.Object.Find("pos0")!.Transform.Position.Y;
        Assert.InRange(lift.Position.Y, bottom - Transition8.LiftDown - 1e-3f, bottom + 1e-3f);
        RunTo(host, scene, 1, 0);
        // Heights are taken relative to the start of state 1. The lift gains 10 in 100 steps, 0.1
        // a step on average, then 4 in 20, which is 0.2 a step, so an even rise would fail one of
        // the two checks.
        float start = lift.Position.Y;
        RunTo(host, scene, 1, 100);
        Assert.Equal(10f, lift.Position.Y - start, 2);
        RunTo(host, scene, 1, 120);
        Assert.Equal(14f, lift.Position.Y - start, 2);
        // The ride carries the party with it.
        Assert.All(party, p => Assert.True(p.Transform.Position.Y > -23 + 13, $"{p.Name} at {p.Transform.Position}"));

        var old = Global.rootRoom;
        for (int i = 0; i < 1000 && Global.rootRoom == old; i++) host.Run(1);
        Assert.Equal("stage9", Global.rootRoom!.Name);
        Assert.Same(Global.rootRoom.Find("camBound1"), CameraBound.current?.Object);
    }

    [Fact]
    public void The_stage_ten_door_opens_at_step_40_and_the_party_is_handed_over_405_steps_after_the_start()
    {
        var (host, _, scene, _) = Start(9, 4, new Vector3(1424, -3, 1));
        Assert.IsType<Transition9>(scene);
        var old = Global.rootRoom;
        int steps = 0;
        Animator? door = null;
        for (int i = 0; i < 1000 && Global.rootRoom == old; i++)
        {
            host.Run(1);
            // The scene can be destroyed before the root changes, so the steps after that are
            // counted without reading its state; they belong to the 405.
            if (scene.IsDestroyed) { steps++; continue; }
            if (scene.stage != null) door ??= scene.stage.Object.Find(Transition9.DoorName)!.GetComponent<Animator>();
            if (scene.state == 0 && scene.stateFrame == Transition9.DoorStep - 1) Assert.False(door!.IsPlaying(Transition5.OpenClip));
            if (scene.state == 0 && scene.stateFrame == Transition9.DoorStep) Assert.True(door!.IsPlaying(Transition5.OpenClip));
            steps++;
        }
        Assert.Equal("stage10", Global.rootRoom!.Name);
        Assert.Equal(405, steps);
        Assert.Same(Global.rootRoom.Find("camBound0"), CameraBound.current?.Object);
    }

    /// <summary>
    /// A stored 0 means no time yet, so the first run is taken and 1234.5 is kept as 1234. A stored
    /// 1200 is better and stays, and 1300.4 against 1300 leaves 1300.
    /// </summary>
    [Theory]
    [InlineData(1234.5f, 0, 1234)]
    [InlineData(1234.5f, 1200, 1200)]
    [InlineData(1234.5f, 1300, 1234)]
    [InlineData(1300.4f, 1300, 1300)]
    public void An_ending_keeps_the_run_time_when_it_beats_the_stored_best(float run, int stored, int kept)
    {
        TestWorld.Boot();
        Global.myCharID[0] = "Duve";
        Global.myCharID[1] = "Julius";
        Global.diffID = 1;
        int c = Global.getCharNo("Duve");
        Global.bestTime[c, TransitionEnd.RunSlot, 1] = stored;
        Global.timeUsed = run;
        TransitionEnd.RecordRunTime();
        Assert.Equal(kept, Global.bestTime[c, TransitionEnd.RunSlot, 1]);
        // The time goes to the character in slot 0; the companion in slot 1 keeps an untouched 0.
        Assert.Equal(0, Global.bestTime[Global.getCharNo("Julius"), TransitionEnd.RunSlot, 1]);
    }

    [Fact]
    public void NextScene_steps_the_pictures_beside_it_and_the_last_one_only_hides()
    {
        var host = TestWorld.Boot();
        var parent = host.Scene.CreateObject("screen");
        for (int n = 1; n <= 4; n++) host.Scene.CreateObject("scene" + n, parent).SetActive(n == 4);
        var events = host.Scene.CreateObject("timeline", parent).AddComponent<TimelineEvents>();
        // Scene4 is the one showing. NextScene(4) hides it and finds no scene5 to show, which must
        // not throw; NextScene(1) then turns on scene2.
        events.NextScene(4);
        Assert.All(parent.Children.Where(o => o.Name.StartsWith("scene")), o => Assert.False(o.ActiveSelf));
        events.NextScene(1);
        Assert.True(parent.Find("scene2")!.ActiveSelf);
        Assert.False(parent.Find("scene3")!.ActiveSelf);
    }

    [Theory]
    [InlineData(19.9f, 1)]
    [InlineData(20f, 0)]
    public void A_sound_in_the_area_plays_only_closer_than_20_to_the_camera(float distance, int plays)
    {
        var host = TestWorld.Boot();
        var audio = Assert.IsType<NullAudioBackend>(Audio.Backend);
        // The camera sits at x = 10 and the prop is offset from there: at 19.9 it stands at x =
        // 29.9, so a distance measured from the origin would fail the first row. At exactly 20 the
        // sound is already silent.
        FollowCam.camPos = new Vector3(10, 0, 0);
        var o = host.Scene.CreateObject("prop");
        o.Transform.Position = new Vector3(10 + distance, 0, 0);
        var events = o.AddComponent<TimelineEvents>();
        audio.Clear();
        Common.frameCount += 10;
        events.playSoundInArea("sfxClick0");
        Assert.Equal(plays, audio.CountPlays("sfxClick0"));
    }
}
