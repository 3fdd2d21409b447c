namespace Corvath.World;

/// <summary>
/// A door that opens when a local player comes near and lets out its list of enemies one by one, every 50
/// steps from 10 steps after opening, each walking out in the door entrance. The peer whose player opened it
/// tells the others.
/// </summary>
public partial class SpawnerDoor : GameObj, IFixedStep
{
    public const string OffClip = "off";
    public const string OpenClip = "open";
    /// <summary>Played on each enemy it lets out, which starts in the door entrance.</summary>
    public const string DoorClip = "door";
    /// <summary>A local player whose ground point is nearer than this across opens it.</summary>
    public const float OpenReach = 4;
    public const int ReleaseEvery = 50;
    public const int FirstRelease = 10;

    /// <summary>The stage file names the enemies a door lets out, in order, split by commas.</summary>
    public const string EnemiesProp = "enemies";

    int templateCount => objSpawn?.Count ?? 0;

    protected override void OnSetUp()
    {
        var names = GetComponent<StageProps>()?.Get(EnemiesProp);
        if (!string.IsNullOrEmpty(names))
            objSpawn = new List<string>(names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        addObject(idSpawnerDoor(Transform.Position));
        setState(ST_STAND);
    }

    public void FixedStep()
    {
        int s = stateFrame;
        stateFrame += 1;
        if (state == ST_STAND) waitForPlayer(s);
        else if (state == ST_ACTIVATE) release();
    }

    void waitForPlayer(int s)
    {
        if (s == 0) getAnimator()?.Play(OffClip, 0f);
        var slots = Player.plrLocal;
        float x = Transform.Position.X;
        for (int i = 0; i < slots.Length; i++)
        {
            var p = slots[i];
            if (!actorExists(p) || spawnID >= templateCount || MathF.Abs(p!.groundPos.X - x) >= OpenReach) continue;
            setState(ST_ACTIVATE);
            sendAction();
            return;
        }
    }

    void release()
    {
        if (stateFrame == 1)
        {
            var anim = getAnimator();
            if (anim != null)
            {
                anim.Play(OpenClip, 0f);
                anim.Speed = 1f;
            }
        }
        if (stateFrame % ReleaseEvery != FirstRelease) return;
        if (spawnID > templateCount - 1)
        {
            setState(ST_STAND);
            return;
        }
        // The spawn names it after the door and its number ("s1", "s2" ...).
        var g = doSpawn(spawnID)?.GetComponent<GameObj>();
        if (g == null) return;
        g.teamID = 2;
        g.attackTeamID = 2;
        g.Transform.Position += new Vector3(0.5f * (spawnID % 3 - 1), 0, -0.2f);
        g.introState = AI_INTRODOOR;
        g.state = AI_INTRODOOR;
        g.getAnimator()?.Play(DoorClip, 0f);
    }
}
