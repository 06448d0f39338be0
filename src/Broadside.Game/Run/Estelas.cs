using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Run;

/// <summary>
/// The foam that ships leave behind: patches made once and reused oldest first, each spreading and fading over its
/// short life. The ships' <see cref="Estela"/> drop them; nothing here changes the game.
/// </summary>
public sealed class Estelas : Behaviour
{
    /// <summary>Patches of a fight's pool: enough for every ship of a busy round at full speed.</summary>
    public const int Parches = 192;
    public const float Vida = 0.9f;

    [OptionalReference]
    public Sprite? dibujo;
    public int orden;
    /// <summary>How many patches the pool makes (set before the scene starts).</summary>
    public int parches = Parches;
    /// <summary>False away from a run (the menu), where the run's pause flag means nothing.</summary>
    public bool sigueLaPausa = true;

    private SpriteRenderer[] _sr = Array.Empty<SpriteRenderer>();
    private float[] _t = Array.Empty<float>(), _ancho = Array.Empty<float>(), _fuerza = Array.Empty<float>();
    private int _siguiente;

    public override void OnCreate()
    {
        int n = Math.Max(parches, 1);
        _sr = new SpriteRenderer[n];
        _t = new float[n];
        _ancho = new float[n];
        _fuerza = new float[n];
        for (int i = 0; i < n; i++)
        {
            var e = Scene.CreateEntity("Espuma", Entity);
            var sr = e.AddComponent<SpriteRenderer>();
            sr.Sprite = dibujo;
            sr.Order = orden;
            sr.Enabled = false;
            _sr[i] = sr;
        }
    }

    /// <summary>Patches now showing (tests).</summary>
    public int Visibles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sr.Length; i++)
                if (_sr[i] != null && _sr[i].Enabled) n++;
            return n;
        }
    }

    /// <summary>Drops a patch at a point; <paramref name="fuerza"/> (0..1) is how strongly it shows.</summary>
    public void Soltar(Vector3 donde, float ancho, float fuerza)
    {
        int i = _siguiente;
        if (_sr.Length == 0) return;
        _siguiente = (_siguiente + 1) % _sr.Length;
        var sr = _sr[i];
        if (sr == null) return;
        sr.Sprite ??= dibujo;
        sr.Order = orden;
        sr.Entity.Transform.Position = donde;
        // Each patch turned its own way (the golden angle apart), so the foam's flecks never line up in a row.
        sr.Entity.Transform.Rotation = i * 137.5f;
        // A patch reused from wherever it last lay: drawn at its new place at once, not swept across the sea to it.
        sr.Entity.Transform.SnapDrawnPose();
        _t[i] = 0f;
        _ancho[i] = ancho;
        _fuerza[i] = fuerza;
        sr.Enabled = true;
        Mirar(i);
    }

    public override void OnUpdate()
    {
        if (sigueLaPausa && Controller.pausa) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _sr.Length; i++)
        {
            var sr = _sr[i];
            if (!sr.Enabled) continue;
            _t[i] += dt;
            if (_t[i] >= Vida)
            {
                sr.Enabled = false;
                continue;
            }
            Mirar(i);
        }
    }

    private void Mirar(int i)
    {
        float k = _t[i] / Vida, s = _ancho[i] * (0.55f + 0.9f * k), f = 1f - k;
        _sr[i].Entity.Transform.LocalScale = new Vector2(s, s);
        _sr[i].Color = Color.White.WithAlpha(0.8f * _fuerza[i] * f);
    }
}

/// <summary>
/// Drops the wake of a moving ship: a patch of foam every stretch it sails, at its stern, so the wake is as long as
/// the ship is fast. None at rest, none while the game is paused, none while the ship has faded from sight (the
/// ghost), so foam never gives away a ship that cannot be seen; it comes back with the ship as it fades in.
/// </summary>
public sealed class Estela : Behaviour
{
    /// <summary>Distance sailed between two patches, and the speed at which the wake shows fully.</summary>
    public const float Paso = 0.16f, VelocidadPlena = 4f;
    /// <summary>Below this speed (units a second) the ship is at rest; above the jump, it was placed, not sailed.</summary>
    public const float Reposo = 0.25f, Salto = 2f;

    /// <summary>From the ship's centre to its stern, and the patches' size.</summary>
    public float popa = 0.6f, ancho = 1f;

    [FilledByHooks]
    public Estelas? estelas;
    [OptionalReference]
    public Enemies.SerpienteComponente? segmento;
    /// <summary>The ship's own drawing: its alpha is how much of the wake shows.</summary>
    [FilledByHooks]
    public SpriteRenderer? casco;
    private Vector3 _antes;
    private bool _tiene;
    private float _recorrido;

    public override void OnStart()
    {
        estelas = Scene.FindBehaviour<Estelas>();
        segmento = Entity.GetComponent<Enemies.SerpienteComponente>();
        casco = Entity.GetComponent<SpriteRenderer>();
        _antes = Transform.Position;
        _tiene = true;
    }

    public override void OnUpdate()
    {
        if (estelas is { sigueLaPausa: true } && Controller.pausa) return;
        var p = Transform.Position;
        if (!_tiene)
        {
            _antes = p;
            _tiene = true;
            return;
        }
        var d = new Vector2(p.X - _antes.X, p.Y - _antes.Y);
        _antes = p;
        float paso = d.Length(), dt = Time.DeltaTime;
        // A serpent's coils follow in the wake of its head.
        bool sigue = segmento != null && Entity.Exists(segmento.comp_anterior);
        // The alpha may run past 1 while fading in, and below 0 while faded out.
        float visto = casco != null ? Math.Min(casco.Color.A, 1f) : 1f;
        if (estelas == null || sigue || visto <= 0f || dt <= 0f || paso > Salto || paso < Reposo * dt)
        {
            _recorrido = 0f;
            return;
        }
        _recorrido += paso;
        if (_recorrido < Paso) return;
        _recorrido -= Paso;
        float velocidad = paso / dt;
        var atras = d / paso * popa;
        estelas.Soltar(new Vector3(p.X - atras.X, p.Y - atras.Y, 0f), ancho, visto * Math.Clamp(velocidad / VelocidadPlena, 0.35f, 1f));
    }
}
