using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Items;
using Broadside.Game.Player;
using Broadside.Game.Persistence;

namespace Broadside.Game.Run;

/// <summary>
/// A saved run comes from a file anyone can edit or damage. Before it is played every restored value is held to the
/// range the game itself can produce; what lies outside falls back to what a new run would have, and one line names
/// it. A round outside 1–20 cannot be continued at all: a new run starts instead.
/// </summary>
public static class ComprobacionPartida
{
    public const int RondaMin = 1, RondaMax = 20;
    /// <summary>Twelve heart containers of 20 life: the most that orange and coconut can give.</summary>
    public const int VidaMaxMax = 240, VidaMaxMin = 20;
    /// <summary>Pickups a save may put back on the sea; the game never leaves nearly this many.</summary>
    public const int MaxRecogibles = 200;
    /// <summary>Where coins and barrels can lie (enemies sink a little beyond the player's sailing limits).</summary>
    public const float MarX = 70f, MarY = 60f;

    /// <summary>False when the saved round is outside what a run can reach: the run cannot be continued.</summary>
    public static bool SePuedeContinuar(IPreferenceStore p, IApplication app)
    {
        int ronda = p.GetInt(Claves.Ronda);
        if (ronda is >= RondaMin and <= RondaMax) return true;
        app.Log($"Saved run: its round ({ronda}) is outside 1–{RondaMax}; it cannot be continued and a new run starts.");
        return false;
    }

