namespace Corvath.Engine;

/// <summary>
/// A named sound: 16-bit mono samples, either given or built on demand by a generator.
/// Music clips are streamed by the backend rather than held as one sound.
/// </summary>
public sealed class AudioClip
{
    readonly Func<short[]>? generator;
    short[]? samples;
    int frames = -1;

    public AudioClip(string name, short[] samples, int sampleRate = DefaultSampleRate, bool isMusic = false)
    {
        Name = name;
        this.samples = samples;
        frames = samples.Length;
        SampleRate = Math.Max(1, sampleRate);
        IsMusic = isMusic;
    }

    /// <summary>A clip whose samples are built the first time they are needed, and again after <see cref="UnloadData"/>.</summary>
    public AudioClip(string name, Func<short[]> generator, int sampleRate = DefaultSampleRate, bool isMusic = false)
    {
        Name = name;
        this.generator = generator;
        SampleRate = Math.Max(1, sampleRate);
        IsMusic = isMusic;
    }

    public const int DefaultSampleRate = 22050;

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>Streamed by the backend (long, usually looped).</summary>
    public bool IsMusic { get; }
    public bool IsLoaded => samples != null;
    /// <summary>Raised each time the samples are (re)built, so a backend knows its copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned data (a device sound or stream); the backend sets and clears it.</summary>
    internal object? BackendData { get; set; }

    /// <summary>The samples, built first when needed; empty when the generator fails.</summary>
    public short[] Samples
    {
        get
        {
            LoadData();
            return samples ?? Array.Empty<short>();
        }
    }

    /// <summary>Seconds of sound.</summary>
    public float Length
    {
        get
        {
            if (frames < 0) LoadData();
            return Math.Max(0, frames) / (float)SampleRate;
        }
    }

    /// <summary>Makes sure the samples exist; false when there are none to be had.</summary>
    public bool LoadData()
    {
        if (samples != null) return true;
        if (generator == null) return false;
        short[]? built = null;
        try { built = generator(); }
        catch (Exception e) { Log.Once("audio-gen:" + Name, $"sound '{Name}' could not be built: {e.Message}"); }
        samples = built ?? Array.Empty<short>();
        frames = samples.Length;
        Version++;
        return true;
    }

    /// <summary>
    /// Frees the sample data and the backend's copy. A clip with a generator rebuilds them when next played;
    /// a clip made from fixed samples keeps them, since nothing could bring them back.
    /// </summary>
    public void UnloadData()
    {
        Audio.Backend.Release(this);
        if (generator != null) samples = null;
    }

    public override string ToString() => Name;
}
