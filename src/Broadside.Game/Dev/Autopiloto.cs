using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Items;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Dev;

/// <summary>
/// Scripted play for tests and benchmarks: sails at the nearest enemy, turns it abeam once in range so the
/// broadsides face it (with a lead on its course), fires whenever reloaded and presses the next-round button when it shows.
/// </summary>
public sealed partial class Autopiloto
{
    private readonly Runtime _runtime;

    public Autopiloto(Runtime runtime) => _runtime = runtime;

    /// <summary>Distance at which the pilot stops closing in and fires or circles instead.</summary>
    public float Alcance { get; set; } = 7f;

    /// <summary>Presses the next-round button as soon as it shows.</summary>
    public bool PulsarSiguiente { get; set; } = true;

    /// <summary>Sails over the coins and barrels between rounds.</summary>
    public bool Recoger { get; set; } = true;

    /// <summary>Gives up collecting after this many frames of a break (a pickup out of reach).</summary>
    public int MaxFramesRecogiendo { get; set; } = 60 * 20;

    private int _framesRecogiendo;

    /// <summary>Names of the pickups worth sailing over.</summary>
    public static readonly string[] Botin = { "Moneda", "Barril" };

    /// <summary>Tags of the ships to hunt.</summary>
    public static readonly string[] Enemigos = { "EnemigoNormal", "EnemigoRapido", "EnemigoVida", "EnemyDamage", "EnemigoDificil", "Luces", "Bombas", "Cuchillas", "Serpiente", "BarcoFuego" };

    /// <summary>Sets the input for the next frame.</summary>
    public void Pilotar()
    {
        var scene = _runtime.Scenes.Current;
        if (scene == null) return;
        var input = _runtime.Input;
        var jugador = scene.FindBehaviour<Jugador>();
        if (jugador == null) { input.SetMoveAxis(Vector2.Zero); return; }

        if (Tratos(scene, input)) return;
        if (PilotarJefe(scene, input, jugador)) return;

        var p = jugador.Transform.Position;
        var yo = new Vector2(p.X, p.Y);
        var objetivo = MasCercano(scene, yo, Enemigos, out float distancia, out var velocidadObjetivo);
        if (objetivo == null)
        {
            _fase = Fase.Caza;
            // Nothing to fight: pick up what lies on the sea, then start the next round.
            var botin = Recoger ? MasCercano(scene, yo, Botin, out _, out _) : null;
            if (botin != null && _framesRecogiendo++ < MaxFramesRecogiendo)
            {
                input.SetMoveAxis(HaciaAlcanzable(yo, botin.Value, Vector2.Normalize(botin.Value - yo)));
                return;
            }
            input.SetMoveAxis(Vector2.Zero);
            if (PulsarSiguiente && !Controller.pausa)
            {
                var sig = scene.FindWithTag("BtnSiguiente");
                if (sig != null && sig.GetComponent<UiButton>()!.Click()) _framesRecogiendo = 0;
            }
            return;
        }
        // Rams and the serpent's coils come first, unless a broadside is already being laid.
        if (Esquivar(scene, yo, input)) return;
        switch (_fase)
        {
            case Fase.Apuntar:
                // Turn side-on to where the target will be when the shot gets there.
                float vuelo = distancia / MathF.Max(jugador.velocidadBala, 1f) + 3f / 60f;
                var futuro = objetivo.Value + velocidadObjetivo * vuelo - yo;
                input.SetMoveAxis(futuro == Vector2.Zero ? Vector2.Zero : Perpendicular(Vector2.Normalize(futuro)));
                _fase = Fase.Parar;
                return;
            case Fase.Parar:
                // A ship at rest fires its shots straight out of its sides.
                input.SetMoveAxis(Vector2.Zero);
                _fase = Fase.Fuego;
                return;
            case Fase.Fuego:
                input.SetMoveAxis(Vector2.Zero);
                input.PressAction(InputAction.Fire);
                _fase = Fase.Caza;
                return;
        }
        var hacia = Vector2.Normalize(objetivo.Value - yo);
        if (distancia > AlcanceAhora(AlcanceContra(scene)))
        {
            input.SetMoveAxis(HaciaAlcanzable(yo, objetivo.Value, hacia));
            return;
        }
        if (jugador.tiempoDisparo <= 0)
        {
            _fase = Fase.Apuntar;
            input.SetMoveAxis(Vector2.Zero);
            return;
        }
        // Reloading: circle the target.
        input.SetMoveAxis(Perpendicular(hacia));
    }

    /// <summary>Takes the first offer of a reward chest.</summary>
    public bool ElegirCofre { get; set; } = true;

    /// <summary>Waits for the merchant and buys the first item it can afford.</summary>
    public bool Comprar { get; set; } = true;

    /// <summary>Items taken from chests and bought from merchants, by round.</summary>
    public List<(int Round, string Item, bool Bought)> Historial { get; } = new();

    private int _rondaComprada = -1, _rondaCerrada = -1, _esperaMercante, _espera;
    private Scene? _escenaTratos;

    /// <summary>Frames the pilot looks at a chest or a shop before it chooses, as a player would.</summary>
    public int Reflexion { get; set; } = 90;

