/*
 * Checks the balances Global keeps, the timed bonus on earnings, the talents, and experience with
 * its level-ups and saves. A balance is the sum of a dictionary keyed by installation id, and
 * bookings made here go under the id set by Mine. UseClock fixes the time, so that stamps and
 * remaining times can be compared exactly. The tests that level a character up boot RecordWorld,
 * and two of them reset the vault's statics to read back what was really stored.
 */
using Corvath.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Core;

public class LedgerTests
{
    static readonly DateTime T0 = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    static DateTime now;

    /// <summary>
    /// The delegate reads the static field on each call, so calling this again moves the time for
    /// code that already holds the delegate.
    /// </summary>
    static void UseClock(DateTime t)
    {
        now = t;
        DeviceInfo.utcNow = () => now;
    }

    static void Mine(int id) => Global._myInstallID = id;

    [Fact]
    public void Fresh_state_has_five_continues_and_no_coins()
    {
        TestWorld.Boot(startScene: false);
        Assert.Equal(5, Global.myContinue);
        Assert.Equal(0, Global.myCoin);
    }

    [Fact]
    public void A_negative_balance_is_booked_back_to_zero()
    {
        TestWorld.Boot(startScene: false);
        UseClock(T0);
        Mine(333);
        // The sum is 300 - 500 = -200, so reading the balance books +200 under this installation,
        // 333, and leaves the entries of the others untouched.
        Global._myCoins = new Dictionary<int, int> { [111] = 300, [222] = -500 };
        Assert.Equal(0, Global.myCoin);
        Assert.Equal(200, Global._myCoins[333]);
        // The correction must stay outside the bonus: with half added it would be 300 instead of
        // 200. Reading again must not book a second time either.
        Global.StartBonus(30);
        Assert.Equal(0, Global.myCoin);
        Assert.Equal(200, Global._myCoins[333]);
        Assert.Equal(3, Global._myCoins.Count);

        // Continues follow the same rule: 5 - 9 = -4, so 4 is booked under 333.
        Global._myContinue = new Dictionary<int, int> { [0] = 5, [111] = -9 };
        Assert.Equal(0, Global.myContinue);
        Assert.Equal(4, Global._myContinue[333]);
    }

    /// <summary>
    /// The extra half is cut to a whole number: 3 earns 1 more and 1 earns nothing more. Spending
    /// is never enlarged, so -100 stays -100.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(1, 1)]
    [InlineData(-100, -100)]
    [InlineData(10, 15)]
    [InlineData(0, 0)]
    public void The_bonus_adds_half_of_earnings_only(int coins, int withBonus)
    {
        TestWorld.Boot(startScene: false);
        UseClock(T0);
        Mine(5);
        Global.addMyCoin(coins);
        Assert.Equal(coins, Global._myCoins[5]);
        // Cleared so that the entry checked below holds the second booking alone.
        Global._myCoins.Clear();
        Global.StartBonus(30);
        Assert.True(Global.isBonus());
        Global.addMyCoin(coins);
        Assert.Equal(withBonus, Global._myCoins[5]);
    }

    [Fact]
    public void StartBonus_extends_a_running_bonus_and_restarts_an_ended_one()
    {
        TestWorld.Boot(startScene: false);
        UseClock(T0);
        Assert.False(Global.isBonus());
        Assert.Equal(TimeSpan.Zero, Global.BonusTimeLeft());
        Global.StartBonus(30);
        UseClock(T0.AddSeconds(1));
        // The first bonus still runs, so 30 minutes are added to its end and not to the present
        // time. The end becomes T0 plus 60 minutes, with one second of that already gone.
        Global.StartBonus(30);
        Assert.Equal(TimeSpan.FromMinutes(60) - TimeSpan.FromSeconds(1), Global.BonusTimeLeft());
        // The end time is stored as a JSON string, so the quotes belong to the value.
        Assert.Equal("\"2024-05-06T08:08:09Z\"", Prefs.GetString(Global.BonusEndKey, ""));

        // The end itself no longer belongs to the bonus.
        UseClock(T0.AddMinutes(60));
        Assert.False(Global.isBonus());
        Assert.Equal(TimeSpan.Zero, Global.BonusTimeLeft());
        // The old bonus is over, so the new one counts from now: 12:08:09 plus 30 minutes. 1234500
        // ticks are 0.12345 s, and the stored fraction carries no trailing zeros.
        UseClock(T0.AddHours(5).AddTicks(1234500));
        Global.StartBonus(30);
        Assert.Equal("\"2024-05-06T12:38:09.12345Z\"", Prefs.GetString(Global.BonusEndKey, ""));
        Assert.Equal(TimeSpan.FromMinutes(30), Global.BonusTimeLeft());
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("\"not a date\"")]
    [InlineData("12")]
    [InlineData("\"2024-13-40T99:00:00Z\"")]
    public void An_unreadable_bonus_end_counts_as_no_bonus_and_is_overwritten(string stored)
    {
        TestWorld.Boot(startScene: false);
        UseClock(T0);
        Prefs.SetString(Global.BonusEndKey, stored);
        // Many reads stand for a screen that asks on every frame; the unreadable value may be
        // logged only once.
        for (int frame = 0; frame < 50; frame++)
        {
            Assert.False(Global.isBonus());
            Assert.Equal(TimeSpan.Zero, Global.BonusTimeLeft());
        }
        Assert.Equal(1, Log.Count("BonusEnd"));
        Global.StartBonus(30);
        Assert.True(Global.isBonus());
        Assert.Equal(TimeSpan.FromMinutes(30), Global.BonusTimeLeft());
    }

