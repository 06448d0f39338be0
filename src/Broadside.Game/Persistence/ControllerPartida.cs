/*
 * Saves a run to the preference store and restores it. GuardandoPartida acts on the guardado flag
 * and calls GuardarPartida, which hands EscribirPartida to the store as one batch. CargarPartida
 * goes the other way: it asks ComprobacionPartida whether the save can be used, reads the values
 * into the controller, the player and the static members of Objetos, ComprarObj, Coin and Barril,
 * has them corrected, and then puts the pickups back through Restaurar. Writer and reader spell
 * their keys separately, so a value added to one needs the same key and type in the other.
 */
using System.Globalization;
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Items;
using Broadside.Game.Persistence;

namespace Broadside.Game.Run;

// The saved run: written at every next-round press, read back when the map starts with a continue.
public partial class Controller
{
    /// <summary>Saves the run when the next-round button asked for it, and shows the saving notice.</summary>
    public void GuardandoPartida()
    {
        // The flag is a request for a single save: it is lowered before the writing starts, so
        // later calls do nothing until it is raised again.
        if (!guardado) return;
        guardado = false;
        GuardarPartida();
        // Shown after GuardarPartida has returned, so an exception during the save leaves the
        // notice hidden.
        saving?.SetActive(true);
    }

    /// <summary>
    /// Writes the run so it can be continued. The whole save is one batch: the store replaces its file once, so a
    /// crash in the middle leaves the previous save whole.
    /// </summary>
    public void GuardarPartida() => Prefs.Batch(EscribirPartida);

    /// <summary>
    /// Runs inside Prefs.Batch and should be reached through GuardarPartida; called directly, each
    /// Set would stand outside the batch that keeps the save whole.
    /// </summary>
    private void EscribirPartida()
    {
        var p = Prefs;
        var j = scriptPlayer;
        p.SetInt("Ronda", round);
        p.SetInt("AumentoBarcos", aumentoBarcos);
        p.SetInt("ContadorMercante", contadorMercante);
        p.SetInt("Penetration", penetration);
        // Without a player script the ship's keys are not written and keep whatever an earlier
        // save left in them.
        if (j != null)
        {
            p.SetInt("TipoDisparo", j.tipoDisparo);
        }
        p.SetFloat("SecondsRoot", secondsRoot);
        p.SetFloat("SecondsPoison", secondsPoison);
        if (j != null)
        {
            p.SetInt("Poison", j.poison);
            p.SetInt("PoisonDamage", j.poisonDamage);
            p.SetInt("VidaMax", j.vidaMaxima);
            p.SetInt("Vida", j.vida);
            p.SetFloat("Velocidad", j.velocidad);
            p.SetFloat("TiempoDisparo", j.tiempoDisparo);
            p.SetFloat("DuracionBala", j.duracionBala);
            p.SetInt("ModoDisparo", j.modoDisparo);
            p.SetInt("Curacion", j.curacion);
            p.SetInt("Daño", j.daño);
            p.SetFloat("VelocidadBala", j.velocidadBala);
            p.SetFloat("AuxVelocity", j.auxVelocity);
        }
        // Tier weights, shop prices and pickup counts are static members of other classes, so they
        // are gathered here and put back by CargarPartida along with the controller's own fields.
        p.SetFloat("Tier1", Objetos.tier1);
        p.SetFloat("Tier2", Objetos.tier2);
        p.SetFloat("Tier3", Objetos.tier3);
        p.SetInt("RondaMax", rondaMax);
        // The item counters under their saved keys, and the obtained flag of every item ever taken.
        var items = Catalogo.Todos;
        // ContadorObjeto returns a reference to the item's counter: here it is read, and
        // CargarPartida assigns through the same call.
        for (int i = 0; i < items.Length; i++) p.SetInt(items[i].ClaveGuardada, items[i].ContadorObjeto());
        // The obtained flag is only ever raised here. An item whose count is back at 0 is skipped,
        // so a flag from an earlier save stays 1.
        for (int i = 0; i < items.Length; i++)
            if (items[i].ContadorObjeto() > 0) p.SetInt(items[i].ClaveConseguido, 1);
        // Gold is a long, which SetInt and SetFloat could not hold exactly, so it goes in as text.
        // The invariant culture keeps the format the same on a machine with other regional
        // settings.
        p.SetString("Money", money.ToString(CultureInfo.InvariantCulture));
        p.SetInt("NumLoro", numLoro);
        p.SetInt("NumVidas", numVidas);
        p.SetInt("NumNarval", numNarval);
        p.SetInt("NumVudu", numVudu);
        p.SetInt("NumParche", numParche);
        p.SetInt("NumSexante", numSexante);
        p.SetInt("NumPata", numPata);
        p.SetInt("NumCoco", numCoco);
        p.SetInt("NumNaranja", numNaranja);
        p.SetInt("NumRon", numRon);
        p.SetInt("NumSable", numSable);
        p.SetInt("NumEscorbuto", numEscorbuto);
        p.SetInt("NumBalaKraken", numBalaKraken);
        p.SetInt("NumPezGlobo", numPezGlobo);
        p.SetFloat("TempMaxVudu", tempMaxVudu);
        p.SetInt("PrecioTier1", ComprarObj.precioTier1);
        p.SetInt("PrecioTier2", ComprarObj.precioTier2);
        p.SetInt("PrecioTier3", ComprarObj.precioTier3);
        p.SetInt("KillCount", killCount);
        p.SetInt("SpawnTotal", spawnTotal);
        p.SetInt("Spawn", spawn);
        p.SetInt("Spawneados", spawneados);
        p.SetInt("Maximo", maximo);
        p.SetInt("Shoots", shoots);
        p.SetInt("Damaged", damaged);
        p.SetInt("ProbNormal", probNormal);
        p.SetInt("ProbRapido", probRapido);
        p.SetInt("ProbVida", probVida);
        p.SetInt("ProbDamage", probDamage);
        p.SetInt("ProbDificil", probDificil);
        p.SetInt("ProbVeneno", probVeneno);
        p.SetInt("ProbLuces", probLuces);
        p.SetInt("ProbBombas", probBombas);
        p.SetInt("ProbCuchilla", probCuchilla);
        // A missing player is saved at the origin.
        var pos = player?.Transform.Position ?? Vector3.Zero;
        PrefsX.SetVector2(p, "PosPlayer", new Vector2(pos.X, pos.Y));
        p.SetInt("NumMonedas", Coin.numMonedas);
        p.SetInt("NumBarril", Barril.numBarril);
        // With no coins the old positions stay in the store. CargarPartida tests the count first,
        // so they are not read.
        if (Coin.numMonedas > 0) PrefsX.SetVector2Array(p, "PosMoneda", posMoneda);
        if (Barril.numBarril > 0) PrefsX.SetVector2Array(p, "PosBarril", posBarril);
        p.SetInt("Mundo", mundo);
        PrefsX.SetBool(p, "Boss1", boss1);
        PrefsX.SetBool(p, "Boss2", boss2);
        // Marks that a saved run exists; being in the same batch, the mark cannot be stored
        // without the values above.
        p.SetInt("PartidaGuardada", 1);
        // Copied from the preference and not from the player script, so it is recorded even when
        // that script is missing.
        p.SetInt("BarcoGuardado", p.GetInt("TipoBarco", 0));
    }