    // Counts the frames spent looking; true once the pilot has looked long enough.
    private bool Mirado()
    {
        if (_espera++ < Reflexion) return false;
        _espera = 0;
        return true;
    }

    // The chest and the merchant between rounds; true when the frame was spent on them.
    private bool Tratos(Scene scene, Input input)
    {
        var controller = scene.FindBehaviour<Controller>();
        int ronda = controller?.round ?? 0;
        // A new run (a new scene) starts its rounds again: what was bought or closed belongs to the old one.
        if (!ReferenceEquals(scene, _escenaTratos))
        {
            _escenaTratos = scene;
            _rondaComprada = _rondaCerrada = -1;
        }
        var cofre = scene.FindByName("Cofre");
        if (cofre != null && cofre.ActiveInHierarchy)
        {
            input.SetMoveAxis(Vector2.Zero);
            if (!ElegirCofre || !Mirado()) return true;
            foreach (var b in scene.FindBehaviours<BotonObj>())
            {
                if (!b.Entity.ActiveInHierarchy) continue;
                Historial.Add((ronda, b.textObj?.Text ?? "", false));
                b.Entity.GetComponent<UiButton>()?.Click();
                break;
            }
            return true;
        }
        // The next round waits until the shop has been opened and closed: the pilot always does both, buying first
        // when it may.
        var tienda = scene.FindByName("Tienda");
        if (tienda != null && tienda.ActiveInHierarchy)
        {
            input.SetMoveAxis(Vector2.Zero);
            if (!Mirado()) return true;
            if (Comprar && _rondaComprada != ronda)
            {
                _rondaComprada = ronda;
                foreach (var c in scene.FindBehaviours<ComprarObj>())
                {
                    var boton = c.Entity.GetComponent<UiButton>();
                    if (boton == null || !boton.Interactable || !c.Entity.ActiveInHierarchy) continue;
                    string nombre = c.textObj?.Text ?? "";
                    if (boton.Click()) Historial.Add((ronda, nombre, true));
                    break;
                }
                return true;
            }
            _rondaCerrada = ronda;
            scene.FindBehaviour<CloseBtn>()?.Entity.GetComponent<UiButton>()?.Click();
            return true;
        }
        var botonTienda = scene.FindByName("BotonTienda");
        if (botonTienda != null && botonTienda.ActiveInHierarchy && _rondaCerrada != ronda)
        {
            input.SetMoveAxis(Vector2.Zero);
            botonTienda.GetComponent<UiButton>()?.Click();
            return true;
        }
        // The merchant comes alongside only to a ship at rest, and a slow ship's merchant hardly moves (or not at
        // all): sail up to it, then wait still until the shop opens.
        var mercante = scene.FindWithTag("Mercante");
        var jugador = scene.FindBehaviour<Jugador>();
        if (_rondaCerrada != ronda && mercante != null && jugador != null && Controller.rondaTerminada && !Enemies.BarcoMercante.terminado)
        {
            var m = mercante.Transform.Position - jugador.Transform.Position;
            var hacia = new Vector2(m.X, m.Y);
            float lejos = hacia.Length();
            input.SetMoveAxis(lejos > Enemies.BarcoMercante.Alcance * 0.8f ? hacia / lejos : Vector2.Zero);
            _esperaMercante++;
            return true;
        }
        _esperaMercante = 0;
        return false;
    }

    /// <summary>Frames without a kill after which the pilot closes in to break an orbit that hits nothing.</summary>
    public int FramesSinProgreso { get; set; } = 60 * 20;

    private int _ultimasBajas = -1, _sinBajas;

    // A pilot circling a bunch at exactly its range can orbit for ever; without kills it comes ever closer.
    private float AlcanceAhora(float alcance)
    {
        if (Controller.killCount != _ultimasBajas)
        {
            _ultimasBajas = Controller.killCount;
            _sinBajas = 0;
        }
        else if (!Controller.pausa) _sinBajas++;
        // Bosses have ranges of their own, kept as the boss tactics set them.
        if (_sinBajas < FramesSinProgreso || alcance != Alcance) return alcance;
        // Steps of 1.5 units every further stretch without a kill, down to point-blank, then back out again.
        int paso = (_sinBajas / FramesSinProgreso) % 4;
        return MathF.Max(2.5f, alcance - 1.5f * paso);
    }

    private enum Fase { Caza, Apuntar, Parar, Fuego }

    private Fase _fase;

    private static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    private static Vector2? MasCercano(Scene scene, Vector2 desde, string[] nombres, out float distancia, out Vector2 velocidad)
    {
        distancia = float.MaxValue;
        velocidad = Vector2.Zero;
        Vector2? mejor = null;
        var all = scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if ((Array.IndexOf(nombres, e.Tag) < 0 && Array.IndexOf(nombres, e.Name) < 0) || !e.ActiveInHierarchy) continue;
            var q = e.Transform.Position;
            var d = Vector2.Distance(desde, new Vector2(q.X, q.Y));
            if (d < distancia)
            {
                distancia = d;
                mejor = new Vector2(q.X, q.Y);
                velocidad = e.Body?.Velocity ?? Vector2.Zero;
            }
        }
        return mejor;
    }
}
