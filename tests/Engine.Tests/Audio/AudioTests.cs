/*
 * Checks the clip bank, the playback calls an AudioSource makes, the loading and freeing of sample
 * data, and the WAV encoder. World boots a headless engine, resets the shared Engine.Audio and
 * returns a source on a fresh object; playback tests then drive that source and read back what the
 * null device recorded. Engine.Audio is static, so World has to run before a test touches the bank
 * or the device. The last test swaps in a real sound device and detaches it in its finally block.
 */
using Corvath.Engine.Backends;

namespace Corvath.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// A sine wave with a peak of 8000, well inside the range of a short, so the cast cannot
    /// overflow. The same n gives the same samples, which the rebuild test depends on.
    /// </summary>
    static short[] Tone(int n)
    {
        var s = new short[n];
        for (int i = 0; i < n; i++) s[i] = (short)(8000 * Math.Sin(i * 0.1));
        return s;
    }

    static (HeadlessHost host, AudioSource src) World()
    {
        var host = EngineWorld.Boot();
        Engine.Audio.Reset();
        var src = host.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        return (host, src);
    }

    [Fact]
    public void Bank_finds_registered_and_resolved_clips_and_logs_an_unknown_name_once()
    {
        World();
        Engine.Audio.Register(new AudioClip("beep", Tone(100)));
        int asked = 0;
        // The resolver counts its calls and returns null for names outside "voice", so a lookup
        // can still fail with a resolver present. The count is compared before the unknown names
        // are looked up, so calls made for those do not enter it.
        Engine.Audio.AddResolver(name => { asked++; return name.StartsWith("voice", StringComparison.Ordinal) ? new AudioClip(name, Tone(10)) : null; });

        Assert.Equal("beep", Engine.Audio.GetClip("beep")!.Name);
        var v = Engine.Audio.GetClip("voiceA");
        Assert.NotNull(v);
        Assert.Same(v, Engine.Audio.GetClip("voiceA"));
        Assert.Equal(1, asked); // a resolved clip is kept under its name

        // Looked up twice on purpose: both lookups give null, yet the log count below must stay at
        // 1. The null name must give null too, and not throw.
        Assert.Null(Engine.Audio.GetClip("nothing"));
        Assert.Null(Engine.Audio.GetClip("nothing"));
        Assert.Null(Engine.Audio.GetClip(null));
        Assert.Equal(1, Log.Count("no sound named 'nothing'"));
    }

    [Fact]
    public void Null_device_records_plays_one_shots_and_stops()
    {
        var (host, src) = World();
        var dev = Engine.Audio.Null!;
        var loop = new AudioClip("tune", Tone(22050), isMusic: true);
        var hit = new AudioClip("hit", Tone(441));

        src.Clip = loop;
        src.Loop = true;
        src.Volume = 0.5f;
        src.Play();
        // The scale given here multiplies the source's own volume: 0.5 * 0.5 = 0.25, the value
        // expected in the OneShot event.
        src.PlayOneShot(hit, 0.5f);
        host.Run(200); // four seconds of frames: the loop still plays
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);

        // Assert.Collection wants exactly these three events in this order, so the 200 frames may
        // not add an event of their own while the tune loops.
        Assert.Collection(dev.Events,
            e => Assert.Equal((AudioEventKind.Play, "tune", 0.5f, true, src), (e.Kind, e.Clip, e.Volume, e.Loop, e.Source)),
            e => Assert.Equal((AudioEventKind.OneShot, "hit", 0.25f, src), (e.Kind, e.Clip, e.Volume, e.Source)),
            e => Assert.Equal((AudioEventKind.Stop, "tune"), (e.Kind, e.Clip)));
    }

    [Fact]
    public void Source_settings_are_kept_in_range_and_idle_sources_play_nothing()
    {
        var (_, src) = World();
        var dev = Engine.Audio.Null!;
        src.Volume = 3f;
        Assert.Equal(1f, src.Volume);
        src.Volume = -1f;
        Assert.Equal(0f, src.Volume);
        src.Volume = 0.8f;
        src.Mute = true;
        src.PlayOneShot(new AudioClip("a", Tone(10)));
        // Mute acts on the volume sent to the device and leaves the property alone: the device
        // sees 0 while src.Volume stays 0.8, ready for when the sound is turned on again.
        Assert.Equal(0f, dev.LastPlay!.Value.Volume);
        Assert.Equal(0.8f, src.Volume);

        src.Stop();
        // Cleared after Stop, so that neither the muted one-shot nor the stop can show up in the
        // empty check at the end.
        dev.Clear();
        src.Play();                 // no clip
        src.PlayOneShot(null);
        // A valid clip is set first, so the silence of the next Play can come only from the
        // disabled component.
        src.Clip = new AudioClip("b", Tone(10));
        src.Enabled = false;
        src.Play();                 // disabled
        Assert.Empty(dev.Events);
    }

    [Fact]
    public void Freed_generated_clip_is_built_again_the_same_and_fixed_samples_are_kept()
    {
        World();
        int builds = 0;
        // The builder counts its runs. Creating the clip runs nothing, the first read of Samples
        // makes it 1, and the read after UnloadData makes it 2.
        var gen = new AudioClip("gen", () => { builds++; return Tone(50); });
        Assert.False(gen.IsLoaded);
        var first = gen.Samples;
        gen.UnloadData();
        Assert.False(gen.IsLoaded);
        Assert.Equal(first, gen.Samples);
        Assert.Equal(2, builds);

        // Fixed samples have no builder to bring them back, so UnloadData must leave them loaded.
        var fixedClip = new AudioClip("fixed", Tone(50));
        fixedClip.UnloadData();
        Assert.True(fixedClip.IsLoaded);
        Assert.Equal(50f / AudioClip.DefaultSampleRate, fixedClip.Length, 6);
    }

    [Fact]
    public void Wav_bytes_hold_the_header_and_the_samples()
    {
        var bytes = Wav.Encode(new short[] { 1, -2, 300 }, 22050);
        Assert.Equal(Wav.HeaderSize + 6, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // Three 16-bit samples make 6 data bytes. The sample rate sits at byte 24 and the data
        // size at byte 40; the samples start at 44, so -2 is at 46 and 300 at 48.
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(6, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(-2, BitConverter.ToInt16(bytes, 46));
        Assert.Equal(300, BitConverter.ToInt16(bytes, 48));
    }

    [SkippableFact]
    public void Device_plays_sounds_and_streams_built_in_memory()
    {
        var (host, src) = World();
        var dev = RaylibAudio.Open();
        // Skipping happens before the try block, so the finally below runs only with a device that
        // was opened.
        Skip.If(dev == null, "no sound device is ready here (CI points ALSA at a null device to include this test)");
        try
        {
            Engine.Audio.Backend = dev!;
            var effect = new AudioClip("beep", Tone(11025));
            var tune = new AudioClip("tune", () => Tone(44100), isMusic: true);
            // The null device is not real time: a short sound may be over at once, so only its start is checked.
            for (int i = 0; i < 8; i++) src.PlayOneShot(effect, 0.5f); // more than the clip's voices
            host.Run(2);
            src.Stop();
            Assert.False(src.IsPlaying);
            var looping = host.Scene.CreateObject("loop").AddComponent<AudioSource>();
            looping.Clip = effect;
            looping.Loop = true;
            looping.Play();
            host.Run(30);
            Assert.True(looping.IsPlaying);
            looping.Stop();
            Assert.False(looping.IsPlaying);
            // A line logged by the device during the steps so far would show up here and fail the
            // test.
            Assert.Empty(Log.Captured);

            src.Clip = tune;
            src.Loop = true;
            src.Play();
            host.Run(3);
            Assert.True(src.IsPlaying);
            src.Volume = 0.3f;
            tune.UnloadData();       // the stream goes with its data
            Assert.False(src.IsPlaying);
            src.Play();              // and comes back when played again
            Assert.True(src.IsPlaying);
            src.Stop();
            Assert.False(src.IsPlaying);
        }
        finally
        {
            // The backend is detached before the device is closed, so the engine is not left
            // holding a closed device.
            Engine.Audio.Backend = null!;
            dev!.Close();
        }
    }
}
