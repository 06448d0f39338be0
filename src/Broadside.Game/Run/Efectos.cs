using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Run;

/// <summary>Look of a short effect: it swells and fades over its half second.</summary>
public sealed class EfectoVisual : Behaviour
{
    public float Duracion = 0.5f;
    public float EscalaInicial = 0.6f, EscalaFinal = 1.25f;
    private float _t;
    private SpriteRenderer? _sr;

    public override void OnCreate() => _sr = Entity.GetComponent<SpriteRenderer>();

    public override void OnUpdate()
    {
        if (Controller.pausa) return;
        _t += Time.DeltaTime;
        float k = Math.Clamp(_t / Duracion, 0f, 1f);
        float s = EscalaInicial + (EscalaFinal - EscalaInicial) * MathF.Sqrt(k);
        Transform.LocalScale = new Vector2(s, s);
        if (_sr != null) _sr.Color = _sr.Color.WithAlpha(1f - k * k);
    }
}

/// <summary>The sea's gentle drift: the wave pattern slides slowly under the ships.</summary>
public sealed class Oleaje : Behaviour
{
    private SpriteRenderer? _sr;
    private float _t;

    public override void OnCreate() => _sr = Entity.GetComponent<SpriteRenderer>();

    public override void OnUpdate()
    {
        if (_sr == null) return;
        _t += Time.DeltaTime;
        _sr.TileOffset = new Vector2(MathF.Sin(_t * 0.25f) * 0.35f + _t * 0.04f, MathF.Cos(_t * 0.18f) * 0.25f);
    }
}

/// <summary>
/// Keeps the sea's loop playing while the controller's own source is enabled (the mute switch turns it off), and
/// the boss tune in its place while a boss is alive.
/// </summary>
public sealed class MusicaMar : Behaviour
{
    public AudioSource? fuente;
    // The menu plays its own tune only.
    [OptionalReference]
    public AudioSource? fuenteJefe;

    public override void OnUpdate()
    {
        if (fuente == null) return;
        bool jefe = fuenteJefe != null && (!Run.Controller.boss1Muerto || !Run.Controller.boss2Muerto);
        if (fuenteJefe != null)
        {
            fuenteJefe.Enabled = fuente.Enabled;
            Sonar(fuenteJefe, jefe);
        }
        Sonar(fuente, !jefe);
    }

    private static void Sonar(AudioSource s, bool sonar)
    {
        sonar &= s.Enabled;
        if (sonar && !s.IsPlayingLoop) s.Play();
        else if (!sonar && s.IsPlayingLoop) s.Stop();
    }
}

/// <summary>Plays the effect's own sound once as it appears, unless the game is muted.</summary>
public sealed class SonidoEfecto : Behaviour
{
    public override void OnCreate()
    {
        if (Controller.muteGame == 0) Entity.GetComponent<AudioSource>()?.Play();
    }
}

/// <summary>The click of every button of the scene, silenced by the mute flag like every other sound.</summary>
public sealed class SonidoClick : Behaviour
{
    private AudioSource? _fuente;

    public override void OnCreate()
    {
        _fuente = Entity.GetComponent<AudioSource>();
        Scene.Ui.Clicked += Sonar;
    }

    private void Sonar(Broadside.Engine.UI.UiButton _)
    {
        if (Controller.muteGame == 0) _fuente?.Play();
    }
}
