using System.Globalization;
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Items;
using Broadside.Game.Player;
using Broadside.Game.Persistence;

namespace Broadside.Game.Run;

/// <summary>How a saved value is kept in the store.</summary>
public enum Forma { Entero, Real, Texto, Booleano, Vector2, Vectores2 }

/// <summary>Who reads a saved key back.</summary>
public enum Lector
{
    /// <summary>The loader restores it.</summary>
    Cargador,
    /// <summary>The map's start-up hook of every run: the best round and the world.</summary>
    Arranque,
    /// <summary>The menu: whether a run is saved, and its ship.</summary>
    Menu,
    /// <summary>The profile: the items obtained at least once.</summary>
    Perfil,
}

/// <summary>One key of the saved run: how it is written from the run and, for the loader's keys, read back.</summary>
public sealed class FilaPartida
{
    internal FilaPartida(string clave, Forma forma, Lector lector,
        Action<Controller, IPreferenceStore> guardar, Action<Controller, IPreferenceStore>? cargar)
    {
        Clave = clave;
        Forma = forma;
        Lector = lector;
        Guardar = guardar;
        Cargar = cargar;
    }

    public string Clave { get; }
    public Forma Forma { get; }
    public Lector Lector { get; }
    internal Action<Controller, IPreferenceStore> Guardar { get; }
    internal Action<Controller, IPreferenceStore>? Cargar { get; }
}

/// <summary>
/// The saved run as one table, in the order the keys are written. Saving and loading are one loop each over it;
/// the loader then brings back what the values describe (the parrot, the ship's place, the coins and barrels).
/// </summary>
public static class TablaPartida
{
    /// <summary>
    /// Writes the run as one batch: the store replaces its file once, so a crash in the middle leaves the previous
    /// save whole.
    /// </summary>
    public static void Guardar(Controller c, IPreferenceStore p)
        => p.Batch(() =>
        {
            foreach (var fila in Filas) fila.Guardar(c, p);
        });

    /// <summary>
    /// Restores the saved run in place of a new run's start. <paramref name="comprobar"/> false restores the raw
    /// values without holding them to the game's ranges (only to test the table itself).
    /// </summary>
    public static void Cargar(Controller c, IPreferenceStore p, bool comprobar = true)
    {
        foreach (var fila in Filas) fila.Cargar?.Invoke(c, p);
        // Nothing is spawned from the save before every value is one the game can produce.
        if (comprobar) ComprobacionPartida.Corregir(c, c.scriptPlayer, p, c.Services.Application);

        // After the ship has its place again, so the parrot comes back beside it.
        if (Controller.numLoro > 0) c.botonObj?.Loro();
        if (Barril.numBarril > 0) Restaurar(c, c.barril, Controller.posBarril);
        if (Coin.numMonedas > 0) Restaurar(c, c.moneda, Controller.posMoneda);
    }

    private static void Restaurar(Controller c, Template? plantilla, Vector2[] posiciones)
    {
        if (plantilla == null) return;
        // A copy: each pickup rewrites the array when it records itself.
        var copia = (Vector2[])posiciones.Clone();
        for (int i = 0; i < copia.Length; i++) c.Scene.Spawn(plantilla, new Vector3(copia[i], 0));
    }

    // The item keys are written in the order of their key names, not the catalogue's.
    private static readonly ObjetoId[] OrdenGuardado =
    {
        ObjetoId.PataPalo, ObjetoId.BalaKraken, ObjetoId.Ron, ObjetoId.Coco, ObjetoId.Escorbuto, ObjetoId.Loro,
        ObjetoId.Naranja, ObjetoId.Narval, ObjetoId.Parche, ObjetoId.PezGlobo, ObjetoId.Sable, ObjetoId.Sexante,
        ObjetoId.Muñeco,
    };

    // After the order it is built from (static fields start in textual order).
    public static readonly FilaPartida[] Filas = Construir();

