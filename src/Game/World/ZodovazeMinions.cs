namespace Corvath.World;

/// <summary>
/// The summoner of the fight against Zodovaze: as the bosses lose hit points it calls in minions, with a
/// voice line and a subtitle. The host decides each summon and tells the others; a summon waits until the
/// bosses have lost another phase (50 hit points, 30 on the hardest difficulty) beyond its count, and until
/// the area holds fewer enemies than its cap.
/// </summary>
public partial class ZodovazeMinions : GameObj, IFixedStep
{
    public const string Beefeater = "enemyBeefeater";
    public const string Pierre = "enemyPierre";
    public const string Zambar = "enemyZambarStory";
    public const int CheckEvery = 20;
    public const int SummonSteps = 100;

    /// <summary>The voice line used last, 0 to 2; it goes round across summons and fights.</summary>
    public static int lineID;

    static readonly string[] summonSounds = { "bossZodovazeSummon0", "bossZodovazeSummon1", "bossZodovazeSummon2" };
    static readonly string[] subtitles = { "txtSummon0", "txtSummon1", "txtSummon2" };

    static ZodovazeMinions() => ResetStatics();

    internal static new void ResetStatics() => lineID = 0;

    protected override void OnSetUp()
    {
        spawnID = 1;
        addObject(ID_KRAKMINIONS);
        setState(ST_STAND);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (state == ST_STAND) watch();
        else if (state == ST_ATTACK) summon();
    }

    void watch()
    {
        if (stateFrame % CheckEvery != 1 || bossList.Count == 0 || getBossHP() <= 0 || !Global.isHost()) return;
        int lost = (int)MathF.Floor(getBossMaxHP() - getBossHP());
        int extra = roundToInt(Global.ExtraPlayerCount());
        int cap;
        if (Global.diffID > 1)
        {
            phaseID = lost / 30;
            cap = extra + 3;
        }
        else
        {
            phaseID = lost / 50;
            cap = extra + 4;
        }
        if (phaseID >= spawnID && getEnemyCount() < cap)
        {
            setState(ST_ATTACK);
            sendAction();
        }
    }

    void summon()
    {
        if (stateFrame == 1)
        {
            lineID = (lineID + 1) % 3;
            Common.PlaySound(summonSounds[lineID]);
            UIGame.showZodovazeSub(subtitles[lineID]);
            var p = Transform.Position;
            var rot = Transform.Rotation;
            switch (spawnID % 6)
            {
                case 1:
                    doSpawn(Beefeater, p + Vector3.UnitZ, rot);
                    doSpawn(Beefeater, p + Vector3.UnitX, rot);
                    break;
                case 3:
                    doSpawn(Pierre, p, rot);
                    break;
                case 5:
                    doSpawn(Zambar, p, rot);
                    break;
                default:
                    doSpawn(Beefeater, p, rot);
                    break;
            }
        }
        if (stateFrame > SummonSteps) setState(ST_STAND);
    }
}