    /// <summary>
    /// Corrects the values the loader restored (before anything is spawned from them). Coins and barrels keep only
    /// the entries with a finite place on the sea, at most as many as their counters say, and the counters then
    /// equal what is put back.
    /// </summary>
    public static void Corregir(Controller c, Jugador? j, IPreferenceStore p, IApplication app)
    {
        var malos = new List<string>();
        int tipo = p.GetInt(Claves.TipoBarco);
        var barco = Jugador.Tipos[tipo >= 0 && tipo < Jugador.Tipos.Length ? tipo : 0];

        if (c.mundo is < 1 or > 3) { c.mundo = 1; malos.Add(Claves.Mundo); }
        if (j != null)
        {
            Int(ref j.vidaMaxima, VidaMaxMin, VidaMaxMax, barco.Vida, Claves.VidaMax, malos);
            if (j.vida < 1) { j.vida = j.vidaMaxima; malos.Add(Claves.Vida); }
            else if (j.vida > j.vidaMaxima) { j.vida = j.vidaMaxima; malos.Add(Claves.Vida); }
            // Speeds move by one per wooden leg or coconut; a few dozen items at most.
            Float(ref j.auxVelocity, -20f, 40f, barco.Velocidad, Claves.AuxVelocity, malos);
            Float(ref j.velocidad, -20f, 40f, j.auxVelocity, Claves.Velocidad, malos);
            Float(ref j.tiempoDisparo, -20f, 10f, barco.TiempoDisparo, Claves.TiempoDisparo, malos);
            Float(ref j.duracionBala, 0.05f, 10f, 1f, Claves.DuracionBala, malos);
            Float(ref j.velocidadBala, 0.5f, 50f, barco.VelocidadBala, Claves.VelocidadBala, malos);
            Int(ref j.daño, 1, 10_000_000, barco.Daño, Claves.Daño, malos);
            Int(ref j.modoDisparo, 0, 3, 0, Claves.ModoDisparo, malos);
            Int(ref j.curacion, 0, 1000, 0, Claves.Curacion, malos);
            Int(ref j.poison, 0, 1, 0, Claves.Poison, malos);
            Int(ref j.poisonDamage, 0, 100_000, 5, Claves.PoisonDamage, malos);
            Int(ref j.tipoDisparo, 0, 2, 0, Claves.TipoDisparo, malos);
        }

        // Chest weights start at 80/15/5 and move by 15/10/5 per chest, or all become 33.
        Float(ref Objetos.tier1, -200f, 100f, 80f, Claves.Tier1, malos);
        Float(ref Objetos.tier2, 0f, 300f, 15f, Claves.Tier2, malos);
        Float(ref Objetos.tier3, 0f, 200f, 5f, Claves.Tier3, malos);
        Int(ref c.contadorMercante, 0, RondaMax, 0, Claves.ContadorMercante, malos);

        // Item counters: the limited ones by their offer limits, the others by what twenty rounds can give.
        Int(ref Controller.numLoro, 0, 1, 0, Claves.NumLoro, malos);
        Int(ref Controller.numNarval, 0, 3, 0, Claves.NumNarval, malos);
        Int(ref Controller.numVudu, 0, 3, 0, Claves.NumVudu, malos);
        Int(ref Controller.numParche, 0, 1, 0, Claves.NumParche, malos);
        Int(ref Controller.numSexante, 0, 1, 0, Claves.NumSexante, malos);
        Int(ref Controller.numVidas, 0, 12, 0, Claves.NumVidas, malos);
        Int(ref Controller.numNaranja, 0, 12, 0, Claves.NumNaranja, malos);
        Int(ref Controller.numCoco, 0, 12, 0, Claves.NumCoco, malos);
        Int(ref Controller.numEscorbuto, 0, 12, 0, Claves.NumEscorbuto, malos);
        Int(ref Controller.numPata, 0, 40, 0, Claves.NumPata, malos);
        Int(ref Controller.numRon, 0, 40, 0, Claves.NumRon, malos);
        Int(ref Controller.numSable, 0, 40, 0, Claves.NumSable, malos);
        Int(ref Controller.numBalaKraken, 0, 40, 0, Claves.NumBalaKraken, malos);
        Int(ref Controller.numPezGlobo, 0, 40, 0, Claves.NumPezGlobo, malos);
        foreach (var item in Catalogo.Todos) Int(ref item.ContadorObjeto(), 0, 40, 0, item.ClaveGuardada, malos);
        Float(ref Controller.tempMaxVudu, 0f, 6f, 0f, Claves.TempMaxVudu, malos);
        // Prices start at 700/1300/2000 and double with each purchase.
        Int(ref ComprarObj.precioTier1, 700, 700 << 16, 700, Claves.PrecioTier1, malos);
        Int(ref ComprarObj.precioTier2, 1300, 1300 << 16, 1300, Claves.PrecioTier2, malos);
        Int(ref ComprarObj.precioTier3, 2000, 2000 << 16, 2000, Claves.PrecioTier3, malos);

        Int(ref c.aumentoBarcos, 0, 1, 1, Claves.AumentoBarcos, malos);
        if (Controller.money < 0 || Controller.money > 1_000_000_000_000L) { Controller.money = 0; malos.Add(Claves.Money); }
        Int(ref c.spawn, 1, 100, 1, Claves.Spawn, malos);
        Int(ref Controller.spawnTotal, 1, 2000, 1, Claves.SpawnTotal, malos);
        Int(ref Controller.killCount, 0, Controller.spawnTotal, 0, Claves.KillCount, malos);
        Int(ref c.spawneados, 0, Controller.spawnTotal, 0, Claves.Spawneados, malos);
        Int(ref Controller.maximo, 0, 5, 0, Claves.Maximo, malos);
        Int(ref Controller.shoots, 0, int.MaxValue, 0, Claves.Shoots, malos);
        Int(ref Controller.damaged, 0, int.MaxValue, 0, Claves.Damaged, malos);
        Pesos(c, malos);
        Int(ref Controller.penetration, 0, 3, 0, Claves.Penetration, malos);
        Float(ref Controller.secondsRoot, 0f, 40f, 0f, Claves.SecondsRoot, malos);
        Float(ref Controller.secondsPoison, 0f, 3f, 0f, Claves.SecondsPoison, malos);
        // Counters above what is stored are matched against the places in Recogibles.
        Int(ref Coin.numMonedas, 0, int.MaxValue, 0, Claves.NumMonedas, malos);
        Int(ref Barril.numBarril, 0, int.MaxValue, 0, Claves.NumBarril, malos);

        if (c.player != null)
        {
            var pos = c.player.Transform.Position;
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) { pos = Vector3.Zero; malos.Add(Claves.PosPlayer); }
            else if (MathF.Abs(pos.X) > Jugador.LimiteX + 1f || MathF.Abs(pos.Y) > Jugador.LimiteY + 1f)
            {
                pos = new Vector3(Math.Clamp(pos.X, -Jugador.LimiteX, Jugador.LimiteX), Math.Clamp(pos.Y, -Jugador.LimiteY, Jugador.LimiteY), 0);
                malos.Add(Claves.PosPlayer);
            }
            c.player.Transform.Position = pos with { Z = 0 };
        }

