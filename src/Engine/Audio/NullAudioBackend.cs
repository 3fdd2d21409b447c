namespace Corvath.Engine;

public enum AudioEventKind { Play, OneShot, Stop }

/// <summary>One thing a source asked of the null device.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Clip, float Volume, float Pitch, bool Loop, AudioSource Source);

/// <summary>
/// The device of headless runs and tests: nothing is heard, every request is written down.
/// A clip counts as playing until the real time of the frames since it started adds up to its length
/// (divided by the pitch); a looping clip plays until stopped. Time only moves with the host's frames,
/// so "playing" never depends on the wall clock.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Oldest events are dropped past this many, so long headless runs stay small.</summary>
    public const int MaxEvents = 4096;

    sealed class Voice
    {
        public readonly NullAudioBackend Owner;
        public Voice(NullAudioBackend owner) { Owner = owner; IsOver = end => end <= Owner.now; }
        public readonly Predicate<double> IsOver;
        public AudioClip? Clip;
        public double Start, End = double.NegativeInfinity;
        // Room for a crowded fight's overlapping one-shots, so a headless run's fight does not grow it.
        public readonly List<double> OneShotEnds = new(32);
    }

    // Full size from the start, so a long run's recording never grows while it plays.
    readonly List<AudioEvent> events = new(MaxEvents);
    double now;

    public IReadOnlyList<AudioEvent> Events => events;
    /// <summary>Seconds of frames seen since the device was made.</summary>
    public double Now => now;

    public void Clear() => events.Clear();

    /// <summary>How many plays and one-shots of this clip were asked for.</summary>
    public int CountPlays(string clip)
    {
        int n = 0;
        foreach (var e in events) if (e.Kind != AudioEventKind.Stop && e.Clip == clip) n++;
        return n;
    }

    /// <summary>The last play or one-shot, if any.</summary>
    public AudioEvent? LastPlay
    {
        get
        {
            for (int i = events.Count - 1; i >= 0; i--) if (events[i].Kind != AudioEventKind.Stop) return events[i];
            return null;
        }
    }

    Voice VoiceOf(AudioSource s)
    {
        if (s.BackendState is Voice v && v.Owner == this) return v;
        v = new Voice(this);
        s.BackendState = v;
        return v;
    }

    void Add(AudioEvent e)
    {
        if (events.Count >= MaxEvents) events.RemoveRange(0, MaxEvents / 4);
        events.Add(e);
    }

    static double Duration(AudioClip clip, float pitch) => clip.Length / Math.Max(0.05f, pitch);

    public void Play(AudioSource source, AudioClip clip)
    {
        var v = VoiceOf(source);
        v.Clip = clip;
        v.Start = now;
        v.End = source.Loop ? double.PositiveInfinity : now + Duration(clip, source.Pitch);
        Add(new AudioEvent(AudioEventKind.Play, clip.Name, source.EffectiveVolume, source.Pitch, source.Loop, source));
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var v = VoiceOf(source);
        // One-shots that have finished are forgotten, so a source fired for ever keeps a short list.
        v.OneShotEnds.RemoveAll(v.IsOver);
        v.OneShotEnds.Add(now + Duration(clip, source.Pitch));
        Add(new AudioEvent(AudioEventKind.OneShot, clip.Name, source.EffectiveVolume * volumeScale, source.Pitch, false, source));
    }

    public void Stop(AudioSource source)
    {
        var v = VoiceOf(source);
        bool was = IsPlaying(source);
        v.End = double.NegativeInfinity;
        v.OneShotEnds.Clear();
        if (was) Add(new AudioEvent(AudioEventKind.Stop, v.Clip?.Name ?? "", 0f, source.Pitch, source.Loop, source));
    }

    public bool IsPlaying(AudioSource source)
    {
        if (source.BackendState is not Voice v || v.Owner != this) return false;
        if (now < v.End) return true;
        foreach (var end in v.OneShotEnds) if (now < end) return true;
        return false;
    }

    public void Refresh(AudioSource source)
    {
        if (source.BackendState is not Voice v || v.Owner != this || v.Clip == null || now >= v.End) return;
        if (source.Loop) v.End = double.PositiveInfinity;
        else if (double.IsPositiveInfinity(v.End))
        {
            // Looping switched off: the pass that sounds now is the last one.
            double len = Duration(v.Clip, source.Pitch);
            v.End = len <= 0 ? now : v.Start + len * (Math.Floor((now - v.Start) / len) + 1);
        }
    }

    public void Release(AudioClip clip) { }

    public void Update(float realDelta)
    {
        if (realDelta > 0 && !float.IsInfinity(realDelta)) now += realDelta;
    }

    public void Shutdown() => events.Clear();
}
