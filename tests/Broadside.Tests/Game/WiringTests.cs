/*
 * Asks the scene manager for a wiring report and passes only when it is empty. One test builds the
 * map for each world, the other goes through all registered scene names; both hand over the list
 * of known gaps.
 */
using Broadside.Engine;
using Broadside.Game;
using Xunit;
using Xunit.Abstractions;

namespace Broadside.Tests.Game;

[Collection(PartidaCollection.Name)]
public class WiringTests
{
    private readonly ITestOutputHelper _out;
    public WiringTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_map_of_each_world_leaves_nothing_unwired(int world)
    {
        var h = new Harness(world: world);
        var report = h.Runtime.Scenes.CheckWiring(BroadsideGame.MapScene, BroadsideGame.HuecosConocidos);
        if (BroadsideGame.HuecosConocidos.Count > 0)
            _out.WriteLine("Known gaps, still to be built: " + string.Join(", ", BroadsideGame.HuecosConocidos.Order()));
        // The report lines become the failure message, so a failed run names what is unwired.
        Assert.True(report.Count == 0, string.Join("\n", report));
    }

    [Fact]
    public void Every_registered_scene_leaves_nothing_unwired()
    {
        var h = new Harness();
        // Each line gets its scene's name in front, because the reports are merged into one list.
        var report = h.Runtime.Scenes.RegisteredNames
            .SelectMany(n => h.Runtime.Scenes.CheckWiring(n, BroadsideGame.HuecosConocidos).Select(l => n + ": " + l))
            .ToList();
        Assert.True(report.Count == 0, string.Join("\n", report));
    }
}
