namespace Corvath.Core;

// Player numbers as the screens show them.
public sealed partial class Global
{
    /// <summary>
    /// The display number of another peer's player: the filled local slots come first, then the remote
    /// players in the order they joined, counting only those still there and enabled. 0 when not found.
    /// </summary>
    public static int getMultiPlayerID(GameObj? objPlayer)
    {
        if (objPlayer == null) return 0;
        int n = 0;
        var locals = Player.plrLocal;
        for (int i = 0; i < locals.Length; i++)
            if (locals[i] != null && !locals[i]!.IsDestroyed) n++;
        var remote = Player.plrListMulti;
        int k = 0;
        for (int i = 0; i < remote.Count; i++)
        {
            var p = remote[i];
            if (p == null || p.IsDestroyed || !p.Enabled || p.isPlrLocal) continue;
            if (ReferenceEquals(p, objPlayer)) return n + k;
            k++;
        }
        return 0;
    }

    /// <summary>The colour of a player number, full strength; white for a number without one.</summary>
    public static ColorF playerColor(int plrID)
    {
        var c = plrID >= 0 && plrID < plrColor.Length ? plrColor[plrID] : ColorF.White;
        if (c.A <= 0) return ColorF.White;
        return new ColorF(MathF.Min(c.R, 1f), MathF.Min(c.G, 1f), MathF.Min(c.B, 1f), 1f);
    }
}
