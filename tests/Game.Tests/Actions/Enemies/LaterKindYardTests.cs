using Corvath.Actors;
using Corvath.Art;
using Corvath.Play;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>
/// The ground soldiers, the sweeper's and the ninjas' families, Araknis, Damien, the shrimp and the tun: their own
/// clips, each alone in the AI yard against a player who stands still, and Hagen fighting beside the players.
/// </summary>
public class LaterKindYardTests
{
    /// <summary>Each template with the clip set of its own moves.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "enemyBloodCage", "cageMoves" },
        { "enemyDamien", "hiddenIntro" },
        { "enemySweeper", "emergeIntro" },
        { "enemySpiculus", "spearMoves" },
        { "enemySpiculusRider", "spicThrow" },
        { "enemySweeper", "sweeperMoves" },
        { "enemyHopper", "hopperMoves" },
        { "enemyKunoichi", "kunoichiMoves" },
        { "enemyAraknis", "araknisMoves" },
        { "enemyDamien", "damienMoves" },
        { "enemyOkoi", "okoiMoves" },
        { "enemyShrimp", "shrimpMoves" },
        { "enemyTun", "tunMoves" },
        { "allyHagen", "hagenMoves" },
    };

    static readonly Lazy<Dictionary<string, List<ClipRecipe>>> sets = new(() =>
        FighterData.ParseClipSets(File.ReadAllText(Path.Combine(ContentRegistry.ContentDir, FighterTemplates.Folder, FighterTemplates.ClipSetFile)), "clips.json"));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Their_own_moves_land_their_blows_spawn_from_their_list_and_end_with_their_clip(string template, string set)
    {
        TestWorld.Boot();
        Assert.True(FighterTemplates.TryGet(template, out var entry));
        foreach (var own in sets.Value[set]) Assert.Contains(entry.Clips, r => r.Name == own.Name);
        var clips = FighterClips.Build(entry.ResolveLook(), sets.Value[set]);
        var complaints = new ClipContract { Hits = true, Spawn = entry.Spawn }.Check(clips);
        foreach (var clip in clips.All)
        {
            // The special moves and the entrances that end their states do so with their clip.
            bool ends = clip.Name.StartsWith("special", StringComparison.Ordinal) || clip.Name == "intro";
            if (!ends || clip.Loop) continue;
            var evs = clip.Events.ToArray();
            if (evs.Count(e => e.Function == "onAnimComplete") != 1 || evs[^1].Function != "onAnimComplete" || MathF.Abs(evs[^1].Time - clip.Length) > AnimationClip.TimeEpsilon)
                complaints.Add(clip.Name + ": does not end with its clip");
        }
        Assert.True(complaints.Count == 0, template + ":\n" + string.Join("\n", complaints));
    }

    static readonly int[] Moves =
    {
        GameObj.ST_ATTACK, GameObj.ST_SKILLX, GameObj.ST_SKILLY, GameObj.ST_SUPER, GameObj.ST_UPPER, GameObj.ST_VOLLEY,
        GameObj.ST_SPECIAL0 + 1, GameObj.ST_SPECIAL0 + 2, GameObj.ST_SPECIAL0 + 3, GameObj.ST_SPECIAL0 + 4,
        GameObj.AI_JUMP, GameObj.AI_JUMPATTACK, GameObj.AI_JUMPX, GameObj.ST_JUMPX,
    };

    [Theory]
    // Placed to fight, they skip their waiting start. The rider throws from its seat and Araknis keeps to its post,
    // so both are placed within a throw of the player (at x -9).
    [InlineData("enemyBloodCage", 9f)]
    [InlineData("enemySpiculus", 9f)]
    [InlineData("enemySpiculusRider", -3f)]
    [InlineData("enemySweeper", 9f)]
    [InlineData("enemyHopper", 9f)]
    [InlineData("enemyKunoichi", 9f)]
    [InlineData("enemyAraknis", -3f)]
    [InlineData("enemyDamien", 9f)]
    [InlineData("enemyOkoi", 9f)]
    [InlineData("enemyShrimp", 9f)]
    [InlineData("enemyTun", 9f)]
    [InlineData("bossEagle", 9f)]
    [InlineData("bossGou", 9f)]
    public void Alone_against_a_player_standing_still_the_kind_starts_its_own_moves_and_lands_a_blow(string template, float x)
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(AIYardTests.Yard, standalone: true));
        Assert.True(FighterShowcase.Show(template, new Vector3(x, 0, x < 0 ? 0 : FighterShowcase.YardOpponentPlace.Z), FighterShowcase.YardEnemies));
        Player? foe = null, player = null;
        for (int i = 0; i < 600 && (foe == null || player == null); i++)
        {
            host.Run(1);
            player = Player.plrLocal[0];
            foe = Global.rootRoom?.Find(template)?.GetComponent<Player>();
        }
        Assert.NotNull(player);
        Assert.NotNull(foe);
        int kind = foe!.defaultState;
        // The blow of the kind or of what it threw.
        bool ours(GameObj? o)
        {
            for (; o != null; o = o.objSpawnParent)
                if (ReferenceEquals(o, foe)) return true;
            return false;
        }
        var used = new HashSet<int>();
        bool landed = false;
        for (int step = 0; step < 2000 && !(landed && used.Count > 0); step++)
        {
            host.Run(1);
            if (Array.IndexOf(Moves, foe.state) >= 0) used.Add(foe.state);
            landed |= ours(player!.objAttacker);
        }
        Assert.True(used.Count > 0, template + " never started a move; it ended in state " + foe.state);
        Assert.True(landed, template + " never reached the player; it ended in state " + foe.state + " having used " + string.Join(", ", used));
    }

    [Fact]
    public void Hagen_comes_in_once_the_view_has_passed_him_keeps_near_the_nearest_player_and_fights_the_yard()
    {
        var host = TestWorld.Boot();
        UIGame.launchPlayers = 2;
        // Player 1 fights as a player would: the yard's enemies strike players who stand still.
        Corvath.Tools.InputBot.Start(host.Scene, AIYardTests.Yard);
        Assert.True(TitleStart.EnterStage(AIYardTests.Yard, standalone: true));
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        var root = Global.rootRoom!;
        var o = Templates.Spawn("allyHagen", root.Transform.TransformPoint(new Vector3(-6, 0, 1)), Quaternion.Identity, root);
        var hagen = o!.GetComponent<Player>()!;
        host.Run(1);
        Assert.Equal(GameObj.ALLYHAGEN + 1, hagen.state);
        int waited = 0;
        for (; hagen.state == GameObj.ALLYHAGEN + 1 && waited < 100; waited++) host.Run(1);
        Assert.InRange(waited, 40, 41);
        Assert.Equal(GameObj.ALLYHAGEN, hagen.state);

        int attacks = 0, throws = 0, last = 0, near = 0, led = 0;
        bool hurt = false;
        for (int step = 0; step < 1500; step++)
        {
            host.Run(1);
            if (hagen.state != last && hagen.state == GameObj.ST_ATTACK) attacks++;
            if (hagen.state != last && hagen.state == GameObj.ST_SKILLX) throws++;
            last = hagen.state;
            foreach (var f in GameObj.enemyList)
                hurt |= f is Player { teamID: 2 } e && ReferenceEquals(e.objAttacker, hagen);
            var leader = hagen.objSpawnParent;
            if (leader is Player { isPlrLocal: true }) led++;
            if (leader != null && Vector3.Distance(leader.Transform.Position, hagen.Transform.Position) < 7) near++;
        }
        // The players may fall to the yard now and then (it is fought at the hardest level) until they continue.
        Assert.True(led > 1200, "a player led Hagen for only " + led + " steps");
        Assert.True(attacks + throws >= 3, attacks + " blows and " + throws + " throws");
        Assert.True(hurt, "Hagen hurt no enemy");
        // His leader fights its way round the yard and is knocked about, so he trails it now and then.
        Assert.True(near > 900, "near his leader for only " + near + " steps");
    }
}
