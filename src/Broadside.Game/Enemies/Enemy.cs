using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Enemies;

/// <summary>
/// A standard enemy ship of a round, in seven variants told apart by the entity's tag: sails at the player,
/// circles it within range firing pairs of shots, takes the player's damage, root and poison, and after a
/// two-second wreck counts itself sunk, may leave a coin or a healing barrel and goes with its marker.
/// </summary>
public class Enemy : BarcoEnemigo
{
    public const float Alcance = 12f;
    public const float VelocidadBase = 3f;
    public const float DemoraMuerte = Destellos.Hundimiento;
    public const float CicloInvulnerable = 5f, CicloLuces = 8f;

    public bool luces;
    public float timeInvulnerable;
    public bool invulnerable;
    public bool bombas;
    public Template? barrilBomba;
    public Template? bala;
    public Template? explosion;
    public Template? explosionPoison;

    /// <summary>Life, fire interval and shot speed of a variant; any tag not listed sails as the normal ship.</summary>
    public static (int Vida, float TiempoDisparo, float BalaVelocidad) Variante(string tag) => tag switch
    {
        "EnemigoRapido" => (50, 3f, 8f),
        "EnemigoVida" => (75, 4f, 8f),
        "EnemyDamage" => (75, 4f, 10f),
        "EnemigoDificil" => (100, 3f, 10f),
        "Luces" => (75, 4f, 10f),
        "Bombas" => (75, 3f, 10f),
        _ => (50, 4f, 8f),
    };

    public override void OnStart()
    {
        timer = 0;
        timerAux = 0;
        timeInvulnerable = 0;
        muerto = false;
        poisoned = false;
        temporizadorMuerte = DemoraMuerte;
        velocidad = velocidadAnterior = VelocidadBase;
        timerPoisoned = Controller.secondsPoison;
        var v = Variante(Entity.Tag);
        vida = vidaMax = v.Vida;
        tiempoDisparo = v.TiempoDisparo;
        balaVelocidad = v.BalaVelocidad;
    }

    public override void OnUpdate()
    {
        Indicador();
        if (disparoSound != null) disparoSound.Enabled = Controller.muteGame == 0;

        if (Controller.pausa)
        {
            Parar();
            return;
        }

        float dt = Time.DeltaTime;
        ComunEnemigo.Raiz(ref timerRoot, ref velocidad, velocidadAnterior, dt);

        if (poisoned && !muerto && Envenenar(dt, explosionPoison)) Hundir();
        if (!muerto) Navegar(dt);
        if (muerto) Hundimiento(dt);
    }

    /// <summary>Its sinking lowers the ships alive and its wreck counts as one of the round's kills.</summary>
    protected override bool DeLaRonda => true;

    private void Navegar(float dt)
    {
        if (player == null || rb2d == null) return;
        var p = player.Transform.Position;
        var e = Transform.Position;
        distancia = Vector3.Distance(p, e);

        if (distancia > Alcance)
        {
            // The fire clock only runs in range; the heading is kept while closing in.
            timer = 0;
            Acercarse(p);
            return;
        }

        if (luces) Luces(dt);

        if (Toca(dt)) Disparar();

        Orbitar(p);
    }

    // Fades to half transparency and cannot be hurt for the first 5 s of every 8 s, until fully opaque again.
    private void Luces(float dt)
    {
        timeInvulnerable += dt;
        if (spriteRenderer == null) return;
        var c = spriteRenderer.Color;
        if (timeInvulnerable < CicloInvulnerable)
        {
            invulnerable = true;
            if (c.A > 0.5f) spriteRenderer.Color = c.WithAlpha(c.A - 0.01f);
        }
        else if (timeInvulnerable >= CicloLuces)
        {
            spriteRenderer.Color = c.WithAlpha(1f);
            invulnerable = false;
            timeInvulnerable = 0;
        }
        else if (c.A < 1f)
        {
            spriteRenderer.Color = c.WithAlpha(c.A + 0.01f);
        }
        else
        {
            invulnerable = false;
        }
    }

    /// <summary>The drop of a sunk ship: a coin from 75, a healing barrel from 50, nothing below.</summary>
    public static void SoltarBotin(Scene scene, float probabilidad, Template? money, Template? heal, Vector3 posicion)
    {
        if (probabilidad >= 75f)
        {
            if (money == null) return;
            scene.Spawn(money, posicion);
            Coin.numMonedas += 1;
        }
        else if (probabilidad >= 50f)
        {
            if (heal == null) return;
            scene.Spawn(heal, posicion);
            Barril.numBarril += 1;
        }
    }

    /// <summary>Fires a pair: one shot at where the player is heading, one straight back.</summary>
    public void Disparar()
    {
        disparoSound?.Play();
        AvisarDisparo();
        if (bala != null) DispararPar(bala);
        if (bombas && barrilBomba != null) Spawn(barrilBomba, Transform.Position);
    }

    public override void OnTriggerBegin(Collider other)
    {
        var otro = other.Entity;
        // A shot already on its way out has spent itself on another hull this frame.
        if (otro.Tag != "Bala" || invulnerable || otro.RemovalPending) return;
        Golpeado(otro, explosion);
        if (vida <= 0 && !muerto) Hundir();
    }

    private void Parar()
    {
        if (rb2d != null) rb2d.Velocity = Vector2.Zero;
    }
}