    private static FilaPartida[] Construir()
    {
        var f = new List<FilaPartida>
        {
            Entero(Claves.Ronda, c => c.round, (c, v) => c.round = v),
            Entero(Claves.AumentoBarcos, c => c.aumentoBarcos, (c, v) => c.aumentoBarcos = v),
            Entero(Claves.ContadorMercante, c => c.contadorMercante, (c, v) => c.contadorMercante = v),
            Entero(Claves.Penetration, _ => Controller.penetration, (_, v) => Controller.penetration = v),
            Nave(Entero(Claves.TipoDisparo, c => c.scriptPlayer!.tipoDisparo, (c, v) => c.scriptPlayer!.tipoDisparo = v)),
            Real(Claves.SecondsRoot, _ => Controller.secondsRoot, (_, v) => Controller.secondsRoot = v),
            Real(Claves.SecondsPoison, _ => Controller.secondsPoison, (_, v) => Controller.secondsPoison = v),
            Nave(Entero(Claves.Poison, c => c.scriptPlayer!.poison, (c, v) => c.scriptPlayer!.poison = v)),
            Nave(Entero(Claves.PoisonDamage, c => c.scriptPlayer!.poisonDamage, (c, v) => c.scriptPlayer!.poisonDamage = v)),
            Nave(Entero(Claves.VidaMax, c => c.scriptPlayer!.vidaMaxima, (c, v) => c.scriptPlayer!.vidaMaxima = v)),
            Nave(Entero(Claves.Vida, c => c.scriptPlayer!.vida, (c, v) => c.scriptPlayer!.vida = v)),
            Nave(Real(Claves.Velocidad, c => c.scriptPlayer!.velocidad, (c, v) => c.scriptPlayer!.velocidad = v)),
            Nave(Real(Claves.TiempoDisparo, c => c.scriptPlayer!.tiempoDisparo, (c, v) => c.scriptPlayer!.tiempoDisparo = v)),
            Nave(Real(Claves.DuracionBala, c => c.scriptPlayer!.duracionBala, (c, v) => c.scriptPlayer!.duracionBala = v)),
            Nave(Entero(Claves.ModoDisparo, c => c.scriptPlayer!.modoDisparo, (c, v) => c.scriptPlayer!.modoDisparo = v)),
            Nave(Entero(Claves.Curacion, c => c.scriptPlayer!.curacion, (c, v) => c.scriptPlayer!.curacion = v)),
            Nave(Entero(Claves.Daño, c => c.scriptPlayer!.daño, (c, v) => c.scriptPlayer!.daño = v)),
            Nave(Real(Claves.VelocidadBala, c => c.scriptPlayer!.velocidadBala, (c, v) => c.scriptPlayer!.velocidadBala = v)),
            Nave(Real(Claves.AuxVelocity, c => c.scriptPlayer!.auxVelocity, (c, v) => c.scriptPlayer!.auxVelocity = v)),
            Real(Claves.Tier1, _ => Objetos.tier1, (_, v) => Objetos.tier1 = v),
            Real(Claves.Tier2, _ => Objetos.tier2, (_, v) => Objetos.tier2 = v),
            Real(Claves.Tier3, _ => Objetos.tier3, (_, v) => Objetos.tier3 = v),
            SoloEscrita(Claves.RondaMax, Forma.Entero, Lector.Arranque, (c, p) => p.SetInt(Claves.RondaMax, c.rondaMax)),
        };

        // The item applier's counters, then the obtained flag of every item it ever took.
        foreach (var id in OrdenGuardado)
        {
            var contador = Catalogo.Get(id).ContadorObjeto;
            f.Add(Entero(Catalogo.Get(id).ClaveGuardada, _ => contador(), (_, v) => contador() = v));
        }
        foreach (var id in OrdenGuardado)
        {
            var contador = Catalogo.Get(id).ContadorObjeto;
            string clave = Catalogo.Get(id).ClaveConseguido;
            f.Add(SoloEscrita(clave, Forma.Entero, Lector.Perfil, (_, p) =>
            {
                if (contador() > 0) p.SetInt(clave, 1);
            }));
        }

        f.Add(new FilaPartida(Claves.Money, Forma.Texto, Lector.Cargador,
            (_, p) => p.SetString(Claves.Money, Controller.money.ToString(CultureInfo.InvariantCulture)),
            // A damaged store could hold anything here: what is not a whole number gives no gold.
            (_, p) => Controller.money = long.TryParse(p.GetString(Claves.Money), NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out long oro) ? oro : 0));

        f.AddRange(new[]
        {
            Entero(Claves.NumLoro, _ => Controller.numLoro, (_, v) => Controller.numLoro = v),
            Entero(Claves.NumVidas, _ => Controller.numVidas, (_, v) => Controller.numVidas = v),
            Entero(Claves.NumNarval, _ => Controller.numNarval, (_, v) => Controller.numNarval = v),
            Entero(Claves.NumVudu, _ => Controller.numVudu, (_, v) => Controller.numVudu = v),
            Entero(Claves.NumParche, _ => Controller.numParche, (_, v) => Controller.numParche = v),
            Entero(Claves.NumSexante, _ => Controller.numSexante, (_, v) => Controller.numSexante = v),
            Entero(Claves.NumPata, _ => Controller.numPata, (_, v) => Controller.numPata = v),
            Entero(Claves.NumCoco, _ => Controller.numCoco, (_, v) => Controller.numCoco = v),
            Entero(Claves.NumNaranja, _ => Controller.numNaranja, (_, v) => Controller.numNaranja = v),
            Entero(Claves.NumRon, _ => Controller.numRon, (_, v) => Controller.numRon = v),
            Entero(Claves.NumSable, _ => Controller.numSable, (_, v) => Controller.numSable = v),
            Entero(Claves.NumEscorbuto, _ => Controller.numEscorbuto, (_, v) => Controller.numEscorbuto = v),
            Entero(Claves.NumBalaKraken, _ => Controller.numBalaKraken, (_, v) => Controller.numBalaKraken = v),
            Entero(Claves.NumPezGlobo, _ => Controller.numPezGlobo, (_, v) => Controller.numPezGlobo = v),
            Real(Claves.TempMaxVudu, _ => Controller.tempMaxVudu, (_, v) => Controller.tempMaxVudu = v),
            Entero(Claves.PrecioTier1, _ => ComprarObj.precioTier1, (_, v) => ComprarObj.precioTier1 = v),
            Entero(Claves.PrecioTier2, _ => ComprarObj.precioTier2, (_, v) => ComprarObj.precioTier2 = v),
            Entero(Claves.PrecioTier3, _ => ComprarObj.precioTier3, (_, v) => ComprarObj.precioTier3 = v),
            Entero(Claves.KillCount, _ => Controller.killCount, (_, v) => Controller.killCount = v),
            Entero(Claves.SpawnTotal, _ => Controller.spawnTotal, (_, v) => Controller.spawnTotal = v),
            Entero(Claves.Spawn, c => c.spawn, (c, v) => c.spawn = v),
            Entero(Claves.Spawneados, c => c.spawneados, (c, v) => c.spawneados = v),
            Entero(Claves.Maximo, _ => Controller.maximo, (_, v) => Controller.maximo = v),
            Entero(Claves.Shoots, _ => Controller.shoots, (_, v) => Controller.shoots = v),
            Entero(Claves.Damaged, _ => Controller.damaged, (_, v) => Controller.damaged = v),
            Entero(Claves.ProbNormal, c => c.probNormal, (c, v) => c.probNormal = v),
            Entero(Claves.ProbRapido, c => c.probRapido, (c, v) => c.probRapido = v),
            Entero(Claves.ProbVida, c => c.probVida, (c, v) => c.probVida = v),
            Entero(Claves.ProbDamage, c => c.probDamage, (c, v) => c.probDamage = v),
            Entero(Claves.ProbDificil, c => c.probDificil, (c, v) => c.probDificil = v),
            Entero(Claves.ProbVeneno, c => c.probVeneno, (c, v) => c.probVeneno = v),
            Entero(Claves.ProbLuces, c => c.probLuces, (c, v) => c.probLuces = v),
            Entero(Claves.ProbBombas, c => c.probBombas, (c, v) => c.probBombas = v),
            Entero(Claves.ProbCuchilla, c => c.probCuchilla, (c, v) => c.probCuchilla = v),
            new FilaPartida(Claves.PosPlayer, Forma.Vector2, Lector.Cargador,
                (c, p) =>
                {
                    var pos = c.player?.Transform.Position ?? Vector3.Zero;
                    PrefsX.SetVector2(p, Claves.PosPlayer, new Vector2(pos.X, pos.Y));
                },
                (c, p) =>
                {
                    var pos = PrefsX.GetVector2(p, Claves.PosPlayer, Vector2.Zero);
                    if (c.player != null) c.player.Transform.Position = new Vector3(pos.X, pos.Y, 0);
                }),
            Entero(Claves.NumMonedas, _ => Coin.numMonedas, (_, v) => Coin.numMonedas = v),
            Entero(Claves.NumBarril, _ => Barril.numBarril, (_, v) => Barril.numBarril = v),
            // The positions only while something lies there: an older list stays stored but is not read.
            new FilaPartida(Claves.PosMoneda, Forma.Vectores2, Lector.Cargador,
                (_, p) => { if (Coin.numMonedas > 0) PrefsX.SetVector2Array(p, Claves.PosMoneda, Controller.posMoneda); },
                (_, p) => { if (Coin.numMonedas > 0) Controller.posMoneda = PrefsX.GetVector2Array(p, Claves.PosMoneda); }),
            new FilaPartida(Claves.PosBarril, Forma.Vectores2, Lector.Cargador,
                (_, p) => { if (Barril.numBarril > 0) PrefsX.SetVector2Array(p, Claves.PosBarril, Controller.posBarril); },
                (_, p) => { if (Barril.numBarril > 0) Controller.posBarril = PrefsX.GetVector2Array(p, Claves.PosBarril); }),
            SoloEscrita(Claves.Mundo, Forma.Entero, Lector.Arranque, (c, p) => p.SetInt(Claves.Mundo, c.mundo)),
            Booleano(Claves.Boss1, () => Controller.boss1, v => Controller.boss1 = v),
            Booleano(Claves.Boss2, () => Controller.boss2, v => Controller.boss2 = v),
            SoloEscrita(Claves.PartidaGuardada, Forma.Entero, Lector.Menu, (_, p) => p.SetInt(Claves.PartidaGuardada, 1)),
            SoloEscrita(Claves.BarcoGuardado, Forma.Entero, Lector.Menu,
                (_, p) => p.SetInt(Claves.BarcoGuardado, p.GetInt(Claves.TipoBarco, 0))),
        });
        return f.ToArray();
    }

