namespace Corvath.Online;

/// <summary>
/// The co-op hub. For now only the actor-action entry: nothing is sent or written to a replay yet,
/// the calls are kept (the latest ones) so the game and its tests can see what would go out.
/// </summary>
public sealed partial class Multi : Component
{
    // Sequence channels of actor actions.
    public const byte HighPriority = 1;
    public const byte NormalPriority = 2;
    public const byte LowPriority = 3;

    /// <summary>What one action message carries.</summary>
    public readonly record struct SentAction(
        GameObj obj, string objectID, int state, Vector3 position, Vector3 localScale, Vector3 vel, Vector3 hurtVel,
        float gravY, float hp, float maxHP, int rndID, string targetID, string grabbedID, string mountID,
        int spawnID, string grabAnim, byte channel);

    const int KeptActions = 100;
    static readonly List<SentAction> sent = new();

    /// <summary>The latest actions handed over, oldest first.</summary>
    public static IReadOnlyList<SentAction> sentActions => sent;

    /// <summary>Publishes an actor's state to the other peers.</summary>
    public static void sendAction(GameObj obj, int state)
    {
        if (obj == null || Global.isReplay) return;
        if (obj.hp <= 0) obj.sendPriority = HighPriority;
        if (sent.Count >= KeptActions) sent.RemoveAt(0);
        sent.Add(new SentAction(obj, obj.objectID, state, obj.Transform.Position, obj.Transform.LocalScale, obj.vel, obj.hurtVel,
            obj.gravY, obj.hp, obj.maxHP, obj.rndID, obj.targetObj?.objectID ?? "", obj.objGrabbed?.objectID ?? "",
            obj.mount?.objectID ?? "", obj.spawnID, obj.grabAnim, obj.sendPriority));
    }

    internal static void ResetStaticsActions() => sent.Clear();
}
