/*
 * Gives the scenes their sprites as static fields and builds the sets of four looks for ships and
 * enemies from name prefixes and suffixes. A sprite becomes known by being asked for through
 * Sprite.Get, either when a class's static fields are filled or when ShipLooks or EnemyLooks runs.
 * All sets off both paths, for this class and for the assembly's other classes with static sprite
 * fields, and then returns what Sprite.All has gathered.
 */
using Broadside.Engine;

namespace Broadside.Game.Scenes;

/// <summary>Every picture the scenes use, by the name of its drawing under assets/art.</summary>
public static class Art
{
    /// <summary>
    /// The position in this array is the ship type: ShipLooks indexes it, and
    /// MapScene1.AsignarLooks pairs 0 to 9 with the matching fields of Jugador. Reordering the
    /// names would put one ship's pictures on another.
    /// </summary>
    public static readonly string[] ShipSuffixes =
        { "Default", "GoldenHill", "Lightning", "Seagull", "Seaweed", "Octopus", "Sunrise", "VioletStar", "Belladona", "Santisima" };

    /// <summary>
    /// Ships, enemies and bosses share the prefixes sprFull, sprTocado and sprMuerto, so a suffix
    /// used in two of these arrays would make both show the same drawings.
    /// </summary>
    public static readonly string[] EnemySuffixes = { "Normal", "Rapido", "Vida", "Damage", "Dificil", "Luces", "Bombas", "Cuchillas", "Fuego" };

    /// <summary>The bosses' four looks go by the same names as an enemy variant's.</summary>
    public static readonly string[] BossSuffixes = { "Fantasma", "Hielo" };

    public static readonly Sprite CorazonNormal = Sprite.Get("corazonNormal");
    public static readonly Sprite CorazonDañado1 = Sprite.Get("corazonDañado1");
    public static readonly Sprite CorazonDañado2 = Sprite.Get("corazonDañado2");
    public static readonly Sprite CorazonVacio = Sprite.Get("corazonVacio");

    public static readonly Sprite JoystickFondo = Sprite.Get("joystickFondo");
    public static readonly Sprite JoystickMando = Sprite.Get("joystickMando");

    /// <summary>
    /// MapScene1 hands these four to Jugador and draws the fire button with Bomba0 at first.
    /// </summary>
    public static readonly Sprite Bomba3 = Sprite.Get("bomba3");
    public static readonly Sprite Bomba2 = Sprite.Get("bomba2");
    public static readonly Sprite Bomba1 = Sprite.Get("bomba1");
    public static readonly Sprite Bomba0 = Sprite.Get("bomba0");

    public static readonly Sprite MarMundo1 = Sprite.Get("marMundo1");
    public static readonly Sprite MarMundo2 = Sprite.Get("marMundo2");

    public static readonly Sprite Explosion = Sprite.Get("explosion");
    public static readonly Sprite ExplosionVeneno = Sprite.Get("explosionVeneno");
    public static readonly Sprite ExplosionDisparo = Sprite.Get("explosionDisparo");
    public static readonly Sprite Escarcha = Sprite.Get("escarcha");
    public static readonly Sprite ExplosionBarril = Sprite.Get("explosionBarril");
    public static readonly Sprite Salpicadura = Sprite.Get("salpicadura");
    public static readonly Sprite Estela = Sprite.Get("estela");

    public static readonly Sprite Bala = Sprite.Get("bala");
    public static readonly Sprite BalaEnemiga = Sprite.Get("balaEnemiga");
    public static readonly Sprite BalaDamage = Sprite.Get("balaDamage");
    public static readonly Sprite BalaVenenos = Sprite.Get("balaVenenos");
    public static readonly Sprite BalaHielo = Sprite.Get("balaHielo");
    public static readonly Sprite BalaGigante = Sprite.Get("balaGigante");
    public static readonly Sprite BalaFuego = Sprite.Get("balaFuego");
    public static readonly Sprite BalaFantasma = Sprite.Get("balaFantasma");
    public static readonly Sprite HaloBala = Sprite.Get("haloBala");
    public static readonly Sprite HaloFuego = Sprite.Get("haloFuego");
    public static readonly Sprite RastroBala = Sprite.Get("rastroBala");

    public static readonly Sprite MuroHielo = Sprite.Get("muroHielo");
    public static readonly Sprite MuroHieloJodido = Sprite.Get("muroHieloJodido");
    public static readonly Sprite MarcaMuro = Sprite.Get("marcaMuro");
    public static readonly Sprite PanelBoss = Sprite.Get("panelBoss");
    public static readonly Sprite BarraJefe = Sprite.Get("barraJefe");
    public static readonly Sprite AvisoFantasma = Sprite.Get("avisoFantasma");
    public static readonly Sprite BarraJefeVida = Sprite.Get("barraJefeVida");

