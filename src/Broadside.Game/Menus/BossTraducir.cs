using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Run;
using Broadside.Game.Shared;

namespace Broadside.Game.Menus;

/// <summary>
/// The boss banner: when the controller announces a boss it fades the boss's name in over about 100 frames and out
/// over about 90, then stays invisible until the next one.
/// </summary>
public class BossTraducir : Behaviour
{
    public const float Paso = 0.01f, Lleno = 0.99f, Apagado = 0.1f;

    [FilledByHooks]

    public UiText? img;
    /// <summary>Full strength was reached: the banner is fading out.</summary>
    public bool activo;
    /// <summary>A banner is to be shown. Set by the controller when a boss enters.</summary>
    public static bool empezar;
    /// <summary>The panel behind the name, faded with it.</summary>
    public UiImage? fondo;
    /// <summary>The boss's arrival, sounded once as the banner starts.</summary>
    public AudioSource? sonido;
    private bool _sonado;

    public override void OnCreate() => img = Entity.GetComponent<UiText>() ?? img;

    public override void OnStart()
    {
        activo = false;
        empezar = false;
    }

    public override void OnUpdate()
    {
        if (img == null) return;
        float a = img.Color.A;
        if (empezar)
        {
            if (!_sonado && Controller.muteGame == 0) sonido?.Play();
            _sonado = true;
            if (!activo)
            {
                a += Paso;
                if (a > Lleno) activo = true;
            }
            if (activo)
            {
                a -= Paso;
                if (a < Apagado)
                {
                    activo = false;
                    empezar = false;
                }
            }
        }
        else
        {
            a = 0f;
            _sonado = false;
        }
        img.Color = img.Color.WithAlpha(a);
        if (fondo != null) fondo.Color = fondo.Color.WithAlpha(a);

        string? nombre = Nombre(Controller.tipoboss, Controller.idioma);
        if (nombre != null) img.Text = nombre;
    }

    /// <summary>The boss's name by its number; null for a number that names no boss (the text is left as it is).</summary>
    public static string? Nombre(int tipoboss, string? idioma) => tipoboss switch
    {
        1 => Idioma.Texto(idioma, "Barco Fantasma", "Ghost Ship"),
        2 => Idioma.Texto(idioma, "Barco de Hielo", "Ice Ship"),
        3 => "Abaloth",
        4 => Idioma.Texto(idioma, "Barco de Fuego", "Flame Ship"),
        _ => null,
    };
}
