using System.Numerics;

namespace Corvath.Engine;

/// <summary>Named factories of scene object trees. Names are looked up here only, never turned into paths.</summary>
public static class Templates
{
    static readonly Dictionary<string, Func<Scene, SceneObject>> factories = new(StringComparer.Ordinal);
    static readonly HashSet<string> reusable = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers a factory; a <paramref name="reuse"/> template's objects are used again through the
    /// <see cref="TemplatePool"/> (every component of it restores its own state, <see cref="IReusable"/>).
    /// Registering a name again replaces the factory and its choice.
    /// </summary>
    public static void Register(string name, Func<Scene, SceneObject> factory, bool reuse = false)
    {
        factories[name] = factory;
        if (reuse) reusable.Add(name);
        else reusable.Remove(name);
    }

    public static bool Has(string name) => name != null && factories.ContainsKey(name);
    public static bool IsReusable(string name) => name != null && reusable.Contains(name);
    public static IEnumerable<string> Names => factories.Keys;

    /// <summary>Builds the template (or takes a waiting object of a reusable one); an unknown name logs one line and builds nothing.</summary>
    public static SceneObject? Spawn(string name, Vector3 position, Quaternion rotation, SceneObject? parent = null, Scene? scene = null)
    {
        scene ??= Scene.Current;
        if (name != null && reusable.Contains(name)) return TemplatePool.Spawn(name, position, rotation, parent, scene);
        return Build(name!, position, rotation, parent, scene);
    }

    internal static SceneObject? Build(string name, Vector3 position, Quaternion rotation, SceneObject? parent, Scene scene)
    {
        if (name == null || !factories.TryGetValue(name, out var factory))
        {
            Log.Dev("template not found: " + name);
            return null;
        }
        scene.BeginBuild();
        SceneObject o;
        try
        {
            o = factory(scene);
            o.Tag = name;
            if (parent != null) o.SetParent(parent, keepWorldPosition: false);
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        }
        finally { scene.EndBuild(); }
        return o;
    }

    public static SceneObject? Spawn(string name, SceneObject? parent = null) => Spawn(name, Vector3.Zero, Quaternion.Identity, parent);

    public static void Reset()
    {
        factories.Clear();
        reusable.Clear();
        TemplatePool.Reset();
    }
}
