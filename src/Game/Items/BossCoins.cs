namespace Corvath.Items;

/// <summary>
/// The coin shower after a stage's bosses are beaten: every other step it drops one coin or gem over the
/// stage's coin point until its budget, which grows with the stage number, is spent. The choices are
/// drawn on the shared cursor, so every peer rains the same coins; their scatter is a look only.
/// </summary>
public sealed class BossCoins : Component, IAwake, IFixedStep
{
    public const string TemplateName = "BossCoins";

    /// <summary>The budget left; the shower's creation sets it to the stage's bonus.</summary>
    public static float coinVal;
    /// <summary>Where the stage-clear screen creates the shower; the stage reset sets it to zero.</summary>
    public static Vector3 spawnPos;

    /// <summary>Steps since the shower was created.</summary>
    public int stateFrame;

    static BossCoins() => ResetStatics();

    internal static void ResetStatics()
    {
        coinVal = 50;
        spawnPos = Vector3.Zero;
    }

    public void Awake()
    {
        coinVal = Global.getStageBonus();
        var coinPos = Global.RootRoom()?.Object.Find("coinPos");
        if (coinPos != null) Transform.Position = coinPos.Transform.Position + new Vector3(0, 0.5f, 0);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (stateFrame % 2 == 1 || coinVal <= 0) return;
        string template = choose();
        var root = Global.rootRoom != null && !Global.rootRoom.IsDestroyed ? Global.rootRoom : null;
        float a = Common.RndReal(2f), b = Common.RndReal(2f);
        var at = Transform.Position + new Vector3(a - 1, 3, b - 1);
        Pickup.Spawn(template, at, Quaternion.Identity, root, Object.Scene);
    }

    /// <summary>The next pickup of the shower, paid from the budget: each test is a fresh draw against what is left.</summary>
    public static string choose()
    {
        if (Common.Rnd(coinVal) > 70)
        {
            coinVal -= 10;
            return "pickupCoin10";
        }
        if (Common.Rnd(coinVal) > 50)
        {
            coinVal -= 5;
            return "pickupCoin5";
        }
        if (Common.Rnd(coinVal) > 30)
        {
            coinVal -= 3;
            return "pickupCoin3";
        }
        if (Common.Rnd(coinVal) > 5)
        {
            coinVal -= 2;
            return Player.digitName("pickupGem", Common.Rnd(10));
        }
        coinVal -= 1;
        return Global.isOriel ? "pickupCoinOriel" : "pickupCoin1";
    }
}
