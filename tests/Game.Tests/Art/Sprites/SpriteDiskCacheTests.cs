/*
 * Tests the disk cache of drawn sprites: what is stored reads back exactly, and a damaged, foreign
 * or unwritable file costs no more than a fresh drawing. SpriteDiskCache turns a look, pose, frame
 * and maker version into a key and the key into a path; SpriteMaker.Make draws and stores through
 * it, while Draw only draws. Looks get a GUID in their name so that a picture left from earlier is
 * not met. Written is a running count, so tests compare it with its value just before.
 */
using Corvath.Art;

namespace Corvath.Game.Tests.Art.Sprites;

// Drawn sprites kept on disk: read back exactly, never mistaken for another look, version or a broken file.
public class SpriteDiskCacheTests
{
    static FighterLook Look(string name) => new()
    {
        Name = name, Cloth = new ColorF(0.6f, 0.3f, 0.2f), Weapon = WeaponKind.Axe, Features = LookFeatures.Helmet | LookFeatures.Beard,
    };

    /// <summary>
    /// Gives the key and a picture made by Draw, which leaves the disk untouched, so a test decides
    /// itself when to store. The key and the picture come from the same sampled pose.
    /// </summary>
    static (string key, Sprite drawn) Drawn(FighterLook look, string pose = "attack", int frame = 1, int count = 3)
    {
        var p = FighterPoses.Sample(pose, frame, count, look.Weapon);
        return (SpriteDiskCache.KeyOf(look, pose, frame, count, p, SpriteMaker.Version), SpriteMaker.Draw(look, p, "drawn"));
    }

    [Fact]
    public void A_sprite_read_from_the_disk_cache_is_the_drawn_one_pixel_for_pixel()
    {
        TestWorld.Boot(startScene: false);
        var (key, drawn) = Drawn(Look("cached" + Guid.NewGuid().ToString("N")));
        // Nothing is stored under the key yet, so the later read can only come from Store.
        Assert.Null(SpriteDiskCache.TryLoad(key, "x"));
        SpriteDiskCache.Store(key, drawn);
        var read = SpriteDiskCache.TryLoad(key, "read")!;
        Assert.NotNull(read);
        Assert.Equal((drawn.Width, drawn.Height, drawn.Pivot, drawn.PixelsPerUnit), (read.Width, read.Height, read.Pivot, read.PixelsPerUnit));
        Assert.Equal(drawn.Pixels, read.Pixels);
        // The name comes from the caller of TryLoad, not from the stored sprite, which was called
        // "drawn".
        Assert.Equal("read", read.Name);
    }

    [Fact]
    public void The_maker_draws_a_new_picture_once_and_stores_it_under_a_key_of_its_look_and_pose()
    {
        TestWorld.Boot(startScene: false);
        var look = Look("stored" + Guid.NewGuid().ToString("N"));
        int written = SpriteDiskCache.Written;
        var made = SpriteMaker.Make(look, "kick", 2, 3);
        Assert.Equal(written + 1, SpriteDiskCache.Written);
        // The key is rebuilt here from the same look and pose. If Make had used other values for
        // its own key, TryLoad would find nothing.
        var p = FighterPoses.Sample("kick", 2, 3, look.Weapon);
        var read = SpriteDiskCache.TryLoad(SpriteDiskCache.KeyOf(look, "kick", 2, 3, p, SpriteMaker.Version), "read");
        Assert.Equal(made.Pixels, read!.Pixels);
        // Another colour, pose or frame is another key.
        var keys = new HashSet<string>
        {
            SpriteDiskCache.KeyOf(look, "kick", 2, 3, p, SpriteMaker.Version),
            SpriteDiskCache.KeyOf(look with { Cloth = new ColorF(0.6f, 0.3f, 0.21f) }, "kick", 2, 3, p, SpriteMaker.Version),
            SpriteDiskCache.KeyOf(look, "kick", 1, 3, FighterPoses.Sample("kick", 1, 3, look.Weapon), SpriteMaker.Version),
            SpriteDiskCache.KeyOf(look, "kick", 2, 3, p with { ArmF = p.ArmF + 1 }, SpriteMaker.Version),
            SpriteDiskCache.KeyOf(look, "kick", 2, 3, p, SpriteMaker.Version + 1),
            // An equipped weapon's colours and a shield level.
            SpriteDiskCache.KeyOf(look with { WeaponMetal = new ColorF(0.9f, 0.2f, 0.2f) }, "kick", 2, 3, p, SpriteMaker.Version),
            SpriteDiskCache.KeyOf(look with { WeaponGem = new ColorF(0.9f, 0.2f, 0.2f) }, "kick", 2, 3, p, SpriteMaker.Version),
            SpriteDiskCache.KeyOf(look with { ShieldLevel = 2 }, "kick", 2, 3, p, SpriteMaker.Version),
        };
        // One base key and seven variants. If KeyOf left out one of the varied parts, two keys
        // would fall together and the count would drop below 8.
        Assert.Equal(8, keys.Count);
    }

