using Broadside.Game.Scenes;
using Xunit;

namespace Broadside.Tests.Game;

public class ArtTests
{
    private static string ArtFolder() => Path.Combine(RepoPaths.Root, "assets", "art");

    [Fact]
    public void Every_sprite_the_game_names_has_a_drawing()
    {
        var names = Art.All.Select(s => s.Name).ToList();
        // The item pictures and the pause list's parrot frames are among them.
        Assert.Contains("naranjaStat", names);
        Assert.Contains("loro2", names);
        var missing = names.Where(n => !File.Exists(Path.Combine(ArtFolder(), n + ".svg"))).ToList();
        Assert.Empty(missing);
    }
}
