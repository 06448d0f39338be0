using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Persistence;
using Broadside.Game.Shared;

namespace Broadside.Game.Meta;

/// <summary>The ten ships of the roster: names, descriptions and prices, by index.</summary>
public static class TablaBarcos
{
    public const int Numero = 10;

    public static readonly string[] Nombres =
    {
        "Nutshell", "Golden Hind", "Lightning", "Seagull", "Seaweed", "Octopus", "Sunrise", "Violet Star", "Belladona",
        "Santísima Trinidad",
    };

    public static readonly string[] DescripcionesEs =
    {
        "La cascara de una nuez es ideal para comenzar tu aventura por los mares",
        "Tolvarn tripuló este galeón capaz de volver a recorrer el mundo para acabar con cualquier enemigo de los mares",
        "Tu acompañante con este barco se convertirá en la gallina de los huevos de oro",
        "Que mejor ojo avizor para tu aventura que esta gran ave marina",
        "Con algunas mejoras en las velas, este barco es capaz de navegar a gran velocidad",
        "Tus disparos llegarán mas rápido al dispararlos con los cañones de este navío",
        "Daña a tus adversarios con cañones mejorados dado a su diseño abstracto",
        "Navega rápido y ataca veloz como el rayo camarada",
        "La brujería pirata permite al barco adquirir más velocidad",
        "Con 70 cañones por banda el gran navío español combatió en la batalla de Trafalgar y ahora volverá para hacer justicia",
    };

    public static readonly string[] DescripcionesEn =
    {
        "A nutshell is ideal to start your adventure through the seas",
        "Tolvarn manned this galleon capable of traveling the world again to destroy any enemy of the seas",
        "Your companion will become a very valuable friend in this boat",
        "There is no better companion for your adventure than this sea bird",
        "With some improvements to the sails, this boat is capable of sailing at high speed",
        "Your shots will come faster when you shoot them with the cannons of this ship",
        "Damage your opponents with improved cannons due to their abstract design",
        "Sail and attack fast like lightning comrade",
        "Pirate witchcraft allows the ship to acquire more speed",
        "With 70 cannons per side, the great Spanish ship fought in the Battle of Trafalgar and now it will return to do justice",
    };

    public static bool Valido(int i) => i >= 0 && i < Numero;

    public static string Descripcion(int i, string? idioma) => Idioma.Texto(idioma, DescripcionesEs[i], DescripcionesEn[i]);

    /// <summary>
    /// Shows ship <paramref name="i"/> on the roster's display: picture, stat picture, name, description, and the
    /// select button or the locked notice. An index outside the roster leaves the display as it is.
    /// </summary>
    public static void Mostrar(int i, UiImage? sprBarco, UiImage? sprStat, UiText? nombre, UiText? descr,
        Sprite? barco, Sprite? stat, Entity? boton, Entity? textBloqueado)
    {
        if (!Valido(i)) return;
        if (sprBarco != null) sprBarco.Sprite = barco;
        if (sprStat != null) sprStat.Sprite = stat;
        if (nombre != null) nombre.Text = Nombres[i];
        if (descr != null) descr.Text = Descripcion(i, GameController.idioma);
        bool disponible = GameController.GetBarco(i);
        boton?.SetActive(disponible);
        textBloqueado?.SetActive(!disponible);
    }
}

/// <summary>One of the roster's two browse arrows, and the ship display they share.</summary>
public class CambiarBarco : Behaviour
{
    /// <summary>The roster's current ship; outside the open roster, the selected ship (loaded at each start of the menu).</summary>
    public static int tipoBarco;

    public UiText? nombre, descr;
    /// <summary>The other arrow.</summary>
    public Entity? botonContrario;
    public UiImage? sprBarco, sprStat;
    /// <summary>The locked notice, with the unlock button.</summary>
    public Entity? textBloqueado;
    /// <summary>The select button.</summary>
    public Entity? boton;
    /// <summary>The ships' pictures, 0 to 9 (predeterminado, goldenHill … santisima).</summary>
    public Sprite?[] barcos = new Sprite?[TablaBarcos.Numero];
    /// <summary>The ships' stat pictures, 0 to 9 (statsNormal, statsGoldenHill … statsSantisima).</summary>
    public Sprite?[] stats = new Sprite?[TablaBarcos.Numero];

    public override void OnStart()
    {
        if (tipoBarco == 0) Barco();
    }

    public void CambiarDerecha()
    {
        tipoBarco++;
        if (tipoBarco > 0) botonContrario?.SetActive(true);
        if (tipoBarco > 8) Entity.SetActive(false);
        Barco();
    }

    public void CambiarIzquierda()
    {
        tipoBarco--;
        if (tipoBarco <= 8) botonContrario?.SetActive(true);
        if (tipoBarco <= 0) Entity.SetActive(false);
        Barco();
    }

