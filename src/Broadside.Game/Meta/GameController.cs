using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Broadside.Game.Shared;

namespace Broadside.Game.Meta;

/// <summary>
/// The menu's profile controller: language, the reminder, the profile values, the achievements and the daily
/// streak, worked out at every start of the menu scene; every frame the gems counter, the music and the back key.
/// </summary>
public class GameController : Behaviour
{
    public const int NumLogros = 23, DiasRacha = 7;

    // Profile state shared by the menu scene, kept while the program runs.
    public static int muted;
    public static bool avisoLogro;
    public static bool[] logros = new bool[NumLogros];
    public static bool goldenHill, lightning, seagull, seaweed, octopus, sunrise, violetStar, belladona, santisima;
    public static int gemas;
    public static string idioma = "";

    /// <summary>Unlock keys of ships 1 to 9 (entry 0, the ship always available, has none).</summary>
    public static readonly string[] ClavesBarcos =
        { "", Claves.GoldenHill, Claves.Lightning, Claves.Seagull, Claves.Seaweed, Claves.Octopus, Claves.Sunrise, Claves.VioletStar, Claves.Belladona, Claves.Santisima };

    public SpriteRenderer? spRenderer;
    /// <summary>The menu look of ships 0 to 9 (predeterminado … santisima).</summary>
    public Sprite?[] spritesBarcos = new Sprite?[10];
    public Entity? googleplay;
    public UiImage?[] rectangulo = new UiImage?[NumLogros];
    public Sprite? sprRectangulo;
    public UiImage? sprMute;
    public Sprite? muteSprite1, muteSprite2;
    [FilledByHooks] public AudioSource? audioS;
    public Entity?[] botonesLogro = new Entity?[NumLogros];
    public Entity?[] botonesConseguido = new Entity?[NumLogros];
    public UiText? gemasText;
    public int rondaMax;
    public Entity? mensajeSalida;
    public Entity? interfaz;
    public string lang = "";

    /// <summary>
    /// Panels over the main one (world choice, achievements, dialogs, loading): while one shows, the back key is theirs
    /// and does not open the exit question.
    /// </summary>
    public Entity?[] subPaneles = Array.Empty<Entity?>();

    private readonly NumeroTexto _gemasLabel = new();

    private IPreferenceStore Prefs => Services.Preferences;

    public override void OnCreate()
    {
        Services.Application.SetResolution(1920, 1080, true);
        lang = Services.Language.Name;
        idioma = lang;
        Logros.conseguidoLogro = Leer(Prefs, Claves.ConseguidoLogro, NumLogros);
        logros = Leer(Prefs, Claves.Logros, NumLogros);
    }

    // A stored array of another length (an older or damaged profile) is brought to the length the game indexes.
    private static bool[] Leer(IPreferenceStore prefs, string clave, int n)
    {
        var v = PrefsX.GetBoolArray(prefs, clave, false, n);
        if (v.Length != n) Array.Resize(ref v, n);
        return v;
    }

    public override void OnStart()
    {
        var avisos = Services.Notifications;
        avisos.CancelAll();
        avisos.RegisterChannel("Canal", "Canal1", "Notificaciones", 3);
        bool es = Idioma.EsEspañol(idioma);
        avisos.Send("Canal",
            es ? "¡Todos a bordo!" : "All aboard!",
            es ? "Su tripulación le echa de menos, capitán" : "Your crew misses you, captain",
            "icon_0", "icon_1", Services.Clock.Now.AddDays(1));

        CambiarBarco.tipoBarco = Prefs.GetInt(Claves.TipoBarco, 0);
        MostrarBarco(CambiarBarco.tipoBarco);

        audioS = Entity.GetComponent<AudioSource>();
        muted = Prefs.GetInt(Claves.Muted, 0);
        gemas = Prefs.GetInt(Claves.Gemas, 0);
        rondaMax = Prefs.GetInt(Claves.RondaMax, 0);

        if (Prefs.GetInt(Claves.NumPartidas, 0) == 4 && Prefs.GetInt(Claves.Valorado, 0) != 1) googleplay?.SetActive(true);

        InicializarLogros();
    }

    /// <summary>Gives the decorative ship the menu look of ship <paramref name="tipo"/>; another value leaves it.</summary>
    public void MostrarBarco(int tipo)
    {
        if (spRenderer != null && tipo >= 0 && tipo < spritesBarcos.Length && spritesBarcos[tipo] != null) spRenderer.Sprite = spritesBarcos[tipo];
    }

    // The streak and the achievement flags are written in one go: each change alone would be a write of the file.
    public void InicializarLogros() => Prefs.Batch(CalcularLogros);

    private void CalcularLogros()
    {
        var p = Prefs;
        int partidas = p.GetInt(Claves.NumPartidas, 0);
        if (partidas == 1) logros[0] = true;
        if (partidas == 10) logros[1] = true;
        if (partidas == 50) logros[2] = true;
        if (partidas == 100) logros[3] = true;
        if (partidas == 200) logros[4] = true;
        if (partidas == 500) logros[5] = true;

        if (p.GetInt(Claves.LogroBarco, 0) == 1) logros[6] = true;
        if (p.GetInt(Claves.LogroVida, 0) == 1) logros[7] = true;

        bool todos = true;
        foreach (var item in Catalogo.Todos)
            if (p.GetInt(item.ClaveConseguido, 0) <= 0) todos = false;
        if (todos) logros[8] = true;

        bool alguno = false, todosBarcos = true;
        for (int i = 1; i <= 9; i++)
        {
            bool b = p.GetInt(ClavesBarcos[i], 0) == 1;
            SetBarco(i, b);
            alguno |= b;
            todosBarcos &= b;
        }
        if (alguno) logros[9] = true;

        if (rondaMax >= 5) logros[10] = true;
        if (rondaMax >= 10) logros[11] = true;
        if (rondaMax >= 15) logros[12] = true;
        if (rondaMax >= 20) logros[13] = true;

        if (p.GetInt(Claves.LogroRevivir, 0) == 1) logros[14] = true;

        Racha(p, Services.Clock.Now);

        if (p.GetInt(Claves.LogroCollateral, 0) == 1) logros[16] = true;
        if (todosBarcos) logros[17] = true;
        if (p.GetInt(Claves.LogroVideo, 0) == 1) logros[18] = true;
        if (p.GetInt(Claves.LogroGolpeadoBoss, 0) == 1) logros[19] = true;
        if (p.GetInt(Claves.LogroMoney, 0) == 1) logros[20] = true;
        if (p.GetInt(Claves.Terry, 0) == 1) logros[21] = true;
        if (p.GetInt(Claves.Boss2Destruido, 0) == 1) logros[22] = true;

        ComprobarAviso();
        PrefsX.SetBoolArray(p, Claves.Logros, logros);
    }

