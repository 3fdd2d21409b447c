namespace Corvath.Actors;

/// <summary>
/// A fingerprint of the simulation: every registered actor in registry order with its id, state, position
/// and hit points. Two runs that agree step by step end with the same value; replays compare it.
/// </summary>
public static class StateHash
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    /// <summary>The fingerprint of the registry as it stands now (FNV-1a over the exact bits).</summary>
    public static ulong Compute()
    {
        ulong h = Offset;
        var map = GameObj.objectMap;
        h = mix(h, map.Count);
        for (int i = 0; i < map.Count; i++)
        {
            var e = map.GetAt(i);
            var key = e.Key;
            for (int c = 0; c < key.Length; c++) h = mix(h, key[c]);
            var o = e.Value;
            bool live = o != null && !o.IsDestroyed && o.Object != null && !o.Object.IsDestroyed;
            h = mix(h, live ? 1 : 0);
            if (!live) continue;
            h = mix(h, o!.state);
            var p = o.Transform.Position;
            h = mix(h, BitConverter.SingleToInt32Bits(p.X));
            h = mix(h, BitConverter.SingleToInt32Bits(p.Y));
            h = mix(h, BitConverter.SingleToInt32Bits(p.Z));
            h = mix(h, BitConverter.SingleToInt32Bits(o.hp));
        }
        return h;
    }

    /// <summary>The fingerprint as 16 hex digits.</summary>
    public static string ComputeText() => Compute().ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The fingerprint co-op peers compare: the same fields, with the actors taken in id order (each peer
    /// registers the other players' characters when they are announced, so the registry orders differ), and
    /// a player character's walk counted as standing (its owner walks in the stand state and publishes the
    /// walk state, in which the other peers' copy glides after it). Stage 1's opening scene is left out: each
    /// peer plays its own, and one that joined after a checkpoint never has it. Without <paramref name="withProps"/>
    /// the carryable props are left out too: a thrown prop flies under the physics engine and only its thrower
    /// is published, so where it comes to rest may differ a little between peers.
    /// </summary>
    public static string ComputeShared(bool withProps = true) => shared(positions: true, withProps);

    /// <summary>
    /// The part of the shared fingerprint a replay can carry to its end: the same actors, alive or gone, in the
    /// same states with the same hit points, leaving out where each stands. A replay receives an actor's
    /// position only with its published changes, and between them the copy moves on its own.
    /// </summary>
    public static string ComputeCarried() => shared(positions: false, withProps: true);

    /// <summary>
    /// Only who is alive with how many hit points: what peers agree on while a fight they all run goes on (the
    /// siege's armies never stop), where each copy of a fighter glides behind its owner's and one blow lands a
    /// step later on the peer that hears of it.
    /// </summary>
    public static string ComputeHitPoints() => shared(positions: false, withProps: true, states: false);

    static string shared(bool positions, bool withProps, bool states = true)
    {
        var map = GameObj.objectMap;
        var keys = new List<string>(map.Count);
        for (int i = 0; i < map.Count; i++)
        {
            var e = map.GetAt(i);
            if (e.Key == GameObj.ID_STAGE1INTRO || (!withProps && e.Value is Corvath.Items.wepCarry)) continue;
            keys.Add(e.Key);
        }
        keys.Sort(StringComparer.Ordinal);
        ulong h = mix(Offset, keys.Count);
        foreach (var key in keys)
        {
            for (int c = 0; c < key.Length; c++) h = mix(h, key[c]);
            var o = map[key];
            bool live = o != null && !o.IsDestroyed && o.Object != null && !o.Object.IsDestroyed;
            h = mix(h, live ? 1 : 0);
            if (!live) continue;
            int state = o!.state == GameObj.ST_WALK && GameObj.isPlayerID(key) ? GameObj.ST_STAND : o.state;
            if (states) h = mix(h, state);
            if (positions)
            {
                var p = o.Transform.Position;
                h = mix(h, BitConverter.SingleToInt32Bits(p.X));
                h = mix(h, BitConverter.SingleToInt32Bits(p.Y));
                h = mix(h, BitConverter.SingleToInt32Bits(p.Z));
            }
            h = mix(h, BitConverter.SingleToInt32Bits(o.hp));
        }
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    static ulong mix(ulong h, int v)
    {
        unchecked
        {
            for (int b = 0; b < 4; b++)
            {
                h ^= (byte)(v >> (8 * b));
                h *= Prime;
            }
        }
        return h;
    }
}
