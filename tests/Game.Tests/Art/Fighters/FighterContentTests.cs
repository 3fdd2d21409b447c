/*
 * Checks the fighter templates as loaded data and as spawned actors. The data tests boot a world
 * and then compare the template entries with the kind list, the character names and the looks. The
 * building tests spawn templates under FighterWorld.Root, set fighters up with initFighter and ask
 * ClipReferences which clips are lacking. That order matters, because the clips a fighter needs
 * depend on fields of the actor. Failures are mostly gathered or named, so a message tells which
 * template is wrong.
 */
using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Art;
using Corvath.World;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Art.Fighters;

public class FighterContentTests
{
    /// <summary>Clip events the fighter itself answers, besides the record's own.</summary>
    static readonly string[] CharacterPrefixes =
        { "charDuve", "charShish", "charJul", "charBish", "charPenr", "charUnder", "charPierr", "charAlley", "charRola", "charLerat" };

    static readonly string[] Characters = { "Julius", "Duve", "Voriruda", "Bishop", "Shishima", "Penrose", "Roland" };

    /// <summary>
    /// Leaves out entries built on other components, such as mounts, which the kind list checks
    /// have no use for.
    /// </summary>
    static IEnumerable<FighterEntry> Fighters => FighterTemplates.Entries.Where(e => e.Component == FighterComponent.Player);

    [Fact]
    public void The_fighter_files_load_whole()
    {
        TestWorld.Boot();
        var files = FighterTemplates.FamilyFiles.Append(FighterTemplates.ClipSetFile).ToArray();
        // Loading reports trouble in the log rather than by throwing, so the lines are picked out
        // by their wording or by a file name at the start.
        var complaints = Log.Captured.Where(l => l.Contains("fighter file") || l.Contains("fighter clip") || files.Any(f => l.StartsWith(f, StringComparison.Ordinal))).ToList();
        Assert.True(complaints.Count == 0, string.Join("\n", complaints));
        Assert.True(KindList.Problems.Count == 0, string.Join("\n", KindList.Problems));
        Assert.Equal(KindList.RowCount, KindList.Rows.Length);
        // Compares the exact set, so a family that is added, renamed or left without entries fails
        // here.
        Assert.Equal(new[] { "allies", "bosses", "enemies", "players" }, FighterTemplates.Entries.Select(e => e.Family).Distinct().OrderBy(f => f).ToArray());
    }

    /// <summary>How far apart two colours are, in steps of a channel (0 to 255).</summary>
    static float Apart(ColorF a, ColorF b) => 255f * MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void No_enemy_or_boss_wears_the_colours_of_a_playable_character()
    {
        // The clothes or the trim must differ plainly, so a player never takes a foe for himself once his tag is gone.
        const float Plain = 60f;
        TestWorld.Boot();
        // Only the base look of each character is compared, not its skins.
        var heroes = Characters.Select(c => (c, look: FighterTemplates.Entries.First(e => e.Name == Global.CharPrefix + c).ResolveLook())).ToList();
        var alike = new List<string>();
        foreach (var e in FighterTemplates.Entries.Where(e => e.Family is "enemies" or "bosses"))
        {
            var look = e.ResolveLook();
            foreach (var (name, hero) in heroes)
                if (Apart(look.Cloth, hero.Cloth) < Plain && Apart(look.Accent, hero.Accent) < Plain) alike.Add(e.Name + " as " + name);
        }
        Assert.True(alike.Count == 0, "dressed like a playable character: " + string.Join(", ", alike));
    }

    [Fact]
    public void Every_row_of_the_kind_list_and_every_character_has_a_template()
    {
        TestWorld.Boot();
        var names = Fighters.Select(e => e.Name).ToList();
        foreach (var row in KindList.Rows)
        {
            // A row that matches every name would prove nothing about the templates.
            if (row.Test == KindTest.Always) continue;
            // The lookup runs from a name to its rows, so each row is checked by searching for at
            // least one name that leads to it.
            Assert.True(names.Any(n => KindList.MatchingRows(n).Contains(row.Number)), "no template selects row " + row.Number + " (" + row.Literal + ")");
        }
        foreach (var prefix in CharacterPrefixes)
            Assert.True(names.Any(n => n.StartsWith(prefix, StringComparison.Ordinal)), "no template for " + prefix);
        foreach (var c in Characters)
        {
            Assert.Contains("char" + c, names);
            // The plain name is the first skin, so numbering starts at 1 and stops short of the
            // maximum: a maximum of 3 asks for Skin1 and Skin2.
            for (int skin = 1; skin < Global.getMaxSkin(c); skin++) Assert.Contains("char" + c + "Skin" + skin, names);
        }
        foreach (var t in FighterAttachments.BarTemplates.Append(FighterAttachments.JoinNotice)) Assert.True(Templates.Has(t), t);
        foreach (var m in new[] { "mountShmog", "mountBeekus", "mountBeezer", "mountBeekusSiege" })
            Assert.NotNull(Templates.Spawn(m)?.GetComponent<Mount>());
    }

