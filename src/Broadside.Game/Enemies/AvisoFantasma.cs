using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Enemies;

/// <summary>
/// The ghost's warning: for the last second before its barrage a red ring pulses round the hull, and its marker
/// flashes if it is out of sight. Nothing here changes what the ghost does; it runs through a pause, as the ghost's
/// cycle does.
/// </summary>
public sealed class AvisoFantasma : Behaviour
{
    /// <summary>Pulses a second, and how far the ring swells in each.</summary>
    public const float Pulsos = 4f, Crecer = 0.35f;

    [FilledByHooks]
    public BarcoFantasma? fantasma;
    /// <summary>Scene data: the ring's drawing, on a child of the ghost.</summary>
    public SpriteRenderer? anillo;
    /// <summary>The warning is showing.</summary>
    public bool avisando;
    private float _t;

    public override void OnCreate() => fantasma = Entity.GetComponent<BarcoFantasma>();

    public override void OnUpdate()
    {
        bool ahora = fantasma != null && fantasma.AvisoRafaga;
        if (ahora && !avisando)
        {
            _t = 0f;
            Indicadores.Destellar(fantasma!.indicador);
        }
        avisando = ahora;
        if (anillo == null) return;
        anillo.Enabled = ahora;
        if (!ahora) return;
        _t += Time.DeltaTime;
        float fase = _t * Pulsos % 1f;
        float s = 1f + Crecer * fase;
        anillo.Entity.Transform.LocalScale = new Vector2(s, s);
        // Each pulse starts bright and fades as it swells, growing stronger towards the barrage.
        float fuerza = 0.55f + 0.45f * Math.Min(_t / BarcoFantasma.AntelacionAviso, 1f);
        anillo.Color = anillo.Color.WithAlpha(fuerza * (1f - 0.7f * fase));
    }
}
