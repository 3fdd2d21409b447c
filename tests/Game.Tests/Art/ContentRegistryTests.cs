/*
 * Checks the content folder beside the built game: known data files are present and no C# source
 * was copied along, at any depth.
 */
using Corvath.Art;

namespace Corvath.Game.Tests.Art;

public class ContentRegistryTests
{
    [Fact]
    public void The_build_ships_the_data_files_and_no_code_in_Content()
    {
        var dir = ContentRegistry.ContentDir;
        Assert.True(File.Exists(Path.Combine(dir, "Fighters", "kinds.json")));
        Assert.True(File.Exists(Path.Combine(dir, "Stages", "stage1.json")));
        Assert.Empty(Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories));
    }
}
