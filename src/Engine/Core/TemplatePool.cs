using System.Numerics;

namespace Corvath.Engine;

/// <summary>A component of a pooled template that puts its own state back to the template's when its object is used again.</summary>
public interface IReusable
{
    /// <summary>Called as the object comes out of the pool, before it is switched on; its Start runs again after.</summary>
    void OnReuse();
}

/// <summary>
/// Objects of a template used again instead of built and destroyed, for what play spawns all the time (sparks,
/// hit volumes, numbers): <see cref="Templates.Spawn(string, Vector3, Quaternion, SceneObject?, Scene?)"/> of a
/// template registered as reusable comes here. A waiting object is taken, or one is built; destroying a pooled
/// object gives it back at the end of the step, when a destroyed one would go. A reused object comes back as a
/// new one would: placed, under its parent, last in every step order, its colliders numbered anew, its Start
/// run again, and every <see cref="IReusable"/> component asked to restore its own state first.
/// </summary>
public static class TemplatePool
{
    static readonly Dictionary<string, Stack<SceneObject>> free = new(StringComparer.Ordinal);
    // Objects built per template: the waiting stack keeps room for all of them, made as each is built, so
    // giving one back allocates nothing in play.
    static readonly Dictionary<string, int> built = new(StringComparer.Ordinal);

    internal static SceneObject? Spawn(string name, Vector3 position, Quaternion rotation, SceneObject? parent, Scene scene)
    {
        if (free.TryGetValue(name, out var waiting))
        {
            while (waiting.Count > 0)
            {
                var o = waiting.Pop();
                if (o.IsDestroyed || o.Scene != scene) continue;
                scene.Revive(o, parent, position, rotation);
                return o;
            }
        }
        var made = Templates.Build(name, position, rotation, parent, scene);
        if (made == null) return null;
        made.PoolName = name;
        if (waiting == null) free[name] = waiting = new Stack<SceneObject>();
        int n = built.GetValueOrDefault(name) + 1;
        built[name] = n;
        waiting.EnsureCapacity(n);
        scene.KeepRoomForPooled(made);
        return made;
    }

    /// <summary>Objects of a template waiting to be used again.</summary>
    public static int FreeCount(string name) => free.TryGetValue(name, out var s) ? s.Count : 0;

    internal static void Return(SceneObject o)
    {
        if (!free.TryGetValue(o.PoolName!, out var waiting)) free[o.PoolName!] = waiting = new Stack<SceneObject>();
        waiting.Push(o);
    }

    internal static void Gone(string name)
    {
        if (built.TryGetValue(name, out int n) && n > 0) built[name] = n - 1;
    }

    /// <summary>Forgets every waiting object (a new scene).</summary>
    public static void Reset()
    {
        free.Clear();
        built.Clear();
    }
}
