namespace Corvath.Core;

// What the co-op status reads of the local party.
public sealed partial class Global
{
    /// <summary>The last valid position of the first local character (in slot order) with hit points; kept, and given back when none has any.</summary>
    public static Vector3 getValidPos()
    {
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
        {
            var p = slots[i];
            if (p == null || p.IsDestroyed || p.Object == null || p.Object.IsDestroyed || p.hp <= 0) continue;
            lastValidPos = p.lastValidPos;
            return lastValidPos;
        }
        return lastValidPos;
    }
}
