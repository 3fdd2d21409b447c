/*
 * Voices sources' clips on the device and keeps three records tied together: the loaded data of a
 * clip, its slots (one device voice each), and the voice state stored on a source. Play and
 * PlayOneShot fetch or build the clip's data, take a slot or the music stream, and list the voice
 * as active. Update must then run every frame: it refills streams, restarts looping sounds and
 * drops what has ended. Slots and streams can pass to another source at any time, so a voice's
 * reference counts only while the owner recorded on the other side is still that voice.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Corvath.Engine.Backends;

/// <summary>
/// The sound device through raylib. Effect clips become device sounds built from in-memory WAV data,
/// with a few aliases each so one clip can overlap itself; music clips become streams refilled every frame.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend
{
    const int MaxVoicesPerClip = 6;
    /// <summary>
    /// Native code reads this as a C string, so the closing zero byte must stay.
    /// </summary>
    static readonly byte[] WavType = ".wav\0"u8.ToArray();

    sealed class ClipData
    {
        public required AudioClip Clip;
        /// <summary>
        /// The clip's version when this data was built; DataOf frees and rebuilds the data once the
        /// two differ.
        /// </summary>
        public int Version;
        public bool IsMusic;
        public Sound Sound;
        public readonly List<Slot> Slots = new();
        public Music Music;
        public byte* MusicBytes;
        public Voice? MusicOwner;
        /// <summary>
        /// Set first thing in Free. Code that reaches a stream through a voice tests it, because
        /// the native stream and its memory are gone by then.
        /// </summary>
        public bool Freed;
    }

    /// <summary>
    /// One device voice of an effect clip. Owner decides who may stop or adjust it; a voice that
    /// lost the slot may still have it in its lists until the next Update.
    /// </summary>
    sealed class Slot
    {
        public Sound Sound;
        public bool IsAlias;
        public Voice? Owner;
        public bool Main;
        /// <summary>
        /// The one-shot's own volume factor, kept so that Refresh can apply it again to a changed
        /// source volume.
        /// </summary>
        public float Scale = 1f;
        public long Stamp;
    }

    sealed class Voice
    {
        public required RaylibAudio Backend;
        public required AudioSource Source;
        public Slot? Main;
        public ClipData? MainMusic;
        public readonly List<Slot> OneShots = new();
        /// <summary>
        /// Mirrors membership in the active list, so List adds a voice once without searching.
        /// </summary>
        public bool Listed;
    }

    readonly List<ClipData> loaded = new();
    readonly List<Voice> active = new();
    long stamp;
    bool shut;

    RaylibAudio() { }

    /// <summary>Opens the default sound device; null when there is none ready (the caller keeps the null device).</summary>
    public static RaylibAudio? Open()
    {
        AlsaQuiet.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Dev("no sound device is ready; the game runs silent");
            return null;
        }
        return new RaylibAudio();
    }

    /// <summary>Frees every sound and closes the device.</summary>
    public void Close()
    {
        // Sounds and streams are unloaded while the device is still open; Shutdown by itself
        // leaves the device open.
        Shutdown();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// State left by another backend, or by another instance of this one, fails the test and is
    /// replaced.
    /// </summary>
    Voice VoiceOf(AudioSource s)
    {
        if (s.BackendState is Voice v && v.Backend == this) return v;
        v = new Voice { Backend = this, Source = s };
        s.BackendState = v;
        return v;
    }

    void List(Voice v)
    {
        if (v.Listed) return;
        v.Listed = true;
        active.Add(v);
    }

    /// <summary>
    /// Returns the device data of a clip, reusing it while the version matches and the clip is
    /// still loaded, otherwise freeing it and building it anew. Gives null after shutdown, or when
    /// the clip has no samples or the device rejects them. A failure stores nothing on the clip, so
    /// the next play tries again.
    /// </summary>
    ClipData? DataOf(AudioClip clip)
    {
        if (shut) return null;
        if (clip.BackendData is ClipData d && !d.Freed)
        {
            if (d.Version == clip.Version && clip.IsLoaded) return d;
            Free(d);
        }
        if (!clip.LoadData()) return null;
        var samples = clip.Samples;
        if (samples.Length == 0) return null;
        var bytes = Wav.Encode(samples, clip.SampleRate);
        d = new ClipData { Clip = clip, Version = clip.Version, IsMusic = clip.IsMusic };
        if (clip.IsMusic)
        {
            // The stream decodes from this memory while it plays, so it must outlive the stream.
            d.MusicBytes = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.AsSpan().CopyTo(new Span<byte>(d.MusicBytes, bytes.Length));
            fixed (byte* type = WavType) d.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, d.MusicBytes, bytes.Length);
            if (!Raylib.IsMusicValid(d.Music))
            {
                // The data is not in the loaded list yet, so Free would never reach this buffer.
                NativeMemory.Free(d.MusicBytes);
                Log.Once("audio-load:" + clip.Name, $"music '{clip.Name}' could not be loaded by the device");
                return null;
            }
        }
        else
        {
            Wave wave;
            fixed (byte* type = WavType)
            fixed (byte* data = bytes)
                wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, bytes.Length);
            if (!Raylib.IsWaveValid(wave))
            {
                Log.Once("audio-load:" + clip.Name, $"sound '{clip.Name}' could not be loaded by the device");
                return null;
            }
            d.Sound = Raylib.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples by now, so the wave can go.
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(d.Sound))
            {
                Log.Once("audio-load:" + clip.Name, $"sound '{clip.Name}' could not be loaded by the device");
                return null;
            }
            // The first slot plays the base sound itself and is not marked as an alias, so Free
            // unloads that sound just once.
            d.Slots.Add(new Slot { Sound = d.Sound });
        }
        clip.BackendData = d;
        loaded.Add(d);
        return d;
    }

    static bool Owns(Voice v, Slot s) => s.Owner == v;

    /// <summary>
    /// Finds a slot in three steps: an idle one, a new alias while the clip has fewer than
    /// MaxVoicesPerClip, or the oldest one, cut short. The new owner is recorded here, but the
    /// caller must store the slot in its voice and start the sound.
    /// </summary>
    Slot TakeSlot(ClipData d, Voice owner, bool main, float scale)
    {
        Slot? pick = null;
        // A looping main sound is silent for a moment between its end and the restart in Update.
        // Such a slot is still in use and is passed over, or the loop would be lost.
        foreach (var s in d.Slots)
            if (!Raylib.IsSoundPlaying(s.Sound) && (s.Owner == null || !(s.Main && s.Owner.Main == s && s.Owner.Source.Loop))) { pick = s; break; }
        if (pick == null && d.Slots.Count < MaxVoicesPerClip)
        {
            pick = new Slot { Sound = Raylib.LoadSoundAlias(d.Sound), IsAlias = true };
            d.Slots.Add(pick);
        }
        if (pick == null)
        {
            // Every voice of the clip is busy: the one started longest ago gives way.
            pick = d.Slots[0];
            // With stamps 9, 4, 7, 5, 8 and 6 the slot stamped 4 is taken, and it gets stamp 10
            // below.
            foreach (var s in d.Slots) if (s.Stamp < pick.Stamp) pick = s;
            Raylib.StopSound(pick.Sound);
        }
        // The former owner must forget its main sound here. A one-shot entry may stay in its list,
        // since the ownership test rules it out.
        if (pick.Owner != null && pick.Owner.Main == pick) pick.Owner.Main = null;
        pick.Owner = owner;
        pick.Main = main;
        pick.Scale = scale;
        pick.Stamp = ++stamp;
        return pick;
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        var v = VoiceOf(source);
        // Comes before the clip is looked up, so the old clip falls silent even when the new one
        // cannot be loaded.
        StopMain(v);
        var d = DataOf(clip);
        if (d == null) return;
        if (d.IsMusic)
        {
            // A music clip has a single stream, so a second source playing it takes it from the
            // first, which must no longer refill or adjust it.
            if (d.MusicOwner != null && d.MusicOwner != v && d.MusicOwner.MainMusic == d) d.MusicOwner.MainMusic = null;
            d.MusicOwner = v;
            v.MainMusic = d;
            d.Music.Looping = source.Loop;
            Raylib.SetMusicVolume(d.Music, source.EffectiveVolume);
            Raylib.SetMusicPitch(d.Music, source.Pitch);
            // Stopping rewinds the stream, so a clip that was already playing starts from its
            // beginning.
            Raylib.StopMusicStream(d.Music);
            Raylib.PlayMusicStream(d.Music);
        }
        else
        {
            var s = TakeSlot(d, v, main: true, 1f);
            v.Main = s;
            Raylib.SetSoundVolume(s.Sound, source.EffectiveVolume);
            Raylib.SetSoundPitch(s.Sound, source.Pitch);
            Raylib.PlaySound(s.Sound);
        }
        List(v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var d = DataOf(clip);
        if (d == null) return;
        var v = VoiceOf(source);
        if (d.IsMusic)
        {
            // A stream has one voice: as a one-shot it takes the source's own voice and plays through once.
            StopMain(v);
            if (d.MusicOwner != null && d.MusicOwner != v && d.MusicOwner.MainMusic == d) d.MusicOwner.MainMusic = null;
            d.MusicOwner = v;
            v.MainMusic = d;
            d.Music.Looping = false;
            Raylib.SetMusicVolume(d.Music, Math.Clamp(source.EffectiveVolume * volumeScale, 0f, 1f));
            Raylib.StopMusicStream(d.Music);
            Raylib.PlayMusicStream(d.Music);
            List(v);
            return;
        }
        var s = TakeSlot(d, v, main: false, volumeScale);
        v.OneShots.Add(s);
        // The scale has no upper limit, so the product is clamped: volume 0.8 with scale 2 gives
        // 1.6 and plays at 1.
        Raylib.SetSoundVolume(s.Sound, Math.Clamp(source.EffectiveVolume * volumeScale, 0f, 1f));
        Raylib.SetSoundPitch(s.Sound, source.Pitch);
        Raylib.PlaySound(s.Sound);
        List(v);
    }

    /// <summary>
    /// Stops the source's own sound or stream, but only what it still owns; something taken over by
    /// another source plays on. One-shots are left alone.
    /// </summary>
    void StopMain(Voice v)
    {
        if (v.Main != null && Owns(v, v.Main)) { Raylib.StopSound(v.Main.Sound); v.Main.Owner = null; }
        v.Main = null;
        if (v.MainMusic != null && !v.MainMusic.Freed && v.MainMusic.MusicOwner == v) Raylib.StopMusicStream(v.MainMusic.Music);
        v.MainMusic = null;
    }

    public void Stop(AudioSource source)
    {
        if (source.BackendState is not Voice v || v.Backend != this) return;
        StopMain(v);
        foreach (var s in v.OneShots)
            if (Owns(v, s)) { Raylib.StopSound(s.Sound); s.Owner = null; }
        // The voice stays in the active list; the next Update finds it empty and removes it.
        v.OneShots.Clear();
    }

    public bool IsPlaying(AudioSource source)
    {
        if (shut || source.BackendState is not Voice v || v.Backend != this) return false;
        if (v.MainMusic != null && !v.MainMusic.Freed && Raylib.IsMusicStreamPlaying(v.MainMusic.Music)) return true;
        // A looping clip counts as playing even in the gap before Update restarts it.
        if (v.Main != null && Owns(v, v.Main) && (Raylib.IsSoundPlaying(v.Main.Sound) || source.Loop)) return true;
        foreach (var s in v.OneShots) if (Owns(v, s) && Raylib.IsSoundPlaying(s.Sound)) return true;
        return false;
    }

    public void Refresh(AudioSource source)
    {
        if (shut || source.BackendState is not Voice v || v.Backend != this) return;
        float vol = source.EffectiveVolume;
        if (v.MainMusic != null && !v.MainMusic.Freed)
        {
            v.MainMusic.Music.Looping = source.Loop;
            Raylib.SetMusicVolume(v.MainMusic.Music, vol);
            Raylib.SetMusicPitch(v.MainMusic.Music, source.Pitch);
        }
        if (v.Main != null && Owns(v, v.Main))
        {
            Raylib.SetSoundVolume(v.Main.Sound, vol);
            Raylib.SetSoundPitch(v.Main.Sound, source.Pitch);
        }
        // One-shots follow the volume only and keep the pitch they started with. A source volume
        // of 0.5 and a scale of 0.6 give 0.3.
        foreach (var s in v.OneShots)
            if (Owns(v, s)) Raylib.SetSoundVolume(s.Sound, Math.Clamp(vol * s.Scale, 0f, 1f));
    }

    public void Release(AudioClip clip)
    {
        if (clip.BackendData is ClipData d && !d.Freed) Free(d);
    }

    /// <summary>
    /// Cuts each link from clip and voices to this data before the native parts go. The stream is
    /// unloaded before the memory it decodes from, and aliases before the base sound whose samples
    /// they share.
    /// </summary>
    void Free(ClipData d)
    {
        d.Freed = true;
        loaded.Remove(d);
        if (d.Clip.BackendData == d) d.Clip.BackendData = null;
        if (d.IsMusic)
        {
            if (d.MusicOwner != null && d.MusicOwner.MainMusic == d) d.MusicOwner.MainMusic = null;
            Raylib.StopMusicStream(d.Music);
            Raylib.UnloadMusicStream(d.Music);
            NativeMemory.Free(d.MusicBytes);
            d.MusicBytes = null;
            return;
        }
        foreach (var s in d.Slots)
        {
            if (s.Owner != null && s.Owner.Main == s) s.Owner.Main = null;
            s.Owner = null;
            Raylib.StopSound(s.Sound);
            if (s.IsAlias) Raylib.UnloadSoundAlias(s.Sound);
        }
        Raylib.UnloadSound(d.Sound);
        d.Slots.Clear();
    }

    /// <summary>
    /// The listener volume last sent, so the device is called only when it changes.
    /// </summary>
    float masterVolume = 1f;

    public void Update(float realDelta)
    {
        if (shut) return;
        float listener = Math.Clamp(Audio.ListenerVolume, 0f, 1f);
        if (listener != masterVolume)
        {
            masterVolume = listener;
            Raylib.SetMasterVolume(listener);
        }
        // Runs backwards because finished voices are removed on the way.
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            // The stream holds only a short stretch of decoded sound and falls silent unless it is
            // refilled here. A stream that was freed or taken over is dropped instead.
            if (v.MainMusic != null && !v.MainMusic.Freed && v.MainMusic.MusicOwner == v)
                Raylib.UpdateMusicStream(v.MainMusic.Music);
            else v.MainMusic = null;
            if (v.Main != null && !Owns(v, v.Main)) v.Main = null;
            // Device sounds cannot loop; a looping clip is started again when it ends.
            if (v.Main != null && !Raylib.IsSoundPlaying(v.Main.Sound))
            {
                if (v.Source.Loop && !v.Source.IsDestroyed) Raylib.PlaySound(v.Main.Sound);
                else { v.Main.Owner = null; v.Main = null; }
            }
            for (int k = v.OneShots.Count - 1; k >= 0; k--)
            {
                var s = v.OneShots[k];
                if (!Owns(v, s) || !Raylib.IsSoundPlaying(s.Sound))
                {
                    // A slot that now belongs to another voice keeps its owner; only the stale
                    // entry goes.
                    if (Owns(v, s)) s.Owner = null;
                    v.OneShots.RemoveAt(k);
                }
            }
            if (v.Main == null && v.MainMusic == null && v.OneShots.Count == 0)
            {
                v.Listed = false;
                active.RemoveAt(i);
            }
        }
    }

    public void Shutdown()
    {
        if (shut) return;
        // Free removes the entry from this list, hence the backward walk.
        for (int i = loaded.Count - 1; i >= 0; i--) Free(loaded[i]);
        foreach (var v in active) { v.Main = null; v.MainMusic = null; v.OneShots.Clear(); v.Listed = false; }
        active.Clear();
        // From here DataOf returns null, so later plays do nothing.
        shut = true;
    }
}
