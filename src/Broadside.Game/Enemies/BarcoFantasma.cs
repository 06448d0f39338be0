using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Persistence;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Enemies;

/// <summary>
/// The ghost ship, round 10's boss in world 1: sails and circles like a standard ship but fires rings of eight, and
/// runs a 23-second cycle (10 s normal fire, 5 s fading out, 5 s fading back in, 3 s barrage) that goes on through a
/// pause. It can be hit visible or not. Its death sets the run's first boss flag and the ghost-ship achievement.
/// </summary>
public class BarcoFantasma : BarcoEnemigo
{
    public const int VidaInicial = 750;
    public const float IntervaloNormal = 4f, IntervaloRafaga = 0.25f;

    /// <summary>The most ring shots in flight at once: a ring every burst interval, each shot living its flight time.</summary>
    public static int DisparosEnVuelo => Jefes.DireccionesAnillo.Length * (int)MathF.Ceiling(BalaEnemiga.Vida / IntervaloRafaga);
    public const float DuracionNormal = 10f, DuracionFundido = 5f, DuracionRafaga = 3f;
    public const float PasoAlfa = 0.01f;
    /// <summary>How long before the barrage the ghost shows that it is coming.</summary>
    public const float AntelacionAviso = 1f;

    /// <summary>No ghost ship is alive. True at program start; the controller clears it when it spawns one.</summary>
    public static bool barcoMuerto = true;

    public bool logroBarco;
    /// <summary>0 normal fire, 1 fading, 2 barrage.</summary>
    public int modoDisparo;
    /// <summary>In mode 1: fading out (true) or back in (false).</summary>
    public bool desaparecer;
    public float timerModo;
    public Template? bala;
    public Template? explosion;
    public Template? explosionPoison;

    /// <summary>The last second of fading back in: the barrage comes next (what the ghost's warning shows).</summary>
    public bool AvisoRafaga => modoDisparo == 1 && !desaparecer && timerModo >= DuracionFundido - AntelacionAviso && !muerto;

    public override void OnStart()
    {
        Controller.boss1Muerto = false;
        temporizadorMuerte = Enemy.DemoraMuerte;
        timerAux = timerModo = timer = 0;
        desaparecer = false;
        modoDisparo = 0;
        muerto = false;
        poisoned = false;
        velocidad = velocidadAnterior = Enemy.VelocidadBase;
        balaVelocidad = 8f;
        vida = vidaMax = VidaInicial;
        timerPoisoned = Controller.secondsPoison;
        tiempoDisparo = IntervaloNormal;
    }

    public override void OnUpdate()
    {
        Indicador();
        // Before the pause test: the ghost keeps fading while the run is paused.
        CicloModos(Time.DeltaTime);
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
            // Sunk by poison, the boss counts as gone at once: the round may end during the death delay.
            Hundir();
            Hundido();
        }
        if (!muerto) Navegar(dt);
        if (muerto) Hundimiento(dt);
    }

    private void CicloModos(float dt)
    {
        switch (modoDisparo)
        {
            case 0:
                tiempoDisparo = IntervaloNormal;
                timerModo += dt;
                if (timerModo > DuracionNormal)
                {
                    timerModo = 0;
                    modoDisparo = 1;
                    desaparecer = true;
                }
                break;
            case 2:
                tiempoDisparo = IntervaloRafaga;
                timerModo += dt;
                if (timerModo > DuracionRafaga)
                {
                    timerModo = 0;
                    modoDisparo = 0;
                }
                break;
            case 1:
                timerModo += dt;
                if (spriteRenderer == null) break;
                var c = spriteRenderer.Color;
                // The alpha is left to run past 0 (or 1) until the phase ends; only then is it set exactly.
                if (desaparecer)
                {
                    if (c.A != 0f)
                    {
                        spriteRenderer.Color = c.WithAlpha(c.A - PasoAlfa);
                        if (timerModo > DuracionFundido)
                        {
                            spriteRenderer.Color = c.WithAlpha(0f);
                            desaparecer = false;
                            timerModo = 0;
                        }
                    }
                }
                else if (c.A != 1f)
                {
                    spriteRenderer.Color = c.WithAlpha(c.A + PasoAlfa);
                    if (timerModo > DuracionFundido)
                    {
                        spriteRenderer.Color = c.WithAlpha(1f);
                        modoDisparo = 2;
                        timerModo = 0;
                    }
                }
                break;
        }
    }

    private void Navegar(float dt)
    {
        if (!Entity.Exists(player)) return;
        var p = player!.Transform.Position;
        distancia = Vector3.Distance(p, Transform.Position);
        if (distancia > Enemy.Alcance)
        {
            timer = 0;
            Acercarse(p);
            return;
        }

        if (Toca(dt)) Disparar();
        Orbitar(p);
    }

    // The boss flags and the achievement; the key stays even if the run is lost afterwards.
    protected override void Hundido()
    {
        barcoMuerto = true;
        Controller.boss1Muerto = true;
        logroBarco = true;
        PrefsX.SetBool(Services.Preferences, Claves.LogroBarco, true);
    }

    /// <summary>A ring of eight around the ghost.</summary>
    public void Disparar()
    {
        disparoSound?.Play();
        AvisarDisparo();
        if (bala != null) Jefes.Anillo(Scene, bala, Transform.Position, balaVelocidad);
    }

    public override void OnTriggerBegin(Collider other)
    {
        var otro = other.Entity;
        // Faded or not, the ghost is always there to be hit.
        if (otro.Tag != "Bala" || otro.RemovalPending) return;
        Golpeado(otro, explosion);
        // Sunk by a shot, the flags wait for the end of the death delay.
        if (vida <= 0 && !muerto) Hundir();
    }
}