    [Theory]
    [InlineData("players")]
    [InlineData("enemies")]
    [InlineData("bosses")]
    [InlineData("allies")]
    public void Every_template_builds_sets_up_and_has_the_clips_its_kind_plays(string family)
    {
        var host = FighterWorld.Boot(stage: 1);
        int i = 0;
        foreach (var e in FighterTemplates.Entries.Where(e => e.Family == family))
        {
            // Spawned 4 units apart along X, at 0, 4, 8 and so on, so that they do not all stand
            // on one spot.
            var o = Templates.Spawn(e.Name, new Vector3(4 * i++, 0, 0), Quaternion.Identity, FighterWorld.Root);
            Assert.NotNull(o);
            // Looks at the object as the template built it, before initFighter can change
            // anything.
            CheckChildren(e.Name, o!);
            var actor = o!.GetComponent<GameObj>();
            Assert.NotNull(actor);
            if (actor is Player p)
            {
                // Fighters are set up by hand here, since the clip check below reads their fields
                // before any step has run.
                p.isSpawned = true;
                p.initFighter();
            }
            var missing = ClipReferences.Missing(actor!);
            Assert.True(missing.Count == 0, e.Name + " lacks " + string.Join(", ", missing));
            // Every event in every clip needs one of three receivers: the actor's record, the
            // fighter or the hit volume switch. A misspelt name in the data is caught here.
            foreach (var clip in actor!.getAnimator()!.Clips.All)
            foreach (var ev in clip.Events.ToArray())
                Assert.True(GameObj.isRecordEvent(ev.Function) || Player.isFighterEvent(ev.Function) || HitVolumeSwitch.isSwitchEvent(ev.Function), e.Name + "/" + clip.Name + " calls unknown " + ev.Function);
        }
        Assert.False(Log.Contains("no clip"), string.Join("\n", Log.Captured.Where(l => l.Contains("no clip"))));
        // The mounts and anything left set up themselves at the first step.
        host.Run(2);
        Assert.False(Log.Contains("failed in Start"), string.Join("\n", Log.Captured.Where(l => l.Contains("failed in Start"))));
    }

    /// <summary>
    /// Holds the child names, layer and collider kinds a fighter or mount is built with; the
    /// movebox is solid while the hurt and hit boxes are triggers.
    /// </summary>
    static void CheckChildren(string name, SceneObject o)
    {
        var body = o.Find("body");
        Assert.True(body != null, name + " has no body");
        Assert.NotNull(body!.GetComponent<SpriteRenderer>());
        Assert.NotNull(body.GetComponent<Animator>());
        Assert.NotNull(o.Find("shadow")?.GetComponent<SpriteRenderer>());
        Assert.NotNull(o.Find("dummy"));
        var move = o.Find("movebox");
        Assert.Equal(14, move!.Layer);
        Assert.False(move.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(o.Find("hurtBox")!.GetComponent<BoxCollider>()!.IsTrigger);
        var hit = o.Find("hitBox")!;
        // The hit box starts switched off, so a freshly spawned actor has no active hit volume.
        Assert.False(hit.ActiveSelf);
        Assert.True(hit.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.NotNull(hit.GetComponent<HitBox>());
        Assert.NotNull(o.GetComponent<Rigidbody>());
    }

    [Theory]
    [InlineData("enemyBruce", "block", null, 0, "block")]       // every fighter blocks
    [InlineData("enemyBruce", null, "atkID", 7, "attack7")]     // the attack variant its number picks
    [InlineData("charDuve", "jumpX", null, 0, "jumpX")]         // a move its character flag gives
    [InlineData("charDuve", "flip", null, 0, "flip")]           // a player character's double jump
    [InlineData("mountShmog", "ground", null, 0, "ground")]     // the mount's part of a ground punch
    public void The_check_names_a_clip_the_code_plays_that_the_template_lacks(string template, string? removed, string? field, int value, string expected)
    {
        FighterWorld.Boot(stage: 1);
        var actor = Templates.Spawn(template, Vector3.Zero, Quaternion.Identity, FighterWorld.Root)!.GetComponent<GameObj>()!;
        if (actor is Player p)
        {
            p.isSpawned = true;
            p.initFighter();
        }
        // The template must be complete first; otherwise the clip reported at the end might have
        // been lacking all along.
        Assert.Empty(ClipReferences.Missing(actor));
        if (field != null)
        {
            var f = typeof(Player).GetField(field)!;
            // Test data carries one int, so a flag is given as 0 or 1. With atkID at 7, the check
            // asks for "attack" plus 7, a clip the template lacks.
            f.SetValue(actor, f.FieldType == typeof(bool) ? value != 0 : value);
        }
        if (removed != null)
        {
            var anim = actor.getAnimator()!;
            // Copies all clips but one into a new set and leaves the old set as it was.
            var without = new AnimationClipSet();
            foreach (var c in anim.Clips.All) if (c.Name != removed) without.Add(c);
            anim.Clips = without;
        }
        // Matching on past the clip name keeps a longer name that merely begins the same from
        // passing for it.
        Assert.Contains(ClipReferences.Missing(actor), m => m.StartsWith(expected + " (played by ", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_kind_is_drawn_in_a_look_of_its_own_and_bosses_are_drawn_large()
    {
        TestWorld.Boot();
        var seen = new Dictionary<FighterLook, string>();
        foreach (var e in FighterTemplates.Entries)
        {
            // An entry either carries its look or names one; a bad name is reported here, before
            // ResolveLook is called.
            Assert.True(e.Look != null || FighterLooks.TryGet(e.LookName!, out _), e.Name + " draws an unknown look " + e.LookName);
            // The name is blanked so that two looks differing in nothing else count as the same.
            var look = e.ResolveLook() with { Name = "" };
            Assert.False(seen.TryGetValue(look, out var other), e.Name + " looks exactly like " + other);
            seen[look] = e.Name;
        }
        var bosses = FighterTemplates.Entries.Where(e => e.Family == "bosses").Select(e => e.ResolveLook()).ToList();
        // At least three quarters, in whole numbers: of 10 bosses, 8 large ones pass with 32
        // against 30, and 7 fail with 28.
        Assert.True(bosses.Count(l => l.Large) * 4 >= bosses.Count * 3);
    }
}