    /// <summary>Restores the saved run in place of a new run's start; false when it cannot be continued.</summary>
    private bool CargarPartida()
    {
        var p = Prefs;
        var j = scriptPlayer;
        // Checked before any assignment, so a false result leaves the controller and the player as
        // they were.
        if (!ComprobacionPartida.SePuedeContinuar(p, Services.Application)) return false;
        if (j != null)
        {
            j.vidaMaxima = p.GetInt("VidaMax");
            j.vida = p.GetInt("Vida");
            j.velocidad = p.GetFloat("Velocidad");
            j.tiempoDisparo = p.GetFloat("TiempoDisparo");
            j.duracionBala = p.GetFloat("DuracionBala");
            j.modoDisparo = p.GetInt("ModoDisparo");
            j.curacion = p.GetInt("Curacion");
            j.daño = p.GetInt("Daño");
            j.velocidadBala = p.GetFloat("VelocidadBala");
            j.poison = p.GetInt("Poison");
            j.poisonDamage = p.GetInt("PoisonDamage");
            j.tipoDisparo = p.GetInt("TipoDisparo");
            // Jugador.OnStart sets velocidad from this in a continued run, which also covers a
            // save made while velocidad was 0.
            j.auxVelocity = p.GetFloat("AuxVelocity");
        }

        Objetos.tier1 = p.GetFloat("Tier1");
        Objetos.tier2 = p.GetFloat("Tier2");
        Objetos.tier3 = p.GetFloat("Tier3");
        contadorMercante = p.GetInt("ContadorMercante");

        numLoro = p.GetInt("NumLoro");

        numVidas = p.GetInt("NumVidas");
        numPata = p.GetInt("NumPata");
        numCoco = p.GetInt("NumCoco");
        numNaranja = p.GetInt("NumNaranja");
        numRon = p.GetInt("NumRon");
        numSable = p.GetInt("NumSable");
        numEscorbuto = p.GetInt("NumEscorbuto");
        numBalaKraken = p.GetInt("NumBalaKraken");
        numPezGlobo = p.GetInt("NumPezGlobo");
        numNarval = p.GetInt("NumNarval");
        numVudu = p.GetInt("NumVudu");
        numParche = p.GetInt("NumParche");
        numSexante = p.GetInt("NumSexante");
        tempMaxVudu = p.GetFloat("TempMaxVudu");
        ComprarObj.precioTier1 = p.GetInt("PrecioTier1");
        ComprarObj.precioTier2 = p.GetInt("PrecioTier2");
        ComprarObj.precioTier3 = p.GetInt("PrecioTier3");
        // Assigns through the returned reference, so each item's own counter changes and not a
        // copy.
        foreach (var item in Catalogo.Todos) item.ContadorObjeto() = p.GetInt(item.ClaveGuardada);

        round = p.GetInt("Ronda");
        aumentoBarcos = p.GetInt("AumentoBarcos");
        // A damaged store could hold anything here: what is not a whole number gives no gold.
        money = long.TryParse(p.GetString("Money"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long oro) ? oro : 0;
        killCount = p.GetInt("KillCount");
        spawnTotal = p.GetInt("SpawnTotal");
        spawn = p.GetInt("Spawn");
        spawneados = p.GetInt("Spawneados");
        maximo = p.GetInt("Maximo");
        shoots = p.GetInt("Shoots");
        damaged = p.GetInt("Damaged");
        probNormal = p.GetInt("ProbNormal");
        probRapido = p.GetInt("ProbRapido");
        probVida = p.GetInt("ProbVida");
        probDamage = p.GetInt("ProbDamage");
        probDificil = p.GetInt("ProbDificil");
        probVeneno = p.GetInt("ProbVeneno");
        probLuces = p.GetInt("ProbLuces");
        probBombas = p.GetInt("ProbBombas");
        probCuchilla = p.GetInt("ProbCuchilla");
        penetration = p.GetInt("Penetration");
        secondsRoot = p.GetFloat("SecondsRoot");
        secondsPoison = p.GetFloat("SecondsPoison");

        // A missing or unreadable position puts the ship at the origin, and z is set to 0 because
        // it is not saved.
        var pos = PrefsX.GetVector2(p, "PosPlayer", Vector2.Zero);
        if (player != null) player.Transform.Position = new Vector3(pos.X, pos.Y, 0);

        // A missing count becomes 0, which skips the matching restore further down.
        Barril.numBarril = p.GetInt("NumBarril", 0);
        Coin.numMonedas = p.GetInt("NumMonedas", 0);
        boss1 = PrefsX.GetBool(p, "Boss1");
        boss2 = PrefsX.GetBool(p, "Boss2");

        // Nothing is spawned from the save before every value is known to be one the game can produce.
        ComprobacionPartida.Corregir(this, j, p, Services.Application);
        // Tested after Corregir, so the decision rests on the corrected count.
        if (numLoro > 0) botonObj?.Loro();
        if (Barril.numBarril > 0)
        {
            // The count goes in by reference, so the check can adjust it to the positions it
            // returns. The field is replaced before Restaurar runs because the spawned pickups
            // record themselves in it.
            posBarril = ComprobacionPartida.Recogibles(ref Barril.numBarril, PrefsX.GetVector2Array(p, "PosBarril"), "NumBarril", Services.Application);
            Restaurar(barril, posBarril);
        }
        if (Coin.numMonedas > 0)
        {
            posMoneda = ComprobacionPartida.Recogibles(ref Coin.numMonedas, PrefsX.GetVector2Array(p, "PosMoneda"), "NumMonedas", Services.Application);
            Restaurar(moneda, posMoneda);
        }

        // Set last so that the label shows the round as Corregir left it.
        if (roundText != null) roundText.Text = _roundLabel.Get(RoundPrefix, round);
        return true;
    }

    /// <summary>
    /// Spawns one pickup per saved position; an empty array spawns nothing.
    /// </summary>
    private void Restaurar(Template? plantilla, Vector2[] posiciones)
    {
        // Without a template nothing appears, though the count and the array restored by the
        // caller stay set.
        if (plantilla == null) return;
        // A copy: each pickup rewrites the array when it records itself.
        var copia = (Vector2[])posiciones.Clone();
        for (int i = 0; i < copia.Length; i++) Spawn(plantilla, new Vector3(copia[i], 0));
    }
}
