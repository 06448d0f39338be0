/*
 * Drives the map scene from its start to the end of a run. OnCreate reads the preferences and
 * finds the player, and OnStart then restores a saved run or sets up a new one. From then on
 * OnUpdate refreshes the labels, hearts and voodoo timer in each frame, and hands over to
 * RondaActiva only while the game is unpaused and the player is alive. The static fields are
 * shared with other behaviours, so a change to one can affect code outside this class.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Persistence;
using Broadside.Game.Player;
using Broadside.Game.Shared;

namespace Broadside.Game.Run;

/// <summary>
/// The map scene's round controller. Its static fields are the run state that every behaviour of the scene
/// reads and writes; a new run resets them in the start-up hook.
/// </summary>
public partial class Controller : Behaviour
{
    // Run state, in declaration order; initial values and resets are in EstadoJuego ----------------
    public static int tipoboss;
    /// <summary>
    /// Both dead flags must be true for RondaTerminada to end a round, so they stand at true
    /// outside boss fights too; PasoBoss clears one when its boss is due.
    /// </summary>
    public static bool boss1Muerto;
    public static bool boss2Muerto;
    public static int numCorazonesTot;
    // Placeholders until the program's start resets the table.
    public static Entity?[] corazones = Array.Empty<Entity?>();
    /// <summary>
    /// Chooses how ActualizarVida repaints the row: true empties hearts from the right, false
    /// refills them from the left. A loss must set it before the call, which clears it again.
    /// </summary>
    public static bool daño;
    public static int penetration;
    public static float secondsRoot;
    public static float secondsPoison;
    public static long money;
    public static int killCount;
    /// <summary>
    /// Consejos compares this with the value it saw a frame earlier to notice that the player
    /// fired.
    /// </summary>
    public static int shoots;
    public static int damaged;
    /// <summary>
    /// A running target, not one round's quota: RondaTerminada adds the next quota and leaves
    /// killCount alone. If a round ends at 1 of 1 and spawn rises to 2, the target becomes 3 and
    /// the label shows 2 left.
    /// </summary>
    public static int spawnTotal;
    public static bool rondaTerminada;
    public static bool boss1;
    public static bool boss2;
    public static int muteGame;
    /// <summary>
    /// Raised by Respawn for each ship and zeroed at round end; SpawnearEnemigo holds back while it
    /// is above MaximoVivos.
    /// </summary>
    public static int maximo;
    public static bool guardado;
    public static int cargarPartida;
    public static bool pausa;
    public static bool vuduReady;
    public static bool vuduFear;
    public static float tempMaxVudu;
    public static int numVidas;
    public static int numNarval, numPata, numCoco, numNaranja, numRon, numSable, numEscorbuto, numBalaKraken,
        numPezGlobo, numVudu, numParche, numSexante, numLoro;
    public static Vector2[] posBarril = Array.Empty<Vector2>();
    public static Vector2[] posMoneda = Array.Empty<Vector2>();
    public static string idioma = "";
    public static float temporizadorLogro;

    // Instance fields (scene references are filled by the scene builder) ---------------------------
    public int mundo = 1;
    public Template? corazon;
    public Sprite? corazonDañado1, corazonDañado2, corazonNormal, corazonVacio;
    /// <summary>
    /// 0 while the heart row is still to be built, 1 afterwards.
    /// </summary>
    public int a;
    /// <summary>
    /// Offset from the player for the next heart. SpawnCorazones moves it along, so it has to be
    /// reset before a row is rebuilt.
    /// </summary>
    public Vector3 posicion = new(-8.1f, 4.5f, 0f);
    public int rondaMax;
    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Jugador? scriptPlayer;
    public UiText? roundText;
    public int round = 1;
    /// <summary>
    /// Switches between 1 and 0 at the end of every fifth round; the quota grows by one per round
    /// only while it is 1.
    /// </summary>
    public int aumentoBarcos = 1;
    public Entity? obj;
    public Template? barril, moneda;
    public Entity? joystick, dispararBtn;
    public Entity? restartBtn;
    public Entity? victory;
    public Entity? siguienteBtn;
    public Entity? btnTienda;
    public Entity? vuduBtn;
    public UiText? moneyText, enemiesLeft;
    /// <summary>
    /// The round's own quota, the ships already sent out of it, and the next spawn point, which
    /// runs from 1 to 4 and wraps.
    /// </summary>
    public int spawn, spawneados, zona;
    public float timer;
    public Vector3 zonaRespawn;
    public Template? barcoNormal, barcoRapido, barcoVida, barcoDaño, barcoFuerte, barcoCuchilla, barcoVeneno, barcoLuces, barcoBombas;
    public Template? barcoFantasma, barcoHielo, serpiente, barcoFuego;
    public bool logromoneyobtenido;
    /// <summary>
    /// Weights compared with a roll from 0 to 99, so a world's five slots should add up to 100.
    /// CalcularProbabilidad takes from one slot what it gives another: world 1 goes from 100 normal
    /// to 50 normal and 50 fast after round 5.
    /// </summary>
    public int probNormal, probRapido, probVida, probDamage, probDificil, probVeneno, probLuces, probBombas, probCuchilla;
    public int numero;
    public Entity? saving;
    [FilledByHooks]
    public AudioSource? audioS;
    public AudioSource? moneySound;
    public float tempVudu;
    public BotonObj? botonObj;
    public Template? barcoMercante;
    /// <summary>
    /// Counts round ends from round 3 on. The merchant comes at the first and then whenever the new
    /// count divides by 5, which in an unbroken run means rounds 3, 7, 12 and 17.
    /// </summary>
    public int contadorMercante;
    public int numPartidas;
    public int f;
    /// <summary>
    /// While false, a merchant's arrival hides the next-round button and sets this; once true,
    /// later arrivals leave the button up.
    /// </summary>
    public bool desactivarSiguiente;
    public Entity? marMundo2, marMundo1;

    private readonly NumeroTexto _roundLabel = new();
    private readonly NumeroTexto _moneyLabel = new();
    private readonly NumeroTexto _leftLabel = new();

    private IPreferenceStore Prefs => Services.Preferences;

    public override void OnCreate()
    {
        muteGame = Prefs.GetInt(Claves.Muted, 0);
        cargarPartida = Prefs.GetInt(Claves.CargarPartida, 0);
        Services.Application.SetResolution(1920, 1080, true);
        audioS = Entity.GetComponent<AudioSource>();
        player = FindWithTag("Player");
        scriptPlayer = player?.GetComponent<Jugador>();
        idioma = Services.Language.Name;
    }

    public override void OnStart()
    {
        Services.Ads.Initialize(static () => { });

        // World 1 is the default when no world has been stored.
        mundo = Prefs.GetInt(Claves.Mundo, 1);
        desactivarSiguiente = false;
        rondaMax = Prefs.GetInt(Claves.RondaMax, 0);
        logromoneyobtenido = false;
        // Leaves the heart row to the first OnUpdate, after a continued run has been loaded.
        a = 0;
        f = 0;

        // Continued runs count here as well, since this comes before the choice between loading
        // and starting anew.
        numPartidas = Prefs.GetInt(Claves.NumPartidas, 0) + 1;
        Prefs.SetInt(Claves.NumPartidas, numPartidas);

        // tipoboss, temporizadorLogro, pausa, rondaTerminada, vuduReady and both boss-dead flags.
        Reinicios.Reiniciar(Reinicio.Mapa);
        zona = 1;
        tempVudu = 0;
        restartBtn?.SetActive(false);
        siguienteBtn?.SetActive(false);
        posicion = new Vector3(-8.1f, 4.5f, 0f);

        if (mundo == 2)
        {
            marMundo2?.SetActive(true);
            marMundo1?.SetActive(false);
        }

        if (cargarPartida != 0)
        {
            // Returning here keeps the new-run values below from overwriting what was just loaded.
            if (CargarPartida()) return;
            // A save that cannot be continued: this is a new run.
            cargarPartida = 0;
        }

        // Pickup counters and positions, boss flags, item counters and values, gold, the run's counters, the
        // shop prices and the chest weights.
        Reinicios.Reiniciar(Reinicio.Partida);
        contadorMercante = 0;
        aumentoBarcos = 1;

        // All but the two starting weights are cleared here, so the branches below need to set
        // only those.
        probVida = probDamage = probDificil = probVeneno = probLuces = probBombas = probCuchilla = 0;
        if (mundo == 2)
        {
            probNormal = 0;
            probRapido = 100;
        }
        else if (mundo == 1)
        {
            probNormal = 100;
            probRapido = 0;
        }
        else
        {
            // ElegirPlantilla also returns null for any other world, so no ordinary ships appear
            // there.
            probNormal = 0;
            probRapido = 0;
        }

        round = 1;
        spawn = 1;
        spawneados = 0;

        if (roundText != null) roundText.Text = _roundLabel.Get(RoundPrefix, round);
    }

    /// <summary>
    /// Read afresh on each use, so a change of idioma reaches the label in the next frame.
    /// </summary>
    private static string RoundPrefix => Idioma.Texto(idioma, "Ronda: ", "Round: ");

    public override void OnUpdate()
    {
        // The flag limits this to one preference write per scene start, though the condition may
        // hold for many frames.
        if (money >= 10000 && !logromoneyobtenido)
        {
            PrefsX.SetBool(Prefs, Claves.LogroMoney, true);
            logromoneyobtenido = true;
        }
        // CrearCorazones sets numVidas to the life maximum divided by 20, so 12 hearts means a
        // maximum of 240.
        if (numVidas >= 12 && f == 0)
        {
            f = 1;
            PrefsX.SetBool(Prefs, Claves.LogroVida, true);
        }
        if (a == 0) InicializarCorazones();
        // Runs in every frame, so a change of muteGame takes effect without a separate call.
        MuteGame();

        // Between rounds (the chest, the merchant, victory) none are left: the next round's quota shows once it starts.
        if (enemiesLeft != null) enemiesLeft.Text = _leftLabel.Get(rondaTerminada ? 0 : spawnTotal - killCount);
        if (moneyText != null) moneyText.Text = _moneyLabel.Get(money);
        if (roundText != null) roundText.Text = _roundLabel.Get(RoundPrefix, round);

        // Using the item makes vuduReady false, and the else branch then times the fear up to
        // tempMaxVudu. The end of the fear does not ready the item again; RondaTerminada does.
        if (numVudu >= 1 && vuduReady && !pausa)
        {
            vuduBtn?.SetActive(true);
        }
        else
        {
            vuduBtn?.SetActive(false);
            if (!vuduReady && vuduFear)
            {
                // The fear runs out also while the game is paused.
                if (tempVudu <= tempMaxVudu) tempVudu += Time.DeltaTime;
                if (tempVudu > tempMaxVudu)
                {
                    vuduFear = false;
                    tempVudu = 0;
                }
            }
        }

        // Returning before RondaActiva means that no ship spawns and no round ends during a pause.
        if (pausa)
        {
            joystick?.SetActive(false);
            dispararBtn?.SetActive(false);
            return;
        }

        if (scriptPlayer != null && scriptPlayer.muerto)
        {
            restartBtn?.SetActive(true);
            // Clears the saved-run mark, so a sunk run is not offered as a saved one.
            Prefs.SetInt(Claves.PartidaGuardada, 0);
        }
        else
        {
            RondaActiva();
        }

        joystick?.SetActive(true);
        dispararBtn?.SetActive(true);
    }

    /// <summary>Applies the mute flag to the controller's own sound sources.</summary>
    public void MuteGame()
    {
        // 0 means sound on, which is also the default read in OnCreate.
        bool on = muteGame == 0;
        if (audioS != null) audioS.Enabled = on;
        if (moneySound != null) moneySound.Enabled = on;
    }

    /// <summary>Shows or hides the merchant's shop button.</summary>
    public void ActivarBtnTienda(bool aux) => btnTienda?.SetActive(aux);
}
