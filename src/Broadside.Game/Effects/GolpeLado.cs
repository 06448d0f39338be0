using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;
using Broadside.Engine.UI;

namespace Broadside.Game.Effects;

/// <summary>
/// Where a hit came from: the edge of the view on that side glows red for a moment. Each edge is an interface image
/// laid under the rest of the interface; the ship's hit handling says which way the blow came from.
/// </summary>
public sealed class GolpeLado : Behaviour
{
    public const int Izquierda = 0, Derecha = 1, Arriba = 2, Abajo = 3;
    public const float Duracion = 0.5f, Fuerza = 0.9f;
    /// <summary>Half the view in world units: a blow from a direction lights the edge that direction meets first.</summary>
    public const float MitadAncho = 9.6f, MitadAlto = 5.4f;

    private static readonly string[] Trazas = { "hit glow left", "hit glow right", "hit glow top", "hit glow bottom" };

    /// <summary>Scene data: the glow of the left, right, top and bottom edge.</summary>
    public UiImage?[] bordes = new UiImage?[4];
    /// <summary>Seconds of glow left on each edge.</summary>
    public readonly float[] tiempo = new float[4];

    /// <summary>
    /// The edge a blow coming from <paramref name="desde"/> (the way from the ship towards where it came from)
    /// arrives through; -1 for no direction.
    /// </summary>
    public static int LadoDe(Vector2 desde)
    {
        if (desde == Vector2.Zero || float.IsNaN(desde.X) || float.IsNaN(desde.Y)) return -1;
        // The ray from the centre of the view meets a side edge first when it is flatter than the view's diagonal.
        if (MathF.Abs(desde.X) * MitadAlto >= MathF.Abs(desde.Y) * MitadAncho)
            return desde.X > 0f ? Derecha : Izquierda;
        return desde.Y > 0f ? Arriba : Abajo;
    }

    /// <summary>A blow from <paramref name="desde"/>: its edge glows at full strength again.</summary>
    public void Marcar(Vector2 desde)
    {
        int lado = LadoDe(desde);
        if (lado < 0) return;
        tiempo[lado] = Duracion;
        Mirar(lado);
        Scene.Runtime.Trace(Trazas[lado]);
    }

    public override void OnStart()
    {
        for (int i = 0; i < tiempo.Length; i++)
        {
            tiempo[i] = 0f;
            Mirar(i);
        }
    }

    public override void OnUpdate()
    {
        if (Controller.pausa) return;
        float dt = Time.DeltaTime;
        for (int i = 0; i < tiempo.Length; i++)
        {
            if (tiempo[i] <= 0f) continue;
            tiempo[i] = Math.Max(0f, tiempo[i] - dt);
            Mirar(i);
        }
    }

    /// <summary>How strongly an edge glows now (0..1).</summary>
    public float Brillo(int lado)
    {
        float k = tiempo[lado] / Duracion;
        // Quick to show, easing out.
        return Fuerza * k * k;
    }

    private void Mirar(int lado)
    {
        var img = bordes[lado];
        if (img == null) return;
        float a = Brillo(lado);
        img.Color = img.Color.WithAlpha(a);
        img.Enabled = a > 0f;
    }
}
