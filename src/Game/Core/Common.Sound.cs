namespace Corvath.Core;

/// <summary>Sound effects and music by name: the five sources of the service object, throttles and the music fade.</summary>
public sealed partial class Common
{
    /// <summary>Main source for one-shot effects.</summary>
    public static AudioSource? audio;
    /// <summary>Sources for effects heard from a distance, used in turn.</summary>
    public static AudioSource?[] audioFar;
    /// <summary>The music source: loops, starts at volume 0.7.</summary>
    public static AudioSource? music;
    /// <summary>Effect clips loaded so far, by name; a clip stays for the run once loaded.</summary>
    public static Dictionary<string, AudioClip> audioList;
    /// <summary>Lower-cased name of the last track <see cref="PlayMusic"/> started.</summary>
    public static string? oldMusicURL;
    /// <summary>The music volume eases toward this by 0.01 per step.</summary>
    public static float targetMusicVolume;
    /// <summary>Place in <see cref="audioFar"/> of the last distant effect.</summary>
    public static int audioFarID;
    public static int blockSoundFrame;
    public static int blockShotSound;
    public static int blockExplodeSound;
    public static int blockDieSound;
    // bossMusicFrame and bossBGM, read by the boss cue below, are declared with the step counters.

    /// <summary>
    /// Where distant effects are heard from: the point the game camera looks at. The follow camera sets this;
    /// until one does, the game camera's own position is used.
    /// </summary>
    public static Func<Vector3>? soundFocus;

    /// <summary>Loaded effect clips in load order, so freeing them walks a fixed order.</summary>
    static readonly List<AudioClip> audioLoadOrder = new();

    const float DistanceFalloff = 20f;
    const int EffectRoom = 256;

    partial void CreateSoundSources()
    {
        audio = Object.AddComponent<AudioSource>();
        for (int i = 0; i < audioFar.Length; i++) audioFar[i] = Object.AddComponent<AudioSource>();
        music = Object.AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = 0.7f;
    }

    partial void StepMusic()
    {
        var m = music;
        if (m != null && m.Volume != targetMusicVolume)
        {
            if (m.Volume > targetMusicVolume) m.Volume -= 0.01f;
            if (m.Volume < targetMusicVolume) m.Volume += 0.01f;
        }
        if (frameCount == bossMusicFrame && !string.IsNullOrEmpty(bossBGM))
        {
            targetMusicVolume = 0f;
            UIGame.PlayBossMusic();
        }
    }

    /// <summary>The listening point of distant effects; false when there is no camera to hear from.</summary>
    public static bool TryGetSoundFocus(out Vector3 point)
    {
        if (soundFocus != null) { point = soundFocus(); return true; }
        var cam = currentCamera != null && !currentCamera.IsDestroyed ? currentCamera : Engine.Camera.Main;
        point = cam != null ? cam.Transform.Position : Vector3.Zero;
        return cam != null;
    }

    /// <summary>The clip of an effect: from the map, else loaded by name and remembered. Names that load nothing are tried again next time.</summary>
    static AudioClip? GetEffectClip(string file)
    {
        if (audioList.TryGetValue(file, out var clip)) return clip;
        clip = Engine.Audio.GetClip(file);
        if (clip == null) return null;
        audioList[file] = clip;
        audioLoadOrder.Add(clip);
        return clip;
    }

    /// <summary>Plays the effect once on the main source, with no throttle.</summary>
    public static void PlayForcedSound(string? file)
    {
        if (file == null || !Global.hasSound) return;
        var clip = GetEffectClip(file);
        if (clip == null || audio == null) return;
        audio.PlayOneShot(clip);
    }

    /// <summary>Plays the effect unless a throttle started by an earlier call still runs.</summary>
    public static void PlaySound(string? file)
    {
        if (!Global.hasSound) return;
        PlaySound(file, 0);
    }

    /// <summary>Plays the effect unless a throttle runs, then keeps others quiet for <paramref name="blockFrames"/> steps.</summary>
    public static void PlaySound(string? file, int blockFrames)
    {
        if (string.IsNullOrEmpty(file) || !Global.hasSound) return;
        if (frameCount < blockSoundFrame) return;
        blockSoundFrame = frameCount + blockFrames;
        PlayForcedSound(file);
    }

