using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Effects;

namespace Broadside.Game.Enemies;

/// <summary>
/// Makes the ice cage legible while it stands: each wall grows darker as it cracks and flashes when struck, the
/// weakest wall (the nearest of equals) carries a pulsing mark where the player's ship can best aim at it, and a dark
/// pool under the caged ship keeps it clear among the ice and its shots. Only looks: the walls' rules are theirs.
/// </summary>
public sealed class JaulaVisible : Behaviour
{
    /// <summary>How dark a wall gets at no life left, and how the mark pulses.</summary>
    public static readonly Color Agrietado = new(0.5f, 0.66f, 0.86f, 1f);
    public const float Pulsos = 2f, Crecer = 0.25f;
    /// <summary>How far along its wall the mark may follow the ship, from the wall's middle.</summary>
    public const float Tramo = 4.4f;
    /// <summary>The mark sits this far inside its wall, so that a wall at the very edge of the view still shows it whole.</summary>
    public const float Adentro = 0.8f;
    /// <summary>
    /// With the ship near the cage's middle the top wall lies under the round's counters and the boss's bar, so among
    /// equal walls it counts as this much farther away.
    /// </summary>
    public const float LejosArriba = 1.5f;

    [FilledByHooks]
    public Entity? jugador;
    /// <summary>Scene data: the mark on the weakest wall and the pool under the ship.</summary>
    public SpriteRenderer? marca;
    public SpriteRenderer? sombra;
    /// <summary>Scene data: how far the walls stand from the cage's centre.</summary>
    public float mitad = 5.3f;
    /// <summary>The wall now marked (its side, 1 top, 2 bottom, 3 left, 4 right), 0 for none.</summary>
    public int marcada;

    private readonly muroHielo?[] _piezas = new muroHielo?[4];
    private readonly SpriteRenderer?[] _dibujos = new SpriteRenderer?[4];
    private readonly int[] _vidaVista = new int[4];
    private float _t;

    public override void OnCreate()
    {
        jugador = FindWithTag("Player");
        int n = 0;
        for (int i = 0; i < Transform.ChildCount && n < _piezas.Length; i++)
        {
            var pieza = Transform.GetChild(i).Entity.GetComponent<muroHielo>();
            if (pieza == null) continue;
            _piezas[n] = pieza;
            _dibujos[n] = pieza.Entity.GetComponentInChildren<SpriteRenderer>();
            _vidaVista[n] = muroHielo.VidaInicial;
            n++;
        }
    }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        _t += dt;
        muroHielo? debil = null;
        float dDebil = float.MaxValue;
        var p = Entity.Exists(jugador) ? jugador!.Transform.Position : Transform.Position;
        for (int i = 0; i < _piezas.Length; i++)
        {
            var pieza = _piezas[i];
            if (pieza == null || pieza.Entity.IsRemoved || pieza.Entity.RemovalPending || pieza.vida <= 0) continue;
            Mirar(i, pieza);
            float d = Distancia(pieza.pos, p) + (pieza.pos == 1 ? LejosArriba : 0f);
            if (debil == null || pieza.vida < debil.vida || (pieza.vida == debil.vida && d < dDebil))
            {
                debil = pieza;
                dDebil = d;
            }
        }

        marcada = debil?.pos ?? 0;
        if (marca != null)
        {
            marca.Enabled = debil != null;
            if (debil != null)
            {
                marca.Entity.Transform.Position = Punto(debil.pos, p, Adentro);
                float fase = _t * Pulsos % 1f;
                float s = 1f + Crecer * MathF.Sin(fase * MathF.PI);
                marca.Entity.Transform.LocalScale = new Vector2(s, s);
            }
        }
        if (sombra != null)
        {
            sombra.Enabled = Entity.Exists(jugador);
            sombra.Entity.Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
    }

    // Darker with every crack, and a flash at each blow.
    private void Mirar(int i, muroHielo pieza)
    {
        var sr = _dibujos[i];
        if (sr == null) return;
        if (pieza.vida < _vidaVista[i]) Destellos.Impacto(sr);
        _vidaVista[i] = pieza.vida;
        float k = 1f - Math.Clamp(pieza.vida / (float)muroHielo.VidaInicial, 0f, 1f);
        var c = Color.White;
        sr.Color = new Color(c.R + (Agrietado.R - c.R) * k, c.G + (Agrietado.G - c.G) * k, c.B + (Agrietado.B - c.B) * k, 1f);
    }

    /// <summary>The point of a wall facing the ship: on the wall, as far along it as the ship is.</summary>
    public Vector3 Punto(int pos, Vector3 barco, float adentro = 0f)
    {
        var c = Transform.Position;
        float mitad = this.mitad - adentro;
        float x = Math.Clamp(barco.X, c.X - Tramo, c.X + Tramo), y = Math.Clamp(barco.Y, c.Y - Tramo, c.Y + Tramo);
        return pos switch
        {
            1 => new Vector3(x, c.Y + mitad, 0f),
            2 => new Vector3(x, c.Y - mitad, 0f),
            3 => new Vector3(c.X - mitad, y, 0f),
            _ => new Vector3(c.X + mitad, y, 0f),
        };
    }

    private float Distancia(int pos, Vector3 barco)
    {
        var q = Punto(pos, barco);
        return Vector2.Distance(new Vector2(q.X, q.Y), new Vector2(barco.X, barco.Y));
    }
}
