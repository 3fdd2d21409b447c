namespace Corvath.Engine;

/// <summary>The clip bank by name and the sound device in use.</summary>
public static class Audio
{
    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    static readonly List<Func<string, AudioClip?>> resolvers = new();
    static IAudioBackend backend = new NullAudioBackend();

    /// <summary>The device every source plays on. Setting null puts a fresh null backend in.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new NullAudioBackend();
    }

    /// <summary>The backend when it is the recording null device (headless runs and tests).</summary>
    public static NullAudioBackend? Null => backend as NullAudioBackend;

    /// <summary>Adds or replaces a clip under its name.</summary>
    public static void Register(AudioClip clip)
    {
        if (clip == null || string.IsNullOrEmpty(clip.Name)) return;
        clips[clip.Name] = clip;
    }

    /// <summary>
    /// Adds a provider for families of names that are not listed one by one (a clip per fighter and word, say).
    /// Providers are asked in the order they were added; what one returns is kept under its name.
    /// </summary>
    public static void AddResolver(Func<string, AudioClip?> resolver)
    {
        if (resolver == null || resolvers.Contains(resolver)) return;
        resolvers.Add(resolver);
    }

    public static bool Has(string? name) => Find(name) != null;

    /// <summary>The clip of this name; null when there is none, with one log line per unknown name.</summary>
    public static AudioClip? GetClip(string? name)
    {
        var c = Find(name);
        if (c == null) Log.Once("audio-missing:" + name, $"no sound named '{name}'");
        return c;
    }

    static AudioClip? Find(string? name)
    {
        if (name == null) return null;
        if (clips.TryGetValue(name, out var c)) return c;
        if (name.Length == 0) return null;
        for (int i = 0; i < resolvers.Count; i++)
        {
            AudioClip? r = null;
            try { r = resolvers[i](name); }
            catch (Exception e) { Log.Once("audio-resolve:" + name, $"sound '{name}' could not be resolved: {e.Message}"); }
            if (r == null) continue;
            clips[name] = r;
            return r;
        }
        return null;
    }

    /// <summary>The listener's volume over every sound, 0 to 1; the device takes it at the next frame.</summary>
    public static float ListenerVolume { get; set; } = 1f;

    /// <summary>Called by the loop once per displayed frame (streams are refilled here).</summary>
    public static void Update(float realDelta) => backend.Update(realDelta);

    /// <summary>Forgets every clip and provider and goes back to a fresh null backend.</summary>
    public static void Reset()
    {
        clips.Clear();
        resolvers.Clear();
        ListenerVolume = 1f;
        if (backend is not NullAudioBackend) backend.Shutdown();
        backend = new NullAudioBackend();
    }
}
