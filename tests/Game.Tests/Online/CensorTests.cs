using Corvath.Online;

namespace Corvath.Game.Tests.Online;

public class CensorTests
{
    static void Lists() => Censor.useLists(new[] { "", "gate", "bill", "ass", "fuck", "a.c" }, new[] { "", "class" }, new[] { "", "傻逼" });

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("", "")]
    [InlineData("逼xy傻", "****")] // every character of a scattered word, anywhere: the whole name
    [InlineData("FUCKer", "****er")]
    [InlineData("g4t3 26x7", "**** xt")] // 4 and 3 as letters; 7 turns into t and 2 and 6 go
    [InlineData("bi11", "****")] // 1 for l
    [InlineData("f1u2c3k", "****")] // digits between the letters: starred, and the digits gone
    [InlineData("class ass", "class ***")]
    [InlineData("class class ass", "class  ***")] // the allowed word comes back once, where it first stood
    [InlineData("a*0123456789", "a*oieastbg")] // a star already there: digits as letters, 2 and 6 removed
    [InlineData("abc a.c", "abc ***")] // a list word is plain text, never a pattern
    public void Names_come_back_filtered(string name, string expected)
    {
        Lists();
        Assert.Equal(expected, Censor.CensorText(name));
    }

    [Fact]
    public void Word_lists_split_at_every_kind_of_line_break_and_the_shipped_ones_load_with_the_services()
    {
        Assert.Equal(new[] { "a", "b", "c", "d", "" }, Censor.splitLines("a\r\nb\rc\nd\n"));
        TestWorld.BootServices();
        Assert.Contains("fuck", Censor.CensoredWords);
        Assert.Equal("Mr ****", Censor.CensorText("Mr Fuck"));
        Assert.Equal("dickens", Censor.CensorText("dickens"));
    }
}