        if (Coin.numMonedas > 0) Controller.posMoneda = Recogibles(ref Coin.numMonedas, Controller.posMoneda, Claves.NumMonedas, malos);
        if (Barril.numBarril > 0) Controller.posBarril = Recogibles(ref Barril.numBarril, Controller.posBarril, Claves.NumBarril, malos);

        if (malos.Count > 0)
            app.Log($"Saved run: {string.Join(", ", malos)} held values the game cannot produce; they were reset and the rest of the run was kept.");
    }

    /// <summary>
    /// The coins or barrels to put back: entries with a finite place on the sea, no more than the counter says (and
    /// at most <see cref="MaxRecogibles"/>). The counter becomes the number returned.
    /// </summary>
    public static Vector2[] Recogibles(ref int contador, Vector2[] guardadas, string clave, List<string> malos)
    {
        int quiere = Math.Clamp(contador, 0, MaxRecogibles);
        var buenas = new List<Vector2>(Math.Min(quiere, guardadas.Length));
        for (int i = 0; i < guardadas.Length && buenas.Count < quiere; i++)
        {
            var v = guardadas[i];
            if (float.IsFinite(v.X) && float.IsFinite(v.Y) && MathF.Abs(v.X) <= MarX && MathF.Abs(v.Y) <= MarY) buenas.Add(v);
        }
        // The counter follows what could be put back on the sea.
        if (buenas.Count != contador) malos.Add($"{clave} ({contador}, {buenas.Count} on the sea)");
        contador = buenas.Count;
        return buenas.ToArray();
    }

    private static void Pesos(Controller c, List<string> malos)
    {
        Int(ref c.probNormal, 0, 100, 0, Claves.ProbNormal, malos);
        Int(ref c.probRapido, 0, 100, 0, Claves.ProbRapido, malos);
        Int(ref c.probVida, 0, 100, 0, Claves.ProbVida, malos);
        Int(ref c.probDamage, 0, 100, 0, Claves.ProbDamage, malos);
        Int(ref c.probDificil, 0, 100, 0, Claves.ProbDificil, malos);
        Int(ref c.probVeneno, 0, 100, 0, Claves.ProbVeneno, malos);
        Int(ref c.probLuces, 0, 100, 0, Claves.ProbLuces, malos);
        Int(ref c.probBombas, 0, 100, 0, Claves.ProbBombas, malos);
        Int(ref c.probCuchilla, 0, 100, 0, Claves.ProbCuchilla, malos);
    }

    private static void Int(ref int v, int min, int max, int porDefecto, string clave, List<string> malos)
    {
        if (v >= min && v <= max) return;
        v = porDefecto;
        malos.Add(clave);
    }

    private static void Float(ref float v, float min, float max, float porDefecto, string clave, List<string> malos)
    {
        if (float.IsFinite(v) && v >= min && v <= max) return;
        v = porDefecto;
        malos.Add(clave);
    }
}
