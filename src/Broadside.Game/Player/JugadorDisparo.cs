/*
 * Fires shots at right angles to direccionBala and spaces them with a reload timer. disparar
 * returns early while tiempoDisparo is above zero; otherwise it spawns shots through Disparo and
 * resets the timer to Recargado. Recarga takes frame time off that same timer and shows it on the
 * button, so firing again depends on Recarga being called.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;

namespace Broadside.Game.Player;

// Broadsides and the fire button's reload countdown.
public partial class Jugador
{
    public const float Recargado = 3.0f;
    public const string TextoFuego = "Fire!", TextoFuegoEs = "¡Fuego!";

    /// <summary>The fire button's word once reloaded, in the run's language.</summary>
    public static string Fuego => Controller.idioma == "Spanish" ? TextoFuegoEs : TextoFuego;

    /// <summary>Fires the broadside(s) of the current pattern when reloaded and alive.</summary>
    public void disparar()
    {
        if (vida <= 0 || tiempoDisparo > 0) return;
        // A quarter turn: direction (0, 1) gives (-1, 0). Normalising below keeps shot speed
        // independent of direccionBala's length.
        balita = new Vector2(-direccionBala.Y, direccionBala.X) * velocidadBala;
        velocidadModulo = balita.Length();
        balita /= velocidadModulo;
        vectorVelocidadBala = balita * velocidadBala;

        // Shots inherit the ship's own motion; without a body they leave at plain shot speed.
        var propia = rb2d?.Velocity ?? Vector2.Zero;
        // Without a bala1 template nothing spawns, yet the reload, counters and sound below still
        // run.
        if (bala1 != null)
        {
            if (tipoDisparo == 0)
            {
                Disparo(vectorVelocidadBala + propia);
                Disparo(-vectorVelocidadBala + propia);
            }
            else if (tipoDisparo == 1) Disparo(vectorVelocidadBala + propia);
            else Disparo(-vectorVelocidadBala + propia);
        }

        tiempoDisparo = Recargado;
        Controller.shoots += 1;
        Scene.Runtime.Trace("broadside fired");
        if (Controller.muteGame == 0) audioPlayer?.Play();
        Controller.temporizadorLogro = 0;
        barcosMatadosLogro = Controller.killCount + 2;
    }

    private void Disparo(Vector2 velocidadInicial)
    {
        var bala = Spawn(bala1!, Transform.Position);
        var body = bala.Body;
        if (body != null) body.Velocity = velocidadInicial;
    }

    // Countdown of the fire button: 3, 2, 1, then "Fire!".
    private void Recarga()
    {
        tiempoDisparo -= Time.DeltaTime;
        Sprite? look;
        if (tiempoDisparo > 2.0f) look = bomba3;
        else if (tiempoDisparo > 1.0f) look = bomba2;
        else if (tiempoDisparo > 0f) look = bomba1;
        else look = bomba0;
        if (imagenBotonDisp != null) imagenBotonDisp.Sprite = look;
        // Truncating and adding one rounds up: 2.4 shows 3, 0.3 shows 1.
        if (disparoText != null)
            disparoText.Text = tiempoDisparo > 0f ? Cuenta((int)tiempoDisparo + 1) : Fuego;
    }

    private string Cuenta(int n) => n >= 0 && n < CountdownDigits.Length ? CountdownDigits[n] : _countdown.Get(n);
}
