namespace Corvath.Engine;

/// <summary>What the engine asks of a sound device. Sources hold the settings; the backend holds the voices.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's own clip from the start, replacing what it played before (one-shots go on).</summary>
    void Play(AudioSource source, AudioClip clip);
    /// <summary>Plays a clip once on top of whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
    /// <summary>Stops the source's clip and its one-shots.</summary>
    void Stop(AudioSource source);
    /// <summary>Whether the source's clip or any of its one-shots still sounds.</summary>
    bool IsPlaying(AudioSource source);
    /// <summary>The source's volume, mute, pitch or loop changed.</summary>
    void Refresh(AudioSource source);
    /// <summary>Drops the backend's copy of a clip (its samples are being freed).</summary>
    void Release(AudioClip clip);
    /// <summary>Once per displayed frame, with the real seconds of the frame.</summary>
    void Update(float realDelta);
    /// <summary>Frees everything; the backend is not used afterwards.</summary>
    void Shutdown();
}
