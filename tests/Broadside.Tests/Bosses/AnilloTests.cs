using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Scenes;
using Broadside.Tests.Enemies;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Bosses;

/// <summary>The ring of eight that the ghost ship and the ice ship fire, each with its own shot and speed.</summary>
[Collection(PartidaCollection.Name)]
public class AnilloTests
{
    [Theory]
    [InlineData("BarcoFantasma", "BalaFantasma", "BalaEnemiga", 8f)]
    [InlineData("BarcoHielo", "BalaHielo", "BalaHielo", 12f)]
    public void A_ring_is_eight_shots_along_the_axes_and_the_unnormalised_diagonals(string jefe, string bala, string tag, float s)
    {
        var h = Flota.Nueva();
        var plantilla = jefe == "BarcoFantasma" ? PlantillasJefes.BarcoFantasma : PlantillasJefes.BarcoHielo;
        var barco = h.Scene.Spawn(plantilla, new Vector3(0, 30, 0));
        h.RunFrames(1);
        if (jefe == "BarcoFantasma") barco.GetComponent<BarcoFantasma>()!.Disparar();
        else barco.GetComponent<BarcoHielo>()!.Disparar();
        var disparos = h.Scene.Entities.Where(e => e.Name == bala && Entity.Exists(e)).ToList();
        Assert.Equal(8, disparos.Count);
        Assert.Equal(new HashSet<Vector2> { new(s, 0), new(s, s), new(0, s), new(-s, s), new(-s, 0), new(-s, -s), new(0, -s), new(s, -s) },
            disparos.Select(e => e.Body!.Velocity).ToHashSet());
        Assert.All(disparos, e => Assert.Equal(tag, e.Tag));
        // Marked as a ring's, so a hit shakes the view.
        Assert.All(disparos, e => Assert.True(Jefes.DeAnillo(e)));
    }
}
