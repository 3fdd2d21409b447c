using System.Globalization;

namespace Corvath.Online;

// Critical hits travel as their own message so every peer shows the same effect. Nothing is sent yet: the
// latest messages and replay lines are kept so the game and its tests can see what would go out.
public sealed partial class Multi
{
    /// <summary>What one critical-hit message carries.</summary>
    public readonly record struct SentCrit(string senderID, string element, float dmg, Vector3 hitPos, Vector3 euler, float scaleX, string attackID);

    const int KeptCrits = 100;
    const int KeptReplayLines = 200;
    static readonly List<SentCrit> crits = new();
    static readonly List<string> critLines = new();

    /// <summary>The latest critical hits handed over for the other peers, oldest first.</summary>
    public static IReadOnlyList<SentCrit> sentCrits => crits;
    /// <summary>The latest "crit" replay lines written while recording, oldest first.</summary>
    public static IReadOnlyList<string> critReplayLines => critLines;

    /// <summary>Publishes a critical hit scored here.</summary>
    public static void sendCrit(string element, float dmg, Vector3 hitPos, Vector3 euler, float scaleX, string attackID)
    {
        string sender = Global.getMyPlayerID();
        if (Global.isRecord) recordCrit(sender, element, dmg, hitPos, euler, scaleX, attackID);
        if (!Global.isMulti) return;
        if (crits.Count >= KeptCrits) crits.RemoveAt(0);
        crits.Add(new SentCrit(sender, element ?? "", dmg, hitPos, euler, scaleX, attackID ?? ""));
    }

    /// <summary>A critical hit from another peer (or the replay): shows its effect unless this peer scored it.</summary>
    public static void receiveCrit(string senderID, string element, float dmg, Vector3 hitPos, Vector3 euler, float scaleX, string attackID)
    {
        if (!float.IsFinite(dmg) || !float.IsFinite(scaleX) || !isFinite(hitPos) || !isFinite(euler))
        {
            Log.Dev("receiveCrit: dropped a message with numbers out of range");
            return;
        }
        if (Global.isRecord) recordCrit(senderID, element, dmg, hitPos, euler, scaleX, attackID);
        if (string.Equals(senderID, Global.getMyPlayerID(), StringComparison.Ordinal)) return;
        GameObj.spawnCrit(element ?? "", dmg, hitPos, euler, scaleX, attackID ?? "");
    }

    static bool isFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The replay line of a critical hit.</summary>
    public static string critLine(string senderID, string element, float dmg, Vector3 hitPos, Vector3 euler, float scaleX, string attackID) =>
        "crit " + senderID + " " + element + " " + dmg.ToString("G7", CultureInfo.InvariantCulture) + " "
        + Common.vec3Str(hitPos) + " " + Common.vec3Str(euler) + " " + scaleX.ToString("G7", CultureInfo.InvariantCulture) + " " + attackID;

    static void recordCrit(string senderID, string element, float dmg, Vector3 hitPos, Vector3 euler, float scaleX, string attackID)
    {
        if (critLines.Count >= KeptReplayLines) critLines.RemoveAt(0);
        critLines.Add(critLine(senderID ?? "", element ?? "", dmg, hitPos, euler, scaleX, attackID ?? ""));
    }

    internal static void ResetStaticsCrit()
    {
        crits.Clear();
        critLines.Clear();
    }
}
