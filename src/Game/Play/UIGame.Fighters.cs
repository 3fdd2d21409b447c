namespace Corvath.Play;

// The stage's high marks of fighters, which the fighter set-up raises.
public sealed partial class UIGame
{
    /// <summary>The most entries the ally list has held in this stage.</summary>
    public static int maxAlly;
    /// <summary>The most entries the enemy list has held in this stage.</summary>
    public static int maxEnemy;

    static void ResetFighters()
    {
        maxAlly = 0;
        maxEnemy = 0;
    }
}
