/*
 * Pins the table of 1000 hundredths behind Common.Rnd and the way a draw reads it, because peers
 * must get the same numbers. A draw first advances a cursor, either the global Common.rndID or the
 * one an actor carries through IRndCursor, then scales the entry at the new place. The table is
 * filled on first use, and every test boots again so that the global cursor starts at 0. RndReal
 * stands apart and touches neither cursor nor table.
 */
namespace Corvath.Game.Tests.Core;

public class RandomTests
{
    sealed class Cursor : IRndCursor
    {
        public int rndID { get; set; }
    }

    /// <summary>
    /// Finds the first entry that is exactly this double, or -1 if there is none. Callers need a
    /// place above 0, because they set the cursor to the place before it.
    /// </summary>
    static int PlaceOf(double value)
    {
        Common.initRnd();
        return Array.IndexOf(Common.rndList, value);
    }

    [Fact]
    public void First_global_draw_of_a_run_reads_place_1()
    {
        TestWorld.Boot(startScene: false);
        Assert.Equal(85, Common.Rnd(100));
        Assert.Equal(1, Common.rndID);
    }

    [Fact]
    public void A_decimal_draw_first_in_the_run_finds_the_table_filled()
    {
        TestWorld.Boot(startScene: false);
        Assert.Equal(0.85f, Common.Rnd(1f));
    }

    [Fact]
    public void Table_holds_the_places_peers_agree_on()
    {
        TestWorld.Boot(startScene: false);
        Common.initRnd();
        var t = Common.rndList;
        Assert.Equal(1000, t.Length);
        double[] first = { 0.72, 0.85, 0.05, 0.81, 0.64, 0.06, 0.79, 0.97, 0.46, 0.58, 0.06, 0.05, 0.19, 0.77, 0.07, 0.27, 0.49, 0.68, 0.52, 0.91 };
        double[] last = { 0.60, 0.56, 0.58, 0.78, 0.46, 0.09, 0.18, 0.43, 0.13, 0.14 };
        for (int i = 0; i < first.Length; i++) Assert.Equal(first[i], t[i]);
        for (int i = 0; i < last.Length; i++) Assert.Equal(last[i], t[990 + i]);
        var zeros = new List<int>();
        var counts = new int[100];
        for (int i = 0; i < t.Length; i++)
        {
            int k = (int)Math.Round(t[i] * 100);
            Assert.Equal(k / 100.0, t[i]); // bit-exact hundredths
            counts[k]++;
            if (k == 0) zeros.Add(i);
        }
        Assert.Equal(new[] { 130, 359, 366, 402, 430, 725, 830, 842, 899 }, zeros);
        // With 1000 entries over 100 values the mean is 10; every hundredth must occur, and none
        // too often.
        for (int k = 0; k < 100; k++) Assert.InRange(counts[k], 3, 18);
    }

    // The product is taken in double precision and truncated, as every peer does it.
    [Theory]
    [InlineData(0.29, 28)]
    [InlineData(0.57, 56)]
    [InlineData(0.58, 57)]
    public void Whole_number_draws_truncate_the_double_product(double stored, int expected)
    {
        TestWorld.Boot(startScene: false);
        int place = PlaceOf(stored);
        Assert.True(place > 0, "value not in the table");
        // One place back, because the draw advances before it reads.
        Common.setRndID(place - 1);
        Assert.Equal(expected, Common.Rnd(100));
        var actor = new Cursor { rndID = place - 1 };
        Assert.Equal(expected, Common.Rnd(100, actor));
    }

    /// <summary>
    /// A negative cursor counts by its size, so -5 reads place 6. int.MaxValue must not overflow:
    /// 2147483648 modulo 1000 is 648, and int.MinValue lands there too.
    /// </summary>
    [Theory]
    [InlineData(-5, 6)]
    [InlineData(999, 0)]
    [InlineData(0, 1)]
    [InlineData(int.MaxValue, 648)]
    [InlineData(int.MinValue, 648)]
    public void Actor_cursor_advances_before_reading(int start, int place)
    {
        TestWorld.Boot(startScene: false);
        Common.initRnd();
        var actor = new Cursor { rndID = start };
        Assert.Equal((int)(Common.rndList[place] * 100), Common.Rnd(100, actor));
        Assert.Equal(place, actor.rndID);
        Assert.Equal(0, Common.rndID);
    }

    [Fact]
    public void Ranges_0_and_1_give_0_and_still_advance()
    {
        TestWorld.Boot(startScene: false);
        var actor = new Cursor { rndID = 10 };
        Assert.Equal(0, Common.Rnd(0));
        Assert.Equal(0, Common.Rnd(1));
        Assert.Equal(0, Common.Rnd(0, actor));
        Assert.Equal(0, Common.Rnd(1, actor));
        Assert.Equal(2, Common.rndID);
        Assert.Equal(12, actor.rndID);
    }

    [Fact]
    public void Global_cursor_wraps_after_place_999()
    {
        TestWorld.Boot(startScene: false);
        Common.setRndID(999);
        // The place after 999 is 0, whose entry 0.72 gives 72.
        Assert.Equal(72, Common.Rnd(100));
        Assert.Equal(0, Common.rndID);
        Common.setRndID(1000);
        Assert.Equal(0, Common.rndID);
        Assert.True(Log.Contains("setRndID out of range"));
    }

    [Fact]
    public void Look_draws_stay_in_range_and_leave_the_cursors_alone()
    {
        TestWorld.Boot(startScene: false);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(Common.RndReal(2.5f), 0f, 2.5f);
            Assert.InRange(Common.RndReal(7), 0, 6);
        }
        Assert.Equal(0, Common.RndReal(0));
        Assert.Equal(0, Common.rndID);
        // A filled table has 0.72 here, so 0 proves that no look draw filled it.
        Assert.Equal(0.0, Common.rndList[0]); // not even filled
    }
}
