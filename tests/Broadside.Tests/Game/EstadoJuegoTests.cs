/*
 * Checks the table EstadoJuego.Campos, whose entries tie a static field to its starting value and
 * to the reset path that restores it. One test spoils the listed fields, runs a single path and
 * looks at which fields came back. The others compare the table with the two name lists below,
 * search the game's assembly by reflection for fields the table lacks, and make sure a new run
 * gets a new array. A new public mutable static field therefore needs a table entry, and its name
 * in one of the lists if its path is Mapa or Partida.
 */
using System.Numerics;
using System.Reflection;
using Broadside.Engine;
using Broadside.Game;
using Xunit;
using Broadside.Game.Shared;

namespace Broadside.Tests.Game;

/// <summary>
/// No map is loaded here, but the tests overwrite the run's static fields, so they must not run
/// beside tests that play on them.
/// </summary>
[Collection(PartidaCollection.Name)]
public class EstadoJuegoTests
{
    // What the map's start-up hook resets, written out: for every run, and for a new run only.
    private static readonly string[] CadaMapa =
    {
        "Controller.tipoboss", "Controller.boss1Muerto", "Controller.boss2Muerto", "Controller.rondaTerminada",
        "Controller.pausa", "Controller.vuduReady", "Controller.temporizadorLogro",
        // Starting or continuing a game sets the bosses' dead flags; the banner's start-up clears its request.
        "BarcoFantasma.barcoMuerto", "BarcoHielo.barcoMuerto", "BossTraducir.empezar",
        // The same for the second world's bosses, and no serpent segment lives when a map starts.
        "Serpiente.muerto", "BarcoFuego.barcoMuerto", "SerpienteComponente.num",
    };

    private static readonly string[] NuevaPartida =
    {
        "Controller.penetration", "Controller.secondsRoot", "Controller.secondsPoison", "Controller.money",
        "Controller.killCount", "Controller.shoots", "Controller.damaged", "Controller.spawnTotal", "Controller.boss1",
        "Controller.boss2", "Controller.maximo", "Controller.tempMaxVudu", "Controller.numNarval", "Controller.numPata",
        "Controller.numCoco", "Controller.numNaranja", "Controller.numRon", "Controller.numSable",
        "Controller.numEscorbuto", "Controller.numBalaKraken", "Controller.numPezGlobo", "Controller.numVudu",
        "Controller.numParche", "Controller.numSexante", "Controller.numLoro", "Controller.posBarril",
        "Controller.posMoneda", "Coin.numMonedas", "Barril.numBarril", "ComprarObj.precioTier1",
        "ComprarObj.precioTier2", "ComprarObj.precioTier3", "Objetos.tier1", "Objetos.tier2", "Objetos.tier3",
    };

    /// <summary>
    /// Gives a value that is sure to differ from the one passed in. Arrays differ by length (0
    /// becomes 2), so their contents do not matter. Null or a type without a case throws, so a
    /// table field of a new type needs its own case here.
    /// </summary>
    private static object? Otro(object? v) => v switch
    {
        int i => i + 7,
        long l => l + 7,
        float f => f + 7.5f,
        bool b => !b,
        string s => s + "x",
        Vector2[] a => new Vector2[a.Length + 2],
        Entity?[] a => new Entity?[a.Length + 2],
        bool[] a => new bool[a.Length + 2],
        _ => throw new InvalidOperationException("no other value for " + v),
    };

    /// <summary>
    /// Arrays are compared by length and elements, because Equals on two arrays only asks whether
    /// they are the same object.
    /// </summary>
    private static bool Igual(object? a, object? b)
        => a is Array x && b is Array y ? x.Length == y.Length && x.Cast<object?>().SequenceEqual(y.Cast<object?>()) : Equals(a, b);

    [Theory]
    [InlineData(Reinicio.Mapa)]
    [InlineData(Reinicio.Partida)]
    [InlineData(Reinicio.Programa)]
    public void Each_path_resets_exactly_its_fields(Reinicio camino)
    {
        // Spoil the whole table first: a field still at its starting value would look reset even
        // if the path had skipped it.
        foreach (var c in EstadoJuego.Campos) c.Campo.SetValue(null, Otro(c.Inicial()));

        if (camino == Reinicio.Programa) EstadoJuego.ReiniciarTodo();
        else EstadoJuego.Reiniciar(camino);

        foreach (var c in EstadoJuego.Campos)
        {
            // The check runs both ways. With Mapa, a Mapa field must be back at its start and a
            // Partida field must still hold its spoiled value; Programa must restore them all.
            bool esperado = camino == Reinicio.Programa || c.Reinicio == camino;
            Assert.True(esperado == Igual(c.Campo.GetValue(null), c.Inicial()), c.Nombre);
        }
        // The fields are static and outlive this test, so the spoiled ones are put back.
        EstadoJuego.ReiniciarTodo();
    }

    [Fact]
    public void The_paths_hold_the_fields_a_run_resets()
    {
        // Both sides are sorted, so the order of the table is free, but a missing, extra or
        // repeated name fails.
        Assert.Equal(CadaMapa.Order(), EstadoJuego.Campos.Where(c => c.Reinicio == Reinicio.Mapa).Select(c => c.Nombre).Order());
        Assert.Equal(NuevaPartida.Order(), EstadoJuego.Campos.Where(c => c.Reinicio == Reinicio.Partida).Select(c => c.Nombre).Order());
    }

    [Fact]
    public void Every_public_mutable_static_field_of_the_game_is_in_the_table()
    {
        var listados = EstadoJuego.Campos.Select(c => c.Campo).ToHashSet();
        // Looks at types visible outside the assembly and at the fields they declare themselves;
        // readonly and const fields are left out, since no run can reassign them.
        var faltan = typeof(EstadoJuego).Assembly.GetTypes()
            .Where(t => t.IsVisible)
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !listados.Contains(f))
            .Select(f => f.DeclaringType!.Name + "." + f.Name)
            .ToList();
        Assert.True(faltan.Count == 0, "Not in EstadoJuego.Campos: " + string.Join(", ", faltan));
    }

    [Fact]
    public void Arrays_are_fresh_for_every_run()
    {
        EstadoJuego.ReiniciarTodo();
        // Kept as a reference, not a copy: if the reset handed out the same array again, what one
        // run wrote into it would show up in the next.
        var primera = Broadside.Game.Run.Controller.posMoneda;
        EstadoJuego.Reiniciar(Reinicio.Partida);
        Assert.NotSame(primera, Broadside.Game.Run.Controller.posMoneda);
    }
}