    /// <summary>Shows ship <see cref="tipoBarco"/>; also called by the buy panel after a purchase.</summary>
    public void Barco()
    {
        Services.Application.Log(tipoBarco.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int i = tipoBarco;
        if (!TablaBarcos.Valido(i)) return;
        TablaBarcos.Mostrar(i, sprBarco, sprStat, nombre, descr, barcos[i], stats[i], boton, textBloqueado);
    }
}

/// <summary>Opens the roster, always on ship 0.</summary>
public class AbrirBarcos : Behaviour
{
    public Entity? interfaz;
    public UiImage? sprBarco, sprStat;
    public UiText? nombre, descr;
    public Entity? boton, textBloqueado;
    public Sprite? predeterminado, statsNormal;
    public Entity? btnIzq, btnDcha;

    public void AbrirInterfaz()
    {
        CambiarBarco.tipoBarco = 0;
        PrimerBarco(abierta: true);
    }

    /// <summary>Ship 0 on show with only the right arrow, and the roster shown or hidden (closing uses it too).</summary>
    public void PrimerBarco(bool abierta)
    {
        TablaBarcos.Mostrar(0, sprBarco, sprStat, nombre, descr, predeterminado, statsNormal, boton, textBloqueado);
        btnIzq?.SetActive(false);
        btnDcha?.SetActive(true);
        interfaz?.SetActive(abierta);
    }
}

/// <summary>Closes the roster without selecting: the stored selection stands. The back key closes it too.</summary>
public class CerrarBarcos : Behaviour
{
    /// <summary>The opener, which holds the roster's view.</summary>
    public AbrirBarcos? abrir;

    public void CerrarMenu()
    {
        CambiarBarco.tipoBarco = Services.Preferences.GetInt(Claves.TipoBarco, 0);
        abrir?.PrimerBarco(abierta: false);
    }

    // Runs only while the roster shows. A panel over it (the buy panel) answers the key first and takes it.
    public override void OnUpdate()
    {
        if (!Input.WasPressed(InputAction.Back)) return;
        Input.Consume(InputAction.Back);
        CerrarMenu();
    }
}

/// <summary>Selects the shown ship for the next run and closes the roster.</summary>
public class SeleccionarBarco : Behaviour
{
    public Entity? seleccion;
    public SpriteRenderer? spRenderer;
    /// <summary>The menu looks of ships 0 to 9 (predeterminado … santisima).</summary>
    public Sprite?[] barcos = new Sprite?[TablaBarcos.Numero];

    public void Seleccionar()
    {
        int i = CambiarBarco.tipoBarco;
        if (TablaBarcos.Valido(i) && spRenderer != null && barcos[i] != null) spRenderer.Sprite = barcos[i];
        Services.Preferences.SetInt(Claves.TipoBarco, i);
        seleccion?.SetActive(false);
    }
}

/// <summary>The locked notice's unlock button: opens the buy panel.</summary>
public class Desbloquear : Behaviour
{
    public Entity? interfaz;

    public void Abrir() => interfaz?.SetActive(true);
}

/// <summary>The buy panel's button: a locked ship for gems. Its texts and its state follow the shown ship.</summary>
public class ComprarBarco : Behaviour
{
    /// <summary>Prices of ships 1 to 9.</summary>
    public static readonly int[] precios = { 300, 100, 100, 100, 200, 100, 200, 200, 400 };

    public UiText? precio, titulo, comprar;
    public int price;
    [FilledByHooks] public UiButton? btnComprar;
    public Entity? interfaz;
    public CambiarBarco? script;

    // The texts are written again only when the price or the language changes: nothing is built per frame.
    private int _precioEscrito = -1;
    private string? _idiomaEscrito;

    public override void OnCreate()
    {
        price = 0;
        btnComprar = Entity.GetComponent<UiButton>();
    }

    // The first frame the panel shows already has the right state (the button is not pressable at a stale price).
    public override void OnStart() => Actualizar();

    public override void OnUpdate() => Actualizar();

    private void Actualizar()
    {
        int tipo = CambiarBarco.tipoBarco;
        if (tipo >= 1 && tipo <= 9) price = precios[tipo - 1];
        string idioma = GameController.idioma;
        if (price != _precioEscrito || !ReferenceEquals(idioma, _idiomaEscrito))
        {
            _precioEscrito = price;
            _idiomaEscrito = idioma;
            string p = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            bool es = Idioma.EsEspañol(idioma);
            if (titulo != null)
                titulo.Text = es
                    ? "Puedes comprar este barco por " + p + " gemas o conseguirlo cuando hayas superado el logro correspondiente"
                    : "You can buy this ship for " + p + " gems or get it when you have passed the corresponding achievement";
            if (comprar != null) comprar.Text = es ? "Comprar" : "Buy";
            if (precio != null) precio.Text = p;
        }
        if (btnComprar != null) btnComprar.Interactable = GameController.gemas >= price;
    }

    public void Comprar()
    {
        var prefs = Services.Preferences;
        int tipo = CambiarBarco.tipoBarco;
        GameController.gemas -= price;
        prefs.Batch(() =>
        {
            prefs.SetInt(Claves.Gemas, GameController.gemas);
            if (tipo >= 1 && tipo <= 9)
            {
                GameController.SetBarco(tipo, true);
                prefs.SetInt(GameController.ClavesBarcos[tipo], 1);
            }
        });
        interfaz?.SetActive(false);
        script?.Barco();
    }
}
