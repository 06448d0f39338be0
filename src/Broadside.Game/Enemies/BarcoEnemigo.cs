using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Enemies;

/// <summary>
/// What every enemy ship with a life of its own shares, the standard ships and the three boss ships alike: life,
/// speed and fire, the root and poison clocks, its looks, its marker, its drops, and the accessors the rest of the
/// game reads them through.
/// </summary>
public abstract class BarcoEnemigo : Behaviour
{
    public int vida;
    public int vidaMax;
    public float velocidad;
    public float tiempoDisparo;
    public float temporizadorMuerte;
    public int daño;
    public bool muerto;
    public float balaVelocidad;
    [FilledByHooks]
    public Transform? indicador;
    [FilledByHooks]
    public Body? rb2d;
    [FilledByHooks]
    public AudioSource? disparoSound;
    [FilledByHooks]
    public SpriteRenderer? spriteRenderer;
    public float timerRoot;
    public float timerPoisoned;
    public bool poisoned;
    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Jugador? scriptPlayer;
    public float velocidadAnterior;
    public float timerAux;
    public Sprite? sprMuerto, sprJodido, sprTocado, sprFull;
    public Template? money, heal;
    public float distancia;
    public float timer;
    public Vector2 distanceVector;
    public float angulo;
    public float probabilidad;
    public float modulo;
    public Vector2 direccion;

    /// <summary>Straight at the player, keeping the heading; <see cref="distanceVector"/> becomes the unit way there.</summary>
    protected void Acercarse(Vector3 jugador)
    {
        var e = Transform.Position;
        distanceVector = new Vector2(jugador.X - e.X, jugador.Y - e.Y);
        modulo = distanceVector.Length();
        if (modulo > 0f) distanceVector /= modulo;
        if (rb2d != null) rb2d.Velocity = distanceVector * velocidad;
    }

    /// <summary>Turns towards the player (+90 degrees) and circles it clockwise, broadside on.</summary>
    protected void Orbitar(Vector3 jugador)
    {
        var e = Transform.Position;
        distanceVector = new Vector2(jugador.X - e.X, jugador.Y - e.Y);
        angulo = MathF.Atan2(distanceVector.Y, distanceVector.X) * 57.29578f;
        Transform.Rotation = angulo + 90f;
        // A quarter turn anticlockwise of the way to the player.
        direccion = new Vector2(-distanceVector.Y, distanceVector.X);
        modulo = direccion.Length();
        if (modulo > 0f) direccion /= modulo;
        if (rb2d != null) rb2d.Velocity = direccion * velocidad;
    }

    /// <summary>The fire clock in range: true when a shot is due, the clock then starting again. The voodoo's fear holds it still.</summary>
    protected bool Toca(float dt)
    {
        if (Controller.vuduFear) return false;
        if (timer < tiempoDisparo)
        {
            timer += dt;
            return false;
        }
        timer = 0;
        return true;
    }

    /// <summary>
    /// A player's shot strikes: the shot spends itself and may poison, a root holds the ship, and the player's damage
    /// is taken, counted and shown. The ship then checks its own death.
    /// </summary>
    protected void Golpeado(Entity disparo, Template? explosion)
    {
        ComunEnemigo.Impacto(this, disparo, explosion, scriptPlayer, ref poisoned);
        ComunEnemigo.Enraizar(ref timerRoot, ref velocidadAnterior, velocidad);
        Controller.damaged += 1;
        vida -= scriptPlayer?.daño ?? 0;
        cambiarSprites();
        Destellos.Impacto(spriteRenderer);
    }

    /// <summary>Its own body, sound and looks, the player, and a marker of its own from the pool.</summary>
    public override void OnCreate()
    {
        rb2d = Entity.GetComponent<Body>();
        disparoSound = Entity.GetComponent<AudioSource>();
        spriteRenderer = Entity.GetComponent<SpriteRenderer>();
        player = FindWithTag("Player");
        scriptPlayer = player?.GetComponent<Jugador>();
        indicador = Indicadores.Tomar(Entity, soltar: true);
    }

    public void Indicador() => Indicadores.Indicador(indicador, player, Transform);

    /// <summary>Fired from out of sight: the marker flashes towards the player.</summary>
    protected void AvisarDisparo() => Indicadores.Destellar(indicador);

    public void cambiarSprites() => Aspectos.cambiarSprites(spriteRenderer, vida, vidaMax, sprFull, sprTocado, sprJodido, sprMuerto);

    public int getVida() => vida;
    public int getVidaMax() => vidaMax;
    public float getVelocidad() => velocidad;
    public float getTiempoDisparo() => tiempoDisparo;
    public float getTemporizadorMuerte() => temporizadorMuerte;
    public int getDaño() => daño;
    public bool getMuerte() => muerto;
    public float getBalaVelocidad() => balaVelocidad;
    public bool getPoisoned() => poisoned;
    public void setVida(int aux) => vida = aux;
    public void setVidaMax(int aux) => vidaMax = aux;
    public void setVelocidad(float aux) => velocidad = aux;
    public void setTiempoDisparo(float aux) => tiempoDisparo = aux;
    public void setTemporizadorMuerte(float aux) => temporizadorMuerte = aux;
    public void setDaño(int aux) => daño = aux;
    public void setMuerte(bool aux) => muerto = aux;
    public void setBalaVelocidad(float aux) => balaVelocidad = aux;
    public void setPoisoned(bool aux) => poisoned = aux;
}
