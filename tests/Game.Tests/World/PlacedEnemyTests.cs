using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// Enemies placed ahead of the party: dormant until the camera comes, the party's extra copies, the
// difficulty range, and the distant marchers.
public class PlacedEnemyTests
{
    static HeadlessHost World(int stage)
    {
        var host = FighterWorld.Boot(stage);
        // A local player on its feet: dormant enemies wait for nobody while the whole party is down.
        var one = FighterWorld.Place("charJulius", new Vector3(0, 0.2f, 0));
        one.hasStarted = true; // it only has to be there, on its feet
        one.hp = 100;
        Player.plrLocal[0] = one;
        FollowCam.ignoreFrame = -1;
        return host;
    }

    /// <summary>An enemy placed the way a stage file places one: its components' values in before they wake.</summary>
    static Player Place(HeadlessHost host, string template, Vector3 at, Action<SceneObject>? add = null)
    {
        host.Scene.BeginBuild();
        Player p;
        try
        {
            p = FighterWorld.Place(template, at);
            add?.Invoke(p.Object);
        }
        finally { host.Scene.EndBuild(); }
        return p;
    }

    static AIFarStory Dormant(HeadlessHost host, Vector3 at, bool towardRight = false, string template = "enemyBruce")
    {
        AIFarStory? far = null;
        Place(host, template, at, o =>
        {
            far = o.AddComponent<AIFarStory>();
            far.towardRight = towardRight;
        });
        return far!;
    }

