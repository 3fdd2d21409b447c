using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// The generic entrance many kinds start with: the "intro" clip, which ends the state, waits frozen and the
// fighter stays out of reach until the game camera is there.
[RegistersActions]
public static class EntranceStates
{
    static void Register()
    {
        ActionTable.Register(ST_INTRO, 1, stIntro);
    }

    [PlaysClip] const string IntroClip = "intro";

    internal static void stIntro(Player p)
    {
        int now = Common.frameCount;
        if (p.entering)
        {
            p.showPose(IntroClip, 0f);
            Common.PlaySound(Player.joinName(p.soundName, "Intro"));
        }
        p.blockDizzyFrame = now + 10;
        p.invFrame = now + 30;
        var cam = FollowCam.instance;
        if (cam != null && !cam.IsDestroyed) p.setAnimSpeed(1f);
        p.doMove();
    }
}
