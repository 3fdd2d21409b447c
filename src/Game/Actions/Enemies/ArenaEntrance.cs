using static Corvath.Actors.GameObj;

namespace Corvath.Actions;

// An arena fighter walks in through the door toward the viewer, untouchable, and starts fighting 5 past it.
[RegistersActions]
public static class ArenaEntrance
{
    public const string DoorName = "posDoor";
    public const float WalkInStep = 0.1f;
    public const float PastTheDoor = 5f;
    public const float WalkInAnimSpeed = 0.6f;
    /// <summary>Protection renewed every step of the walk in, so it lasts this long after arriving.</summary>
    public const int Protection = 50;

    [PlaysClip] const string WalkClip = "walk";

    static void Register() => ActionTable.Register(AI_ARENAINTRO, 5, stArenaIntro);

    internal static void stArenaIntro(Player p)
    {
        p.playAnim(WalkClip, WalkInAnimSpeed);
        var door = Global.rootRoom?.Find(DoorName);
        if (door == null)
        {
            // A stage without a door has nothing to walk in from: the fighter starts where it stands.
            Log.Once("arena door", "arena entrance: no " + DoorName + " under the stage root; " + p.Name + " starts in place");
            p.invFrame = Common.frameCount + Protection;
            p.setState(p.defaultState);
            return;
        }
        var pos = p.Transform.Position;
        pos.Z -= WalkInStep;
        p.Transform.Position = pos;
        if (pos.Z < door.Transform.Position.Z - PastTheDoor) p.setState(p.defaultState);
        p.invFrame = Common.frameCount + Protection;
    }
}
