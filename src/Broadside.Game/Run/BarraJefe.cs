using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Enemies;
using Broadside.Game.Menus;

namespace Broadside.Game.Run;

/// <summary>
/// The life of the boss in play, as a bar under the round's counters with the boss's name from its banner: the ghost,
/// the ice ship, the fire ship, or the serpent with the life of all its segments together. Hidden while no boss is
/// afloat and once it is sunk.
/// </summary>
public sealed class BarraJefe : Behaviour
{
    /// <summary>Frames between two looks for a boss while none is in play.</summary>
    public const int Busqueda = 15;

    /// <summary>Scene data: the bar's whole panel, its fill (stretched from the left) and the name on it.</summary>
    public Entity? panel;
    public RectTransform? relleno;
    public UiText? nombre;
    /// <summary>The fill's full width, in canvas pixels.</summary>
    public float anchoLleno = 600f;

    /// <summary>The boss in play (its number as the banner counts it, 0 for none) and its life now and at full.</summary>
    public int tipo;
    public float vida, vidaMax;
    /// <summary>How much of the bar is filled (0..1).</summary>
    public float Fraccion => vidaMax > 0f ? Math.Clamp(vida / vidaMax, 0f, 1f) : 0f;
    public bool Visible => panel != null && panel.ActiveSelf;

    private BarcoEnemigo? _barco;
    private int _espera;
    private float _mostrada = -1f;

    public override void OnStart()
    {
        _barco = null;
        tipo = 0;
        Mostrar(false);
    }

    public override void OnUpdate()
    {
        if (!Medir()) return;
        bool hay = tipo != 0 && vida > 0f;
        if (hay && !Visible)
        {
            string? n = BossTraducir.Nombre(tipo, Controller.idioma);
            if (nombre != null && n != null) nombre.Text = n;
            Mostrar(true);
            // Once per boss: the name was made for the banner already.
            Scene.Runtime.Trace("boss bar " + n);
        }
        else if (!hay && Visible)
        {
            Mostrar(false);
        }
        if (hay && relleno != null && Fraccion != _mostrada)
        {
            _mostrada = Fraccion;
            relleno.Size = new Vector2(anchoLleno * _mostrada, relleno.Size.Y);
        }
    }

    /// <summary>Finds the boss and reads its life; false while waiting between two looks for one.</summary>
    private bool Medir()
    {
        if (_barco != null)
        {
            if (!_barco.Entity.IsRemoved && !_barco.Entity.RemovalPending && !_barco.muerto)
            {
                (vida, vidaMax) = (_barco.vida, _barco.vidaMax);
                return true;
            }
            _barco = null;
            tipo = 0;
        }
        if (tipo == 3 && Serpiente(out vida, out vidaMax)) return true;
        tipo = 0;
        if (Visible) Mostrar(false);
        if (_espera-- > 0) return false;
        _espera = Busqueda;

        if (Scene.FindBehaviour<BarcoFantasma>() is { muerto: false } f) (_barco, tipo) = (f, 1);
        else if (Scene.FindBehaviour<BarcoHielo>() is { muerto: false } h) (_barco, tipo) = (h, 2);
        else if (Scene.FindBehaviour<BarcoFuego>() is { muerto: false } u) (_barco, tipo) = (u, 4);
        else if (Serpiente(out vida, out vidaMax)) tipo = 3;
        if (_barco != null) (vida, vidaMax) = (_barco.vida, _barco.vidaMax);
        return tipo != 0;
    }

    /// <summary>The serpent's life: every live segment's together, against a whole serpent's.</summary>
    private bool Serpiente(out float suma, out float max)
    {
        suma = 0f;
        max = SerpienteComponente.VidaInicial * Enemies.Serpiente.Segmentos;
        bool alguno = false;
        var entidades = Scene.Entities;
        for (int i = 0; i < entidades.Count; i++)
        {
            var e = entidades[i];
            if (e.IsRemoved || e.RemovalPending) continue;
            var s = e.GetComponent<SerpienteComponente>();
            if (s == null) continue;
            alguno = true;
            if (s.vida > 0f) suma += s.vida;
        }
        return alguno;
    }

    private void Mostrar(bool si)
    {
        if (!si) _mostrada = -1f;
        panel?.SetActive(si);
    }
}
