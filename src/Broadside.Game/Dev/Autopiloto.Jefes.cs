using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Player;

namespace Broadside.Game.Dev;

// The bosses: a boss fires rings of eight along the axes and diagonals, so the pilot keeps to the middle of one
// of the eight gaps between those lines, close enough to hit and never so far from the ice ship that a cage falls;
// caged, it breaks the nearest wall.
public sealed partial class Autopiloto
{
    /// <summary>Tags of the bosses the pilot fights with the ring tactics.</summary>
    public static readonly string[] Jefes = { "BarcoFantasma", "BarcoHielo" };

    /// <summary>Distance the pilot keeps from a boss: inside its own range and well inside the ice ship's 10 units.</summary>
    public float DistanciaJefe { get; set; } = 6.5f;

    private enum FaseJefe { Libre, Apuntar, Parar, Fuego }

    private FaseJefe _faseJefe;
    private Vector2 _blanco;

    /// <summary>True when the frame's input was set for a boss fight.</summary>
    private bool PilotarJefe(Scene scene, Input input, Jugador jugador)
    {
        var pj = jugador.Transform.Position;
        var yo = new Vector2(pj.X, pj.Y);
        var jefe = BossVivo(scene, out var velJefe, out float balaJefe, out bool peligro, out float timerJefe, out int anillos);
        var muro = MuroMasCercano(scene, yo, out bool enjaulado);
        if (jefe == null && !enjaulado)
        {
            _faseJefe = FaseJefe.Libre;
            _hueco = -1;
            // A sunk boss's last rings are still on their way.
            int ronda = scene.FindBehaviour<Run.Controller>()?.round ?? 0;
            var esquivaFinal = ronda is 10 or 20 ? Esquivar(scene, yo) : null;
            if (esquivaFinal == null) return false;
            input.SetMoveAxis(esquivaFinal.Value);
            return true;
        }

        switch (_faseJefe)
        {
            case FaseJefe.Apuntar:
                // Side-on to the mark: the broadsides leave square to the heading.
                var hacia = _blanco - yo;
                input.SetMoveAxis(hacia == Vector2.Zero ? Vector2.Zero : Perpendicular(Vector2.Normalize(hacia)));
                _faseJefe = FaseJefe.Parar;
                return true;
            case FaseJefe.Parar:
                input.SetMoveAxis(Vector2.Zero);
                _faseJefe = FaseJefe.Fuego;
                return true;
            case FaseJefe.Fuego:
                input.SetMoveAxis(Vector2.Zero);
                input.PressAction(InputAction.Fire);
                _faseJefe = FaseJefe.Libre;
                return true;
        }

        if (enjaulado && muro != null)
        {
            // The walls' shots cross the cage on straight lines: step off the line of any that is about to arrive.
            var esquiva = Esquivar(scene, yo);
            var m = muro.Value;
            float d = Vector2.Distance(m, yo);
            if (esquiva != null) input.SetMoveAxis(esquiva.Value);
            else if (d > 3f) input.SetMoveAxis(Vector2.Normalize(m - yo));
            else if (jugador.tiempoDisparo <= 0) Apuntar(input, m);
            else input.SetMoveAxis(Vector2.Zero);
            return true;
        }

        var b = jefe!.Value;
        var rel = yo - b;
        float r = rel.Length();
        var sitio = Hueco(b, yo, balaJefe, velJefe.Length(), peligro, timerJefe, anillos);
        float vuelo = r / MathF.Max(jugador.velocidadBala, 1f) + 3f / 60f;
        if (jugador.tiempoDisparo <= 0 && r < 9f && Vector2.Distance(sitio, yo) < 1.5f)
        {
            Apuntar(input, b + velJefe * vuelo);
            return true;
        }
        // Move with the boss (it circles the ship, so both drift together) and towards the middle of the gap; near the
        // edge of the sea, also away from it: pinned there, the ship cannot step off a shot's line.
        var deseo = velJefe + 2.5f * (sitio - yo) + LejosDelBorde(yo, MargenBordeJefe);
        input.SetMoveAxis(deseo.Length() < 1f ? Vector2.Zero : Vector2.Normalize(deseo));
        return true;
    }