    public static readonly Sprite Moneda = Sprite.Get("moneda");
    public static readonly Sprite Barril = Sprite.Get("barril");
    public static readonly Sprite BarrilBomba = Sprite.Get("barrilBomba");
    public static readonly Sprite Indicador = Sprite.Get("indicador");
    public static readonly Sprite IndicadorDestello = Sprite.Get("indicadorDestello");

    public static readonly Sprite Panel = Sprite.Get("panel");
    public static readonly Sprite Boton = Sprite.Get("boton");
    public static readonly Sprite BotonPausa = Sprite.Get("botonPausa");
    public static readonly Sprite IconoMute = Sprite.Get("iconoMute");
    public static readonly Sprite IconoSonido = Sprite.Get("iconoSonido");
    public static readonly Sprite IconoVideo = Sprite.Get("iconoVideo");
    public static readonly Sprite IconoCambiar = Sprite.Get("iconoCambiar");
    public static readonly Sprite IconoOro = Sprite.Get("iconoOro");
    public static readonly Sprite IconoRonda = Sprite.Get("iconoRonda");
    public static readonly Sprite IconoCalavera = Sprite.Get("iconoCalavera");
    /// <summary>
    /// MapScene1.Banda stretches this one by a scale that counts on a drawing 8 pixels square;
    /// another size would leave gaps or overlaps in the veil.
    /// </summary>
    public static readonly Sprite Blanco = Sprite.Get("blanco");
    /// <summary>
    /// MapScene1.Borde works out its scale from the pixel size of these two: five across and one
    /// along for the side, five by five for the corner.
    /// </summary>
    public static readonly Sprite BrumaBorde = Sprite.Get("brumaBorde");
    public static readonly Sprite BrumaEsquina = Sprite.Get("brumaEsquina");

    /// <summary>The red glow over the edge of the view that a hit came through: left, right, top, bottom.</summary>
    public static readonly Sprite[] GolpeBordes =
        { Sprite.Get("golpeIzquierda"), Sprite.Get("golpeDerecha"), Sprite.Get("golpeArriba"), Sprite.Get("golpeAbajo") };

    /// <summary>The four looks of a player ship type: undamaged, damaged, badly damaged, sunk.</summary>
    public static Sprite[] ShipLooks(int type)
    {
        // A type outside 0 to 9 throws here; there is no fallback look.
        string s = ShipSuffixes[type];
        // Type 1 gives sprFullGoldenHill, sprTocadoGoldenHill, sprTocadisimoGoldenHill and
        // sprMuertoGoldenHill. Callers take the looks by position, so the order from undamaged to
        // sunk must hold.
        return new[] { Sprite.Get("sprFull" + s), Sprite.Get("sprTocado" + s), Sprite.Get("sprTocadisimo" + s), Sprite.Get("sprMuerto" + s) };
    }

    /// <summary>The four looks of an enemy variant: undamaged, hit, badly damaged, wreck.</summary>
    public static Sprite[] EnemyLooks(string suffix)
        => new[] { Sprite.Get("sprFull" + suffix), Sprite.Get("sprTocado" + suffix), Sprite.Get("sprJodido" + suffix), Sprite.Get("sprMuerto" + suffix) };

    /// <summary>Names every sprite once, so the host can check that each has a drawing before the game starts.</summary>
    public static IReadOnlyCollection<Sprite> All
    {
        // Does its work on every read, walking all the assembly's types by reflection, so it suits
        // a check at start-up and not a call made each frame.
        get
        {
            // The returned arrays are dropped: the calls matter only because they ask for names
            // put together at run time, which no static field holds.
            for (int i = 0; i < ShipSuffixes.Length; i++) ShipLooks(i);
            foreach (var s in EnemySuffixes) EnemyLooks(s);
            foreach (var s in BossSuffixes) EnemyLooks(s);
            // The item table names its pictures and stat pictures.
            _ = Items.Catalogo.Todos.Length;
            // Every class of the game that keeps sprites in static fields names them when it is first touched.
            foreach (var type in typeof(Art).Assembly.GetTypes())
            {
                // An open generic type has no single set of static fields, and its class
                // constructor cannot be run, so it is passed over.
                if (type.ContainsGenericParameters) continue;
                // Private fields count too. Inherited statics are not listed, but the class that
                // declares them gets its own turn in the outer loop when it belongs to this
                // assembly.
                foreach (var campo in type.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                {
                    // Only these two exact types set off the constructor. A class that keeps its
                    // sprites solely in a list, a dictionary or a tuple array is not picked up by
                    // this test.
                    if (campo.FieldType != typeof(Sprite) && campo.FieldType != typeof(Sprite[])) continue;
                    // Runs the static initialisers, and with them their Sprite.Get calls. The
                    // runtime does this once per type, so a class already in use is not set up
                    // again.
                    System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                    // One matching field is enough, since the constructor fills all the static
                    // fields of the class together.
                    break;
                }
            }
            // A copy, so sprites named later do not change a collection the caller is still going
            // through.
            return Sprite.All.ToList();
        }
    }
}
