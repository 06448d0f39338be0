using System.Numerics;
using System.Reflection;
using System.Text;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Engine.UI;
using Broadside.Game.Shared;

namespace Broadside.Game.Meta;

/// <summary>Opens the credits and starts their scroll from the bottom.</summary>
public class AbrirCreditos : Behaviour
{
    public ScrollCreditos? scriptCreditos;
    public Entity? interfaz;

    public void Abrir()
    {
        interfaz?.SetActive(true);
        scriptCreditos?.DarFuerza();
    }
}

/// <summary>
/// The credits list: one push sets it rising, and it stops where its local height reaches <see cref="Tope"/>.
/// Its 2D body carries the local position (y up); the interface rectangle follows it.
/// </summary>
public class ScrollCreditos : Behaviour
{
    public const float Inicio = -969f, Tope = 1742f;
    public static readonly Vector2 Fuerza = new(0f, 8000f);

    [FilledByHooks] public Body? rb2d;
    [FilledByHooks] public RectTransform? transf;

    /// <summary>Scene data: where the rectangle sits, in canvas pixels down from its anchor, at local height 0.</summary>
    public float desfase;

    public float PosicionLocal => Entity.Transform.LocalPosition.Y;

    public override void OnCreate()
    {
        rb2d = Entity.GetComponent<Body>();
        transf = Entity.Rect;
    }

    public void DarFuerza()
    {
        Entity.Transform.LocalPosition = new Vector3(0f, Inicio, 0f);
        // A list still rising from an earlier opening starts again at the same pace, not twice as fast.
        if (rb2d != null)
        {
            rb2d.Velocity = Vector2.Zero;
            rb2d.AddForce(Fuerza);
        }
        Seguir();
    }

    public override void OnUpdate()
    {
        if (PosicionLocal >= Tope && rb2d != null) rb2d.Velocity = Vector2.Zero;
        Seguir();
    }

    private void Seguir()
    {
        if (transf != null) transf.Position = new Vector2(transf.Position.X, desfase - PosicionLocal);
    }
}

/// <summary>The credits' texts: the heading, the seven role groups with their names, and what the game is built with.</summary>
public class CreditosTraducir : Behaviour
{
    public UiText? texto, texto1;
    /// <summary>The libraries and the font the game ships, with their licences (below the list).</summary>
    public UiText? licencias;

    public static readonly string[] RolesEs =
        { "CEO: ", "Director Creativo: ", "Diseño: ", "Programación: ", "Arte: ", "Marketing: ", "QA Tester: " };
    public static readonly string[] RolesEn =
        { "CEO: ", "Lead Game Designer: ", "Game Design: ", "Programmers: ", "Art: ", "Marketing: ", "QA Tester: " };
    public static readonly int[] NombresPorRol = { 1, 1, 2, 2, 2, 1, 1 };

    /// <summary>A place the build leaves unnamed reads as the repository's history names its authors.</summary>
    public const string NombrePorDefecto = "maintainers";

    /// <summary>The names under the roles, in order; a build setting (see the game's project file).</summary>
    public static readonly string[] Nombres = NombresDeCompilacion(AjustesCompilacion.Leer("BroadsideCreditNames"));

    public static readonly (string Nombre, string Licencia)[] Componentes =
    {
        (".NET", "MIT License"),
        ("MonoGame", "Microsoft Public License"),
        ("Aether.Physics2D", "Microsoft Public License"),
        ("FontStashSharp", "zlib License"),
        ("Svg.Skia", "MIT License"),
        ("SkiaSharp", "MIT License"),
        ("DejaVu Sans", "Bitstream Vera Fonts License"),
    };

    public override void OnStart()
    {
        bool es = Idioma.EsEspañol(GameController.idioma);
        if (texto != null) texto.Text = es ? "Creado y producido por:" : "Created and produced by:";
        if (texto1 != null) texto1.Text = SinNombres ? Roles(es) : Lista(es ? RolesEs : RolesEn, Nombres);
        if (licencias != null) licencias.Text = Licencias(es);
    }

    /// <summary>
    /// Each group: its role line, then one line per name, each name followed by a space but the very last; one empty
    /// line between groups; no line break at the end.
    /// </summary>
    public static string Lista(string[] roles, string[] nombres)
    {
        var sb = new StringBuilder();
        int n = 0;
        for (int g = 0; g < roles.Length; g++)
        {
            if (g > 0) sb.Append("\n\n");
            sb.Append(roles[g]);
            for (int k = 0; k < NombresPorRol[g]; k++, n++)
            {
                sb.Append('\n').Append(nombres[n]);
                bool ultimo = g == roles.Length - 1 && k == NombresPorRol[g] - 1;
                if (!ultimo) sb.Append(' ');
            }
        }
        return sb.ToString();
    }

    /// <summary>True when the build names nobody: the roles are listed, and one line names who filled them.</summary>
    public static readonly bool SinNombres = AjustesCompilacion.Leer("BroadsideCreditNames").Replace("|", "").Trim().Length == 0;

    public const string ColaboradoresEs = "Los colaboradores del proyecto", ColaboradoresEn = "The project's contributors";

    /// <summary>The role titles, one a line, then one line for the project's contributors.</summary>
    public static string Roles(bool es)
    {
        var sb = new StringBuilder();
        foreach (string rol in es ? RolesEs : RolesEn) sb.Append(rol.TrimEnd(' ', ':')).Append('\n');
        return sb.Append('\n').Append(es ? ColaboradoresEs : ColaboradoresEn).ToString();
    }

    public static string Licencias(bool es)
    {
        var sb = new StringBuilder(es ? "Hecho con:" : "Made with:");
        foreach (var (nombre, licencia) in Componentes) sb.Append('\n').Append(nombre).Append(" — ").Append(licencia);
        return sb.ToString();
    }

    /// <summary>Ten names separated by '|'; places left empty or missing take the default name, extra ones are dropped.</summary>
    public static string[] NombresDeCompilacion(string ajuste)
    {
        int total = 0;
        foreach (int n in NombresPorRol) total += n;
        var nombres = new string[total];
        var dados = ajuste.Split('|');
        for (int i = 0; i < total; i++)
        {
            string dado = i < dados.Length ? dados[i].Trim() : "";
            nombres[i] = dado.Length > 0 ? dado : NombrePorDefecto;
        }
        return nombres;
    }

}

/// <summary>A fold-out button: shows or hides its content and turns its arrow to point the other way.</summary>
public class BtnDesplegar : Behaviour
{
    public Entity? contenido;

    public void Desplegar()
    {
        if (contenido == null) return;
        if (contenido.ActiveInHierarchy)
        {
            contenido.SetActive(false);
            Entity.Transform.Rotation = 0f;
        }
        else
        {
            contenido.SetActive(true);
            Entity.Transform.Rotation = 180f;
        }
    }
}