    [Theory]
    [InlineData(5, 15f)]
    [InlineData(9, 18f)]
    [InlineData(10, 18f)]
    public void A_dormant_enemy_counts_down_when_the_camera_comes_within_3_of_its_wake_point_and_wakes_20_steps_later(int stage, float offset)
    {
        var host = World(stage);
        var far = Dormant(host, new Vector3(40, 0.2f, 0));
        var p = far.plr!;
        Assert.Equal(offset, far.offsetX);
        Assert.False(p.Enabled);
        Assert.True(p.isSetUpDone);
        Assert.False(p.Object.Find("hurtBox")!.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(p.Object.Find("body")!.ActiveSelf);

        // Just outside the window for a long while: nothing.
        FollowCam.camPos = new Vector3(40 - offset - 3.05f, 0, 0);
        host.Run(60);
        Assert.Equal(AIFarStory.Dormant, far.state);
        Assert.False(p.Enabled);

        FollowCam.camPos = new Vector3(40 - offset + 2.95f, 0, 0);
        host.Run(1);
        Assert.Equal(AIFarStory.CountingDown, far.state);
        int started = Common.frameCount;
        host.Run(18);
        Assert.False(p.Enabled);
        Assert.Equal(Common.frameCount + 10, CameraBound.blockBoundFrame);
        host.Run(1);
        int woke = Common.frameCount;
        Assert.Equal(started + 19, woke); // the 20th step of the countdown, counting the step that began it
        Assert.Equal(AIFarStory.Woken, far.state);
        Assert.True(p.Enabled);
        Assert.Equal(woke + 50, p.invFrame);
        Assert.Equal(woke + 1, p.spawnFrame);
        Assert.Equal(woke + 10, CameraBound.blockBoundFrame);
        Assert.True(p.Object.Find("hurtBox")!.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(p.Object.Find("body")!.ActiveSelf);
        host.Run(3);
        Assert.Null(p.Object.GetComponent<AIFarStory>());
    }

    [Fact]
    public void A_camera_freeze_or_a_party_all_down_holds_every_wake_and_a_camera_gone_past_wakes_only_a_toward_right_enemy()
    {
        var host = World(5);
        var plain = Dormant(host, new Vector3(40, 0.2f, -2));
        var toward = Dormant(host, new Vector3(40, 0.2f, 2), towardRight: true);
        host.Run(30);

        // The camera jumps well past both wake points (a teleport).
        FollowCam.camPos = new Vector3(60, 0, 0);
        FollowCam.ignoreFrame = Common.frameCount + 40;
        host.Run(40);
        Assert.Equal(AIFarStory.Dormant, toward.state);

        FollowCam.ignoreFrame = -1;
        Player.plrLocal[0]!.hp = 0;
        host.Run(40);
        Assert.Equal(AIFarStory.Dormant, toward.state);

        Player.plrLocal[0]!.hp = 100;
        host.Run(21);
        Assert.Equal(AIFarStory.Woken, toward.state);
        Assert.Equal(AIFarStory.Dormant, plain.state);
        Assert.False(plain.plr!.Enabled);
    }

    [Fact]
    public void A_toward_right_enemy_behind_a_checkpoint_waits_for_the_camera_in_the_ordinary_way()
    {
        var host = World(5);
        Checkpoint.checkpointPos = new Vector3(30, 0.2f, 0);
        var far = Dormant(host, new Vector3(40, 0.2f, 0), towardRight: true);
        Assert.False(far.towardRight);
        FollowCam.camPos = new Vector3(60, 0, 0);
        host.Run(80);
        Assert.Equal(AIFarStory.Dormant, far.state);
    }

    static List<Player> Copies() =>
        GameObj.objectMap.Values.OfType<Player>().Where(p => p.defaultState == GameObj.ENEMYBRUCE && p.Transform.Position.X > 40.5f).ToList();

    [Theory]
    [InlineData(1, 1f, 0f, 0)]
    [InlineData(2, 1f, 0f, 1)]
    [InlineData(3, 1f, 0f, 2)]
    [InlineData(4, 1f, 0f, 3)]
    [InlineData(1, 0.5f, 0.2f, 1)] // 0.2: one copy
    [InlineData(2, 0.5f, 0.2f, 1)] // 0.7
    [InlineData(3, 0.5f, 0.2f, 2)] // 1.2: two
    [InlineData(4, 0.5f, 0.2f, 2)] // 1.7
    [InlineData(4, 0f, 0f, 0)]
    public void A_woken_enemy_brings_the_rounded_up_copies_of_its_party_share_one_unit_apart(int players, float ratio, float baseCount, int copies)
    {
        var host = World(5);
        for (int i = 0; i < players; i++) Global.myControl[i] = TobCtrl.KEYS0 + (i % 2);
        AIFarStory? far = null;
        Place(host, "enemyBruce", new Vector3(40, 0.2f, 0), o =>
        {
            var extra = o.AddComponent<ExtraSpawner>();
            extra.extraPlayerRatio = ratio;
            extra.extraPlayerBase = baseCount;
            far = o.AddComponent<AIFarStory>();
        });
        string id = far!.plr!.objectID;
        far.turnOnObj();
        host.Run(2);
        var made = Copies().OrderBy(c => c.Transform.Position.X).ToList();
        Assert.Equal(copies, made.Count);
        for (int i = 0; i < made.Count; i++)
        {
            Assert.Equal(40f + i + 1, made[i].Transform.Position.X, 3);
            Assert.True(made[i].Enabled, "a copy wakes at once");
            Assert.Equal(GameObj.idPlaced(made[i].Transform.Position), made[i].objectID);
            Assert.NotNull(made[i].GetComponent<ExtraSpawner>());
        }
        Assert.Equal(id, far.plr!.objectID);
        Assert.Equal(1, Log.Count("count="));
        // A copy brings no copies of its own.
        foreach (var c in made) c.GetComponent<ExtraSpawner>()!.OnTurnOn();
        host.Run(2);
        Assert.Equal(copies, Copies().Count);
    }

    [Fact]
    public void A_player_joining_after_the_wake_gets_the_copies_a_later_wake_would_make_lined_up_from_the_wake_point()
    {
        var host = World(5);
        Global.myControl[0] = TobCtrl.KEYS0;
        Global.myControl[1] = TobCtrl.KEYS1;
        AIFarStory? far = null;
        var p = Place(host, "enemyBruce", new Vector3(40, 0.2f, 0), o =>
        {
            var extra = o.AddComponent<ExtraSpawner>();
            extra.extraPlayerRatio = 0.5f;
            extra.extraPlayerBase = 0.2f;
            far = o.AddComponent<AIFarStory>();
        });
        far!.turnOnObj();
        host.Run(2);
        Assert.Single(Copies()); // 0.7
        // The enemy walks off before the third player comes: a peer that woke it only now lines its copies up
        // from where it was placed, so the late copy goes there too.
        p.Transform.Position = new Vector3(35, 0.2f, 0);
        Global.myControl[2] = TobCtrl.KEYS0;
        host.Run(3);
        var made = Copies().OrderBy(c => c.Transform.Position.X).ToList();
        Assert.Equal(2, made.Count); // 1.2
        Assert.Equal(42f, made[1].Transform.Position.X, 3);
        Assert.Equal(GameObj.idPlaced(new Vector3(42, 0.2f, 0)), made[1].objectID);
        Assert.True(made[1].Enabled, "a late copy wakes at once");
        // The party's share is paid once, and a smaller party takes none back.
        Global.myControl[2] = 0;
        host.Run(3);
        Assert.Equal(2, Copies().Count);
        Assert.Equal(1, Log.Count("count="));
    }

    [Theory]
    [InlineData(0, 0, 3, true)]
    [InlineData(2, 0, 1, false)]
    [InlineData(0, 1, 3, false)]
    [InlineData(1, 1, 3, true)]
    public void An_enemy_outside_its_difficulty_range_is_not_there(int difficulty, int min, int max, bool present)
    {
        var host = World(5);
        host.Run(1); // the record is read in the first step
        Global.diffID = difficulty;
        var p = Place(host, "enemyBruce", new Vector3(10, 0.2f, 0), o =>
        {
            var extra = o.AddComponent<ExtraSpawner>();
            extra.minDiffID = min;
            extra.maxDiffID = max;
        });
        host.Run(2);
        Assert.Equal(present, p.Object.ActiveSelf);
    }

    [Fact]
    public void A_distant_enemy_waits_marches_and_switches_on_at_its_first_tick_of_waiting()
    {
        var host = World(5);
        AIFar? far = null;
        var p = Place(host, "enemyBruce", new Vector3(10, 0.2f, 5), o =>
        {
            far = o.AddComponent<AIFar>();
            far.waitSec = 2;
        });
        Assert.Equal(60, far!.waitFrame);
        Assert.Equal(9999, far.waitNumber);
        host.Run(5);
        Assert.False(p.Enabled);
        Assert.False(p.Object.Find("body")!.ActiveSelf);
        Assert.False(p.Object.Find("hurtBox")!.ActiveSelf);

        // It marches from its 60th background frame (plus its random offset) until its 500th, 0.07 per frame.
        var start = p.Transform.Position;
        int steps = 0;
        while (far.state == AIFar.Marching && steps < 2000) { host.Run(1); steps++; }
        Assert.Equal(AIFar.Waiting, far.state);
        float marched = Vector3.Distance(start, p.Transform.Position);
        int frames = (int)MathF.Round(marched / AIFar.MarchStep);
        Assert.InRange(frames, AIFar.MarchFrames - 60 - 30, AIFar.MarchFrames - 60 + 1);
        Assert.InRange(steps, (int)((AIFar.MarchFrames - 30) / AIFar.FramesPerStep) - 2, (int)(AIFar.MarchFrames / AIFar.FramesPerStep) + 2);

        // The enemy list holds fewer than 9999: it switches on at the first 30-frame tick (one frame in).
        host.Run(3);
        Assert.True(p.Enabled);
        Assert.True(p.Object.Find("body")!.ActiveSelf);
        Assert.Null(p.Object.GetComponent<AIFar>());
    }
}
