/*
 * Starts a stage with its scene switched on, runs it to chosen steps and on into the next stage,
 * and checks timing, places and what the new stage begins with. Start and RunTo are internal
 * because the late-story and side-route tests share them. Start sets Global.rootRoom and
 * Global.stageID by hand and enables the scene last, running no step after that, so the caller
 * sees it from its beginning. While the scene plays, scene.stage is the coming stage, and a change
 * of Global.rootRoom marks the handover.
 */
using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Cutscenes;

// The scenes from stage 2 to stage 6, each played on its real stage files with a small party.
public class StoryScenesTests
{
    // Stage N as the played root, its scene (the first, or the one on the named object) switched on as the
    // stage-clear screen does, and the party near a mark.
    internal static (HeadlessHost host, SceneObject root, Transition scene, List<Player> party) Start(int stage, int members, Vector3 near,
        string? sceneObject = null)
    {
        var host = TestWorld.Boot();
        var root = Templates.Spawn("stage" + stage, host.Scene.Roots[0])!;
        Global.rootRoom = root;
        Global.stageID = stage;
        var party = new List<Player>();
        for (int i = 0; i < members; i++)
        {
            var p = FighterKit.Make(host, "member" + i, near + new Vector3(i * 0.7f, 0, 0), ai: true);
            // The name given here is the key in GameObj.objectMap; the campfire test finds the
            // fallen foe through its own key, e0.
            p.addObject("m" + i);
            party.Add(p);
        }
        // A foe of the stage just beaten, still lying where it fell.
        var fallen = FighterKit.Make(host, "fallen", near - new Vector3(14, 0, 0), team: 2, ai: true);
        fallen.addObject("e0");
        // One step runs with the foe alive. Its health drops to 0 after that and before the scene
        // is enabled, so it is the running scene that meets the body.
        host.Run(1);
        fallen.hp = 0;
        // The scene's object may still be inactive at this point, so the search by type has to
        // include inactive ones.
        var o = sceneObject != null ? root.Find(sceneObject)!.GetComponent<Transition>()! : root.GetComponentInChildren<Transition>(includeInactive: true)!;
        o.Object.SetActive(true);
        return (host, root, o, party);
    }

    internal static void RunTo(HeadlessHost host, Transition scene, int state, int frame)
    {
        // Stops at the first step with the wanted state and at least that frame. A state already
        // passed is not found again, and the run then goes on until the scene is destroyed or 3000
        // steps are spent, so ask for marks in playing order.
        for (int i = 0; i < 3000 && !scene.IsDestroyed && !(scene.state == state && scene.stateFrame >= frame); i++) host.Run(1);
    }

    [Fact]
    public void The_campfire_gathers_four_in_a_fan_lays_six_to_sleep_and_hands_stage_three_over_with_the_camp_music_playing()
    {
        var (host, root, scene, party) = Start(2, 6, new Vector3(264, -12, 1));
        var dead = (Player)GameObj.objectMap["e0"]!;
        Assert.IsType<Transition2>(scene);
        RunTo(host, scene, 0, 2);
        Assert.True(dead.IsDestroyed || dead.Object.IsDestroyed || dead.Object.IsDestroyPending, $"state {scene.state} {scene.stateFrame} stage {scene.stage?.Object.Name} hp {dead.hp} team {dead.teamID} in map {GameObj.objectMap.Count}");

        RunTo(host, scene, 0, 120);
        var fire = scene.stage!.Object.Find(Transition2.CampfireName)!.Transform.Position;
        // The places lie 0.9 radians apart on an ellipse with half-axes of 4 in x and 2 in z. For
        // k = 0, sin(-0.4) is about -0.39 and cos(-0.4) about 0.92, which puts the member 1.56
        // towards -x and 1.84 towards +z from the fire.
        float[] angles = { -0.4f, 0.5f, 1.4f, 2.3f };
        for (int k = 0; k < 4; k++)
        {
            var want = fire + new Vector3(4 * MathF.Sin(angles[k]), 0, 2 * MathF.Cos(angles[k]));
            var at = party[k].Transform.Position;
            Assert.True(MathF.Abs(at.X - want.X) <= 0.2f + 1e-3f && MathF.Abs(at.Z - want.Z) <= 0.3f + 1e-3f, $"member {k} at {at}, its place {want}");
        }

        // The night: they lie down 20 steps apart, and the sixth with the first.
        RunTo(host, scene, 1, 0);
        // The value 5 is a marker: lying down sets animRatio to 1, and the loop notes the first
        // scene step at which that shows for each member.
        foreach (var p in party) p.animRatio = 5;
        var asleep = new int[6];
        for (int step = 1; step <= 100; step++)
        {
            host.Run(1);
            for (int k = 0; k < 6; k++) if (asleep[k] == 0 && party[k].animRatio == 1) asleep[k] = scene.stateFrame;
        }
        // Five starts follow 1 + 20k, then the count begins again, so the member at index 5 shares
        // step 1 with the one at index 0.
        Assert.Equal(new[] { 1, 21, 41, 61, 81, 1 }, asleep);

        var old = Global.rootRoom;
        for (int i = 0; i < 1000 && Global.rootRoom == old; i++) host.Run(1);
        var camp = Global.rootRoom!;
        Assert.Equal("stage3", camp.Name);
        Assert.True(old!.IsDestroyed);
        Assert.Same(camp.Find("camBound0"), CameraBound.current?.Object);
        Assert.True(camp.Find("enemies")!.ActiveSelf);
        Assert.True(camp.Find(Transition2.GnomesName)!.ActiveSelf);
        Assert.Equal("bgmcamp", Common.oldMusicURL);
        Assert.All(party, p => Assert.Same(camp, p.Object.Parent));
    }