    /// <summary>
    /// Each text picks an arm of the switch below. "empty" has no arm of its own and takes the
    /// default, so a new name added here without an arm would only test an empty file again.
    /// </summary>
    public static TheoryData<string> Broken => new() { "other maker version", "torn", "one byte changed", "another key", "not ours", "empty" };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_of_another_maker_version_a_torn_or_foreign_one_is_ignored_and_drawn_again(string how)
    {
        TestWorld.Boot(startScene: false);
        var look = Look("broken" + Guid.NewGuid().ToString("N"));
        var (key, drawn) = Drawn(look);
        SpriteDiskCache.Store(key, drawn);
        var path = SpriteDiskCache.PathOf(key);
        var good = File.ReadAllBytes(path);
        // The wrong version and the wrong key are whole, well-formed files, so only the version or
        // key inside them can give them away. The other cases damage or replace the bytes
        // themselves.
        byte[] bad = how switch
        {
            "other maker version" => SpriteDiskCache.Encode(drawn, key, SpriteMaker.Version + 1),
            "torn" => good[..(good.Length / 2)],
            "one byte changed" => Flip(good, good.Length - 100),
            "another key" => SpriteDiskCache.Encode(drawn, key + " ", SpriteMaker.Version),
            "not ours" => System.Text.Encoding.UTF8.GetBytes("{\"sprite\": true}"),
            _ => Array.Empty<byte>(),
        };
        // Written at the path of the right key, so the reader does open it and has to judge by the
        // content.
        File.WriteAllBytes(path, bad);
        Assert.Null(SpriteDiskCache.TryLoad(key, "x"));

        // The maker then draws the picture and puts a good file in its place.
        var made = SpriteMaker.Make(look, "attack", 1, 3);
        Assert.Equal(drawn.Pixels, made.Pixels);
        Assert.Equal(drawn.Pixels, SpriteDiskCache.TryLoad(key, "x")!.Pixels);
    }

    [Fact]
    public void A_folder_in_place_of_one_file_leaves_only_that_sprite_unstored()
    {
        TestWorld.Boot(startScene: false);
        var (blockedKey, blocked) = Drawn(Look("blocked" + Guid.NewGuid().ToString("N")));
        var (key, drawn) = Drawn(Look("beside" + Guid.NewGuid().ToString("N")));
        // A directory at the file's own path makes this one write fail while the cache folder
        // around it stays usable.
        Directory.CreateDirectory(SpriteDiskCache.PathOf(blockedKey));
        int written = SpriteDiskCache.Written;
        SpriteDiskCache.Store(blockedKey, blocked);
        SpriteDiskCache.Store(key, drawn);
        Assert.Null(SpriteDiskCache.TryLoad(blockedKey, "x"));
        Assert.Equal(drawn.Pixels, SpriteDiskCache.TryLoad(key, "x")!.Pixels);
        // Only the second Store counts as written; the blocked one adds a log line instead.
        Assert.Equal(written + 1, SpriteDiskCache.Written);
        Assert.Equal(1, Log.Count("sprite cache not written"));
        Assert.Empty(Directory.GetFiles(SpriteDiskCache.Folder, "*.tmp"));
    }

