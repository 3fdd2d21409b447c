namespace Corvath.Online;

// Walking messages of local players. Nothing goes out yet: the calls are kept, like the actions.
public sealed partial class Multi : IAwake, IDestroyHandler
{
    /// <summary>The co-op hub, or none.</summary>
    public static Multi? instance;

    /// <summary>What one steering message carries.</summary>
    public readonly record struct SentSteer(GameObj obj, string objectID, Vector3 position, Vector3 localScale, Vector3 vel, float gravY, float animSpeed);

    const int KeptSteers = 100;
    static readonly List<SentSteer> steers = new();

    /// <summary>The latest steering messages handed over, oldest first.</summary>
    public static IReadOnlyList<SentSteer> sentSteers => steers;

    public void Awake() => instance = this;

    public void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Tells the other peers how an actor walks; online games only.</summary>
    public static void sendObjSteer(GameObj obj)
    {
        if (obj == null || !Global.isMulti) return;
        var anim = obj.getAnimator();
        if (steers.Count >= KeptSteers) steers.RemoveAt(0);
        steers.Add(new SentSteer(obj, obj.objectID, obj.Transform.Position, obj.Transform.LocalScale, obj.vel, obj.gravY, anim?.Speed ?? 1f));
    }

    internal static void ResetStaticsSteer()
    {
        instance = null;
        steers.Clear();
    }
}
