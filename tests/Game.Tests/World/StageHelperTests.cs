/*
 * Tests the small helpers of a stage, namely the spawner door, the minion summoner, the breakable
 * shield, the chain ball and the effect spawner, by counting steps. A test boots a host, builds
 * the helper with the actors it watches, sets the hit points, states or positions that drive it,
 * and reads the outcome after an exact number of host.Run steps. The helpers find players, bosses
 * and enemies through static lists and settings, which are filled after the boot and before the
 * steps that depend on them. A change in when a helper acts, even by one step, shows up here.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Items;
using Corvath.Game.Tests.Online;
using Corvath.Online;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class SpawnerDoorTests
{
    const string Minion = "testMinion";

    /// <summary>
    /// Registers the fighter under the name that the door's list holds. This must be done before
    /// the door opens, since the door spawns by name.
    /// </summary>
    static void RegisterMinion() => Templates.Register(Minion, s =>
    {
        var o = s.CreateObject(Minion);
        o.AddComponent<StillFighter>();
        o.AddComponent<Animator>();
        return o;
    });

    /// <summary>
    /// The list is filled after the door is created but before a step runs, so the door's first
    /// step already sees it. Zero templates gives an empty list.
    /// </summary>
    static SpawnerDoor Door(HeadlessHost host, int templates)
    {
        RegisterMinion();
        var o = Templates.Spawn("spawnerDoor", Vector3.Zero, Quaternion.Identity, Global.rootRoom, host.Scene)!;
        var door = o.GetComponent<SpawnerDoor>()!;
        door.objSpawn = Enumerable.Repeat(Minion, templates).ToList();
        return door;
    }

    /// <summary>
    /// The actor stands at x -20, and only groundPos is set near the door. The door opens or stays
    /// shut by groundPos, so that is what it measures from.
    /// </summary>
    static StillFighter LocalPlayer(HeadlessHost host, float groundX)
    {
        var p = HitKit.Actor<StillFighter>(host, "p1_0", new Vector3(-20, 0, 0), 1);
        p.isPlrLocal = true;
        p.groundPos = new Vector3(groundX, 0, 0);
        Player.plrLocal[0] = p;
        return p;
    }

    [Fact]
    public void A_door_of_three_lets_them_out_10_60_and_110_steps_after_opening_side_by_side_with_numbered_ids()
    {
        var host = WeaponKit.Boot();
        var door = Door(host, 3);
        LocalPlayer(host, -3.9f);
        host.Run(1);
        Assert.Equal(GameObj.ST_ACTIVATE, door.state);
        // The opening must also be queued for the other players, under the door's own id.
        Assert.Contains((door.objectID, GameObj.ST_ACTIVATE), Outbox.Actions());

        var released = new List<(int step, GameObj g)>();
        // The last fighter comes at step 110, and the 60 steps after it give the door time to
        // shut.
        for (int step = 1; step <= 170; step++)
        {
            host.Run(1);
            // The door's spawnID counts those let out so far, so the ids between what is recorded
            // and that count are new. Two released in one step would both be caught.
            for (int n = released.Count + 1; n <= door.spawnID; n++)
            {
                var g = host.Scene.Roots.SelectMany(Flatten).First(o => o.GetComponent<GameObj>()?.objectID == door.objectID + "s" + n).GetComponent<GameObj>()!;
                released.Add((step, g));
            }
        }
        Assert.Equal(new[] { 10, 60, 110 }, released.Select(r => r.step));
        Assert.Equal(new[] { "sp0_0s1", "sp0_0s2", "sp0_0s3" }, released.Select(r => r.g.objectID));
        Assert.Equal(new[] { 0f, 0.5f, -0.5f }, released.Select(r => r.g.Transform.Position.X));
        Assert.All(released, r =>
        {
            Assert.Equal(-0.8f, r.g.Transform.Position.Z, 4);
            Assert.Equal(GameObj.AI_INTRODOOR, r.g.state);
            Assert.Equal(GameObj.AI_INTRODOOR, r.g.introState);
            Assert.Equal(2, r.g.teamID);
        });
        // All out: shut again, and no one opens it any more.
        Assert.Equal(GameObj.ST_STAND, door.state);
        // The player has not moved from 3.9 units away, so only the spent list can be keeping the
        // door shut.
        host.Run(100);
        Assert.Equal(GameObj.ST_STAND, door.state);
    }

    static IEnumerable<SceneObject> Flatten(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Flatten));

    /// <summary>
    /// The limit itself is outside: 3.9 opens and 4 does not. In the last case the player stands
    /// right at the door, so distance cannot be what keeps it shut.
    /// </summary>
    [Theory]
    [InlineData(-3.9f, 3, true)]
    [InlineData(-4f, 3, false)]
    [InlineData(0f, 0, false)]      // a door with nobody to let out never opens
    public void A_local_player_opens_the_door_from_under_4_units_across(float groundX, int templates, bool opens)
    {
        var host = WeaponKit.Boot();
        var door = Door(host, templates);
        LocalPlayer(host, groundX);
        host.Run(3);
        Assert.Equal(opens ? GameObj.ST_ACTIVATE : GameObj.ST_STAND, door.state);
    }
}

public class MinionSummonerTests
{
    /// <summary>
    /// Lists the boss before the summoner takes its first step, then runs that step, so the tests
    /// start with a summoner that is already set up.
    /// </summary>
    static ZodovazeMinions Summoner(HeadlessHost host, float bossMaxHP, out GameObj boss)
    {
        boss = HitKit.Actor(host, "boss", new Vector3(30, 0, 0), 2, bossMaxHP);
        GameObj.bossList.Add(boss);
        var o = host.Scene.CreateObject("summoner", Global.rootRoom);
        var s = o.AddComponent<ZodovazeMinions>();
        host.Run(1);
        return s;
    }

    /// <summary>
    /// Counts the moves into the attack state, not the steps spent in it, so a summon that lasts
    /// many steps is still one.
    /// </summary>
    static int Summons(HeadlessHost host, ZodovazeMinions s, int steps)
    {
        int n = 0;
        for (int i = 0; i < steps; i++)
        {
            int before = s.state;
            host.Run(1);
            if (before != GameObj.ST_ATTACK && s.state == GameObj.ST_ATTACK) n++;
        }
        return n;
    }

    [Fact]
    public void Summons_come_a_phase_of_lost_hit_points_apart_with_a_double_summon_pushing_the_next_one_further()
    {
        var host = WeaponKit.Boot();
        // A stage started on its own plays at the hardest level once a minion arrives.
        Global.isStandalone = false;
        var s = Summoner(host, 480, out var boss);
        Assert.Same(s, GameObj.getObject(GameObj.ID_KRAKMINIONS));

        // One point short of the threshold on purpose. The first summon comes at 50 lost and
        // brings two minions, taking spawnID from 1 to 3. The next one comes only at 150 lost, 100
        // further on, and brings one.
        boss.hp = 480 - 49;
        Assert.Equal(0, Summons(host, s, 40));
        boss.hp = 480 - 50;
        Assert.Equal(1, Summons(host, s, 200));
        Assert.Equal(3, s.spawnID);
        // Each minion takes the count after its own spawn: the count starts at 1.
        Assert.NotNull(GameObj.getObject("krakMinionss2"));
        Assert.NotNull(GameObj.getObject("krakMinionss3"));
        Assert.Equal(1, ZodovazeMinions.lineID);

        boss.hp = 480 - 149;
        Assert.Equal(0, Summons(host, s, 60));
        boss.hp = 480 - 150;
        Assert.Equal(1, Summons(host, s, 200));
        Assert.Equal(4, s.spawnID);
        // The line moves on once per summon and not per minion: it is 1 after the two of the first
        // summon and 2 now.
        Assert.Equal(2, ZodovazeMinions.lineID);
    }

    [Fact]
    public void On_the_hardest_difficulty_with_two_extra_players_a_summon_needs_fewer_than_5_enemies_in_the_area()
    {
        var host = WeaponKit.Boot();
        var s = Summoner(host, 480, out var boss);
        Global.diffID = 2;
        // A loss of 30 is enough at this level with this party, while in the test above 49 was
        // not.
        boss.hp = 480 - 30;
        RoomMenu.playerCount = 3;
        Assert.Equal(2f, Global.ExtraPlayerCount());
        for (int i = 0; i < 5; i++) GameObj.enemyList.Add(HitKit.Actor(host, "e" + i, Vector3.Zero, 2));
        Assert.Equal(0, Summons(host, s, 40));
        // Taking one off the list is enough, though its actor stays in the scene. The boss's hit
        // points have not changed, so the summon held back by the fifth enemy was still due.
        GameObj.enemyList.RemoveAt(0);
        Assert.Equal(1, Summons(host, s, 40));
    }
}

public class StageHelperTests
{
    [Fact]
    public void A_broken_shield_sounds_once_goes_red_and_is_hidden_10_steps_later()
    {
        var host = WeaponKit.Boot();
        var holder = HitKit.Actor(host, "holder", Vector3.Zero, 2);
        var o = host.Scene.CreateObject("shield", holder.Object);
        var sprite = o.AddComponent<SpriteRenderer>();
        var shield = o.AddComponent<ShieldBloodFeather>();
        host.Run(1);
        // The counter moves on as the step runs, so the hit is dated one ahead to fall on the very
        // step that follows.
        holder.hurtFrame = Common.frameCount + 1;
        host.Run(1);
        Assert.Equal(ShieldBloodFeather.Hurt, sprite.Color);
        host.Run(10);
        Assert.Equal(ColorF.White, sprite.Color);

        shield.hp = 0;
        host.Run(2);
        Assert.Equal(1, shield.state);
        Assert.Equal(ShieldBloodFeather.Hurt, sprite.Color);
        // Ten steps have now passed since the hit points went to 0 and the shield still shows. The
        // first of them only began the break, so the tenth after that is the next one.
        host.Run(8);
        Assert.True(sprite.Enabled);
        host.Run(1);
        Assert.False(sprite.Enabled);
        Assert.Equal(ColorF.White, sprite.Color);
    }

    [Fact]
    public void The_chain_ball_circles_its_holder_stalls_4_steps_when_it_is_hit_and_goes_with_it()
    {
        var host = WeaponKit.Boot();
        var holder = HitKit.Actor(host, "bane", Vector3.Zero, 2);
        // The ball takes its holder as hit when the holder's state equals this one, so it has to
        // be set for the stall to happen at all.
        holder.hurtState = GameObj.ST_HURT;
        var ball = host.Scene.CreateObject("baneBall", holder.Object);
        ball.AddComponent<SpriteRenderer>();
        var chain = ball.AddComponent<BaneChain>();
        host.Run(10);
        Assert.Equal(5f, chain.dist);
        float angle = chain.angle;
        Assert.Equal(10 * 0.07f, angle, 3);

        holder.state = GameObj.ST_HURT;
        holder.stateFrame = 0;
        // The holder's stateFrame is raised by hand before each step. Of these six steps the ball
        // stands still for four and turns in two, so the angle goes from 0.7 to 0.84.
        for (int i = 0; i < 6; i++)
        {
            holder.stateFrame++;
            host.Run(1);
        }
        Assert.Equal(angle + 2 * 0.07f, chain.angle, 3);
        // It hangs 4 up on an ellipse round the holder, half as wide again in depth.
        var p = ball.Transform.Position;
        Assert.Equal(4f, p.Y, 3);
        Assert.Equal(1f, (p.X * p.X) / 25f + (p.Z * p.Z) / (7.5f * 7.5f), 2);

        holder.hp = 0;
        host.Run(1);
        Assert.True(ball.IsDestroyed);
    }

    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(3, new[] { 1, 4, 7 })]
    public void An_effect_spawner_fires_on_the_steps_its_interval_picks_and_an_interval_of_1_fires_every_step(int interval, int[] steps)
    {
        var host = WeaponKit.Boot();
        // Firing goes by the global step counter, so it is set to 0 to make the expected steps
        // hold whatever ran before.
        Common.frameCount = 0;
        var o = host.Scene.CreateObject("spawner", Global.rootRoom);
        var spawner = o.AddComponent<FXSpawner>();
        spawner.interval = interval;
        spawner.objSpawn = "fxTrailFire";
        var fired = new List<int>();
        int count = 0;
        for (int i = 0; i < 7; i++)
        {
            host.Run(1);
            int n = WeaponKit.CountOnStage("fxTrailFire");
            // A firing is read from a rise in the number of effects, which works only while none
            // ends in the same step. Interval 3 fires where the counter leaves a remainder of 1,
            // at 1, 4 and 7. Dividing by 1 never leaves a remainder, which is why that interval
            // has a case of its own.
            if (n > count) fired.Add(Common.frameCount);
            count = n;
        }
        Assert.Equal(steps, fired);
    }
}