    [Fact]
    public void The_cache_leaves_the_last_free_space_of_its_disk_to_the_saves()
    {
        TestWorld.Boot(startScene: false);
        using var disk = new SmallDisk();
        if (!disk.Mounted)
        {
            // No small disk to fill here: the rule itself, on the disk the tests run on.
            var folder = SpriteDiskCache.Folder;
            Directory.CreateDirectory(folder);
            long free = new DriveInfo(folder).AvailableFreeSpace;
            // The 4096 bytes put the two calls on either side of the limit: the first would leave
            // SpaceKept + 4096 free, the second SpaceKept - 4096. They also give some slack if the
            // free space shifts a little between the reading and the checks.
            Assert.True(SpriteDiskCache.HasRoomFor(folder, free - SpriteDiskCache.SpaceKept - 4096));
            Assert.False(SpriteDiskCache.HasRoomFor(folder, free - SpriteDiskCache.SpaceKept + 4096));
            return;
        }
        SpriteDiskCache.UseRoot(disk.Folder);
        var (key, drawn) = Drawn(Look("full" + Guid.NewGuid().ToString("N")));
        SpriteDiskCache.Store(key, drawn);
        Assert.Null(SpriteDiskCache.TryLoad(key, "x"));
        // With no search pattern this also catches a partly written or temporary file.
        Assert.Empty(Directory.GetFiles(SpriteDiskCache.Folder));
        Assert.Equal(1, Log.Count("its space is left to the saves"));
    }

    /// <summary>
    /// Changes one byte in a copy, so the good bytes stay as they were. XOR with a value other than
    /// zero is sure to alter the byte; the index must lie inside the array, so the caller's Length
    /// - 100 needs a file of at least 100 bytes.
    /// </summary>
    static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }

    [Fact]
    public void A_clip_draws_its_frames_when_they_are_first_shown_not_when_the_fighter_is_built()
    {
        TestWorld.Boot(startScene: false);
        var look = Look("lazy" + Guid.NewGuid().ToString("N"));
        var set = FighterClips.Build(look, FighterClips.StandardRecipes());
        var walk = set.Get("walk")!;
        Assert.All(set.All, c => Assert.False(c.Frames[0].IsSpriteMade, c.Name));
        int written = SpriteDiskCache.Written;
        // Reading Sprite is what draws the frame; IsSpriteMade only reports, so the checks around
        // it cause no drawing.
        var first = walk.Frames[0].Sprite;
        Assert.NotNull(first);
        Assert.True(walk.Frames[0].IsSpriteMade);
        Assert.False(walk.Frames[1].IsSpriteMade);
        Assert.Equal(written + 1, SpriteDiskCache.Written);
        Assert.Same(first, walk.Frames[0].Sprite);
    }

    [Fact]
    public void A_picture_asked_for_ahead_is_the_one_shown_and_is_drawn_once()
    {
        TestWorld.Boot(startScene: false);
        var look = Look("ahead" + Guid.NewGuid().ToString("N"));
        int written = SpriteDiskCache.Written;
        // Two requests and the Make after them share one key, so together they may add just one
        // write.
        SpriteMaker.MakeAhead(look, "kick", 1, 3);
        SpriteMaker.MakeAhead(look, "kick", 1, 3);
        var shown = SpriteMaker.Make(look, "kick", 1, 3);
        Assert.Equal(written + 1, SpriteDiskCache.Written);
        Assert.Same(shown, SpriteMaker.Make(look, "kick", 1, 3));
        // Compared with a picture drawn apart from the cache, to show that the one made ahead has
        // the right content and is not merely shared.
        Assert.Equal(SpriteMaker.Draw(look, FighterPoses.Sample("kick", 1, 3, look.Weapon), "here").Pixels, shown.Pixels);
    }
}