    public static void PlayShotSound(string? file) => PlayThrottled(file, ref blockShotSound, 2);
    public static void PlayExplodeSound(string? file) => PlayThrottled(file, ref blockExplodeSound, 2);
    public static void PlayDieSound(string? file) => PlayThrottled(file, ref blockDieSound, 4);

    static void PlayThrottled(string? file, ref int blockFrame, int steps)
    {
        if (string.IsNullOrEmpty(file) || !Global.hasSound) return;
        if (frameCount < blockFrame) return;
        blockFrame = frameCount + steps;
        PlayForcedSound(file);
    }

    /// <summary>Plays the effect at a loudness that falls with its distance from the point the camera looks at.</summary>
    public static void PlaySoundDist(string? file, Vector3 pos)
    {
        if (file == null || !Global.hasSound) return;
        if (!TryGetSoundFocus(out var focus))
        {
            Log.Once("sound-focus", "a distant sound was asked for with no camera to hear it from");
            return;
        }
        float d = Vector3.Distance(pos, focus);
        float v = Math.Min(1f, 1f - d / DistanceFalloff);
        if (v > 0.9f)
        {
            PlaySound(file, 0);
            return;
        }
        if (!(v > 0.2f)) return;
        var clip = GetEffectClip(file);
        audioFarID = (audioFarID + 1) % audioFar.Length;
        var src = audioFar[audioFarID];
        if (src == null) return;
        src.Volume = v;
        src.PlayOneShot(clip);
    }

    /// <summary>Stops the three distant-effect sources; the main source and the music play on.</summary>
    public static void StopAllSounds()
    {
        foreach (var src in audioFar) src?.Stop();
    }

    /// <summary>Frees the sample data of every loaded effect; the clips stay in the map and rebuild when played.</summary>
    public static void removeAllSound()
    {
        foreach (var clip in audioLoadOrder) clip.UnloadData();
    }

    /// <summary>Gives the main source a clip of its own at volume 0.7, without playing it.</summary>
    public static void LoadSound(string? file)
    {
        if (string.IsNullOrEmpty(file) || !Global.hasSound || audio == null) return;
        audio.Volume = 0.7f;
        audio.Clip = Engine.Audio.GetClip(file);
    }

    /// <summary>Gives the music source a clip without playing it.</summary>
    public static void LoadMusic(string? file)
    {
        if (string.IsNullOrEmpty(file) || music == null) return;
        music.Clip = Engine.Audio.GetClip(file);
    }

    /// <summary>Starts a track (names are case-blind) unless it is the one already playing.</summary>
    public static void PlayMusic(string? file)
    {
        if (file == null) return;
        string name = file.ToLowerInvariant();
        if (!Global.hasMusic || music == null) return;
        if (name == oldMusicURL && music.IsPlaying) return;
        oldMusicURL = name;
        music.Stop();
        // Tracks are long: free the old one before the next is built.
        music.Clip?.UnloadData();
        music.Clip = Engine.Audio.GetClip(name);
        targetMusicVolume = 0.6f;
        music.Volume = 0.6f;
        music.Play();
    }

    public static void StopMusic() => music?.Stop();

    public static bool IsMusicPlaying() => music != null && music.IsPlaying;

    /// <summary>Plays the music source's clip again from its start.</summary>
    public static void ResumeMusic()
    {
        // Music the player switched off stays off.
        if (Global.hasMusic) music?.Play();
    }

    static void ResetSound()
    {
        audio = null;
        audioFar = new AudioSource?[3];
        music = null;
        // Room for the effects of a few stages, so an effect first heard in a fight does not grow the map.
        audioList = new Dictionary<string, AudioClip>(EffectRoom, StringComparer.Ordinal);
        audioLoadOrder.Clear();
        audioLoadOrder.EnsureCapacity(EffectRoom);
        oldMusicURL = null;
        targetMusicVolume = 0f;
        audioFarID = 0;
        blockSoundFrame = 0;
        blockShotSound = 0;
        blockExplodeSound = 0;
        blockDieSound = 0;
        soundFocus = null;
    }
}
