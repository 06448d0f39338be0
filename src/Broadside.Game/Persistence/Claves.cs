/*
 * Names the entries under which the game keeps its profile and its saved run in the preference
 * store. Jugador reads and writes through these constants, while EscribirPartida and CargarPartida
 * in Controller spell many of the run keys as literals, so a changed value has to be changed there
 * too. A key does not fix the type of its entry: reader and writer must agree on integer, float,
 * text or one of the PrefsX forms. Being constants, the values are compiled into each assembly
 * that uses them, so a change needs those assemblies rebuilt.
 */
namespace Broadside.Game.Persistence;

/// <summary>
/// Every key of the preference store, spelled once. Stored profiles rely on these exact strings, ñ included.
/// </summary>
public static class Claves
{
    // Profile and menu hand-over
    public const string Muted = "Muted";
    /// <summary>
    /// EscribirPartida stores the controller's mundo here with the run; CargarPartida does not
    /// assign mundo from it.
    /// </summary>
    public const string Mundo = "Mundo";
    public const string CargarPartida = "CargarPartida";
    /// <summary>
    /// Set to 1 near the end of EscribirPartida, inside the same batch as the run's values, so it
    /// is stored together with them.
    /// </summary>
    public const string PartidaGuardada = "PartidaGuardada";
    /// <summary>
    /// A copy of TipoBarco taken when the run is saved, so the ship of that run stays known after
    /// TipoBarco changes.
    /// </summary>
    public const string BarcoGuardado = "BarcoGuardado";
    /// <summary>
    /// Index 0 to 9 into Jugador.Tipos and the looks of the ship; a missing key reads as 0.
    /// Renumbering the types would change which ship a stored profile selects.
    /// </summary>
    public const string TipoBarco = "TipoBarco";
    public const string RondaMax = "RondaMax";
    public const string NumPartidas = "NumPartidas";
    public const string Mundo2 = "Mundo2";
    public const string Boss2Destruido = "Boss2Destruido";
    /// <summary>
    /// Read with a default of 1, so a profile without the key earns gold unmultiplied. Jugador
    /// writes the value back at each new run.
    /// </summary>
    public const string ModDinero = "ModDinero";
    /// <summary>
    /// Jugador stores the gold value of the ship type at a new run, 200 for type 1 and 100 for the
    /// rest, and a continued run reads it from here instead of from Tipos.
    /// </summary>
    public const string ValorDinero = "ValorDinero";
    public const string Gemas = "Gemas";
    public const string Valorado = "Valorado";
    public const string Fecha = "Fecha";
    /// <summary>The year of the day in <see cref="Fecha"/>, so a streak can cross the turn of the year.</summary>
    public const string AñoFecha = "AñoFecha";
    public const string DiasJugados = "DiasJugados";
    public const string Logros = "Logros";
    public const string ConseguidoLogro = "ConseguidoLogro";

    // Achievement flags
    public const string LogroMoney = "LogroMoney";
    public const string LogroVida = "LogroVida";
    public const string LogroBarco = "LogroBarco";
    /// <summary>
    /// Set to true by Jugador.OnUpdate when the kill count reaches its target while the achievement
    /// timer is still under one second.
    /// </summary>
    public const string LogroCollateral = "LogroCollateral";
    /// <summary>
    /// Jugador.Golpe writes false here when the ship is hit in round 10.
    /// </summary>
    public const string LogroGolpeadoBoss1 = "LogroGolpeadoBoss1";
    public const string LogroGolpeadoBoss = "LogroGolpeadoBoss";
    public const string LogroRevivir = "LogroRevivir";
    public const string LogroVideo = "LogroVideo";
    public const string Terry = "Terry";

    // Ships unlocked
    public const string GoldenHill = "GoldenHill";
    /// <summary>
    /// From GoldenHill to Santisima the order is that of ship types 1 to 9 in Jugador.Looks, so
    /// Lightning is type 2; type 0 has no key in this group.
    /// </summary>
    public const string Lightning = "Lightning";
    public const string Seagull = "Seagull";
    public const string Seaweed = "Seaweed";
    public const string Octopus = "Octopus";
    public const string Sunrise = "Sunrise";
    public const string VioletStar = "VioletStar";
    public const string Belladona = "Belladona";
    public const string Santisima = "Santisima";

    // Items obtained at least once
    public const string PataConseguido = "PataConseguido";
    public const string BalaKrakenConseguido = "BalaKrakenConseguido";
    public const string BotellaConseguido = "BotellaConseguido";
    public const string CocoConseguido = "CocoConseguido";
    public const string EscorbutoConseguido = "EscorbutoConseguido";
    public const string LoroConseguido = "LoroConseguido";
    public const string NaranjaConseguido = "NaranjaConseguido";
    public const string NarvalConseguido = "NarvalConseguido";
    public const string ParcheConseguido = "ParcheConseguido";
    public const string PezGloboConseguido = "PezGloboConseguido";
    public const string SableConseguido = "SableConseguido";
    public const string SexanteConseguido = "SexanteConseguido";
    public const string VuduConseguido = "VuduConseguido";

