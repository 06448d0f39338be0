using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Enemies;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Dev;

// The second world: stepping out of a blade ship's charge, keeping clear of the serpent's coils and its lunge.
public sealed partial class Autopiloto
{
    /// <summary>A blade ship charging from nearer than this is side-stepped.</summary>
    public float DistanciaEsquiva { get; set; } = 7.5f;

    /// <summary>Distance kept from the serpent: its shots still reach, its coils do not.</summary>
    public float AlcanceSerpiente { get; set; } = 9f;

    /// <summary>Clearance kept from any segment (the boxes are up to 5 units long).</summary>
    public float HolguraSerpiente { get; set; } = 4.5f;

    /// <summary>Distance kept from the fire ship: near the reach of the broadsides, with time to see its shots come.</summary>
    public float AlcanceFuego { get; set; } = 9.5f;

    private float AlcanceContra(Scene scene)
    {
        var all = scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].ActiveInHierarchy) continue;
            if (all[i].Tag == "Serpiente") return AlcanceSerpiente;
            if (all[i].Tag == "BarcoFuego") return AlcanceFuego;
        }
        return Alcance;
    }

    // Sets a steering that gets out of harm's way; false when nothing threatens.
    private bool Esquivar(Scene scene, Vector2 yo, Input input)
    {
        var empuje = Vector2.Zero;
        bool urgente = false, serpiente = false, fuego = false;
        var all = scene.Entities;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (!e.ActiveInHierarchy || e.RemovalPending) continue;
            if (e.Tag == "Cuchillas") empuje += Carga(e, yo, ref urgente);
            else if (e.Tag == "Serpiente")
            {
                serpiente = true;
                empuje += Anillos(e, yo, ref urgente);
            }
            else if (e.Tag == "BarcoFuego") fuego = true;
        }
        // The fire ship's shots come fast and in numbers: step out of the way of those about to hit.
        if (fuego)
        {
            var velocidadPropia = scene.FindWithTag("Player")?.Body?.Velocity ?? Vector2.Zero;
            for (int i = 0; i < all.Count; i++)
            {
                var e = all[i];
                if (!e.ActiveInHierarchy || e.RemovalPending || e.Body == null || e.GetComponent<BalaEnemiga>() == null) continue;
                empuje += Disparo(e, yo, velocidadPropia, ref urgente);
            }
        }
        // Pinned against the edge of the sea the coils close round the ship: keep away from it.
        if (serpiente) empuje += LejosDelBorde(yo);
        if (empuje == Vector2.Zero) return false;
        // Half-way through laying a broadside, only a close call breaks it off.
        if (_fase != Fase.Caza && !urgente) return false;
        _fase = Fase.Caza;
        input.SetMoveAxis(DentroDelMar(yo, Vector2.Normalize(empuje)));
        return true;
    }

    // A blade ship coming at the ship: step across its course, to the side the ship is already on.
    private Vector2 Carga(Entity e, Vector2 yo, ref bool urgente)
    {
        var c = e.GetComponent<Cuchillas>();
        if (c == null || c.muerto || !c.atacar || Controller.vuduFear || c.rb2d == null) return Vector2.Zero;
        var q = e.Transform.Position;
        var d = yo - new Vector2(q.X, q.Y);
        float dist = d.Length();
        var v = c.rb2d.Velocity;
        if (dist > DistanciaEsquiva || dist < 1e-3f || v.LengthSquared() < 0.01f) return Vector2.Zero;
        var vu = Vector2.Normalize(v);
        if (Vector2.Dot(vu, d / dist) < 0.4f) return Vector2.Zero;
        var lado = new Vector2(-vu.Y, vu.X);
        if (Vector2.Dot(lado, d) < 0) lado = -lado;
        if (dist < 5f) urgente = true;
        return lado * (DistanciaEsquiva + 1f - dist);
    }

    /// <summary>How far ahead an enemy shot's course is read, and how near a pass counts as a hit.</summary>
    public float HorizonteDisparo { get; set; } = 0.7f;
    public float RadioPeligro { get; set; } = 1.3f;

    // The closest pass of a shot on its present course; a near one is stepped away from, across its flight.
    private Vector2 Disparo(Entity e, Vector2 yo, Vector2 velocidadPropia, ref bool urgente)
    {
        var q = e.Transform.Position;
        var r = new Vector2(q.X, q.Y) - yo;
        var v = e.Body!.Velocity - velocidadPropia;
        float vv = v.LengthSquared();
        if (vv < 0.01f) return Vector2.Zero;
        float t = -Vector2.Dot(r, v) / vv;
        if (t < 0f || t > HorizonteDisparo) return Vector2.Zero;
        var paso = r + v * t;
        float d = paso.Length();
        float radio = e.Tag == "BalaGigante" ? RadioPeligro + 0.3f : RadioPeligro;
        if (d > radio) return Vector2.Zero;
        var vu = Vector2.Normalize(e.Body.Velocity);
        var lado = new Vector2(-vu.Y, vu.X);
        // Away from the side it will pass on.
        if (Vector2.Dot(lado, paso) > 0) lado = -lado;
        urgente = true;
        return lado * (radio + 1f - d) * (1f + HorizonteDisparo - t) * 3f;
    }

    // A segment too close pushes the ship away; a lunging head is side-stepped like a blade ship.
    private Vector2 Anillos(Entity e, Vector2 yo, ref bool urgente)
    {
        var s = e.GetComponent<SerpienteComponente>();
        if (s == null || s.rb2d == null) return Vector2.Zero;
        var q = e.Transform.Position;
        var d = yo - new Vector2(q.X, q.Y);
        float dist = d.Length();
        if (dist < 1e-3f) return Vector2.Zero;
        var fuerza = Vector2.Zero;
        if (s.EsCabeza && (s.atacar || s.timer > s.maxTemp - 0.3f) && dist < 10f)
        {
            var v = s.rb2d.Velocity;
            if (v.LengthSquared() > 0.01f)
            {
                var vu = Vector2.Normalize(v);
                var lado = new Vector2(-vu.Y, vu.X);
                if (Vector2.Dot(lado, d) < 0) lado = -lado;
                fuerza += lado * 2f * (11f - dist);
                if (dist < 7f) urgente = true;
            }
        }
        if (dist < HolguraSerpiente)
        {
            fuerza += d / dist * 2f * (HolguraSerpiente + 0.5f - dist);
            urgente = true;
        }
        return fuerza;
    }

    /// <summary>Distance from the edge of the sailing area inside which the ship heads back to open water.</summary>
    public float MargenBorde { get; set; } = 9f;

    /// <summary>The same distance in a fight with a world-1 boss, which circles the ship over the whole sea.</summary>
    public float MargenBordeJefe { get; set; } = 4f;

    private Vector2 LejosDelBorde(Vector2 yo) => LejosDelBorde(yo, MargenBorde);

    private static Vector2 LejosDelBorde(Vector2 yo, float margen)
    {
        var f = Vector2.Zero;
        float dx = Jugador.LimiteX - MathF.Abs(yo.X), dy = Jugador.LimiteY - MathF.Abs(yo.Y);
        if (dx < margen) f.X = -MathF.Sign(yo.X) * (margen - dx);
        if (dy < margen) f.Y = -MathF.Sign(yo.Y) * (margen - dy);
        return f;
    }

    /// <summary>Frames the pilot keeps heading for open water once a target lies beyond the edge.</summary>
    public int FramesHaciaDentro { get; set; } = 60;

    private int _haciaDentro;

    // A target beyond the edge of the sailing area cannot be closed on from the edge: enemies follow the ship, so
    // head back to open water and let them come; a pickup out there is left. The way back is held for a while: turned
    // round as soon as the ship is a little way in, it would sail to and fro at the edge while a ship circling it
    // there stays out of reach.
    private Vector2 HaciaAlcanzable(Vector2 yo, Vector2 objetivo, Vector2 hacia)
    {
        bool fueraX = MathF.Abs(objetivo.X) > Jugador.LimiteX && MathF.Abs(yo.X) > Jugador.LimiteX - 3f && MathF.Sign(hacia.X) == MathF.Sign(yo.X);
        bool fueraY = MathF.Abs(objetivo.Y) > Jugador.LimiteY && MathF.Abs(yo.Y) > Jugador.LimiteY - 3f && MathF.Sign(hacia.Y) == MathF.Sign(yo.Y);
        if (fueraX || fueraY)
        {
            _framesRecogiendo = MaxFramesRecogiendo;
            _haciaDentro = FramesHaciaDentro;
        }
        if (_haciaDentro <= 0) return hacia;
        _haciaDentro--;
        return yo.LengthSquared() > 1f ? -Vector2.Normalize(yo) : hacia;
    }

    // Along the edge of the sailing area a push outward is turned along the edge instead.
    private static Vector2 DentroDelMar(Vector2 yo, Vector2 rumbo)
    {
        const float margen = 2f;
        var r = rumbo;
        if ((yo.X > Jugador.LimiteX - margen && r.X > 0) || (yo.X < -Jugador.LimiteX + margen && r.X < 0))
            r = new Vector2(0, r.Y == 0 ? -MathF.Sign(yo.Y) - (yo.Y == 0 ? 1 : 0) : MathF.Sign(r.Y));
        if ((yo.Y > Jugador.LimiteY - margen && r.Y > 0) || (yo.Y < -Jugador.LimiteY + margen && r.Y < 0))
            r = new Vector2(r.X == 0 ? -MathF.Sign(yo.X) - (yo.X == 0 ? 1 : 0) : MathF.Sign(r.X), 0);
        return r == Vector2.Zero ? -Vector2.Normalize(yo + new Vector2(0.1f, 0.1f)) : Vector2.Normalize(r);
    }
}
