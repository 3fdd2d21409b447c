namespace Corvath.Play;

// Counting hits into the running combo. The on-screen number and its "COMBO" label are not drawn yet.
public partial class ComboCounter
{
    /// <summary>Counts a hit on <paramref name="victim"/> into the running combo.</summary>
    public static void addCombo(GameObj victim)
    {
        if (victim == null || Global.isHideClutter) return;
        if (!list.Contains(victim)) list.Add(victim);
        victim.comboCount += 1;
        comboCount += 1;
    }

    /// <summary>Ends the running combo at once.</summary>
    public static void clearCombo()
    {
        comboCount = 0;
        list.Clear();
    }
}
