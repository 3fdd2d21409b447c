namespace Corvath.Engine;

/// <summary>A sound emitter on a scene object: one clip of its own plus any number of one-shots.</summary>
public sealed class AudioSource : Component, IEnableHandler, IDestroyHandler
{
    AudioClip? clip;
    float volume = 1f;
    float pitch = 1f;
    bool loop, mute;

    /// <summary>Backend-owned voice state of this source.</summary>
    internal object? BackendState { get; set; }

    /// <summary>The source's own clip; changing it stops the clip that plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (clip != null) Audio.Backend.Stop(this);
            clip = value;
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volume) return;
            volume = v;
            Audio.Backend.Refresh(this);
        }
    }

    /// <summary>Playback speed and pitch factor, 0.05 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 3f);
            if (p == pitch) return;
            pitch = p;
            Audio.Backend.Refresh(this);
        }
    }

    public bool Loop
    {
        get => loop;
        set { if (loop == value) return; loop = value; Audio.Backend.Refresh(this); }
    }

    /// <summary>Silences the source without changing its volume.</summary>
    public bool Mute
    {
        get => mute;
        set { if (mute == value) return; mute = value; Audio.Backend.Refresh(this); }
    }

    /// <summary>The loudness the device should use: volume, or 0 when muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume;

    public bool IsPlaying => !IsDestroyed && Audio.Backend.IsPlaying(this);

    /// <summary>Plays the source's clip from its start. A disabled source or one without a clip plays nothing.</summary>
    public void Play()
    {
        if (clip == null || !IsLive) return;
        Audio.Backend.Play(this, clip);
    }

    public void Stop() => Audio.Backend.Stop(this);

    /// <summary>Plays a clip once over whatever else sounds; a missing clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsLive) return;
        float s = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        Audio.Backend.PlayOneShot(this, oneShot, s);
    }

    public void OnEnable() { }

    // Like any emitter, a source that goes away or is switched off falls silent.
    public void OnDisable() => Audio.Backend.Stop(this);

    public void OnDestroy() => Audio.Backend.Stop(this);
}