    private void Apuntar(Input input, Vector2 blanco)
    {
        _blanco = blanco;
        _faseJefe = FaseJefe.Apuntar;
        input.SetMoveAxis(Vector2.Zero);
    }

    // The spot in the middle of a gap between the ring's lines. The pilot drifts along with the boss (which circles it
    // clockwise, so the pair moves a quarter turn round from the bearing), and a ring seen from a drifting ship is
    // skewed: each line is the shot's velocity less the drift. So every bearing is scored by its angle to the nearest
    // skewed line, and the pilot keeps to the top of one gap. Held still, the pair would drift off the sea; so after
    // every few rings, while no shot is on its way, it moves on to the next gap round, the one whose drift heads
    // back towards the middle of the sea: the pair's course curves round and stays inside.
    private Vector2 Hueco(Vector2 jefe, Vector2 yo, float velocidadBala, float velocidadJefe, bool peligro, float timerJefe, int anillosPorHueco)
    {
        for (int g = 0; g < Grados; g++) _holgura[g] = Holgura(g * (MathF.PI / 180f), velocidadBala, velocidadJefe);
        var rel = yo - jefe;
        int actual = ((int)MathF.Round(MathF.Atan2(rel.Y, rel.X) * (180f / MathF.PI)) % Grados + Grados) % Grados;

        if (timerJefe < _timerJefe - 0.1f) _anillos++;
        _timerJefe = timerJefe;

        if (_hueco < 0 || rel.Length() > Enemy.Alcance + 1f) _hueco = Cima(actual);
        else _hueco = Cima(_hueco);

        // A gap whose drift already heads inwards is kept: every crossing of a line is a risk.
        if (!peligro && _anillos >= anillosPorHueco && HaciaElCentro(jefe, _hueco) < 0.2f)
        {
            _anillos = 0;
            int ccw = Cima((_hueco + 30) % Grados), cw = Cima((_hueco + Grados - 30) % Grados);
            _hueco = HaciaElCentro(jefe, ccw) >= HaciaElCentro(jefe, cw) ? ccw : cw;
        }
        float a = _hueco * (MathF.PI / 180f);
        return jefe + new Vector2(MathF.Cos(a), MathF.Sin(a)) * DistanciaJefe;
    }

    private int _hueco = -1, _anillos;
    private float _timerJefe;

    // How well the drift from a gap's spot heads back to the middle of the sea (1 straight at it, -1 straight away).
    private float HaciaElCentro(Vector2 jefe, int grados)
    {
        float a = grados * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var sitio = jefe + dir * DistanciaJefe;
        var deriva = new Vector2(-dir.Y, dir.X);
        float largo = sitio.Length();
        // Near the middle any way will do; the drift then simply keeps turning.
        if (largo < 8f) return 0f;
        return Vector2.Dot(deriva, -sitio / largo);
    }

    // From a bearing, up the score to the top of its gap.
    private int Cima(int g)
    {
        for (int paso = 0; paso < Grados; paso++)
        {
            int arriba = (g + 1) % Grados, abajo = (g + Grados - 1) % Grados;
            if (_holgura[g] >= _holgura[arriba] && _holgura[g] >= _holgura[abajo]) break;
            g = _holgura[arriba] > _holgura[abajo] ? arriba : abajo;
        }
        return g;
    }

