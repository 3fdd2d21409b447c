/*
 * Checks how rows of JSON become KindRow objects and how a row changes a fighter. A bad row is
 * dropped while parsing and leaves a line in the log, which the tests read through Log.Captured; a
 * good row does nothing until Apply is called, which also runs the rule that AttachRules tied to
 * its number. Each test boots a world before it parses.
 */
using Corvath.Actors;
using Corvath.Actors.Kinds;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actors.Kinds;

public class KindDataTests
{
    /// <summary>
    /// The comment in the wrapper makes every test also prove that the parser accepts comments; the
    /// line break ends it.
    /// </summary>
    static KindRow[] Parse(string rows) => KindData.Parse("{ // a comment\n \"rows\": [" + rows + "] }", "test.json");

    /// <summary>
    /// Rows come back sorted by number, so rows[1] is row 2. A repeated key is applied each time
    /// and the last wins: +1, then +4. "enemy" also sets team and isAI, "hp" also maxHP, and
    /// "damage" also baseDamage.
    /// </summary>
    [Fact]
    public void A_row_sets_its_values_in_the_order_written_with_state_names_and_offsets()
    {
        FighterWorld.Boot();
        var rows = Parse("""
            {"row": 2, "startsWith": "enemyB", "enemy": "ENEMYSWEEPER", "hp": 60, "damage": 7, "walkSpeed": 0.1,
             "introState": "ENEMYSWEEPER+1", "introState": "ENEMYSWEEPER+4", "hasSpin": true, "hitSound": "hitsword", "kinematic": true},
            {"row": 1, "endsWith": "Bruce", "unlessPrevious": true, "teamID": 3}
            """);
        Assert.Equal(new[] { 1, 2 }, rows.Select(r => r.Number));
        Assert.True(rows[0].OnlyWhenPreviousFailed);
        // Placed without initFighter, so the values checked come from the row.
        var p = FighterWorld.Place("enemyBruce", Vector3.Zero);
        rows[1].Apply(p);
        Assert.Equal((ENEMYSWEEPER, 2, true), (p.defaultState, p.teamID, p.isAI));
        Assert.Equal((60f, 60f, 7f, 7f, 0.1f), (p.hp, p.maxHP, p.damage, p.baseDamage, p.walkSpeed));
        Assert.Equal(ENEMYSWEEPER + 4, p.introState);
        Assert.True(p.hasSpin);
        Assert.Equal("hitsword", p.hitSound);
        Assert.True(p.Object.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Empty(Log.Captured);
    }

    /// <summary>
    /// Each row has one mistake, and its valid keys must not survive it.
    /// </summary>
    [Theory]
    [InlineData("""{"row": 5, "startsWith": "x", "hpp": 3}""", "no fighter field \"hpp\"")]
    [InlineData("""{"row": 5, "startsWith": "x", "introState": "ENEMYNOBODY+1"}""", "bad value for \"introState\"")]
    [InlineData("""{"row": 5, "startsWith": "x", "introState": "ENEMYBRUCE+x"}""", "bad value for \"introState\"")]
    [InlineData("""{"row": 5, "startsWith": "x", "hasSpin": 3}""", "bad value for \"hasSpin\"")]
    [InlineData("""{"row": 5, "startsWith": "x", "sprites": []}""", "bad value for \"sprites\"")]
    [InlineData("""{"row": 5, "startsWith": "x", "phase": "sometimes"}""", "bad value for \"phase\"")]
    [InlineData("""{"row": 5, "hp": 3}""", "no name test")]
    [InlineData("""{"row": 5, "startsWith": "x", "endsWith": "y"}""", "two name tests")]
    [InlineData("""{"startsWith": "x"}""", "no \"row\"")]
    public void A_row_with_a_bad_key_or_value_is_dropped_whole_with_one_line(string row, string why)
    {
        TestWorld.Boot();
        Assert.Empty(Parse(row));
        Assert.Single(Log.Captured);
        Assert.Contains(why, Log.Captured[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_file_gives_no_rows_and_a_stray_or_second_rule_is_refused()
    {
        TestWorld.Boot();
        Assert.Empty(KindData.Parse("{ not json", "test.json"));
        Assert.Contains("not valid JSON", Log.Captured[0], StringComparison.Ordinal);
        var rows = Parse("""{"row": 3, "always": true}""");
        int calls = 0;
        KindData.AttachRules(rows, new[] { KindRule.R(3, _ => calls++), KindRule.R(3, _ => calls += 10), KindRule.R(4, _ => { }) }, "test.json");
        Assert.True(Log.Contains("two rules for row 3"));
        Assert.True(Log.Contains("a rule for row 4, which the file does not have"));
        FighterWorld.Boot();
        rows[0].Apply(FighterWorld.Place("enemyBruce", Vector3.Zero));
        // The first rule for a row is kept: a replacement would give 10, and both together 11.
        Assert.Equal(1, calls);
    }
}