    private static FilaPartida Entero(string clave, Func<Controller, int> leer, Action<Controller, int> poner)
        => new(clave, Forma.Entero, Lector.Cargador,
            (c, p) => p.SetInt(clave, leer(c)),
            (c, p) => poner(c, p.GetInt(clave)));

    private static FilaPartida Real(string clave, Func<Controller, float> leer, Action<Controller, float> poner)
        => new(clave, Forma.Real, Lector.Cargador,
            (c, p) => p.SetFloat(clave, leer(c)),
            (c, p) => poner(c, p.GetFloat(clave)));

    private static FilaPartida Booleano(string clave, Func<bool> leer, Action<bool> poner)
        => new(clave, Forma.Booleano, Lector.Cargador,
            (_, p) => PrefsX.SetBool(p, clave, leer()),
            (_, p) => poner(PrefsX.GetBool(p, clave)));

    private static FilaPartida SoloEscrita(string clave, Forma forma, Lector lector, Action<Controller, IPreferenceStore> guardar)
        => new(clave, forma, lector, guardar, null);

    /// <summary>A stat of the player ship: nothing is written or read while the scene has no ship.</summary>
    private static FilaPartida Nave(FilaPartida fila)
        => new(fila.Clave, fila.Forma, fila.Lector,
            (c, p) => { if (c.scriptPlayer != null) fila.Guardar(c, p); },
            (c, p) => { if (c.scriptPlayer != null) fila.Cargar!(c, p); });
}
