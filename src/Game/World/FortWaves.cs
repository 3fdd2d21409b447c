namespace Corvath.World;

/// <summary>
/// The holder of the siege's enemy waves: child groups "wave0", "wave1" ... released one at a time, when the
/// enemy list has shrunk below 120 - 20 x the last wave's number, or after a time limit (6000 steps before the
/// first wave, 4000 after each). Online only the host decides, by its own count and clock, and the others release
/// the wave its message names. The whole army counts as enemies from the start.
/// </summary>
public partial class FortWaves : GameObj, IFixedStep
{
    public const string Id = "fortWaves";
    public const string WavePrefix = "wave";
    public const int FirstWait = 6000, NextWait = 4000;
    public const int Releasing = ST_SPECIAL0 + 1;

    /// <summary>Released while the enemy list holds fewer than this many entries.</summary>
    public static int countLimit(int lastWave) => 120 - 20 * lastWave;

    protected override void OnSetUp()
    {
        recordSetUp();
        // No wave runs before it is released.
        var kids = Object.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].ActiveSelf) kids[i].SetActive(false);
        objectID = Id;
        spawnID = -1;
        addObject();
        defaultState = ST_STAND;
        setState(ST_STAND);
        endFrame = FirstWait;
        var army = Object.GetComponentsInChildren<Player>(includeInactive: true);
        for (int i = 0; i < army.Count; i++)
            if (!enemyList.Contains(army[i])) enemyList.Add(army[i]);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (state == ST_STAND)
        {
            // Online the master alone decides a release; the others take its message.
            if (!Global.isHost()) return;
            // A peer that came in after a release hears the last one again, and catches up on the ones before.
            if (Global.isMulti && spawnID >= 0 && Common.frameCount == Multi.othersJoinFrame) sendAction(Releasing);
            if (enemyList.Count < countLimit(spawnID) || (Global.isHost() && stateFrame > endFrame))
            {
                spawnID += 1;
                setState(Releasing);
                sendAction();
            }
            return;
        }
        if (state != Releasing) return;
        endFrame = NextWait;
        // Waves go in order: one this peer missed (it was not in the room yet) goes with the next.
        for (int n = 0; n <= spawnID; n++)
        {
            var wave = Object.Find(WavePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (wave == null || wave.ActiveSelf) continue;
            Log.Dev("fortWaves releases " + wave.Name);
            wave.SetActive(true);
        }
        setState(ST_STAND);
    }
}
