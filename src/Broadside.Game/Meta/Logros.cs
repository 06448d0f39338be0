/*
 * Runs the menu's achievements list: claiming rewards, the button that opens the list, its texts
 * and its progress lines. Two static arrays share one index: GameController.logros says what is
 * earned, Logros.conseguidoLogro what is claimed. GameController.OnCreate loads both, and its
 * ComprobarAviso compares them to show the claim buttons and set avisoLogro. A claim changes the
 * profile in memory, stores it, hides its button and calls ComprobarAviso again. AbrirLogros and
 * BrilloLogros poll avisoLogro each frame, while ProgresoLogros reads the stored counts when the
 * list opens.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Persistence;
using Broadside.Game.Shared;

namespace Broadside.Game.Meta;

/// <summary>One achievement row's claim button: gems or a ship, by the row's index.</summary>
public class Logros : Behaviour
{
    /// <summary>
    /// Claimed flags, in the same order as GameController.logros. GameController.OnCreate replaces
    /// this array with the stored one, resized to NumLogros.
    /// </summary>
    public static bool[] conseguidoLogro = new bool[GameController.NumLogros];

    /// <summary>
    /// Index of the row's achievement, 0 to 22; it goes into conseguidoLogro without a range check.
    /// </summary>
    public int numLogro;
    public Entity? imgConseguido;
    public UiImage? rectangulo;
    public Sprite? sprRectangulo;
    [FilledByHooks] public Entity? controller;
    [FilledByHooks] public GameController? scriptcontroller;

    /// <summary>
    /// Both fields stay null when no tagged controller is found; a claim then still pays and saves,
    /// and just skips the refresh.
    /// </summary>
    public override void OnCreate()
    {
        controller = FindWithTag("GameController");
        scriptcontroller = controller?.GetComponent<GameController>();
    }

    /// <summary>
    /// A row claimed in an earlier session gets its claimed look and hides its button. Unclaimed
    /// rows are left to ComprobarAviso, which shows the button according to logros.
    /// </summary>
    public override void OnStart()
    {
        if (!conseguidoLogro[numLogro]) return;
        imgConseguido?.SetActive(true);
        if (rectangulo != null) rectangulo.Sprite = sprRectangulo;
        Entity.SetActive(false);
    }

    /// <summary>Gems the achievement gives: 5, 50, 100 or 250 for the game-count milestones, 10 for the rest.</summary>
    public static int GemasDe(int n) => n switch
    {
        0 => 5,
        3 => 50,
        4 => 100,
        5 => 250,
        _ => 10,
    };

    /// <summary>The ship an achievement gives, or -1 when it gives gems.</summary>
    public static int BarcoDe(int n) => n switch
    {
        2 => 7,
        6 => 5,
        7 => 3,
        8 => 1,
        15 => 6,
        16 => 4,
        19 => 8,
        20 => 2,
        22 => 9,
        _ => -1,
    };

    /// <summary>
    /// Pays the gems into the shared total and marks the row claimed: with 30 gems, row 4 adds 100
    /// and leaves 130.
    /// </summary>
    public void Gemas()
    {
        var prefs = Services.Preferences;
        GameController.gemas += GemasDe(numLogro);
        conseguidoLogro[numLogro] = true;
        Reclamado();
        // The flag and the new total belong together, so one batch stores both.
        prefs.Batch(() =>
        {
            PrefsX.SetBoolArray(prefs, Claves.ConseguidoLogro, conseguidoLogro);
            prefs.SetInt(Claves.Gemas, GameController.gemas);
        });
        Entity.SetActive(false);
        // Comes after the flag is set, because the notice goes out only when no row's earned and
        // claimed flags differ.
        scriptcontroller?.ComprobarAviso();
    }

    /// <summary>
    /// Unlocks the row's ship in memory and in the preferences: row 7 gives ship 3, so SetBarco
    /// sets seagull and 1 is stored under ClavesBarcos[3].
    /// </summary>
    public void Barcos()
    {
        int barco = BarcoDe(numLogro);
        // A row that gives gems leaves here before anything is changed or stored.
        if (barco < 0) return;
        var prefs = Services.Preferences;
        GameController.SetBarco(barco, true);
        conseguidoLogro[numLogro] = true;
        Reclamado();
        prefs.Batch(() =>
        {
            PrefsX.SetBoolArray(prefs, Claves.ConseguidoLogro, conseguidoLogro);
            prefs.SetInt(GameController.ClavesBarcos[barco], 1);
        });
        Entity.SetActive(false);
        // Refreshes the buttons and the notice but does not work out logros again; achievements 9
        // and 17, which depend on ships, are decided in CalcularLogros.
        scriptcontroller?.ComprobarAviso();
    }

    private void Reclamado()
    {
        imgConseguido?.SetActive(true);
        if (rectangulo != null) rectangulo.Sprite = sprRectangulo;
    }
}

/// <summary>The achievements button: opens the list, and pulses while a reward waits.</summary>
public class AbrirLogros : Behaviour
{
    public Entity? logros;
    [FilledByHooks] public Entity? controller;
    [FilledByHooks] public GameController? scriptcontroller;
    [FilledByHooks] public UiImage? img;
    /// <summary>
    /// Direction of the pulse: false while fading, true while brightening.
    /// </summary>
    public bool activo;

    public override void OnCreate()
    {
        controller = FindWithTag("GameController");
        scriptcontroller = controller?.GetComponent<GameController>();
        img = Entity.GetComponent<UiImage>();
        activo = false;
    }

    /// <summary>
    /// The claim buttons are brought up to date before the list shows. Refrescar is called here as
    /// well as in OnStart, so reopening the list shows current counts.
    /// </summary>
    public void Abrir()
    {
        scriptcontroller?.ComprobarAviso();
        logros?.SetActive(true);
        logros?.GetComponent<ProgresoLogros>()?.Refrescar();
    }

    /// <summary>
    /// Moves the alpha by 0.01 a call, about 50 calls from 1 down to 0.5 and as many back, so the
    /// pace follows the frame rate.
    /// </summary>
    public override void OnUpdate()
    {
        if (img == null) return;
        float a = img.Color.A;
        if (GameController.avisoLogro)
        {
            if (!activo)
            {
                a -= 0.01f;
                if (a <= 0.5f) activo = true;
            }
            else
            {
                a += 0.01f;
                if (a >= 1f) activo = false;
            }
            img.Color = img.Color.WithAlpha(a);
        }
        else if (a < 1f)
        {
            // Restores full opacity once nothing waits. If activo is still true at the next
            // notice, the first step reaches 1.01 and turns the pulse downwards.
            img.Color = img.Color.WithAlpha(1f);
        }
    }
}

/// <summary>Shows the light under the achievements button while a reward waits to be claimed.</summary>
public class BrilloLogros : Behaviour
{
    public UiImage? brillo;

    public override void OnUpdate()
    {
        float a = GameController.avisoLogro ? 1f : 0f;
        // Writes the colour only when the notice has changed; the target is exactly 0 or 1, so a
        // plain comparison is enough.
        if (brillo != null && brillo.Color.A != a) brillo.Color = brillo.Color.WithAlpha(a);
    }
}

/// <summary>Names and descriptions of the 23 achievements.</summary>
public class TraduccionLogros : Behaviour
{
    public UiText?[] titulo = new UiText?[GameController.NumLogros];
    public UiText?[] descr = new UiText?[GameController.NumLogros];

    /// <summary>
    /// The position is the achievement's index, so the four text tables need 23 entries in one
    /// order; OnStart checks the length of the label arrays, not of these.
    /// </summary>
    public static readonly string[] TitulosEs =
    {
        "Grumete", "Oficial", "Condestable", "Contramaestre", "Teniente", "Capitán", "Cazafantasmas", "El Galeón de Tolvarn",
        "Explorador", "Una mano de pintura", "Pirata", "Corsario", "Bucanero", "Filibustero", "De entre los muertos",
        "Navegante sin descanso", "Colateral", "El conquistador", "Apoyo incondicional", "Intocable", "Cazatesoros",
        "El bueno de Terry", "Rey del Ártico",
    };

    /// <summary>
    /// Only wording: the conditions themselves are tested in GameController.CalcularLogros, and a
    /// changed threshold has to be changed in both places.
    /// </summary>
    public static readonly string[] DescrEs =
    {
        "Juega 1 partida", "Juega 10 partidas", "Juega 50 partidas", "Juega 100 partidas", "Juega 200 partidas",
        "Juega 500 partidas", "Derrota al barco fantasma", "Consigue la máxima cantidad de vida",
        "Obtén todos los objetos al menos una vez", "Desbloquea un nuevo barco", "Llega a la ronda 5", "Llega a la ronda 10",
        "Llega a la ronda 15", "Llega a la ronda 20", "Revive en una partida", "Juega 7 días seguidos",
        "Mata a 2 barcos a la vez", "Desbloquea todos los barcos", "Mira un vídeo del menú",
        "Vence al barco fantasma sin recibir daño", "Acumula 10000 de oro en una partida",
        "Visita al barco mercante y cómprale algo", "Derrota al barco de hielo",
    };

    // The English texts are their own: index 1 says five games, and five names end in a space.
    public static readonly string[] TitulosEn =
    {
        "Cabin Boy", "Official ", "Constable ", "Boatswain ", "Lieutenant ", "Captain ", "Ghostbusters", "Tolvarn's Galleon",
        "Scout", "A coat of paint", "Pirate", "Corsair", "Buccaneer", "Freebooter", "Among The Dead", "Tireless Sailor",
        "Collateral", "The Conqueror", "Unconditional Support", "Untouchable", "Treasure Hunter", "The Kind Hearthed Terry",
        "Artic King",
    };

    /// <summary>
    /// Index 1 asks for 10 games, in line with MetasPartidas[1].
    /// </summary>
    public static readonly string[] DescrEn =
    {
        "Play 1 game", "Play 10 games", "Play 50 games", "Play 100 games", "Play 200 games", "Play 500 games",
        "Defeat the Ghost ship", "Get the maximum amount of life", "Obtain all items at least once", "Unlock a new ship",
        "Reach round 5", "Reach round 10", "Reach round 15", "Reach round 20", "Revive during a game",
        "Play 7 consecutive days", "Kill 2 ships simultaneously", "Unlock every ship", "Watch a video from the menu",
        "Defeat the Ghost Ship Without receiving damage", "Gather 10000 gold during a game",
        "Visit The Merchant Ship and buy something", "Defeat the Ice Ship",
    };

    /// <summary>
    /// Reads the language that GameController.OnCreate stored, and writes the labels once.
    /// </summary>
    public override void OnStart()
    {
        bool es = Idioma.EsEspañol(GameController.idioma);
        for (int i = 0; i < GameController.NumLogros; i++)
        {
            if (i < titulo.Length && titulo[i] != null) titulo[i]!.Text = es ? TitulosEs[i] : TitulosEn[i];
            if (i < descr.Length && descr[i] != null) descr[i]!.Text = es ? DescrEs[i] : DescrEn[i];
        }
    }
}

/// <summary>
/// How far an open achievement has come, where its condition is a count: games played, the best round, items
/// obtained, days of the streak, ships unlocked. Written when the list opens, never per frame.
/// </summary>
public class ProgresoLogros : Behaviour
{
    /// <summary>
    /// Goals of achievements 0 to 5. The length also tells De and Texto which rows count games, and
    /// CalcularLogros repeats the numbers as literals.
    /// </summary>
    public static readonly int[] MetasPartidas = { 1, 10, 50, 100, 200, 500 };
    /// <summary>
    /// Goals of achievements 10 to 13, hence the offset of 10: index 12 reads entry 2, round 15.
    /// </summary>
    public static readonly int[] MetasRonda = { 5, 10, 15, 20 };

    /// <summary>The progress line of each row, by achievement index.</summary>
    public UiText?[] progreso = new UiText?[GameController.NumLogros];

    public override void OnStart() => Refrescar();

    /// <summary>The count so far and the goal of achievement <paramref name="i"/>; a goal of 0 when it has no count.</summary>
    public static (int Valor, int Meta) De(int i, IPreferenceStore p)
    {
        if (i < MetasPartidas.Length) return (p.GetInt(Claves.NumPartidas, 0), MetasPartidas[i]);
        if (i >= 10 && i <= 13) return (p.GetInt(Claves.RondaMax, 0), MetasRonda[i - 10]);
        int n = 0;
        switch (i)
        {
            case 8:
                // An item counts once however often it was obtained, so the count cannot pass the
                // 13 keys.
                foreach (string k in ScrollController.ClavesObjetos) if (p.GetInt(k, 0) > 0) n++;
                return (n, ScrollController.ClavesObjetos.Length);
            case 15:
                foreach (bool d in PrefsX.GetBoolArray(p, Claves.DiasJugados, false, GameController.DiasRacha)) if (d) n++;
                return (n, GameController.DiasRacha);
            case 17:
                // Starts at 1 because ship 0 needs no unlocking, which makes the goal 9. The flags
                // come from GameController's memory, not from the store passed in.
                for (int b = 1; b < GameController.ClavesBarcos.Length; b++) if (GameController.GetBarco(b)) n++;
                return (n, GameController.ClavesBarcos.Length - 1);
        }
        return (0, 0);
    }

    public static string Texto(string? idioma, int i, int valor, int meta)
    {
        string v = valor.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string m = meta.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (i < MetasPartidas.Length) return Idioma.Texto(idioma, $"{v} / {m} partidas", $"{v} / {m} games");
        if (i >= 10 && i <= 13) return Idioma.Texto(idioma, $"mejor ronda {v} / {m}", $"best round {v} / {m}");
        // The last case words achievement 17; rows without a count have a goal of 0, and Refrescar
        // does not ask for their text.
        return i switch
        {
            8 => Idioma.Texto(idioma, $"{v} / {m} objetos", $"{v} / {m} items"),
            15 => Idioma.Texto(idioma, $"{v} / {m} días", $"{v} / {m} days"),
            _ => Idioma.Texto(idioma, $"{v} / {m} barcos", $"{v} / {m} ships"),
        };
    }

    /// <summary>
    /// With 37 games played, row 1 is blank because its 10 are reached, and row 2 reads "37 / 50
    /// games". The array may be shorter than NumLogros but not longer, since its index also reads
    /// logros.
    /// </summary>
    public void Refrescar()
    {
        var p = Services.Preferences;
        for (int i = 0; i < progreso.Length; i++)
        {
            if (progreso[i] is not { } t) continue;
            var (valor, meta) = De(i, p);
            // Only an open achievement with a count still to reach shows how far it has come.
            t.Text = meta > 0 && valor < meta && !GameController.logros[i] ? Texto(GameController.idioma, i, valor, meta) : "";
        }
    }
}
