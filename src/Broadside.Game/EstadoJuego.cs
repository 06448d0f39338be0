using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Items;
using Broadside.Game.Meta;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Shared;

namespace Broadside.Game;

/// <summary>One class-wide field owned by the run or the profile, with its initial value.</summary>
public sealed class CampoEstado
{
    private readonly Func<object?> _inicial;

    internal CampoEstado(FieldInfo campo, Func<object?> inicial, Reinicio reinicio)
    {
        Campo = campo;
        _inicial = inicial;
        Reinicio = reinicio;
    }

    public FieldInfo Campo { get; }
    public Reinicio Reinicio { get; }
    public string Nombre => Campo.DeclaringType!.Name + "." + Campo.Name;

    /// <summary>A fresh initial value (arrays are new every time, so nothing is shared between runs).</summary>
    public object? Inicial() => _inicial();

    public void Reiniciar() => Campo.SetValue(null, _inicial());
}

/// <summary>
/// Every public class-wide field of the game that a run or the profile owns, in one table. The program's start
/// and the test fixtures reset all of them; the map's start-up hook resets those of <see cref="Reinicio.Mapa"/>
/// and, for a new run, those of <see cref="Reinicio.Partida"/>. Fields that are not listed here are not allowed
/// (a test walks the assembly), so a new one cannot be forgotten.
/// </summary>
public static class EstadoJuego
{
    public static readonly CampoEstado[] Campos =
    {
        // The round controller.
        C(typeof(Controller), nameof(Controller.tipoboss), () => 0, Reinicio.Mapa),
        C(typeof(Controller), nameof(Controller.boss1Muerto), () => true, Reinicio.Mapa),
        C(typeof(Controller), nameof(Controller.boss2Muerto), () => true, Reinicio.Mapa),
        C(typeof(Controller), nameof(Controller.numCorazonesTot), () => 5, Reinicio.Programa),
        C(typeof(Controller), nameof(Controller.corazones), () => Array.Empty<Entity?>(), Reinicio.Programa),
        C(typeof(Controller), nameof(Controller.daño), () => false, Reinicio.Programa),
        C(typeof(Controller), nameof(Controller.penetration), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.secondsRoot), () => 0f, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.secondsPoison), () => 0f, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.money), () => 0L, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.killCount), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.shoots), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.damaged), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.spawnTotal), () => 1, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.rondaTerminada), () => false, Reinicio.Mapa),
        C(typeof(Controller), nameof(Controller.boss1), () => false, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.boss2), () => false, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.muteGame), () => 0, Reinicio.Programa),
        C(typeof(Controller), nameof(Controller.maximo), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.guardado), () => false, Reinicio.Programa),
        C(typeof(Controller), nameof(Controller.cargarPartida), () => 0, Reinicio.Programa),
        C(typeof(Controller), nameof(Controller.pausa), () => false, Reinicio.Mapa),
        C(typeof(Controller), nameof(Controller.vuduReady), () => true, Reinicio.Mapa),
        C(typeof(Controller), nameof(Controller.vuduFear), () => false, Reinicio.Programa),
        C(typeof(Controller), nameof(Controller.tempMaxVudu), () => 0f, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numVidas), () => 0, Reinicio.Programa),
        C(typeof(Controller), nameof(Controller.numNarval), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numPata), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numCoco), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numNaranja), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numRon), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numSable), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numEscorbuto), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numBalaKraken), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numPezGlobo), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numVudu), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numParche), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numSexante), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.numLoro), () => 0, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.posBarril), () => new[] { Vector2.Zero }, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.posMoneda), () => new[] { Vector2.Zero }, Reinicio.Partida),
        C(typeof(Controller), nameof(Controller.idioma), () => "English", Reinicio.Programa),
        C(typeof(Controller), nameof(Controller.temporizadorLogro), () => 0f, Reinicio.Mapa),

        // Coins and barrels lying on the sea.
        C(typeof(Coin), nameof(Coin.numMonedas), () => 0, Reinicio.Partida),
        C(typeof(Barril), nameof(Barril.numBarril), () => 0, Reinicio.Partida),

        // Shop prices and chest weights.
        C(typeof(ComprarObj), nameof(ComprarObj.precioTier1), () => 700, Reinicio.Partida),
        C(typeof(ComprarObj), nameof(ComprarObj.precioTier2), () => 1300, Reinicio.Partida),
        C(typeof(ComprarObj), nameof(ComprarObj.precioTier3), () => 2000, Reinicio.Partida),
        C(typeof(Objetos), nameof(Objetos.tier1), () => 80.0f, Reinicio.Partida),
        C(typeof(Objetos), nameof(Objetos.tier2), () => 15.0f, Reinicio.Partida),
        C(typeof(Objetos), nameof(Objetos.tier3), () => 5.0f, Reinicio.Partida),

        // The item applier's counters: since the program started or the last continued run.
        C(typeof(BotonObj), nameof(BotonObj.coco), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.escorbuto), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.botella), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.balaKraken), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.narval), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.vudu), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.loroObj), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.parche), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.sable), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.sexante), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.naranja), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.pata), () => 0, Reinicio.Programa),
        C(typeof(BotonObj), nameof(BotonObj.pezGlobo), () => 0, Reinicio.Programa),
        C(typeof(ObjPausa), nameof(ObjPausa.contador), () => 0, Reinicio.Programa),

        // The player ship's gold per kill (set by its own start-up) and the parrot.
        C(typeof(Jugador), nameof(Jugador.valorDinero), () => 0, Reinicio.Programa),
        C(typeof(Jugador), nameof(Jugador.modDinero), () => 1, Reinicio.Programa),
        C(typeof(Loro), nameof(Loro.regreso), () => false, Reinicio.Programa),
        C(typeof(Loro), nameof(Loro.velocidad), () => 0f, Reinicio.Programa),

        // Enemies.
        C(typeof(BarcoMercante), nameof(BarcoMercante.terminado), () => false, Reinicio.Programa),
        // The bosses' dead flags: true again at every start of the map, new or continued run; the controller clears
        // one when it spawns its boss.
        C(typeof(BarcoFantasma), nameof(BarcoFantasma.barcoMuerto), () => true, Reinicio.Mapa),
        C(typeof(BarcoHielo), nameof(BarcoHielo.barcoMuerto), () => true, Reinicio.Mapa),
        C(typeof(Serpiente), nameof(Serpiente.muerto), () => true, Reinicio.Mapa),
        C(typeof(BarcoFuego), nameof(BarcoFuego.barcoMuerto), () => true, Reinicio.Mapa),
        // No segment lives when a map starts; the serpent's builder sets the count to fifteen.
        C(typeof(SerpienteComponente), nameof(SerpienteComponente.num), () => 0, Reinicio.Mapa),
        // A cage left standing is cleared by the next ice ship's start-up.
        C(typeof(BarcoHielo), nameof(BarcoHielo.ataque), () => 0, Reinicio.Programa),

        // The boss banner: its own start-up clears it at every start of the map.
        C(typeof(Menus.BossTraducir), nameof(Menus.BossTraducir.empezar), () => false, Reinicio.Mapa),

        // The profile, loaded by the menu at each of its starts; the language holder is set by the host at start.
        C(typeof(GameController), nameof(GameController.muted), () => 0, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.avisoLogro), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.logros), () => new bool[GameController.NumLogros], Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.goldenHill), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.lightning), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.seagull), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.seaweed), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.octopus), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.sunrise), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.violetStar), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.belladona), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.santisima), () => false, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.gemas), () => 0, Reinicio.Programa),
        C(typeof(GameController), nameof(GameController.idioma), () => "", Reinicio.Programa),
        C(typeof(Logros), nameof(Logros.conseguidoLogro), () => new bool[GameController.NumLogros], Reinicio.Programa),
        C(typeof(CambiarBarco), nameof(CambiarBarco.tipoBarco), () => 0, Reinicio.Programa),
    };

    /// <summary>The program's start (and a test fixture's): every field to its initial value.</summary>
    public static void ReiniciarTodo()
    {
        foreach (var c in Campos) c.Reiniciar();
    }

    // The round controller resets through Shared's hook; it is filled before any of the game's code runs.
