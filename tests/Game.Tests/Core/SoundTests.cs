/*
 * Checks sound effects, music and generated clips against an audio device that records each play
 * as an event. A test usually boots, clears the recorded events, calls the static methods of
 * Common and reads back events, sources and volumes. host.Run moves time in steps, and throttles,
 * music fades and the boss cue all count those steps. The last tests leave playback aside and
 * check that clip names resolve and that samples are built the same way each time.
 */
using Corvath.Art;

namespace Corvath.Game.Tests.Core;

public class SoundTests
{
    /// <summary>
    /// Looked up at each use, so after another boot it gives the device then in place.
    /// </summary>
    static NullAudioBackend Device => Engine.Audio.Null!;

    /// <summary>The start scene without its title music, heard from the world origin.</summary>
    static HeadlessHost Boot()
    {
        var host = TestWorld.BootServices();
        // With the focus at the origin, the length of a position passed to PlaySoundDist is its
        // distance. Clearing comes last, so events from the boot don't count in a test.
        Common.soundFocus = () => Vector3.Zero;
        Device.Clear();
        return host;
    }

    /// <summary>
    /// Throws when nothing has been played, so read it only after a play that must have happened.
    /// </summary>
    static AudioEvent LastPlay => Device.LastPlay!.Value;

    /// <summary>
    /// farPlace is -1 for the main source, 0 for no play at all, and otherwise an index into
    /// audioFar. Index 0 is a real far source too, but the first distant effect after a boot takes
    /// place 1, so the two meanings don't clash here.
    /// </summary>
    [Theory]
    [InlineData(1f, -1, 1f)]     // close by: the main source at its own volume
    [InlineData(2f, 1, 0.9f)]    // first distant effect: place 1
    [InlineData(10f, 1, 0.5f)]
    [InlineData(16f, 0, 0f)]     // too far: silent
    public void Distant_effects_fall_off_from_the_listening_point(float distance, int farPlace, float volume)
    {
        Boot();
        Common.PlaySoundDist("hitpunch0", new Vector3(0, 0, distance));
        if (farPlace == 0)
        {
            Assert.Empty(Device.Events);
            return;
        }
        var e = LastPlay;
        Assert.Same(farPlace < 0 ? Common.audio : Common.audioFar[farPlace], e.Source);
        Assert.Equal(volume, e.Volume, 5);
        Assert.Equal("hitpunch0", e.Clip);
    }

    [Fact]
    public void Distant_effects_take_the_far_sources_in_turn()
    {
        Boot();
        var places = new List<int>();
        // The place moves on before it is used, so the first effect lands on 1 and the fourth
        // wraps round to it again. No step runs between the calls: the turn decides, not which
        // source has finished.
        for (int i = 0; i < 5; i++)
        {
            Common.PlaySoundDist("land0", new Vector3(5, 0, 0));
            places.Add(Array.IndexOf(Common.audioFar, LastPlay.Source));
        }
        Assert.Equal(new[] { 1, 2, 0, 1, 2 }, places);
    }

    [Fact]
    public void Distant_effect_follows_the_camera_until_a_focus_is_set()
    {
        // The local Boot would set a focus at the origin, so this test boots the world directly.
        // One unit from the camera uses the main source; ten units give half volume, as they do
        // from a fixed focus.
        TestWorld.Boot();
        var cam = Common.currentCamera ?? Engine.Camera.Main!;
        Device.Clear();
        Common.PlaySoundDist("land1", cam.Transform.Position + new Vector3(1, 0, 0));
        Assert.Same(Common.audio, LastPlay.Source);
        Common.PlaySoundDist("land1", cam.Transform.Position + new Vector3(0, 10, 0));
        Assert.Equal(0.5f, LastPlay.Volume, 5);
    }

    [Fact]
    public void A_throttle_drops_effects_inside_its_window_and_lets_them_through_after()
    {
        var host = Boot();
        host.Run(100);
        // The window is shared between effect names: 10 steps from step 100 drop a different click
        // at 105 and let it through at 110.
        Common.PlaySound("sfxClick0", 10);
        host.Run(5);                        // step 105
        Common.PlaySound("sfxClick2");
        Assert.Equal(0, Device.CountPlays("sfxClick2"));
        Common.PlayForcedSound("click");    // no throttle
        Common.PlayDieSound("land0");       // its own throttle
        Assert.Equal(1, Device.CountPlays("click"));
        Assert.Equal(1, Device.CountPlays("land0"));
        host.Run(5);                        // step 110
        Common.PlaySound("sfxClick2");
        Assert.Equal(1, Device.CountPlays("sfxClick2"));
    }

