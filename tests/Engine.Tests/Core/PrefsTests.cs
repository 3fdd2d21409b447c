namespace Corvath.Engine.Tests.Core;

public class PrefsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "corvath-engine-tests", Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(dir, "prefs.json");

    public PrefsTests()
    {
        EngineWorld.Boot();
        Prefs.UseFile(FilePath);
    }

    public void Dispose()
    {
        Prefs.UseFile(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_reload_with_their_kinds()
    {
        Prefs.SetString("name", "Bishop \"the\" ünicode");
        Prefs.SetInt("diffID", 2);
        Prefs.SetFloat("btnSize", 1.25f);
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        Assert.True(Prefs.Flush());
        Assert.False(File.Exists(FilePath + ".tmp"));
        Prefs.Reload();
        Assert.Equal("Bishop \"the\" ünicode", Prefs.GetString("name"));
        Assert.Equal(2, Prefs.GetInt("diffID"));
        Assert.Equal(1.25f, Prefs.GetFloat("btnSize"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(7, Prefs.GetInt("btnSize", 7)); // a float key read as int gives the default
        Prefs.DeleteAll();
        Prefs.Flush();
        Prefs.Reload();
        Assert.False(Prefs.HasKey("name"));
    }

    [Theory]
    [InlineData("{\"a\":{\"t\":\"i\",\"v\":3")]
    [InlineData("[1,2]")]
    [InlineData("\0\0\0garbage")]
    [InlineData("")]
    public void Torn_or_unreadable_file_loads_as_empty_with_one_log_line(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);
        Prefs.Reload();
        Assert.False(Prefs.HasKey("a"));
        Assert.Equal(1, Log.Count("preferences file unreadable"));
        Prefs.SetInt("a", 4);
        Assert.True(Prefs.Flush());
        Prefs.Reload();
        Assert.Equal(4, Prefs.GetInt("a"));
    }
}