    // A shot about to pass within a hull's reach: the way off its line, or null when none threatens.
    private static Vector2? Esquivar(Scene scene, Vector2 yo)
    {
        Vector2? mejor = null;
        float antes = float.MaxValue;
        var all = scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.Body == null || e.RemovalPending || e.GetComponent<BalaEnemiga>() == null) continue;
            var q = e.Transform.Position;
            var v = e.Body.Velocity;
            float v2 = v.LengthSquared();
            if (v2 < 1e-4f) continue;
            var rel = yo - new Vector2(q.X, q.Y);
            float t = Vector2.Dot(rel, v) / v2;
            if (t < 0f || t > 0.8f || t >= antes) continue;
            var lado = rel - v * t;
            if (lado.Length() > 1.1f) continue;
            antes = t;
            mejor = lado.LengthSquared() > 1e-4f ? Vector2.Normalize(lado) : Vector2.Normalize(new Vector2(-v.Y, v.X));
        }
        return mejor;
    }

    private const int Grados = 360;
    private readonly float[] _holgura = new float[Grados];

    // The smallest angle (radians) between bearing a and the eight lines as they look from a ship drifting with the boss.
    private static float Holgura(float a, float velocidadBala, float velocidadJefe)
    {
        var bearing = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var deriva = new Vector2(-bearing.Y, bearing.X) * velocidadJefe;
        float min = MathF.PI;
        var dirs = Broadside.Game.Enemies.Jefes.DireccionesAnillo;
        for (int k = 0; k < dirs.Length; k++)
        {
            var v = dirs[k] * velocidadBala - deriva;
            float cos = Vector2.Dot(Vector2.Normalize(v), bearing);
            float ang = MathF.Acos(Math.Clamp(cos, -1f, 1f));
            if (ang < min) min = ang;
        }
        return min;
    }

    private static Vector2? BossVivo(Scene scene, out Vector2 velocidad, out float velocidadBala, out bool peligro, out float timer, out int anillos)
    {
        timer = 0f;
        anillos = 1;
        velocidad = Vector2.Zero;
        velocidadBala = 8f;
        peligro = false;
        var all = scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (Array.IndexOf(Jefes, e.Tag) < 0 || !e.ActiveInHierarchy || e.RemovalPending) continue;
            var fantasma = e.GetComponent<BarcoFantasma>();
            var hielo = e.GetComponent<BarcoHielo>();
            if (fantasma is { muerto: true } || hielo is { muerto: true }) continue;
            velocidadBala = fantasma?.balaVelocidad ?? hielo?.balaVelocidad ?? 8f;
            // Just fired (its shots still on their way) or about to fire; the ghost's barrage is one long danger.
            if (fantasma != null)
            {
                peligro = fantasma.modoDisparo == 2 || fantasma.timer < 0.9f || fantasma.tiempoDisparo - fantasma.timer < 0.9f;
                timer = fantasma.timer;
            }
            else if (hielo != null)
            {
                peligro = hielo.timer < 0.6f || hielo.tiempoDisparo - hielo.timer < 0.5f;
                timer = hielo.timer;
                anillos = 2;
            }
            var q = e.Transform.Position;
            velocidad = e.Body?.Velocity ?? Vector2.Zero;
            return new Vector2(q.X, q.Y);
        }
        return null;
    }

    // The middle of the nearest standing wall, and whether the ship is inside the cage at all.
    private static Vector2? MuroMasCercano(Scene scene, Vector2 yo, out bool dentro)
    {
        dentro = false;
        Vector2? mejor = null;
        float dMejor = float.MaxValue;
        var all = scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.Tag != "MuroHielo" || !e.ActiveInHierarchy || e.RemovalPending || e.Transform.ChildCount == 0) continue;
            var c = e.Transform.Position;
            if (MathF.Abs(yo.X - c.X) < Scenes.PlantillasJefes.MitadJaula && MathF.Abs(yo.Y - c.Y) < Scenes.PlantillasJefes.MitadJaula) dentro = true;
            var w = e.Transform.GetChild(0).Position;
            var m = new Vector2(w.X, w.Y);
            float d = Vector2.Distance(m, yo);
            if (d < dMejor) { dMejor = d; mejor = m; }
        }
        return mejor;
    }
}
