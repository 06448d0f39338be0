using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Run;

/// <summary>
/// The on-screen stick is the mouse's way to steer: drawn translucent over the sea while the pointer is the last thing
/// used, and not at all once keys or a gamepad steer. Hidden it still catches the pointer, so a press on its place
/// steers at once and brings it back.
/// </summary>
public class MandoVisible : Behaviour
{
    public const float Alfa = 0.55f;
    /// <summary>A pointer that moves less than this between frames is resting, not steering.</summary>
    public const float Quieto = 4f;

    public Joystick? joystick;
    public UiImage? fondo, mando;

    private Vector2 _ultimo;
    private bool _conocido;
    /// <summary>True while the stick is drawn.</summary>
    public bool visible = true;

    public override void OnUpdate()
    {
        var input = Input;
        var p = input.PointerPosition;
        bool movido = _conocido && Vector2.DistanceSquared(p, _ultimo) > Quieto * Quieto;
        _ultimo = p;
        _conocido = true;
        if (joystick is { Held: true } || input.PointerDown || movido) visible = true;
        else if (input.MoveAxis != Vector2.Zero) visible = false;
        float a = visible ? Alfa : 0f;
        if (fondo != null) fondo.Color = fondo.Color.WithAlpha(a);
        if (mando != null) mando.Color = mando.Color.WithAlpha(a);
    }
}
