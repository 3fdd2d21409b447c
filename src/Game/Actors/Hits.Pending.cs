namespace Corvath.Actors;

// Stand-in for the experience credit of damage until the loot and experience operations land; delete it then.
public partial class GameObj
{
    /// <summary>Stand-in: the damage is only added to the local slot's total.</summary>
    public void addDamageXP(float val)
    {
        int slot = getPlayerNo();
        Global.totalDamage[slot] += val;
        totalDamage = Global.totalDamage[slot];
    }
}
