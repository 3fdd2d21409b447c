/*
 * Checks how actors are named, registered and removed in the static tables of GameObj. Ids are
 * built from positions and numbers and serve as keys of objectMap; when two actors share a key the
 * later one holds it, and removal leaves an entry alone if another actor holds it. The remaining
 * tests cover the set-up on an actor's first step, the player slot, the area an actor starts in
 * and what a stage reset clears. As the tables are static, each test that touches them boots a
 * host first.
 */
using Corvath.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actors;

public class RegistryTests
{
    /// <summary>
    /// X keeps one decimal and z is cut to a whole number, both after flooring to tenths. So -0.04
    /// is -0.4 tenths, floors to -1 and reads -0.1, while z -3.45 floors to -35 tenths, or -3.5,
    /// and is cut to -3. Height is not part of the id.
    /// </summary>
    [Theory]
    [InlineData(12.31f, 4f, "12.3_4")]
    [InlineData(12.36f, 4f, "12.3_4")]
    [InlineData(1f, -3.45f, "1_-3")]
    [InlineData(1f, 3.45f, "1_3")]
    [InlineData(-0.04f, 12.9f, "-0.1_12")]
    [InlineData(12.37f, -0.05f, "12.3_0")] // -1 tenth truncates toward zero
    [InlineData(5f, -0.15f, "5_0")]
    [InlineData(5f, -1.05f, "5_-1")]
    public void Placed_fighter_ids_floor_to_tenths(float x, float z, string id)
    {
        Assert.Equal(id, GameObj.idPlaced(new Vector3(x, 7f, z)));
    }

    [Fact]
    public void Every_id_form_reads_as_peers_expect()
    {
        var p = new Vector3(0.25f, 2f, -1.35f);
        Assert.Equal("12.3_-1_4", GameObj.idArena(new Vector3(12.34f, 0, -1.25f), 4));
        // A whole x is written without a decimal: 3.05 floors to 30 tenths and reads 3, not 3.0.
        Assert.Equal("3_7_2", GameObj.idArena(new Vector3(3.05f, 0, 7.9f), 2));
        Assert.Equal("0_0_3", GameObj.idChariot(Vector3.Zero, 3));
        // Rounded forms: 2.5 tenths goes to the even 2, -13.5 tenths to -14, which truncates to -1.
        Assert.Equal("w0.2_-1", GameObj.idCarry(p));
        Assert.Equal("mountShmog_0.2_-1mt", GameObj.idMount("mountShmog", p));
        // From here on these forms write the coordinates as they are, so fractions finer than a
        // tenth remain in the id.
        Assert.Equal("br0.25_-1.35", GameObj.idBreakable(p));
        Assert.Equal("check0.25_-1.35", GameObj.idCheckpoint(p));
        Assert.Equal("fl0.25_-1.35", GameObj.idFortLadder(p));
        Assert.Equal("door0.25_-1.35", GameObj.idStage1Door(p));
        Assert.Equal("sp0.25_-1.35", GameObj.idSpawnerDoor(p));
        Assert.Equal("stage10Ball0.25", GameObj.idStage10Ball(p));
        // This form and the next use the height, 2, where the ones above use z.
        Assert.Equal("wall0.25_2", GameObj.idWall(p));
        Assert.Equal("Ball0.25_2", GameObj.idStage5Ball(p));
        // Negative zero must read as 0; written with its sign, the same spot could get two
        // different ids.
        Assert.Equal("br0_-0.5", GameObj.idBreakable(new Vector3(-0f, 0, -0.5f)));
        // Both coordinates are cut toward zero, so -2.7 gives -2 and not -3.
        Assert.Equal("cart3_-2", GameObj.idCart(new Vector3(3.9f, 0, -2.7f)));
        Assert.Equal("p3p", GameObj.idPlayer(3));
        Assert.Equal("p3p_1", GameObj.idLocalPlayer("p3p", 1));
        Assert.Equal("12.3_4s2", GameObj.idSpawnChild("12.3_4", 2));
        Assert.Equal("wv2_3", GameObj.idWave(2, 3));
        Assert.Equal("p3p_0ghost", GameObj.idGhost("p3p_0"));
        Assert.Equal("12.3_4_shadow", GameObj.idShadowClone("12.3_4"));
        Assert.Equal("p3p_0petsca", GameObj.idPet("p3p_0"));
        Assert.True(GameObj.isPlayerID("p1p_0"));
        Assert.False(GameObj.isPlayerID("12.3_4"));
        Assert.False(GameObj.isPlayerID(""));
    }

