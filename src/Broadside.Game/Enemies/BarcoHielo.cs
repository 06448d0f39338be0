using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Enemies;

/// <summary>
/// The ice ship, round 20's boss in world 1: fires rings of eight within 15 units, and once the player has kept
/// more than 10 units away for five seconds it drops an ice cage on the player. While the cage stands it holds its
/// fire and backs off to 20 units.
/// </summary>
public class BarcoHielo : BarcoEnemigo
{
    public const int VidaInicial = 1500;
    public const float Alcance = 15f, DistanciaJaula = 10f, DistanciaRetirada = 20f;
    public const float EsperaJaula = 5f;
    /// <summary>Gold for a sinking by poison, in place of the per-kill value.</summary>
    public const int OroVeneno = 100;

    /// <summary>No ice ship is alive. True at program start; the controller clears it when it spawns one.</summary>
    public static bool barcoMuerto = true;
    /// <summary>1 while an ice cage stands, 0 otherwise; shared with the cage's pieces.</summary>
    public static int ataque;
    public float tempAtaque;
    public Template? bala;
    public Template? explosion;
    public Template? explosionPoison;
    public Template? muroHielo;

    public override void OnStart()
    {
        Controller.boss2Muerto = false;
        ataque = 0;
        tempAtaque = timer = timerAux = 0;
        muerto = false;
        poisoned = false;
        temporizadorMuerte = Enemy.DemoraMuerte;
        velocidad = velocidadAnterior = Enemy.VelocidadBase;
        balaVelocidad = 12f;
        vida = vidaMax = VidaInicial;
        tiempoDisparo = 2f;
        timerPoisoned = Controller.secondsPoison;
    }

    public override void OnUpdate()
    {
        Indicador();
        if (disparoSound != null) disparoSound.Enabled = Controller.muteGame == 0;
        if (Controller.pausa)
        {
            if (rb2d != null) rb2d.Velocity = Vector2.Zero;
            return;
        }

        float dt = Time.DeltaTime;
        ComunEnemigo.Raiz(ref timerRoot, ref velocidad, velocidadAnterior, dt);

        if (poisoned && !muerto && Envenenar(dt, explosionPoison))
        {
            // A fixed sum for a sinking by poison, and the boss counts as gone at once.
            Hundir(OroVeneno);
            Hundido();
        }
        if (muerto) Hundimiento(dt);
        else Navegar(dt);
    }

    protected override void Hundido()
    {
        barcoMuerto = true;
        Controller.boss2Muerto = true;
    }

    private void Navegar(float dt)
    {
        if (!Entity.Exists(player)) return;
        var p = player!.Transform.Position;
        var e = Transform.Position;
        distancia = Vector3.Distance(p, e);

        if (distancia <= Alcance && ataque == 0)
        {
            if (Toca(dt)) Disparar();
            Orbitar(p);
            if (distancia <= DistanciaJaula) return;
        }
        else if (ataque != 0)
        {
            // The cage stands: keep clear of the player, neither firing nor turning.
            if (rb2d == null) return;
            if (distancia < DistanciaRetirada)
            {
                timer = 0;
                var lejos = new Vector2(e.X - p.X, e.Y - p.Y);
                float largo = lejos.Length();
                rb2d.Velocity = largo > 0f ? lejos / largo * velocidad : Vector2.Zero;
            }
            else
            {
                rb2d.Velocity = Vector2.Zero;
            }
            return;
        }
        else
        {
            timer = 0;
            Acercarse(p);
        }

        // Only frames with the player beyond 10 units count towards the cage.
        if (tempAtaque < EsperaJaula && ataque == 0)
        {
            tempAtaque += dt;
        }
        else if (ataque != 1)
        {
            ataque = 1;
            tempAtaque = 0;
            if (muroHielo != null) Spawn(muroHielo, new Vector3(p.X, p.Y, 0f));
        }
    }

    /// <summary>A ring of eight, as the ghost ship fires, at shot speed 12.</summary>
    public void Disparar()
    {
        disparoSound?.Play();
        AvisarDisparo();
        if (bala != null) Jefes.Anillo(Scene, bala, Transform.Position, balaVelocidad);
    }

    public override void OnTriggerBegin(Collider other)
    {
        var otro = other.Entity;
        if (otro.Tag != "Bala" || otro.RemovalPending) return;
        Golpeado(otro, explosion);
        if (vida <= 0 && !muerto) Hundir();
    }
}
