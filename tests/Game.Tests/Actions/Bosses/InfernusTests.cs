/*
 * Runs Infernus from its template through growth, entrance and death, and checks the flying head's
 * return to its spawn point. World boots the stage, places a foe and sets the boss to a chosen
 * scale, and Flames counts the fires burning in the scene. FighterKit.Step takes the frame number,
 * so protection is checked as that number plus 5. The camera position, boss list, boss name and
 * object map are static, and the tests set or clear the first two themselves where a check depends
 * on them.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;
using Corvath.World;

namespace Corvath.Game.Tests.Actions.Bosses;

// Infernus from its real template: its growth and fire, and where it is the stage's boss.
public class InfernusTests
{
    static (HeadlessHost host, Player boss, Player target) World(int stage, float scale, Vector3 targetAt, int difficulty = 0)
    {
        var host = FighterWorld.Boot(stage, difficulty);
        var target = AIKit.Foe(host, targetAt);
        var boss = FighterWorld.SetUp("bossInfernus", new Vector3(0, 0.2f, 0));
        boss.scale = scale;
        // The transform must agree with scale, and height carries a factor of 1.1 that Grow keeps
        // as well.
        boss.Transform.LocalScale = new Vector3(scale, 1.1f * scale, scale);
        boss.targetObj = target;
        return (host, boss, target);
    }

    static int Flames(HeadlessHost host)
    {
        var all = new List<Weapon>();
        host.Scene.FindAll(all);
        // Destroyed and inactive weapons are left out, so the number is that of the flames burning
        // now.
        return all.Count(w => !w.IsDestroyed && w.Object.ActiveInHierarchy && w.Name.StartsWith("bossInfernusFlame", StringComparison.Ordinal));
    }

    [Fact]
    public void It_grows_by_0_0024_every_20_steps_up_to_1_and_leaves_fire_every_20_steps_at_the_limit_too()
    {
        // The target is 40 away, so the boss stays in its kind state for the 200 steps, as the
        // loop checks.
        var (host, p, _) = World(2, 0.99f, new Vector3(40, 0, 0));
        p.setState(GameObj.BOSSINFERNUS);
        var sizes = new List<float>();
        var fires = new List<int>();
        for (int step = 1; step <= 200; step++)
        {
            FighterKit.Step(p, 1000 + step);
            Assert.Equal(GameObj.BOSSINFERNUS, p.state);
            // Holds after steps 1, 21, 41 and so on up to 181, ten samples in all, each taken just
            // after a growth step.
            if (p.stateFrame % 20 == 1)
            {
                sizes.Add(p.scale);
                fires.Add(Flames(host));
            }
        }
        // The limit is tested before adding: 0.9996 is still below 1, so one more 0.0024 gives
        // 1.002, and there it stops.
        var expected = new[] { 0.9924f, 0.9948f, 0.9972f, 0.9996f, 1.002f, 1.002f, 1.002f, 1.002f, 1.002f, 1.002f };
        Assert.Equal(expected.Length, sizes.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], sizes[i], 4);
        // One more flame per sample with none gone out, also in the samples where the size no
        // longer changes.
        Assert.Equal(Enumerable.Range(1, 10), fires);
        Assert.Equal(p.defaultWalkSpeed * 1.002f, p.walkSpeed, 4);
        Assert.Equal(1.1f * 1.002f, p.Transform.LocalScale.Y, 4);
        // Facing left, it grows facing left.
        p.scale = 0.5f;
        p.Transform.LocalScale = new Vector3(-0.5f, 0.55f, 0.5f);
        // Called directly: 0.5 grows to 0.5024, the sign of x is kept, and y becomes 1.1 times the
        // new scale.
        InfernusStates.Grow(p);
        Assert.Equal(new Vector3(-0.5024f, 1.1f * 0.5024f, 0.5024f), p.Transform.LocalScale);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(5, false)]
    [InlineData(50, false)]
    public void It_is_the_stage_boss_on_stage_2_only_and_its_entrance_waits_untouchable_until_the_camera_comes(int stage, bool boss)
    {
        var (_, p, _) = World(stage, 1f, new Vector3(10, 0, 0));
        // With the camera far off the entrance stays in +1 and is protected until frame 500 + 5,
        // yet it already registers the boss on stage 2.
        FollowCam.camPos = new Vector3(-200, 0, 0);
        p.setState(GameObj.BOSSINFERNUS + 1);
        FighterKit.Step(p, 500);
        Assert.Equal(GameObj.BOSSINFERNUS + 1, p.state);
        Assert.Equal(505, p.invFrame);
        Assert.Equal(boss, GameObj.bossList.Contains(p));
        if (boss) Assert.Equal(TextDB.Translate(InfernusStates.BossTerm), GameObj.bossName);
        // Puts the camera one view width plus 28 to the left of the boss, which is near enough for
        // the next step to go on to +3.
        FollowCam.camPos = new Vector3(p.Transform.Position.X - FollowCam.getWidth() - 28, 0, 0);
        FighterKit.Step(p, 501);
        Assert.Equal(GameObj.BOSSINFERNUS + 3, p.state);
        // The re-plan of its kind state names it again on stage 2 only.
        GameObj.bossList.Clear();
        p.setState(GameObj.BOSSINFERNUS);
        FighterKit.Step(p, 600);
        Assert.Equal(boss, GameObj.bossList.Contains(p));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void On_Gamer_its_death_lets_one_ghost_loose_and_a_second_death_while_it_lives_no_other(int difficulty, int ghosts)
    {
        var (host, p, _) = World(2, 1f, new Vector3(10, 0, 0), difficulty);
        p.setState(GameObj.BOSSINFERNUS + 2);
        FighterKit.Step(p, 700);
        Assert.Equal(GameObj.ST_DIE, p.state);
        // Sent through its death again while the first ghost lives. The ghost is kept in objectMap
        // under the boss's id plus a suffix, so one boss has one key and the count must stay at
        // one.
        p.setState(GameObj.BOSSINFERNUS + 2);
        FighterKit.Step(p, 701);
        var all = new List<Weapon>();
        host.Scene.FindAll(all);
        Assert.Equal(ghosts, all.Count(w => !w.IsDestroyed && w.Name.StartsWith("bossInfernusGhost", StringComparison.Ordinal)));
        Assert.Equal(ghosts == 1, GameObj.objectMap.ContainsKey(p.objectID + InfernusStates.GhostSuffix));
    }

    [Fact]
    public void The_flying_head_snaps_back_to_its_spawn_point_once_it_floats_more_than_4_above_it()
    {
        var host = FighterWorld.Boot(4);
        var target = AIKit.Foe(host, new Vector3(30, 0, 0));
        var head = FighterWorld.SetUp("bossHead", new Vector3(0, 0.2f, 0));
        head.targetObj = target;
        head.setState(GameObj.BOSSHEAD);
        var spawn = head.spawnPos;
        // 4.1 is just over the limit of 4, and one step must bring it back to less than 1 above
        // the spawn point.
        head.Transform.Position = spawn + new Vector3(0, 4.1f, 0);
        FighterKit.Step(head, 800);
        Assert.True(head.Transform.Position.Y < spawn.Y + 1, $"still up at {head.Transform.Position}");
        // It carries the knight's title on stage 4.
        Assert.Contains(head, GameObj.bossList);
    }
}