    /// <summary>
    /// The rows for levels 2 and 8 fit 120 per level, those for 9 and 19 fit 180 per level, and
    /// level 1 stands apart with 150.
    /// </summary>
    [Theory]
    [InlineData(0, 9999999f)]
    [InlineData(1, 150f)]
    [InlineData(2, 240f)]
    [InlineData(8, 960f)]
    [InlineData(9, 1620f)]
    [InlineData(19, 3420f)]
    public void Experience_table(int level, float needed) => Assert.Equal(needed, Global.getMaxCharXP(level));

    [Fact]
    public void hasTalent_looks_in_the_five_slots()
    {
        TestWorld.Boot(startScene: false);
        Global.charTalent[4, 0] = 3;
        Assert.True(Global.hasTalent(4, 3));
        // The other slots still hold 0, so talent 0 is found until all five slots are filled.
        Assert.True(Global.hasTalent(4, 0));
        for (int i = 0; i < 5; i++) Global.charTalent[4, i] = i + 1;
        Assert.False(Global.hasTalent(4, 0));
        Assert.True(Global.hasTalent(4, 5));
        // A row of zeros would contain talent 0, so false here means that the character number is
        // turned away before the slots are searched.
        Assert.False(Global.hasTalent(12, 0));
    }

    /// <summary>A local player that exists but is not switched on: enough for what a level-up touches.</summary>
    static Player LocalPlayer(HeadlessHost host, int slot, int charNo, Vector3 at, float hp)
    {
        var o = host.Scene.CreateObject("P_" + slot);
        o.SetActive(false);
        o.Transform.Position = at;
        var p = o.AddComponent<Player>();
        p.charNo = charNo;
        p.maxHP = 100;
        p.hp = hp;
        Player.plrLocal[slot] = p;
        return p;
    }

    /// <summary>
    /// Stands in for the HUD with the two buttons that level-ups reveal. Both start hidden, so
    /// finding one active proves that the level-up switched it on.
    /// </summary>
    static SceneObject Layout(HeadlessHost host)
    {
        var layout = host.Scene.CreateObject("layout");
        foreach (var name in new[] { "btnGameY", "btnGameS" })
        {
            var b = host.Scene.CreateObject(name, layout);
            b.SetActive(false);
        }
        UIGame.layout = layout;
        return layout;
    }

    [Fact]
    public void A_level_up_heals_the_players_saves_and_shows_itself()
    {
        var host = RecordWorld.Fresh();
        UseClock(T0);
        var julius = LocalPlayer(host, 0, 1, new Vector3(3, 0, 1), 40);
        var duve = LocalPlayer(host, 1, 2, Vector3.Zero, 10);
        var fallen = LocalPlayer(host, 2, 1, Vector3.Zero, 0);
        var layout = Layout(host);
        // Level 1 needs 150, and 140 plus 10.2 just passes it. The surplus is not carried over.
        Global.charXP[1] = 140;

        Global.addCharXP(10.2f, 1);

        Assert.Equal(2, Global.charLv[1]);
        Assert.Equal(0, Global.charXP[1]);
        Assert.Equal(100, julius.hp);
        // Healing reaches living local players of other characters too, but a player at 0 hp is
        // not revived.
        Assert.Equal(100, duve.hp);
        Assert.Equal(0, fallen.hp);
        Assert.Equal("2024-05-06T07:08:09Z", RecordVault.GetString(Global.XPStampKey, ""));
        // Saved silently, without a sync: the stored record has the new level.
        RecordVault.ResetStatics();
        Assert.Equal(2, RecordVault.GetObject(Global.CharLvKey, new int[0])[1]);
        var fx = julius.Object.Find(Global.LevelUpEffect);
        Assert.NotNull(fx);
        // The effect appears 2 units above the player whose character levelled up; Duve is healed
        // but gets none.
        Assert.Equal(new Vector3(3, 2, 1), fx!.Transform.Position);
        Assert.Null(duve.Object.Find(Global.LevelUpEffect));
        Assert.True(layout.Find("btnGameY")!.ActiveSelf);
        Assert.False(layout.Find("btnGameS")!.ActiveSelf);
        Assert.Equal(1, UIGame.levelUpCharNo);

        // Level 2 needs 240, and 239 plus 0.5 has to be enough, so this half is rounded up and not
        // cut off.
        Global.charXP[1] = 239;
        Global.addCharXP(0.5f, 1);
        Assert.Equal(3, Global.charLv[1]);
        Assert.True(layout.Find("btnGameS")!.ActiveSelf);
    }

