/*
 * Runs three side-route scenes from their start to the handover and checks when things move, which
 * stage becomes the root and what becomes of the Duke. Start sets up the old stage and switches
 * the scene on, RunTo stops at a chosen state and step, and HandedOver waits for Global.rootRoom
 * to change. While a scene plays, scene.stage holds the coming stage beside the old one, so
 * objects of both can be inspected. The Duke's fate depends on the scene: leaving the sewer swaps
 * him for the ship's own, and on the coast he is gone.
 */
using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Cutscenes;
using Corvath.World;
using static Corvath.Game.Tests.Cutscenes.StoryScenesTests;

namespace Corvath.Game.Tests.Cutscenes;

// The side route's scenes, each played on its real stage files: down the grate of stage 5, out of the sewer
// onto the ship, and off the ship onto the far coast.
public class SideRouteScenesTests
{
    /// <summary>
    /// A player may still be in objectMap after its removal was asked for, so destroyed and pending
    /// ones are filtered out and a Duke on his way out is not counted.
    /// </summary>
    static List<Player> Dukes() => GameObj.objectMap.Values
        .OfType<Player>().Where(p => !p.IsDestroyed && !p.Object.IsDestroyed && !p.Object.IsDestroyPending && p.defaultState == GameObj.ALLYDUKE).ToList();

    static SceneObject HandedOver(HeadlessHost host)
    {
        // Call this while the old stage is still the root, since the change is measured against
        // the room found here. After 1500 steps without a change the old room is returned, and the
        // caller's check on the name fails.
        var old = Global.rootRoom;
        for (int i = 0; i < 1500 && Global.rootRoom == old; i++) host.Run(1);
        host.Run(2);
        return Global.rootRoom!;
    }

    [Fact]
    public void Four_members_climb_down_the_grate_from_steps_19_37_55_and_73_and_stage_21_takes_them_with_its_duke()
    {
        var (host, root, scene, party) = Start(5, 4, new Vector3(756, -15, 2), "stage21transition");
        Assert.IsType<Transition20>(scene);
        RunTo(host, scene, 0, 1);
        Assert.False(root.Find(Transition20.GrateName)!.ActiveSelf);
        Assert.False(scene.stage!.Object.Find(Transition.AllyDukeName)!.ActiveSelf);
        RunTo(host, scene, 2, 0);
        Assert.True(root.Find(Transition5.DukeName)!.GetComponent<Animator>()!.IsPlaying(Transition20.SewerClip));

        // Zero means not yet moved. Each position is compared with that of the step before, and
        // the first difference stores the scene's step; the starts come 18 apart.
        var first = new int[4];
        var was = party.Select(p => p.Transform.Position).ToArray();
        for (int step = 1; step <= 100; step++)
        {
            host.Run(1);
            for (int k = 0; k < 4; k++)
            {
                var at = party[k].Transform.Position;
                if (first[k] == 0 && at != was[k]) first[k] = scene.stateFrame;
                was[k] = at;
            }
        }
        Assert.Equal(new[] { 19, 37, 55, 73 }, first);

        var sewer = HandedOver(host);
        Assert.Equal("stage21", sewer.Name);
        Assert.Equal(21, Global.stageID);
        Assert.True(root.IsDestroyed);
        Assert.True(sewer.Find(Transition.AllyDukeName)!.ActiveSelf);
        Assert.True(sewer.Find(Transition.EnemiesName)!.ActiveSelf);
        Assert.Same(sewer.Find("camBound0"), CameraBound.current?.Object);
        // All the way down, spread out round the foot of the shaft.
        var foot = sewer.Find("pos2")!.Transform.Position;
        // Depth and spread are checked apart: height within 0.2 of -26.9, and less than 3.5 from
        // the foot, which leaves room for four to stand side by side.
        Assert.All(party, p => Assert.True(MathF.Abs(p.Transform.Position.Y - -26.9f) < 0.2f && Vector3.Distance(p.Transform.Position, foot) < 3.5f,
            $"{p.Name} at {p.Transform.Position}"));
    }