    [Fact]
    public void Kind_throttles_count_their_own_steps()
    {
        var host = Boot();
        host.Run(10);
        Common.PlayShotSound("swoosh0");
        Common.PlayDieSound("fall0");
        host.Run(1);
        Common.PlayShotSound("swoosh0");    // step 11: inside 2
        host.Run(1);
        Common.PlayShotSound("swoosh0");    // step 12: free again
        Common.PlayDieSound("fall0");       // still inside 4
        host.Run(2);
        Common.PlayDieSound("fall0");       // step 14
        // Shots sound at steps 10 and 12, falls at 10 and 14. The dropped calls must not restart a
        // window: a fall dropped at 12 would otherwise block the one at 14.
        Assert.Equal(2, Device.CountPlays("swoosh0"));
        Assert.Equal(2, Device.CountPlays("fall0"));
    }

    [Fact]
    public void Muted_sound_plays_nothing_and_starts_no_throttle()
    {
        var host = Boot();
        host.Run(1);
        Global.hasSound = false;
        // Had this muted call opened its window of 50 steps, the click after sound returns would
        // be dropped, since no step runs in between.
        Common.PlaySound("sfxClick0", 50);
        Common.PlayForcedSound("sfxClick0");
        Common.PlaySoundDist("land0", new Vector3(5, 0, 0));
        Common.LoadSound("levelup");
        Assert.Empty(Device.Events);
        Assert.Null(Common.audio!.Clip);
        Global.hasSound = true;
        Common.PlaySound("sfxClick0");
        Assert.Equal(1, Device.CountPlays("sfxClick0"));
    }

    [Fact]
    public void Unknown_effect_plays_nothing_and_is_looked_up_again()
    {
        Boot();
        Common.PlaySound("noSuchSound");
        Common.PlaySound("noSuchSound");
        Common.PlaySound("");
        Common.PlaySound(null);
        Assert.Empty(Device.Events);
        // A missing name is not stored, so the second call looks it up again, yet it is logged
        // once. Empty and null names are accepted and play nothing.
        Assert.False(Common.audioList.ContainsKey("noSuchSound"));
        Assert.Equal(1, Log.Count("noSuchSound"));
    }

    [Fact]
    public void Playing_track_is_not_restarted_but_a_stopped_one_is()
    {
        var host = Boot();
        var music = Common.music!;
        Common.PlayMusic("bgmTitle");
        // The track name is kept in lower case, which is why "BGMTITLE" below counts as the track
        // already playing.
        Assert.Equal("bgmtitle", Common.oldMusicURL);
        Assert.Equal((0.6f, 0.6f), (music.Volume, Common.targetMusicVolume));
        host.Run(20);
        Common.PlayMusic("BGMTITLE");
        Assert.Equal(1, Device.CountPlays("bgmtitle"));
        Assert.True(music.IsPlaying);

        Common.StopMusic();
        Assert.False(music.IsPlaying);
        // The remembered name alone must not block a start: the track was stopped, so the same
        // name plays again.
        Common.PlayMusic("bgmtitle");
        Assert.Equal(2, Device.CountPlays("bgmtitle"));

        Common.PlayMusic("bgm1");
        Assert.Equal("bgm1", music.Clip!.Name);
        Assert.Equal(1, Device.CountPlays("bgm1"));
    }

    [Fact]
    public void Music_switched_off_changes_nothing()
    {
        Boot();
        Global.hasMusic = false;
        Common.PlayMusic("bgm2");
        Assert.Null(Common.oldMusicURL);
        Assert.Null(Common.music!.Clip);
        Assert.Equal(0f, Common.targetMusicVolume);
        Assert.Empty(Device.Events);
    }

