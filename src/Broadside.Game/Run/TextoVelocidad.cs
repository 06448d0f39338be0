using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shared;

namespace Broadside.Game.Run;

/// <summary>The pause menu's reminder that the game runs slowed ("Velocidad 80 %"); empty at full speed.</summary>
public class TextoVelocidad : Behaviour
{
    public UiText? texto;
    private int _visto = -1;

    // Made once for each speed below full: the label is looked at every frame the menu is up.
    private static readonly string[] Es = Textos("Velocidad "), En = Textos("Speed ");

    private static string[] Textos(string palabra)
    {
        var t = new string[GamePace.Speeds.Length];
        for (int i = 0; i < t.Length; i++)
            t[i] = GamePace.Speeds[i] >= 100 ? "" : palabra + GamePace.Speeds[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        return t;
    }

    /// <summary>The label for a speed in a language (empty at 100 %).</summary>
    public static string Texto(string? idioma, int porcentaje)
    {
        int i = Array.IndexOf(GamePace.Speeds, porcentaje);
        return i < 0 ? "" : (Idioma.EsEspañol(idioma) ? Es : En)[i];
    }

    public override void OnUpdate()
    {
        int v = Services.Settings.GameSpeed;
        if (v == _visto) return;
        _visto = v;
        if (texto != null) texto.Text = Texto(Controller.idioma, v);
    }
}
