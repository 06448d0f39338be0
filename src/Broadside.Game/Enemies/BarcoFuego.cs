using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Enemies;

/// <summary>
/// The fire ship, second boss of the second world: sails and circles like a standard ship but with 2000 life and
/// fast shots, cycling three volleys of aimed pairs: four giant shots that burst, six ordinary ones in quick
/// succession, four burst shots.
/// </summary>
public class BarcoFuego : BarcoEnemigo
{
    public const int VidaInicial = 2000;
    public const float BalaVelocidad = 12f;
    public const float IntervaloVolea = 2f, IntervaloOrdinario = 0.5f, IntervaloRafaga = 1f;
    public const int DisparosGigante = 4, DisparosOrdinario = 6, DisparosRafaga = 4;

    public int tipoDisparo;
    /// <summary>No fire ship is alive. True until the controller spawns one; true again at its death.</summary>
    public static bool barcoMuerto = true;
    public int contAtaque;
    public Template? bala;
    public Template? balaRafaga;
    public Template? balaGigante;
    public Template? explosion;
    public Template? explosionPoison;

    public override void OnStart()
    {
        tipoDisparo = 0;
        Controller.boss2Muerto = false;
        timer = 0;
        contAtaque = 0;
        timerAux = 0;
        muerto = poisoned = false;
        temporizadorMuerte = Enemy.DemoraMuerte;
        velocidad = velocidadAnterior = Enemy.VelocidadBase;
        balaVelocidad = BalaVelocidad;
        vida = vidaMax = VidaInicial;
        tiempoDisparo = IntervaloVolea;
        timerPoisoned = Controller.secondsPoison;
    }

    public override void OnUpdate()
    {
        Indicador();
        if (disparoSound != null) disparoSound.Enabled = Controller.muteGame == 0;
        if (rb2d == null) return;
        if (Controller.pausa)
        {
            rb2d.Velocity = Vector2.Zero;
            return;
        }

        float dt = Time.DeltaTime;
        ComunEnemigo.Raiz(ref timerRoot, ref velocidad, velocidadAnterior, dt);

        if (poisoned && !muerto && Envenenar(dt, explosionPoison))
        {
            // Sunk by poison, the round may end during the wreck's delay.
            Hundir();
            Hundido();
        }
        if (!muerto) Navegar(dt);
        if (muerto) Hundimiento(dt);
    }

    private void Navegar(float dt)
    {
        if (!Entity.Exists(player)) return;
        var p = player!.Transform.Position;
        var e = Transform.Position;
        distancia = Vector3.Distance(p, e);

        if (distancia > Enemy.Alcance)
        {
            // Out of range the clock restarts, but the volley and its count stand.
            timer = 0;
            Acercarse(p);
            return;
        }

        if (Toca(dt)) Disparar();

        Orbitar(p);
    }

    protected override void Hundido()
    {
        barcoMuerto = true;
        Controller.boss2Muerto = true;
    }

    /// <summary>Fires one pair of the current volley's shot and moves the volley on.</summary>
    public void Disparar()
    {
        disparoSound?.Play();
        AvisarDisparo();
        var plantilla = tipoDisparo switch { 0 => balaGigante, 1 => bala, 2 => balaRafaga, _ => null };
        if (plantilla != null) DispararPar(plantilla);

        switch (tipoDisparo)
        {
            case 0:
                contAtaque++;
                if (contAtaque == DisparosGigante)
                {
                    contAtaque = 0;
                    tipoDisparo = 1;
                }
                break;
            case 1:
                tiempoDisparo = IntervaloOrdinario;
                contAtaque++;
                if (contAtaque == DisparosOrdinario)
                {
                    tiempoDisparo = IntervaloVolea;
                    contAtaque = 0;
                    tipoDisparo = 2;
                }
                break;
            case 2:
                tiempoDisparo = IntervaloRafaga;
                contAtaque++;
                if (contAtaque == DisparosRafaga)
                {
                    contAtaque = 0;
                    tiempoDisparo = IntervaloVolea;
                    tipoDisparo = 0;
                }
                break;
        }
    }

    public override void OnTriggerBegin(Collider other)
    {
        var otro = other.Entity;
        // Never invulnerable: every shot that touches it counts.
        if (otro.Tag != "Bala" || otro.RemovalPending) return;
        Golpeado(otro, explosion);
        if (vida <= 0 && !muerto) Hundir();
    }
}