    [Fact]
    public void A_clash_logs_and_the_last_registration_wins_and_removal_is_by_identity()
    {
        var host = TestWorld.Boot();
        var a = ActorKit.Make(host, "enemyA");
        var b = ActorKit.Make(host, "enemyB");
        a.addObject(GameObj.idPlaced(new Vector3(12.31f, 0, 4)));
        a.addObject(); // the same actor again is no clash
        Assert.Equal(0, Log.Count("objID clash"));
        // X 12.36 floors to the same tenth as 12.31, so both positions give the id 12.3_4 and b
        // takes over the entry.
        b.addObject(GameObj.idPlaced(new Vector3(12.36f, 0, 4)));
        Assert.Equal(1, Log.Count("objID clash 12.3_4 enemyB"));
        Assert.Same(b, GameObj.objectMap["12.3_4"]);

        GameObj.enemyList.Add(a);
        GameObj.allyList.Add(a);
        // The entry now belongs to b and must survive, while a itself still has to leave the enemy
        // and ally lists.
        a.removeObject();
        Assert.Same(b, GameObj.getObject("12.3_4"));
        Assert.DoesNotContain(a, GameObj.enemyList);
        Assert.DoesNotContain(a, GameObj.allyList);

        // Destruction takes the holder out of every table.
        GameObj.enemyList.Add(b);
        b.Object.Destroy();
        host.Run(1);
        Assert.Null(GameObj.getObject("12.3_4"));
        Assert.Empty(GameObj.enemyList);
    }

    [Fact]
    public void Actors_without_an_id_share_the_empty_key_and_walks_keep_first_registration_order()
    {
        var host = TestWorld.Boot();
        var e1 = ActorKit.Make(host, "e1");
        var e2 = ActorKit.Make(host, "e2");
        e1.addObject();
        e2.addObject();
        Assert.Equal(1, Log.Count("objID clash  e2"));
        Assert.Same(e2, GameObj.objectMap[""]);

        var c = ActorKit.Make(host, "c");
        var d = ActorKit.Make(host, "d");
        var d2 = ActorKit.Make(host, "d2");
        var e = ActorKit.Make(host, "e");
        c.addObject("c");
        d.addObject("d");
        e.addObject("e");
        // Replaces d after e has been added, yet the walk below finds d2 between c and e: a key
        // keeps the place of its first registration even when its holder changes.
        d2.addObject("d");
        var order = new List<string>();
        foreach (var kv in GameObj.objectMap) order.Add(kv.Value.Name);
        Assert.Equal(new[] { "e2", "c", "d2", "e" }, order);
    }

    [Fact]
    public void Record_set_up_cleans_the_name_and_takes_position_scale_and_cursor_from_the_stage()
    {
        var host = TestWorld.Boot();
        var root = ActorKit.Stage(host, 1, new Vector3(10, 0, 0));
        var a = ActorKit.Make(host, "pickupFood (2)(Clone)", new Vector3(11.5f, 0, 1f), root);
        a.Transform.LocalScale = new Vector3(-2, 3, 2);
        // Read before the step, because the set-up runs during it and stamps the frame after this
        // one.
        int now = Common.frameCount;
        host.Run(1);
        Assert.Equal("pickupFood", a.Name);
        // The position is relative to the stage root: world x 11.5 less the root's 10.
        Assert.Equal(new Vector3(1.5f, 0, 1f), a.pos);
        Assert.Equal(a.pos, a.spawnPos);
        // Taken from the Y scale; X is -2 and Z is 2 in this example.
        Assert.Equal(3f, a.scale);
        Assert.Equal(now + 1, a.spawnFrame);
        Assert.Equal(2, a.rndID); // 2.5 rounds to the even 2
        Assert.False(GameObj.objectMap.ContainsKey(""), "the record set-up does not register");

        // A name that the set-up would shorten, so finding it unchanged shows that the second call
        // did nothing.
        a.Name = "renamed (1)";
        a.runSetUp(); // a second run does nothing
        Assert.Equal("renamed (1)", a.Name);
    }