    // Saved run: counters
    public const string Ronda = "Ronda";
    public const string AumentoBarcos = "AumentoBarcos";
    public const string ContadorMercante = "ContadorMercante";
    public const string Spawn = "Spawn";
    public const string Spawneados = "Spawneados";
    public const string SpawnTotal = "SpawnTotal";
    public const string KillCount = "KillCount";
    public const string Maximo = "Maximo";
    public const string Shoots = "Shoots";
    public const string Damaged = "Damaged";
    public const string Penetration = "Penetration";
    /// <summary>
    /// A float, like SecondsPoison and TempMaxVudu; the other counters of this group are written as
    /// integers.
    /// </summary>
    public const string SecondsRoot = "SecondsRoot";
    public const string SecondsPoison = "SecondsPoison";
    public const string TempMaxVudu = "TempMaxVudu";

    // Saved run: the player ship
    public const string Vida = "Vida";
    public const string VidaMax = "VidaMax";
    public const string ModoDisparo = "ModoDisparo";
    public const string Curacion = "Curacion";
    public const string Daño = "Daño";
    public const string Poison = "Poison";
    public const string PoisonDamage = "PoisonDamage";
    public const string TipoDisparo = "TipoDisparo";
    /// <summary>
    /// The speed of the moment, which is 0 while the ship waits for the stick after a pause.
    /// AuxVelocity keeps the speed to return to.
    /// </summary>
    public const string Velocidad = "Velocidad";
    public const string TiempoDisparo = "TiempoDisparo";
    public const string DuracionBala = "DuracionBala";
    public const string VelocidadBala = "VelocidadBala";
    /// <summary>
    /// In a continued run Jugador.OnStart takes its speed from the restored auxVelocity and not
    /// from velocidad.
    /// </summary>
    public const string AuxVelocity = "AuxVelocity";

    // Saved run: chest weights and shop prices
    public const string Tier1 = "Tier1";
    /// <summary>
    /// The three weights are floats and the three prices below are integers; each must be read back
    /// with the matching call.
    /// </summary>
    public const string Tier2 = "Tier2";
    public const string Tier3 = "Tier3";
    public const string PrecioTier1 = "PrecioTier1";
    public const string PrecioTier2 = "PrecioTier2";
    public const string PrecioTier3 = "PrecioTier3";

    // Saved run: spawn weights
    public const string ProbNormal = "ProbNormal";
    public const string ProbRapido = "ProbRapido";
    public const string ProbVida = "ProbVida";
    public const string ProbDamage = "ProbDamage";
    public const string ProbDificil = "ProbDificil";
    public const string ProbVeneno = "ProbVeneno";
    public const string ProbLuces = "ProbLuces";
    public const string ProbBombas = "ProbBombas";
    public const string ProbCuchilla = "ProbCuchilla";

    // Saved run: item counters
    public const string NumLoro = "NumLoro";
    public const string NumNarval = "NumNarval";
    public const string NumVudu = "NumVudu";
    public const string NumParche = "NumParche";
    public const string NumSexante = "NumSexante";
    public const string NumPata = "NumPata";
    public const string NumCoco = "NumCoco";
    public const string NumNaranja = "NumNaranja";
    public const string NumRon = "NumRon";
    public const string NumSable = "NumSable";
    public const string NumEscorbuto = "NumEscorbuto";
    public const string NumBalaKraken = "NumBalaKraken";
    public const string NumPezGlobo = "NumPezGlobo";
    public const string NumVidas = "NumVidas";

    // Saved run: items counted by the item applier
    public const string BotonObjPata = "BotonObjPata";
    public const string BotonObjBalaKraken = "BotonObjBalaKraken";
    public const string BotonObjBotella = "BotonObjBotella";
    public const string BotonObjCoco = "BotonObjCoco";
    public const string BotonObjEscorbuto = "BotonObjEscorbuto";
    public const string BotonObjLoroObj = "BotonObjLoroObj";
    public const string BotonObjNaranja = "BotonObjNaranja";
    public const string BotonObjNarval = "BotonObjNarval";
    public const string BotonObjParche = "BotonObjParche";
    public const string BotonObjPezGlobo = "BotonObjPezGlobo";
    public const string BotonObjSable = "BotonObjSable";
    public const string BotonObjSexante = "BotonObjSexante";
    public const string BotonObjVudu = "BotonObjVudu";

    // Saved run: gold, pickups, position, bosses
    public const string Money = "Money";
    /// <summary>
    /// Decides at load whether PosMoneda is looked at: with a count of 0 the stored positions are
    /// ignored.
    /// </summary>
    public const string NumMonedas = "NumMonedas";
    public const string NumBarril = "NumBarril";
    /// <summary>
    /// Base64 text in the PrefsX array form, one code byte and eight bytes per coin, so three coins
    /// take 25 bytes before encoding. It is written only when there are coins, so older text can
    /// remain here beside a count of 0.
    /// </summary>
    public const string PosMoneda = "PosMoneda";
    public const string PosBarril = "PosBarril";
    /// <summary>
    /// Holds x and y only; the ship is put back at z 0.
    /// </summary>
    public const string PosPlayer = "PosPlayer";
    /// <summary>
    /// A PrefsX boolean: only the integer 1 reads as true.
    /// </summary>
    public const string Boss1 = "Boss1";
    public const string Boss2 = "Boss2";
}
