using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Repeticion;

namespace Broadside.Game.Scenes;

/// <summary>"Watch replay" beside the return button of the death and victory panels.</summary>
public static class BotonRepeticion
{
    public static Entity Crear(Scene scene, Entity panel, Vector2 posicion)
    {
        var (e, boton, texto) = Ui.Button(scene, panel, "VerRepeticion", "", Ui.BottomCenter, posicion, new Vector2(420, 120), 40);
        // The panel's own buttons keep the first focus: Enter still returns to the menu or answers "Continue?".
        boton.FocusPriority = -1;
        var ver = e.AddComponent<VerRepeticion>();
        ver.texto = texto;
        boton.AddListener(ver.Ver);
        return e;
    }
}
