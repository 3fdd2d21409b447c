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

    /// <summary>Magnemmar's skill lets its ball go at this step, just ahead of him, and it drifts on along his facing.</summary>
    public const int MagnemmarBallStep = 15;
    /// <summary>How far ahead of Magnemmar the ball of his skill drifts before it starts to circle.</summary>
    public const float MagnemmarBallRun = 5.5f;

    static bool IsMagnemmar(GameObj e) => e.defaultState == GameObj.BOSSMAGNEMMAR || e.defaultState == GameObj.BOSSMAGNEMMARBIG;

    /// <summary>
    /// Magnemmar winding up his skill: the ball it lets go comes out ahead of him and drifts along his lane, where
    /// no guard stops it. The bot sees that lane as a shot already on its way, and steps out of it in time.
    /// </summary>
    static void AddMagnemmarLane(GameObj e)
    {
        if (!IsMagnemmar(e) || e.state != GameObj.ST_SKILLX || e.stateFrame > MagnemmarBallStep + 1) return;
        var at = e.Transform.Position;
        float ahead = at.X + MathF.Sign(e.Transform.LocalScale.X) * MagnemmarBallRun;
        dangers.Add(new Danger(new Vector3(MathF.Min(at.X, ahead), at.Y, at.Z - 0.5f), new Vector3(MathF.Max(at.X, ahead), at.Y + 3, at.Z + 0.5f), Vector3.Zero, 0));
    }
}
