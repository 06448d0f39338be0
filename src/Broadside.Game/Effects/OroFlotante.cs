using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;
using Broadside.Engine.UI;

namespace Broadside.Game.Effects;

/// <summary>
/// The gold just earned, shown where it was earned: a short number that rises and fades over the spot in the world,
/// in the gold counter's colour. A few labels are made once and reused, oldest first.
/// </summary>
public sealed class OroFlotante : Behaviour
{
    public const int Etiquetas = 10;
    public const float Duracion = 1.1f;
    /// <summary>How far a number rises over its life, in canvas pixels.</summary>
    public const float Subida = 80f;
    public const float TamañoLetra = 44f;

    public static readonly Color ColorOro = Color.FromBytes(0xff, 0xd8, 0x5a);

    private readonly UiText[] _textos = new UiText[Etiquetas];
    private readonly RectTransform[] _rects = new RectTransform[Etiquetas];
    private readonly Vector3[] _donde = new Vector3[Etiquetas];
    private readonly float[] _t = new float[Etiquetas];
    private int _siguiente;

    // "+N" for the few sums the game pays, made once each.
    private static readonly Dictionary<long, string> Cifras = new();

    public override void OnCreate()
    {
        for (int i = 0; i < Etiquetas; i++)
        {
            var e = Scene.CreateEntity("OroGanado", Entity);
            var r = e.AddComponent<RectTransform>();
            r.Anchor = Vector2.Zero;
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.Size = new Vector2(320, 70);
            var t = e.AddComponent<UiText>();
            t.FontSize = TamañoLetra;
            t.Color = ColorOro;
            t.Outline = true;
            t.Enabled = false;
            _textos[i] = t;
            _rects[i] = r;
            _t[i] = Duracion;
        }
    }

    /// <summary>Shows <paramref name="oro"/> at a point of the world of the scene's map, if it has the labels.</summary>
    public static void Mostrar(Scene scene, Vector3 donde, long oro)
    {
        if (oro <= 0) return;
        scene.FindBehaviour<OroFlotante>()?.Mostrar(donde, oro);
    }

    public void Mostrar(Vector3 donde, long oro)
    {
        int i = _siguiente;
        _siguiente = (_siguiente + 1) % Etiquetas;
        _donde[i] = donde;
        _t[i] = 0f;
        _textos[i].Text = Cifra(oro);
        _textos[i].Enabled = true;
        Colocar(i);
    }

    /// <summary>The texts on show, for the tests: the sum of the newest label.</summary>
    public string? Ultima
    {
        get
        {
            int i = (_siguiente + Etiquetas - 1) % Etiquetas;
            return _textos[i] != null && _textos[i].Enabled ? _textos[i].Text : null;
        }
    }

    public int Visibles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Etiquetas; i++)
                if (_textos[i] != null && _textos[i].Enabled) n++;
            return n;
        }
    }

    public static string Cifra(long oro)
    {
        if (Cifras.TryGetValue(oro, out var s)) return s;
        s = "+" + oro.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Cifras.Count < 64) Cifras[oro] = s;
        return s;
    }

    public override void OnUpdate()
    {
        float dt = Controller.pausa ? 0f : Time.DeltaTime;
        for (int i = 0; i < Etiquetas; i++)
        {
            var t = _textos[i];
            if (!t.Enabled) continue;
            _t[i] += dt;
            if (_t[i] >= Duracion)
            {
                t.Enabled = false;
                continue;
            }
            Colocar(i);
        }
    }

    // Over the world point as the camera sees it now, risen by the time shown; full for the first half, then fading.
    private void Colocar(int i)
    {
        float k = _t[i] / Duracion;
        var cam = Scene.MainCamera;
        float x = RectTransform.CanvasWidth * 0.5f, y = RectTransform.CanvasHeight * 0.5f;
        if (cam != null)
        {
            var c = cam.Entity.Transform.Position;
            float ppu = cam.ViewHeight > 0f ? RectTransform.CanvasHeight / cam.ViewHeight : 100f;
            x += (_donde[i].X - c.X) * ppu;
            y -= (_donde[i].Y - c.Y) * ppu;
        }
        _rects[i].Position = new Vector2(x, y - 30f - Subida * (1f - (1f - k) * (1f - k)));
        float a = k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f;
        _textos[i].Color = ColorOro.WithAlpha(a);
    }
}
