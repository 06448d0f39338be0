using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Enemies;
using Broadside.Game.Shared;

namespace Broadside.Game.Run;

/// <summary>One hint: its name in the host's settings, its two texts and whether it ends with its moment.</summary>
public sealed record Consejo(string Nombre, string Español, string Ingles, bool Breve)
{
    /// <summary>The trace line, made once.</summary>
    public string Traza { get; } = "hint " + Nombre;
}

/// <summary>
/// Coaching for a new player: each hint shows once, at the moment it matters, in a strip clear of the ship and the
/// controls, and never again for this player (the host remembers which were shown). Which hint is due is read from
/// the run as it is; a hint never pauses the game, and hides while a screen covers the sea.
/// </summary>
public class Consejos : Behaviour
{
    public const int Marcadores = 0, Andanada = 1, Quieto = 2, Siguiente = 3, Cofre = 4, Tienda = 5, Jefe = 6;

    /// <summary>Every hint; while two are due, the one listed first shows first.</summary>
    public static readonly Consejo[] Todos =
    {
        new("markers", "Las flechas del borde señalan barcos que no ves: síguelas", "The arrows at the edge point at ships out of sight: follow them", false),
        new("broadside", "Disparas por los dos costados: ponte de lado al enemigo", "Your cannons fire from both sides: turn side-on to the enemy", false),
        new("atrest", "Parado, el barco dispara recto hacia sus costados", "At rest, your ship fires straight out of its sides", false),
        new("nextround", "Ronda superada: pulsa «Siguiente ronda» cuando estés listo", "Round cleared: press “Next round” when you are ready", true),
        new("chest", "Un cofre: elige uno de los dos objetos", "A chest: pick one of the two items", true),
        new("shop", "Llega un mercader: párate a su lado para abrir su tienda", "A merchant is coming: stop beside it to open its shop", true),
        new("boss", "¡Llega un jefe! Esquiva sus disparos y atácalo de lado", "A boss is coming! Dodge its shots and strike it side-on", false),
    };

    /// <summary>The order in which due hints are looked at: the screens first, then the sea.</summary>
    private static readonly int[] Orden = { Cofre, Siguiente, Tienda, Jefe, Marcadores, Andanada, Quieto };

    // The ships a broadside is meant for (the merchant is none of them).
    private static readonly string[] Enemigos =
        { "EnemigoNormal", "EnemigoRapido", "EnemigoVida", "EnemyDamage", "EnemigoDificil", "Luces", "Bombas", "Cuchillas", "Serpiente", "BarcoFuego" };

    public const int FramesVisible = 420, FramesFundido = 20;

    public Controller? scriptController;
    /// <summary>The strip (shown while a hint is up), its backing and its text.</summary>
    public Entity? caja;
    public UiImage? fondo;
    public UiText? texto;
    /// <summary>Screens that cover the sea: a hint waits hidden while one is up.</summary>
    public Entity?[] tapas = Array.Empty<Entity?>();
    /// <summary>Where the strip sits (canvas offset from the bottom centre) and its size, for the chest's hint apart.</summary>
    public System.Numerics.Vector2 posicion, posicionCofre, tamaño, tamañoCofre;
    /// <summary>The text's margin at each end of the strip, and the backing's alpha once faded in.</summary>
    public float margenTexto, alfaFondo;

    [FilledByHooks]
    public Entity? player;
    /// <summary>The hint up now (-1: none) and the frames it has been up.</summary>
    public int actual = -1;
    public int frames;
    private int _disparos;

    public override void OnCreate() => player = FindWithTag("Player");

    public override void OnStart()
    {
        _disparos = Controller.shoots;
        caja?.SetActive(false);
    }

