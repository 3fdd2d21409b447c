using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// Stage 5's gate: the enemies behind it pace (each from its own phase) until step 200, when the gate opens,
// the camera takes their area and the players left behind or up on the walls are gathered at the gate; then
// they walk out through it.
[RegistersActions]
public static class GateEntranceStates
{
    public const int OpenStep = 200;
    /// <summary>The pacing loop runs up to this ratio while the entrance lasts at most this many steps.</summary>
    public const float PaceRatio = 0.33f;
    public const int PaceSteps = 249;
    public const float RatioPerStep = 0.006f;
    public const float StartPhases = 0.3f;
    public const int BehindOrder = -1;
    [PlaysClip] const string GateClip = "gate";
    const string GateOpenClip = "open";

    static void Register() => ActionTable.Register(AI_INTROGATE, 1, stIntroGate);

    // AI_INTROGATE.
    internal static void stIntroGate(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.animRatio = p.dice(StartPhases);
            p.sortGroupOrder(BehindOrder);
        }
        p.invFrame = now + 10;
        p.animRatio += RatioPerStep;
        if (p.animRatio >= PaceRatio && p.stateFrame <= PaceSteps) p.animRatio = 0;
        bool out_ = p.animRatio >= 1;
        if (out_) p.animRatio = 1;
        p.showPose(GateClip, p.animRatio);
        p.setAnimSpeed(0);
        if (p.atFrame(OpenStep)) OpenGate(p);
        if (out_) p.setState(p.defaultState);
    }

    static void OpenGate(Player p)
    {
        var rp = RespawnPoint.GetClosest(p.Transform.Position);
        var area = p.getStartBound();
        if (area != null && !area.IsDestroyed) area.setCurrent();
        if (rp != null)
        {
            var at = rp.Transform.Position;
            float minX = area != null && !area.IsDestroyed ? area.bounds.Min.X + 1 : float.MinValue;
            foreach (var local in Player.plrLocal)
            {
                if (local == null || local.IsDestroyed) continue;
                if (!(local.groundPos.Y > at.Y + 6) && !(local.groundPos.X < minX)) continue;
                local.groundPos = at;
                local.Transform.Position = at;
            }
        }
        BalconyStairsStates.PlayOn(BalconyStairsStates.GateObject, GateOpenClip);
    }
}