    [Fact]
    public void The_ride_slows_to_a_stop_the_party_leaps_ashore_and_stage_four_starts_in_its_second_area()
    {
        var (host, root, scene, party) = Start(3, 2, new Vector3(436, -12, 1));
        var ride = Assert.IsType<Transition3>(scene);
        RunTo(host, scene, 0, 150);
        Assert.InRange(ride.speedRatio, -0.011f, -0.009f);
        var water = scene.stage!.Object.Find(Transition3.WaterName)!.GetComponent<Animator>()!;
        // The water follows the ride at half weight: a ratio of -0.01 gives -0.005 + 0.5 = 0.495.
        Assert.Equal(ride.speedRatio * 0.5f + 0.5f, water.Speed, 4);
        Assert.False(root.Find(Transition3.RideName)!.ActiveSelf);

        var old = Global.rootRoom;
        for (int i = 0; i < 1000 && Global.rootRoom == old; i++) host.Run(1);
        var shore = Global.rootRoom!;
        Assert.Equal("stage4", shore.Name);
        Assert.Same(shore.Find("camBound1"), CameraBound.current?.Object);
        Assert.Equal(1, CameraBound.syncBoundID);
        // Landed on the beach, below the deck they left.
        Assert.All(party, p => Assert.InRange(p.Transform.Position.Y, -15.4f, -14.6f));
    }

    [Fact]
    public void The_stage_four_door_opens_at_step_90_and_the_party_marches_into_stage_five()
    {
        var (host, root, scene, party) = Start(4, 3, new Vector3(626, -15, 1));
        Assert.IsType<Transition4>(scene);
        var ownDoor = root.Find("stage4door")!;
        RunTo(host, scene, 0, 1);
        Assert.False(ownDoor.ActiveSelf);
        // This gate belongs to the coming stage, while the door checked above is the old stage's
        // and is already hidden.
        var gate = scene.stage!.Object.Find("entryGate")!.GetComponent<Animator>()!;
        RunTo(host, scene, 0, 89);
        Assert.False(gate.IsPlaying(Stage4Door.OpenClip));
        host.Run(1);
        Assert.Equal(90, scene.stateFrame);
        Assert.True(gate.IsPlaying(Stage4Door.OpenClip));

        var old = Global.rootRoom;
        for (int i = 0; i < 1000 && Global.rootRoom == old; i++) host.Run(1);
        var fort = Global.rootRoom!;
        Assert.Equal("stage5", fort.Name);
        Assert.Same(fort.Find("camBound0"), CameraBound.current?.Object);
        // The members set out between x 626 and 627.4, so being past 640 means that they went in.
        Assert.All(party, p => Assert.True(p.Transform.Position.X > 640, $"{p.Name} left outside at {p.Transform.Position}"));
    }

    [Fact]
    public void The_dukes_gate_opens_at_step_140_of_the_second_phase_and_the_duke_joins_in_stage_six_even_with_no_party()
    {
        // With no members there is nobody to arrive at a place, and the scene must still run its
        // phases and hand over.
        var (host, root, scene, _) = Start(5, 0, new Vector3(800, -15, 1));
        Assert.IsType<Transition5>(scene);
        var gate = root.Find(Transition5.GateName)!.GetComponent<Animator>()!;
        RunTo(host, scene, 1, 139);
        Assert.False(gate.IsPlaying(Transition5.OpenClip));
        Assert.True(root.Find(Transition5.DukeName)!.GetComponent<Animator>()!.IsPlaying(Transition5.LowerClip));
        host.Run(1);
        Assert.True(gate.IsPlaying(Transition5.OpenClip));
        // The ally of the coming stage stays hidden while the old stage is the root and is found
        // active after the handover.
        Assert.False(scene.stage!.Object.Find(Transition5.AllyName)!.ActiveSelf);

        var old = Global.rootRoom;
        for (int i = 0; i < 1000 && Global.rootRoom == old; i++) host.Run(1);
        var mine = Global.rootRoom!;
        Assert.Equal("stage6", mine.Name);
        Assert.True(mine.Find(Transition5.AllyName)!.ActiveSelf);
        Assert.Same(mine.Find("camBound0"), CameraBound.current?.Object);
    }
}