    [Fact]
    public void Out_of_the_sewer_the_door_opens_at_step_90_and_stage_22_s_own_duke_takes_the_old_one_s_place()
    {
        var (host, root, scene, party) = Start(21, 2, new Vector3(932, -27, 1));
        Assert.IsType<Transition21>(scene);
        var oldDuke = root.Find(Transition.AllyDukeName)!.GetComponent<Player>()!;
        Assert.True(Transition.IsMember(oldDuke));
        Assert.Equal(GameObj.ALLYDUKE, oldDuke.defaultState);
        // He has followed the party to the door.
        oldDuke.Transform.Position = new Vector3(929, -27, 2.5f);
        var door = root.Find(Transition21.BossDoorName)!.GetComponent<Animator>()!;
        RunTo(host, scene, 0, 1);
        // The ship's own Duke waits hidden while the sewer is still the stage.
        var shipDuke = scene.stage!.Object.Find(Transition.AllyDukeName)!;
        Assert.False(shipDuke.ActiveSelf);
        RunTo(host, scene, 0, 89);
        Assert.False(door.IsPlaying(Transition5.OpenClip));
        host.Run(1);
        Assert.True(door.IsPlaying(Transition5.OpenClip));

        RunTo(host, scene, 1, 180);
        // Taken late in state 1, before the handover, so that the new Duke can be held to within
        // one unit of where the old one was last seen.
        var lastSeen = oldDuke.Transform.Position;
        var ship = HandedOver(host);
        Assert.Equal("stage22", ship.Name);
        Assert.True(oldDuke.IsDestroyed || oldDuke.Object.IsDestroyed);
        var duke = Assert.Single(Dukes());
        Assert.Same(shipDuke, duke.Object);
        Assert.True(Vector3.Distance(lastSeen, duke.Transform.Position) < 1f, $"duke at {duke.Transform.Position}, the old one at {lastSeen}");
        Assert.True(Log.Contains("remove old duke"));
        Assert.All(party, p => Assert.Same(ship, p.Object.Parent));
        Assert.Same(ship.Find("camBound0"), CameraBound.current?.Object);
    }

    [Fact]
    public void The_coast_slides_in_from_55_to_0_by_step_205_and_the_party_leaps_ashore_without_the_duke()
    {
        var (host, root, scene, party) = Start(22, 2, new Vector3(996, -27, 0.5f));
        Assert.IsType<Transition22>(scene);
        // Difficulty is global state. The ship runs at Gamer, and the check for Normal after the
        // handover means something only because the value was different here.
        Assert.Equal(KindRules.Gamer, Global.diffID);
        var duke = root.Find(Transition.AllyDukeName)!.GetComponent<Player>()!;
        RunTo(host, scene, 0, 1);
        var coast = scene.stage!.Object.Find(Transition22.CoastName)!.Transform;
        Assert.Equal(Transition22.TerrainStart - 0.3f, coast.Position.X, 0.001f);
        RunTo(host, scene, 0, 204);
        // Step 204 is still short of the mark and 205 has reached it, with up to 0.03 of overshoot
        // allowed; five steps later the coast must not have drifted on.
        Assert.True(coast.Position.X > 0);
        host.Run(1);
        Assert.Equal(205, scene.stateFrame);
        Assert.InRange(coast.Position.X, -0.03f, 0f);
        host.Run(5);
        Assert.InRange(coast.Position.X, -0.03f, 0f);

        var shore = HandedOver(host);
        Assert.Equal("stage23", shore.Name);
        Assert.Equal(23, Global.stageID);
        // The ship's highest difficulty stays with the ship: the coast's fighters start at the party's own.
        Assert.Equal(KindRules.Normal, Global.diffID);
        Assert.Same(shore.Find("camBound0"), CameraBound.current?.Object);
        Assert.Equal(0, CameraBound.syncBoundID);
        Assert.True(duke.IsDestroyed || duke.Object.IsDestroyed);
        Assert.Empty(Dukes());
        // Landed on the beach, a step below the deck.
        Assert.All(party, p =>
        {
            Assert.Same(shore, p.Object.Parent);
            // The party set out at y -27, so this range means about one unit lower; z must also
            // pass 3 from a start at 0.5.
            Assert.InRange(p.Transform.Position.Y, -28.3f, -27.7f);
            Assert.True(p.Transform.Position.Z > 3, $"{p.Name} at {p.Transform.Position}, off the beach");
        });
    }
}