    /// <summary>
    /// The seven-day streak on the day <paramref name="ahora"/>. <see cref="Claves.Fecha"/> stays the day of the year
    /// the streak began; <see cref="Claves.AñoFecha"/> beside it says which year, so the days are counted on the
    /// calendar and a streak from the 28th of December goes on into January.
    /// </summary>
    private static void Racha(IPreferenceStore p, DateTime ahora)
    {
        int hoy = ahora.DayOfYear;
        int fecha = p.GetInt(Claves.Fecha, 0);
        var dias = Leer(p, Claves.DiasJugados, DiasRacha);
        int k = DiasDesde(p, fecha, ahora, out int año);
        if (fecha == 0)
        {
            p.SetInt(Claves.Fecha, hoy);
            p.SetInt(Claves.AñoFecha, ahora.Year);
            dias[0] = true;
        }
        else if (k is >= 1 and <= 6 && dias[k - 1])
        {
            dias[k] = true;
            // A streak from before the year was kept learns it now.
            p.SetInt(Claves.AñoFecha, año);
            if (k == 6) logros[15] = true;
        }
        else if (!dias[6] && k != 0)
        {
            p.DeleteKey(Claves.Fecha);
            p.DeleteKey(Claves.AñoFecha);
            p.DeleteKey(Claves.DiasJugados);
            return;
        }
        PrefsX.SetBoolArray(p, Claves.DiasJugados, dias);
    }

    /// <summary>
    /// Calendar days from the streak's first day to <paramref name="ahora"/>; −1 when the stored day cannot be one.
    /// Without a stored year (a streak begun before it was kept) the first day is the latest such day of the year
    /// that is not after today.
    /// </summary>
    private static int DiasDesde(IPreferenceStore p, int fecha, DateTime ahora, out int año)
    {
        año = p.GetInt(Claves.AñoFecha, 0);
        if (año == 0) año = fecha <= ahora.DayOfYear ? ahora.Year : ahora.Year - 1;
        if (año is < 1 or > 9998 || fecha < 1 || fecha > (DateTime.IsLeapYear(año) ? 366 : 365)) return -1;
        return (ahora.Date - new DateTime(año, 1, 1).AddDays(fecha - 1)).Days;
    }

    /// <summary>Recomputes the notice and shows each row's claim button or claimed marker.</summary>
    public void ComprobarAviso()
    {
        avisoLogro = false;
        var conseguido = Logros.conseguidoLogro;
        for (int i = 0; i < NumLogros; i++)
        {
            if (conseguido[i])
            {
                botonesConseguido[i]?.SetActive(true);
                if (rectangulo[i] != null) rectangulo[i]!.Sprite = sprRectangulo;
            }
            else
            {
                botonesLogro[i]?.SetActive(logros[i]);
            }
            if (logros[i] != conseguido[i]) avisoLogro = true;
        }
    }

    public override void OnUpdate()
    {
        if (muted == 1)
        {
            if (audioS != null) audioS.Enabled = false;
            if (sprMute != null) sprMute.Sprite = muteSprite2;
        }
        else
        {
            if (audioS != null) audioS.Enabled = true;
            if (sprMute != null) sprMute.Sprite = muteSprite1;
        }
        if (gemasText != null) gemasText.Text = _gemasLabel.Get(gemas);

        if (Input.WasPressed(InputAction.Back) && SoloMenuPrincipal()) AbrirSalida();
    }

    /// <summary>The exit question, from the back key or the menu's quit button.</summary>
    public void AbrirSalida()
    {
        interfaz?.SetActive(false);
        mensajeSalida?.SetActive(true);
    }

    // The back key belongs to the main panel only while nothing lies over it.
    private bool SoloMenuPrincipal()
    {
        if (interfaz == null || !interfaz.ActiveInHierarchy) return false;
        for (int i = 0; i < subPaneles.Length; i++)
            if (subPaneles[i] is { } s && s.ActiveInHierarchy) return false;
        return true;
    }

    public static bool GetBarco(int tipo) => tipo switch
    {
        0 => true,
        1 => goldenHill,
        2 => lightning,
        3 => seagull,
        4 => seaweed,
        5 => octopus,
        6 => sunrise,
        7 => violetStar,
        8 => belladona,
        9 => santisima,
        _ => false,
    };

    public static void SetBarco(int tipo, bool valor)
    {
        switch (tipo)
        {
            case 1: goldenHill = valor; break;
            case 2: lightning = valor; break;
            case 3: seagull = valor; break;
            case 4: seaweed = valor; break;
            case 5: octopus = valor; break;
            case 6: sunrise = valor; break;
            case 7: violetStar = valor; break;
            case 8: belladona = valor; break;
            case 9: santisima = valor; break;
        }
    }
}