    public override void OnUpdate()
    {
        bool disparo = Controller.shoots != _disparos;
        _disparos = Controller.shoots;
        bool tapado = Tapado();
        if (actual >= 0)
        {
            if (caja != null && caja.ActiveSelf == tapado) caja.SetActive(!tapado);
            if (tapado) return;
            // A hint about a screen goes when the screen does.
            if (Todos[actual].Breve && !Debido(actual, false) && frames < FramesVisible - FramesFundido) frames = FramesVisible - FramesFundido;
            frames++;
            if (frames >= FramesVisible)
            {
                actual = -1;
                caja?.SetActive(false);
                return;
            }
            Fundido();
            return;
        }
        if (tapado) return;
        var ajustes = Services.Settings;
        for (int k = 0; k < Orden.Length; k++)
        {
            int c = Orden[k];
            if (ajustes.HintSeen(Todos[c].Nombre) || !Debido(c, disparo)) continue;
            Mostrar(c);
            return;
        }
    }

    private bool Tapado()
    {
        for (int i = 0; i < tapas.Length; i++)
            if (tapas[i] is { } t && t.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Whether the moment of a hint is now, read from the run as it stands.</summary>
    public bool Debido(int consejo, bool disparo)
    {
        var c = scriptController;
        switch (consejo)
        {
            case Cofre:
                return c?.obj != null && c.obj.ActiveInHierarchy;
            case Siguiente:
                return !Controller.pausa && c?.siguienteBtn != null && c.siguienteBtn.ActiveInHierarchy;
            case Tienda:
                return !Controller.pausa && Controller.rondaTerminada && c != null && c.desactivarSiguiente && !BarcoMercante.terminado;
            case Jefe:
                return !Controller.pausa && ((Controller.boss1 && !Controller.boss1Muerto) || (Controller.boss2 && !Controller.boss2Muerto));
            case Marcadores:
                return EnJuego() && HayMarcador();
            case Andanada:
                return EnJuego() && HayEnemigoALaVista();
            case Quieto:
                // After the broadside hint, at the player's next firing.
                return EnJuego() && disparo && Services.Settings.HintSeen(Todos[Andanada].Nombre);
            default:
                return false;
        }
    }

    private static bool EnJuego() => !Controller.pausa && !Controller.rondaTerminada;

    private bool HayMarcador()
    {
        var all = Scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.ActiveSelf && e.Name == "Indicador" && e.ActiveInHierarchy) return true;
        }
        return false;
    }

    private bool HayEnemigoALaVista()
    {
        if (player == null || !Entity.Exists(player)) return false;
        var p = player.Transform.Position;
        var all = Scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (!e.ActiveSelf || !EsEnemigo(e.Tag)) continue;
            var q = e.Transform.Position;
            if (!Indicadores.Posicion(p, q, out _) && e.ActiveInHierarchy) return true;
        }
        return false;
    }

    private static bool EsEnemigo(string? tag)
    {
        if (tag == null) return false;
        for (int i = 0; i < Enemigos.Length; i++) if (tag == Enemigos[i]) return true;
        return false;
    }

    private void Mostrar(int c)
    {
        actual = c;
        frames = 0;
        var consejo = Todos[c];
        Services.Settings.MarkHintSeen(consejo.Nombre);
        if (texto != null) texto.Text = Idioma.Texto(Controller.idioma, consejo.Español, consejo.Ingles);
        if (caja?.Rect is { } r)
        {
            (r.Position, r.Size) = c == Cofre ? (posicionCofre, tamañoCofre) : (posicion, tamaño);
            // A margin each side, so a long line wraps before it meets the strip's ends.
            if (texto?.Entity.Rect is { } t) t.Size = r.Size - new System.Numerics.Vector2(margenTexto * 2, 0);
        }
        caja?.SetActive(true);
        Fundido();
        Scene.Runtime.Trace(consejo.Traza);
    }

    // In over the first frames, out over the last: a step a frame, as the game's other fades.
    private void Fundido()
    {
        float a = Math.Clamp(Math.Min(frames + 1, FramesVisible - frames) / (float)FramesFundido, 0f, 1f);
        if (fondo != null) fondo.Color = fondo.Color.WithAlpha(a * alfaFondo);
        if (texto != null) texto.Color = texto.Color.WithAlpha(a);
    }
}
