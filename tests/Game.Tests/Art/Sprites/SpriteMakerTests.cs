/*
 * Tests how looks, poses and clips become sprites. FighterLook values go into SpriteMaker.Make,
 * which hands out one shared sprite for each look, pose and frame; FighterClips.Build arranges
 * such sprites into clips, and an Animator shows them on a SpriteRenderer. Because sprites are
 * shared, many checks compare references with Assert.Same where others compare pixels or measure
 * the opaque part of the figure. Looks and clip recipes are also read from JSON, where a bad entry
 * is dropped and logged while the good ones stay.
 */
using Corvath.Art;

namespace Corvath.Game.Tests.Art.Sprites;

public class SpriteMakerTests
{
    static readonly FighterLook Knight = new()
    {
        Name = "knight", Cloth = new ColorF(0.2f, 0.35f, 0.75f), Weapon = WeaponKind.Sword, Features = LookFeatures.Cape,
    };
    static readonly FighterLook Brawler = new()
    {
        Name = "brawler", Cloth = new ColorF(0.75f, 0.2f, 0.18f), Weapon = WeaponKind.Fists, HairStyle = HairStyle.Spiky, Width = 1.2f,
    };
    static readonly FighterLook Mage = new()
    {
        Name = "mage", Cloth = new ColorF(0.9f, 0.9f, 0.95f), Weapon = WeaponKind.Staff, Features = LookFeatures.Robe | LookFeatures.Hat,
    };
    static readonly FighterLook Demon = new()
    {
        Name = "demon", Skin = new ColorF(0.8f, 0.2f, 0.15f), Large = true, Width = 1.35f, Weapon = WeaponKind.Claws,
        Features = LookFeatures.Horns | LookFeatures.Tail | LookFeatures.Wings,
    };

    /// <summary>
    /// Counts pixels with alpha of 128 or more. Alpha is the last of four bytes, so the walk starts
    /// at index 3 and goes by 4.
    /// </summary>
    static int Opaque(Sprite s)
    {
        int n = 0;
        for (int i = 3; i < s.Pixels.Length; i += 4) if (s.Pixels[i] >= 128) n++;
        return n;
    }

    /// <summary>Top and bottom opaque rows, counted from the top.</summary>
    static (int top, int bottom) Rows(Sprite s)
    {
        // Both stay -1 for a sprite with no opaque pixel. A row is settled by its first opaque
        // pixel, so top keeps the first such row and bottom ends on the last: a figure on rows 2
        // to 9 gives (2, 9).
        int top = -1, bottom = -1;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                if (s.Pixels[(y * s.Width + x) * 4 + 3] >= 128)
                {
                    if (top < 0) top = y;
                    bottom = y;
                    break;
                }
        return (top, bottom);
    }

    [Fact]
    public void Different_looks_give_different_full_figures_standing_on_the_ground()
    {
        TestWorld.Boot(startScene: false);
        var sprites = new[] { Knight, Brawler, Mage, Demon }.Select(l => SpriteMaker.Make(l, "stand")).ToArray();
        foreach (var s in sprites)
        {
            Assert.True(Opaque(s) > 400, s.Name + " is nearly empty");
            Assert.InRange(s.Pivot.X, 0.1f, 0.9f);
            Assert.Equal(0f, s.Pivot.Y);
            // Feet (with their outline) sit on the bottom rows, so the pivot is at the feet.
            Assert.True(Rows(s).bottom >= s.Height - 2, s.Name + " floats above its pivot");
        }
        // j starts after i, so each pair is compared once. Pixel arrays of different lengths count
        // as different.
        for (int i = 0; i < sprites.Length; i++)
            for (int j = i + 1; j < sprites.Length; j++)
                Assert.False(sprites[i].Pixels.AsSpan().SequenceEqual(sprites[j].Pixels), sprites[i].Name + " equals " + sprites[j].Name);
    }