    /// <summary>
    /// The number is the index in plrLocal. A player in no slot also gets 0, so 0 alone does not
    /// prove that it holds the first slot.
    /// </summary>
    [Fact]
    public void Player_number_is_the_local_slot_or_zero()
    {
        var host = TestWorld.Boot();
        var p = ActorKit.Make<Player>(host, "charDuve");
        var other = ActorKit.Make<Player>(host, "charJulius");
        Player.plrLocal[2] = p;
        Assert.Equal(2, p.getPlayerNo());
        Assert.Equal(0, other.getPlayerNo());
    }

    [Fact]
    public void Start_bound_is_the_area_holding_the_spawn_point_else_the_current_one()
    {
        var host = TestWorld.Boot();
        var probe = ActorKit.Make(host, "enemy", Vector3.Zero);
        Assert.Null(probe.getStartBound());

        var root = ActorKit.Stage(host);
        // Makes a trigger box 10 wide whose left edge is at x0, so the two areas below cover x 0
        // to 10 and 10 to 20 side by side.
        CameraBound Area(string name, float x0, int id)
        {
            var o = host.Scene.CreateObject(name, root);
            o.Transform.Position = new Vector3(x0 + 5, 0, 0);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(10, 10, 10);
            var b = o.AddComponent<CameraBound>();
            b.boundID = id;
            return b;
        }
        var first = Area("camBound0", 0, 0);
        var second = Area("camBound1", 10, 1);
        // Current is the first area, so the answer for a spawn point at x 14 must come from the
        // position and not from this fallback.
        CameraBound.current = first;
        probe.spawnPos = new Vector3(14, 1, 0);
        Assert.Same(second, probe.getStartBound());
        probe.spawnPos = new Vector3(40, 1, 0);
        Assert.Same(first, probe.getStartBound());
        // An inactive area no longer counts, even though the spawn point lies inside its box.
        second.Object.SetActive(false);
        probe.spawnPos = new Vector3(14, 1, 0);
        Assert.Same(first, probe.getStartBound());
    }

    [Fact]
    public void A_stage_reset_empties_the_tables_but_keeps_allies_titles_and_sound_stamps()
    {
        var host = TestWorld.Boot();
        var ally = ActorKit.Make(host, "allyGuard");
        var gone = ActorKit.Make(host, "allyDuke");
        ally.addObject("a1");
        GameObj.allyList.Add(ally);
        GameObj.allyList.Add(gone);
        GameObj.enemyList.Add(gone);
        GameObj.bossList.Add(gone);
        GameObj.deadMap.Add("e9", true);
        GameObj.bossName = "Executor";
        GameObj.hitSoundFrame = 40;
        GameObj.shuffleID = 7;
        // Kept to show that the reset both empties the old table and puts a new one in its place,
        // so code holding the old reference finds it empty and does not see later entries.
        var oldMap = GameObj.objectMap;
        gone.Object.Destroy();
        host.Run(1);

        GameObj.resetStageRegistry();
        Assert.NotSame(oldMap, GameObj.objectMap);
        Assert.Empty(oldMap);
        Assert.Empty(GameObj.objectMap);
        Assert.Empty(GameObj.deadMap);
        Assert.Empty(GameObj.enemyList);
        Assert.Empty(GameObj.bossList);
        // The living ally stays in this list while the destroyed one is gone. Its objectMap entry
        // was cleared as well, so it cannot be looked up by id until it registers again.
        Assert.Equal(new[] { ally }, GameObj.allyList);
        Assert.Equal("Executor", GameObj.bossName);
        Assert.Equal(40, GameObj.hitSoundFrame);
        Assert.Equal(0, GameObj.shuffleID);
    }
}