#pragma warning disable CA2255 // the game's own start-up, not a library's
    [ModuleInitializer]
    internal static void RegistrarReinicio()
    {
        Reinicios.Registrar(Reiniciar);
        Reinicios.RegistrarPrograma(() => _delPrograma ??= DelPrograma());
    }

    private static List<(string, FieldInfo)>? _delPrograma;

    private static List<(string, FieldInfo)> DelPrograma()
    {
        var l = new List<(string, FieldInfo)>();
        foreach (var c in Campos)
            if (c.Reinicio == Reinicio.Programa) l.Add((c.Nombre, c.Campo));
        return l;
    }
#pragma warning restore CA2255

    /// <summary>The fields of exactly one path (<see cref="Reinicio.Mapa"/> or <see cref="Reinicio.Partida"/>).</summary>
    public static void Reiniciar(Reinicio camino)
    {
        foreach (var c in Campos)
            if (c.Reinicio == camino) c.Reiniciar();
    }

    private static CampoEstado C(Type tipo, string nombre, Func<object?> inicial, Reinicio reinicio)
    {
        var campo = tipo.GetField(nombre, BindingFlags.Public | BindingFlags.Static)
            ?? throw new InvalidOperationException($"{tipo.Name}.{nombre} is not a public static field");
        return new CampoEstado(campo, inicial, reinicio);
    }
}