    [Fact]
    public void Music_fades_from_its_start_volume_to_silence_after_boot()
    {
        var host = TestWorld.Boot(startScene: false);
        // Common is added by hand so that its starting volume can be read before any step has
        // changed it.
        host.Scene.CreateObject("Common").AddComponent<Common>();
        var music = Common.music!;
        Assert.True(music.Loop);
        Assert.Equal(0.7f, music.Volume);
        // Each step takes off 0.01: 0.70 becomes 0.69 after one step and 0.60 after ten. The next
        // 62 steps are two more than needed, which checks that the volume stops at exactly zero.
        host.Run(1);
        Assert.Equal(0.69f, music.Volume, 4);
        host.Run(9);
        Assert.Equal(0.60f, music.Volume, 4);
        host.Run(62);
        Assert.Equal(0f, music.Volume);
        host.Run(5);
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void Music_eases_up_to_its_target_and_settles_next_to_it()
    {
        var host = Boot();
        Common.music!.Volume = 0.5f;
        // This target doesn't lie on a 0.01 step from 0.5, so the volume may end slightly above
        // it, by about one step, but not below.
        Common.targetMusicVolume = 0.555f;
        host.Run(10);
        Assert.InRange(Common.music.Volume, 0.555f, 0.566f);
    }

    /// <summary>
    /// The boss track replaces another track. With music off, the old clip stays and its target
    /// drops to 0. If the boss track is already playing, it isn't started again and its target also
    /// becomes 0.
    /// </summary>
    public enum BossCase { OtherTrackPlaying, MusicOff, BossTrackPlaying }

    [Theory]
    [InlineData(BossCase.OtherTrackPlaying, "bgmboss1", 0.6f)]
    [InlineData(BossCase.MusicOff, "bgm1", 0f)]
    [InlineData(BossCase.BossTrackPlaying, "bgmboss1", 0f)]
    public void Boss_cue_starts_the_boss_track_at_its_step(BossCase c, string track, float target)
    {
        var host = Boot();
        host.Run(10);
        Common.PlayMusic(c == BossCase.BossTrackPlaying ? "bgmboss1" : "bgm1");
        Common.bossMusicFrame = Common.frameCount + 3;
        // Switched off only after PlayMusic, which does nothing while music is off and would leave
        // no track to fade.
        if (c == BossCase.MusicOff) Global.hasMusic = false;
        // Two steps stop just short of the cue, so the target is still 0.6; the third step reaches
        // it.
        host.Run(2);
        Assert.Equal(0.6f, Common.targetMusicVolume);
        host.Run(1);
        Assert.Equal(track, Common.music!.Clip!.Name);
        Assert.Equal(target, Common.targetMusicVolume);
        Assert.Equal(1, Device.CountPlays(track));
        // Long enough for a fade from 0.6 to 0, which takes about 60 steps at 0.01 each.
        host.Run(100);
        Assert.Equal(target, Common.music.Volume, 4);
    }

    [Fact]
    public void Stopping_all_sounds_silences_only_the_far_sources()
    {
        Boot();
        Common.PlayMusic("bgm3");
        Common.PlaySound("siegehorn");
        // Three calls give each far source one effect, so the check below covers sources that were
        // really playing.
        for (int i = 0; i < 3; i++) Common.PlaySoundDist("siegehorn", new Vector3(8, 0, 0));
        Common.StopAllSounds();
        Assert.All(Common.audioFar, s => Assert.False(s!.IsPlaying));
        Assert.True(Common.audio!.IsPlaying);
        Assert.True(Common.music!.IsPlaying);
    }

    [Fact]
    public void Loaded_effects_stay_listed_when_their_data_is_freed()
    {
        Boot();
        Common.PlaySoundDist("breakwood", new Vector3(5, 0, 0)); // the far path loads its clip too
        var clip = Common.audioList["breakwood"];
        Assert.True(clip.IsLoaded);
        // Frees the samples but keeps the clip object in the list, so the next play finds the same
        // clip and its samples are rebuilt.
        Common.removeAllSound();
        Assert.False(clip.IsLoaded);
        Assert.Same(clip, Common.audioList["breakwood"]);
        Common.PlaySound("breakwood");
        Assert.Equal(2, Device.CountPlays("breakwood"));
        Assert.NotEmpty(clip.Samples); // built again on demand

        // Loading puts the clip on its source, here at volume 0.7, without starting it, so neither
        // name has a play.
        Common.LoadSound("levelup");
        Assert.Equal(("levelup", 0.7f), (Common.audio!.Clip!.Name, Common.audio.Volume));
        Common.LoadMusic("bgmcamp");
        Assert.Equal("bgmcamp", Common.music!.Clip!.Name);
        Assert.Equal(0, Device.CountPlays("levelup") + Device.CountPlays("bgmcamp"));
    }

    [Fact]
    public void A_stage_load_builds_its_effects_and_each_fighter_starts_its_voice_so_play_synthesises_nothing()
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(Corvath.Game.Tests.Play.PlayKit.TestStage, standalone: true));
        // Runs until the first local player exists and is set up, at most 200 steps. A player
        // still null also keeps the loop going.
        for (int i = 0; i < 200 && Corvath.Actors.Player.plrLocal[0] is not { isSetUpDone: true }; i++) host.Run(1);
        var p = Corvath.Actors.Player.plrLocal[0]!;
        Assert.NotNull(p);
        // These flags are checked before Samples is read below, because reading Samples can itself
        // build a clip.
        foreach (var name in SoundBank.EffectNames) Assert.True(Engine.Audio.GetClip(name)!.IsLoaded, name);
        foreach (var name in VoiceRecipes.NamesOf(p.soundName)) Assert.True(SoundBank.IsVoicePrepared(name), name);
        // The word made in the background is the one the recipe makes.
        var hurt = Engine.Audio.GetClip(p.soundName + "Hurt2")!;
        Assert.Equal(VoiceRecipes.Build(hurt.Name), hurt.Samples);
        // The hurt and death sounds must be among the prepared names, or they would have to be
        // built during play.
        Assert.Contains(p.soundName + "Hurt2", VoiceRecipes.NamesOf(p.soundName));
        Assert.Contains(p.dieSound, VoiceRecipes.NamesOf(p.soundName));
    }

    [Fact]
    public void Sound_bank_builds_every_listed_name_the_same_way_twice()
    {
        Boot();
        foreach (var name in SoundBank.EffectNames)
        {
            var clip = Engine.Audio.GetClip(name);
            Assert.True(clip != null, name);
            var a = clip!.Samples;
            Assert.True(a.Length > 100, name);
            Assert.InRange(clip.Length, 0.03f, 2f);
            // Dropping the data forces a second build, and the arrays are compared value by value.
            // A recipe whose random numbers differed between builds would fail here.
            clip.UnloadData();
            Assert.Equal(a, clip.Samples);
        }
        // Tracks are only looked up and checked for the music flag; one tune below stands for
        // their length.
        foreach (var name in SoundBank.MusicNames)
        {
            var clip = Engine.Audio.GetClip(name);
            Assert.True(clip != null && clip.IsMusic, name);
        }
        var tune = Engine.Audio.GetClip("bgmboss1")!;
        Assert.InRange(tune.Length, 8f, 30f);
        Assert.Equal(0, Log.Count("sound"));
    }

    /// <summary>
    /// Voice names and numbered tracks resolve by their form, so even bgm99 gives a clip, while
    /// bare "bgm" and the effect hitpunch3 do not.
    /// </summary>
    [Theory]
    [InlineData("charJuliusHurt1", true)]
    [InlineData("bossHeadlessDeath", true)]
    [InlineData("enemyCowLaugh", true)]
    [InlineData("charjuliusclear", true)]
    [InlineData("mountBeekusUp", true)]
    [InlineData("bgm99", true)]
    [InlineData("bgmBoss1", false)]   // the music player lower-cases names first
    [InlineData("hitpunch3", false)]
    [InlineData("bgm", false)]
    public void Names_by_rule_resolve_and_others_do_not(string name, bool found)
    {
        Boot();
        var clip = Engine.Audio.GetClip(name);
        Assert.Equal(found, clip != null);
        if (clip != null) Assert.True(clip.Samples.Length > 100);
    }

    [Fact]
    public void Voices_keep_their_speaker_and_word()
    {
        VoiceRecipes.Split("charJuliusHurt2", out var who, out var word, out int v);
        Assert.Equal(("charJulius", "Hurt", 2), (who, word, v));
        VoiceRecipes.Split("bossEmperorPhase2", out who, out word, out _);
        Assert.Equal(("bossEmperor", "Phase"), (who, word));
        // A name without a word is all speaker, and the word comes back empty rather than null.
        VoiceRecipes.Split("enemyBruce", out who, out word, out _);
        Assert.Equal(("enemyBruce", ""), (who, word));
        // Two fighters shouting the same word sound different.
        Assert.NotEqual(VoiceRecipes.Build("charJuliusAttack"), VoiceRecipes.Build("charDuveAttack"));
    }
}
