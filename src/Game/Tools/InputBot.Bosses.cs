namespace Corvath.Tools;

// What the bot knows of particular foes, as a player learns it from a fight or two.
public sealed partial class InputBot
{
    static readonly int HealerKind = GameObj.ENEMYHEALER;

    /// <summary>
    /// How much nearer than it stands a foe counts when the bot picks whom to fight: a healer the emperor calls
    /// mends him while it lives, so it goes down first.
    /// </summary>
    static float TargetBias(GameObj e) => e.defaultState == HealerKind ? -8f : 0f;
}