    /// <summary>
    /// Grants the same experience twice within one fixed step and then disarms itself, so that
    /// later steps add nothing.
    /// </summary>
    sealed class Striker : Component, IFixedStep
    {
        public float xp;
        public void FixedStep()
        {
            if (xp <= 0) return;
            Global.addCharXP(xp, 1);
            Global.addCharXP(xp, 1);
            xp = 0;
        }
    }

    [Fact]
    public void A_level_up_in_a_fixed_step_is_saved_after_the_step_once_with_the_state_the_step_ended_in()
    {
        var host = RecordWorld.Fresh();
        UseClock(T0);
        LocalPlayer(host, 0, 1, Vector3.Zero, 40);
        Layout(host);
        Global.charXP[1] = 140;
        var striker = host.Scene.CreateObject("striker").AddComponent<Striker>();
        host.Run(1);
        // Dropping the vault's statics forces a read from storage. A missing or too short array
        // counts as 0.
        static int Stored(string key) { RecordVault.ResetStatics(); var a = RecordVault.GetObject(key, new int[2]); return a.Length > 1 ? a[1] : 0; }
        int before = Stored(Global.CharLvKey);

        striker.xp = 10.2f;
        // The loop is driven by hand, because the state between the step and the save that follows
        // in Frame has to be seen.
        host.Loop.FixedStep();
        Assert.Equal(2, Global.charLv[1]);
        Assert.True(Global.IsSavePending);
        // The level has already risen in memory while storage still holds the old one.
        Assert.Equal(before, Stored(Global.CharLvKey));
        host.Loop.Frame(GameTime.FixedDelta);
        Assert.False(Global.IsSavePending);
        // One save after the step, of the state it ended in: the level up and the experience the second blow added.
        Assert.Equal(2, Stored(Global.CharLvKey));
        // The first blow resets the experience to 0, so what is stored must come from the second.
        Assert.Equal(Global.charXP[1], Stored(Global.CharXPKey));
        Assert.True(Global.charXP[1] > 0);
    }

    [Fact]
    public void Experience_below_the_need_only_accumulates_and_overflow_is_dropped()
    {
        RecordWorld.Fresh();
        // One short of the 150 that level 1 needs.
        Global.addCharXP(149f, 3);
        Assert.Equal(1, Global.charLv[3]);
        Assert.Equal(149, Global.charXP[3]);
        // The total of 649 would cover level 2 as well, but one call raises the level once and
        // drops the rest.
        Global.addCharXP(500f, 3);
        Assert.Equal(2, Global.charLv[3]);
        Assert.Equal(0, Global.charXP[3]);
        // A level-up of a character nobody plays and without a HUD shows only the pop-up.
        Assert.Equal(3, UIGame.levelUpCharNo);
    }

    [Fact]
    public void Level_20_stays_with_no_experience_but_the_stamp_moves()
    {
        TestWorld.Boot(startScene: false);
        UseClock(T0);
        // At level 20 a gain no longer counts: even the 77 already there are cleared, while the
        // time stamp is still written.
        Global.charLv[5] = 20;
        Global.charXP[5] = 77;
        Global.addCharXP(5000f, 5);
        Assert.Equal(20, Global.charLv[5]);
        Assert.Equal(0, Global.charXP[5]);
        Assert.Equal("2024-05-06T07:08:09Z", RecordVault.GetString(Global.XPStampKey, ""));
        // -1 means that no level-up was announced.
        Assert.Equal(-1, UIGame.levelUpCharNo);
    }
}
