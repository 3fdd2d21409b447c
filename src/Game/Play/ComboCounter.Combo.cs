namespace Corvath.Play;

// Counting hits into the running combo, and what is left of it.
public partial class ComboCounter
{
    public const string ComboWord = "COMBO";

    /// <summary>Counts a hit on <paramref name="victim"/>; from the third hit on the counter shows the total.</summary>
    public static void addCombo(GameObj victim)
    {
        if (victim == null || Global.isHideClutter) return;
        if (!list.Contains(victim)) list.Add(victim);
        victim.comboCount += 1;
        comboCount += 1;
        var c = instance;
        if (c == null || c.IsDestroyed || comboCount < ShowFrom) return;
        c.setTexts(NumberText.Of(comboCount), TextDB.Translate(ComboWord));
        c.play(ShowState);
    }

    /// <summary>The hits held by the victims still in the fight: alive fighters, not dying, still reeling.</summary>
    public static int getCount()
    {
        int sum = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed || o.Object.IsDestroyed || o.comboCount <= 0) continue;
            if (o is not Player || !(o.hp > 0) || o.state == o.dieState) continue;
            sum += o.comboCount;
        }
        return sum;
    }

    /// <summary>Ends the running combo at once.</summary>
    public static void clearCombo()
    {
        comboCount = 0;
        var c = instance;
        if (c != null && !c.IsDestroyed) c.play(OffState);
        list.Clear();
    }
}
