namespace Corvath.Game.Tests;

// The game keeps its state in statics; each owner resets its own, so every test (and every start of the
// game) begins from the same values.
public class StaticsTests
{
    /// <summary>Caches of unchanging content: built from the shipped data or by code, the same on every build of them.</summary>
    static readonly HashSet<string> ContentCaches = new(StringComparer.Ordinal)
    {
        // Drawn sprites: a look, pose and frame always draw the same picture.
        "Corvath.Art.SpriteMaker.cache",
        "Corvath.Art.SpriteMaker.ahead",
        // The canvas every figure is drawn on: a scratch buffer, cleared for each drawing.
        "Corvath.Art.FigureCanvas.shared",
        "Corvath.Art.WeaponShapes.cache",
        "Corvath.Art.FighterAttachments.barSprites",
        "Corvath.Art.FighterAttachments.arrowSprite",
        "Corvath.Art.PickupTemplates.cache",
        "Corvath.Art.HitEffects.sprites",
        "Corvath.Art.Debris.sprites",
        "Corvath.Art.LandingDust.sprite",
        "Corvath.Art.StageActorArt.cache",
        "Corvath.Art.PropTemplates.sprites",
        "Corvath.Art.PropTemplates.spikeClips",
        "Corvath.Play.HudKit.disc",
        "Corvath.Play.HudKit.ring",
        "Corvath.Play.HudClock.face",
        "Corvath.Play.HudClock.hand",
        "Corvath.Menus.MenuKit.solids",
        "Corvath.Art.ItemIcons.cache",
        "Corvath.Art.MenuSprites.cache",
        "Corvath.Art.LobbyArt.cache",
        // The world map's pictures and its painted ground, drawn once from the shipped layout.
        "Corvath.Art.WorldMapArt.cache",
        "Corvath.Art.WorldMapGround.cached",
        "Corvath.Art.WorldMapGround.cachedOrigin",
        "Corvath.Art.WorldMapGround.cachedFor",
        "Corvath.Online.PauseMarkerContent.sign",
        // The shipped text tables and their list, read once.
        "Corvath.Core.TextDB.terms",
        "Corvath.Core.TextDB.termsDir",
        "Corvath.Core.TextDB.termsWhole",
        "Corvath.Core.TextDB.otherTables",
        "Corvath.Core.Localization.shipped",
        // Clips built from those sprites and the fighter files' recipes.
        "Corvath.Art.FighterClips.sets",
        "Corvath.Art.FighterClips.lazySets",
        "Corvath.Art.WeaponTemplates.clipSets",
        "Corvath.Art.StageActorTemplates.petClips",
        "Corvath.World.GoArrow.clip",
        // The fighter and stage files, read once per run; each boot registers their templates again.
        "Corvath.Art.FighterTemplates.entries",
        "Corvath.Art.FighterTemplates.byName",
        "Corvath.Art.FighterTemplates.loadLog",
        "Corvath.Art.FighterTemplates.loadedFolder",
        "Corvath.Art.FighterTemplates.shadowSprite",
        "Corvath.Art.FighterGlow.sprites",
        "Corvath.Art.FighterGlow.clipSets",
        "Corvath.World.StageData.loaded",
        "Corvath.World.StageData.loadLog",
        "Corvath.World.StageData.loadedFolder",
        "Corvath.Play.WorldMapLayout.shipped",
        "Corvath.Play.WorldMapLayout.shippedDir",
        // The kind list and the state names it is written in, read once.
        "Corvath.Actors.Kinds.KindList.rows",
        "Corvath.Actors.Kinds.KindList.rowsDir",
        "Corvath.Actors.Kinds.KindList.problems",
        "Corvath.Actors.Kinds.KindData.StateNames",
        // The sound recipes by name, listed once.
        "Corvath.Art.SoundBank.effects",
        "Corvath.Art.SoundBank.tunes",
        // Their samples, built once, and the names of each speaker's voice words.
        "Corvath.Art.SoundBank.built",
        "Corvath.Art.SoundBank.ahead",
        "Corvath.Art.SoundBank.voicesAhead",
        "Corvath.Art.VoiceRecipes.namesBySpeaker",
        // Texts read off the wire, one string each, so decoding a message builds no strings.
        "Corvath.Online.WireArgs.pool",
        // Clip and sound names joined once, so the step builds no strings.
        "Corvath.Actors.Player.numberedNames",
        "Corvath.Actors.Player.joinedNames",
    };

    [Fact]
    public void Every_owner_of_static_state_resets_it_to_the_values_the_game_starts_with()
    {
        TestWorld.Boot();
        var complaints = StaticOwners.Complaints(StaticOwners.Types(typeof(Corvath.Boot).Assembly), ContentCaches);
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
        // Every entry names a field that exists, so a renamed cache does not slip out of the check.
        foreach (var entry in ContentCaches)
        {
            int dot = entry.LastIndexOf('.');
            var type = typeof(Corvath.Boot).Assembly.GetType(entry[..dot]);
            Assert.True(type?.GetField(entry[(dot + 1)..], System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public) != null, entry);
        }
    }

    [Fact]
    public void The_check_finds_state_without_a_reset_a_start_value_missing_at_start_up_or_written_twice_and_a_field_left_null()
    {
        var complaints = StaticOwners.Complaints(new[] { typeof(Forgotten), typeof(NoStartUp), typeof(LeftNull), typeof(Twice), typeof(Sound), typeof(Cached) },
            new HashSet<string> { typeof(Cached).FullName + ".cache" });
        Assert.True(complaints.Count == 4, string.Join("\n", complaints));
        Assert.Contains(complaints, c => c.Contains("Forgotten has static state (counter, list)", StringComparison.Ordinal));
        Assert.Contains(complaints, c => c.Contains("NoStartUp.level starts at a value", StringComparison.Ordinal));
        Assert.Contains(complaints, c => c.Contains("LeftNull.name is declared never null", StringComparison.Ordinal));
        Assert.Contains(complaints, c => c.Contains("Twice.speed has its start value written twice", StringComparison.Ordinal));
    }

#pragma warning disable CS0169, CS0414, CS0649, CS8618 // the fixtures below are read by reflection only
    static class Forgotten
    {
        static int counter;
        static readonly List<int> list = new();
        static readonly int[] table = { 1, 2 };
    }

    static class NoStartUp
    {
        static int level;
        static void ResetStatics() => level = 3;
    }

    static class LeftNull
    {
        static string name;
        static void ResetStatics() { }
    }

    static class Twice
    {
        static float speed = 1f;
        static Twice() => ResetStatics();
        static void ResetStatics() => speed = 1f;
    }

    static class Sound
    {
        static int level;
        static readonly List<int> queue = new();
        static Sound() => ResetStatics();
        static void ResetStatics()
        {
            level = 3;
            queue.Clear();
        }
    }

    static class Cached
    {
        static readonly Dictionary<int, string> cache = new();
    }
#pragma warning restore CS0169, CS0414, CS0649, CS8618
}