    [Fact]
    public void Every_pose_draws_a_distinct_figure_and_walk_frames_differ()
    {
        TestWorld.Boot(startScene: false);
        foreach (var look in new[] { Knight, Brawler })
        {
            var seen = new Dictionary<string, string>();
            // The list of poses comes from FighterPoses itself, so a pose added there is tested
            // without a change here.
            foreach (var pose in FighterPoses.Names)
            {
                var s = SpriteMaker.Make(look, pose, 1, 3);
                Assert.True(Opaque(s) > 300, $"{look.Name} {pose} is nearly empty");
                // Keyed by digest, so a repeated picture can be reported with the name of the
                // earlier pose.
                var key = Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(s.Pixels));
                Assert.False(seen.TryGetValue(key, out var other), $"{look.Name}: {pose} looks the same as {other}");
                seen[key] = pose;
            }
            var walk = Enumerable.Range(0, 4).Select(i => SpriteMaker.Make(look, "walk", i, 4)).ToArray();
            // The remainder compares frame 3 with frame 0, which follow each other when the walk
            // loops. Frames two apart are not compared.
            for (int i = 0; i < 4; i++)
                Assert.False(walk[i].Pixels.AsSpan().SequenceEqual(walk[(i + 1) % 4].Pixels), $"walk frames {i} and {(i + 1) % 4} match");
        }
        Assert.False(Log.Contains("no pose named"));
    }

    [Fact]
    public void The_cache_draws_each_look_pose_and_frame_once()
    {
        TestWorld.Boot(startScene: false);
        var a = SpriteMaker.Make(Knight, "attack", 1, 3);
        // Taken after the first Make, so an equal look that made a second entry would show as a
        // higher count.
        int count = SpriteMaker.CachedCount;
        // An equal look built apart is the same key.
        Assert.Same(a, SpriteMaker.Make(Knight with { }, "attack", 1, 3));
        Assert.Equal(count, SpriteMaker.CachedCount);
        Assert.NotSame(a, SpriteMaker.Make(Knight, "attack", 2, 3));
        Assert.NotSame(a, SpriteMaker.Make(Knight with { Cloth = ColorF.Green }, "attack", 1, 3));
        // Two looks sharing recipe lists share the built clip set too.
        var recipes = FighterClips.StandardRecipes();
        // The same list object is passed twice; nothing here says that equal lists built apart
        // would share a set.
        Assert.Same(FighterClips.Build(Knight, recipes), FighterClips.Build(Knight, recipes));
    }

    [Fact]
    public void Bosses_are_drawn_taller_than_normal_fighters_at_the_same_scale()
    {
        TestWorld.Boot(startScene: false);
        // Measures the figure in world units and not in pixels. Both end rows count, hence the +
        // 1: rows 4 to 93 at 50 pixels a unit would be 90 / 50 = 1.8.
        float Height(FighterLook l)
        {
            var s = SpriteMaker.Make(l, "stand");
            var (top, bottom) = Rows(s);
            return (bottom - top + 1) / s.PixelsPerUnit;
        }
        Assert.InRange(Height(Knight), 1.65f, 1.95f);
        // Horns and wings are taken off first, because they could add opaque rows and the range is
        // meant for the body.
        Assert.InRange(Height(Demon with { Features = LookFeatures.None }), 2.7f, 3.3f);
        Assert.InRange(Height(Knight with { Height = 2.4f }), 2.2f, 2.6f);
        Assert.True(SpriteMaker.Make(Demon, "stand").Width > SpriteMaker.Make(Knight, "stand").Width);
    }

    [Fact]
    public void Shipped_looks_load_at_boot_and_bad_looks_are_dropped_whole_with_one_line_each()
    {
        TestWorld.Boot();
        Assert.True(FighterLooks.TryGet("charJulius", out var julius));
        Assert.Equal(WeaponKind.Sword, julius.Weapon);
        Assert.True(FighterLooks.All.Count >= 10);
        Assert.Contains(FighterLooks.All, l => l.Large);
        Assert.False(Log.Contains("dropped"));

        // One good look and six with one fault each: a colour that is not hex, an unknown weapon,
        // an unknown feature, a misspelt property, a height out of range and a missing name. The
        // good one mixes "Axe" with "horns", so the case of the letters must not matter.
        const string doc = """
        { "looks": [
          { "name": "good", "cloth": "#102030", "weapon": "Axe", "features": ["horns", "cape"], "large": true, "head": 1.2 },
          { "name": "badColour", "cloth": "blue" },
          { "name": "badWeapon", "weapon": "laser" },
          { "name": "badFeature", "features": ["jetpack"] },
          { "name": "typo", "colth": "#102030" },
          { "name": "tooTall", "height": 40 },
          { "weapon": "sword" }
        ] }
        """;
        // Starts the log afresh, so the lines counted below come from this document alone.
        Log.Reset();
        Log.Capture = true;
        // The result is the number of looks kept, 1 of 7, which leaves six lines for the dropped
        // ones.
        Assert.Equal(1, FighterLooks.LoadJson(doc, "test.json"));
        Assert.Equal(6, Log.Count("test.json: look"));
        var good = FighterLooks.Get("good");
        // The hex pairs 10, 20 and 30 are 16, 32 and 48, each divided by 255.
        Assert.Equal(new ColorF(16 / 255f, 32 / 255f, 48 / 255f), good.Cloth);
        Assert.Equal(LookFeatures.Horns | LookFeatures.Cape, good.Features);
        Assert.True(good.Large);
        Assert.False(FighterLooks.TryGet("badColour", out _));
        // Text that is not JSON gives 0 and a log line with the file's name; no exception reaches
        // the caller.
        Assert.Equal(0, FighterLooks.LoadJson("{ not json", "broken.json"));
        Assert.True(Log.Contains("broken.json"));
    }

    [Fact]
    public void Clip_specs_from_json_build_clips_with_timed_events_and_typed_arguments()
    {
        TestWorld.Boot(startScene: false);
        // "time" is in seconds and "at" is a share of the clip's length. The last three clips must
        // be dropped: one has neither pose nor segments, one gives an event two arguments, and one
        // has an "at" above 1.
        const string doc = """
        { "clips": [
          { "name": "attack", "pose": "attack", "frames": 3, "length": 0.3,
            "events": [ { "time": 0, "fn": "setDamage", "float": 1.5 }, { "time": 0.1, "fn": "setShake", "arg": 4 },
                        { "time": 0.1, "fn": "setRebound", "arg": "rebound2" }, { "at": 1, "fn": "onAnimComplete" } ] },
          { "name": "walkB", "pose": "walk", "frames": 4, "fps": 8, "loop": true, "reverse": true },
          { "name": "hurt", "length": 1, "segments": [ { "pose": "hurt", "frames": 4 }, { "pose": "knockdown", "frames": 10 },
                                                       { "pose": "lie", "frames": 5 }, { "pose": "held" } ] },
          { "name": "noPose", "frames": 2 },
          { "name": "twoArgs", "pose": "stand", "events": [ { "time": 0, "fn": "x", "int": 1, "float": 2 } ] },
          { "name": "lateAt", "pose": "stand", "events": [ { "at": 1.5, "fn": "x" } ] }
        ] }
        """;
        var recipes = FighterClips.ParseRecipes(doc, "clips.json");
        Assert.Equal(new[] { "attack", "walkB", "hurt" }, recipes.Select(s => s.Name));
        Assert.Equal(3, Log.Count("clips.json: clip"));

        var set = FighterClips.Build(Knight, recipes);
        var attack = set.Get("attack")!;
        Assert.Equal(0.3f, attack.Length, 5);
        Assert.Equal(3, attack.FrameCount);
        Assert.False(attack.Loop);
        var ev = attack.Events.ToArray();
        // The argument's type follows the JSON: "float" gives a float, a whole number in "arg" an
        // int, and a text in "arg" a string.
        Assert.Equal(AnimEventArg.Of(1.5f), ev[0].Arg);
        Assert.Equal(AnimEventArg.Of(4), ev[1].Arg);
        Assert.Equal(AnimEventArg.Of("rebound2"), ev[2].Arg);
        // "at" 1 of a length of 0.3 is 0.3 seconds.
        Assert.Equal(("onAnimComplete", 0.3f), (ev[3].Function, ev[3].Time));

        var walkB = set.Get("walkB")!;
        // The length comes from the frames when it is not given: 4 frames at 8 a second last 0.5
        // seconds.
        Assert.Equal(0.5f, walkB.Length, 5);
        // Played in reverse, so the clip's first frame is the last of the walk, index 3 of 4.
        Assert.Same(SpriteMaker.Make(Knight, "walk", 3, 4), walkB.Frames[0].Sprite);

        // The scrubbed hurt clip: lean at 0.1, lying at 0.85 and 0.9, the held pose at 1.
        var hurt = set.Get("hurt")!;
        // FrameIndexAt takes seconds, so the share is multiplied by the length. The segments give
        // 4 + 10 + 5 + 1 = 20 frames of 0.05 seconds: 0.1 falls on index 2, still in "hurt"; 0.85
        // on 17, which is 17 - 14 = 3 in "lie"; 0.9 on 18; and 1 must stay on the last, 19.
        Sprite At(float t) => hurt.Frames[hurt.FrameIndexAt(t * hurt.Length)].Sprite!;
        Assert.Same(SpriteMaker.Make(Knight, "hurt", 2, 4), At(0.1f));
        Assert.Same(SpriteMaker.Make(Knight, "lie", 3, 5), At(0.85f));
        Assert.Same(SpriteMaker.Make(Knight, "lie", 4, 5), At(0.9f));
        Assert.Same(SpriteMaker.Make(Knight, "held"), At(1f));
    }

    /// <summary>
    /// Writes down the names of animation events in the order they arrive. It sits on the same
    /// object as the Animator.
    /// </summary>
    sealed class Hits : Component, IAnimationEventHandler
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(string name, in AnimEventArg arg) => Names.Add(name);
    }

    [Fact]
    public void An_animator_with_the_standard_clips_shows_the_drawn_frames_on_its_renderer()
    {
        var host = TestWorld.Boot(startScene: false);
        var recipes = FighterClips.StandardRecipes();
        // Three frames at 10 a second last 0.3 seconds. The first event is timed in seconds, while
        // the normalized one falls at the clip's end.
        recipes.Add(new ClipRecipe
        {
            Name = "attack9", Pose = "attack", Frames = 3, Fps = 10,
            Events = new[] { new ClipEventRecipe(0.1f, "setDamage", AnimEventArg.Of(1f)), new ClipEventRecipe(1f, "onAnimComplete", default, Normalized: true) },
        });
        var look = FighterLooks.Get("charDuve");
        var o = host.Scene.CreateObject("charDuve");
        var sr = o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        anim.Clips = FighterClips.Build(look, recipes);
        var hits = o.AddComponent<Hits>();
        anim.Play("walk");
        var shown = new HashSet<Sprite>();
        // Counts different sprites by collecting them in a set, which works because a frame shown
        // again is the same shared object. The steps must be enough for all four walk frames to
        // come up.
        for (int i = 0; i < 25; i++) { host.Run(1); shown.Add(sr.Sprite!); }
        Assert.Equal(4, shown.Count);
        anim.Play("attack9");
        host.Run(20);
        Assert.Equal(new[] { "setDamage", "onAnimComplete" }, hits.Names);
        // The clip has run out by now and does not loop, so its last frame, index 2 of 3, must
        // still be showing.
        Assert.Same(SpriteMaker.Make(look, "attack", 2, 3), sr.Sprite);
        Assert.False(Log.Contains("no pose named"));
    }

    [Fact]
    public void The_riding_pose_sits_on_the_mounts_back_and_the_others_stand_on_the_ground()
    {
        var ride = SpriteMaker.Make(Knight, "mount");
        // Pivot.Y is a share of the picture's height; times Height and over PixelsPerUnit it
        // becomes world units. The negative value puts the pivot below the picture's lower edge,
        // so the rider is drawn SeatHeight above the object's position.
        Assert.Equal(-SpriteMaker.SeatHeight, ride.Pivot.Y * ride.Height / ride.PixelsPerUnit, 3);
        Assert.Equal(0f, SpriteMaker.Make(Knight, "stand").Pivot.Y);
    }
}
