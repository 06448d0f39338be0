using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Enemies;

/// <summary>
/// What every enemy ship with a life of its own shares, the standard ships and the three boss ships alike: life,
/// speed and fire, closing in and circling, the aimed pair, the root and poison clocks, its looks, its marker, its
/// sinking and its drops, and the accessors the rest of the game reads them through.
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
        vida -= ComunEnemigo.Herida(scriptPlayer);
        cambiarSprites();
        Destellos.Impacto(spriteRenderer);
    }

    /// <summary>
    /// A ship of the round's quota: its sinking lowers the ships alive and its wreck counts as a kill. The standard
    /// ships are; a boss is not.
    /// </summary>
    protected virtual bool DeLaRonda => false;

    /// <summary>A poison tick lands on a ship afloat and shows on its hull; true when it has just sunk it.</summary>
    protected bool Envenenar(float dt, Template? explosionPoison)
    {
        if (!ComunEnemigo.Veneno(this, ref poisoned, ref timerPoisoned, ref timerAux, dt, explosionPoison, ref vida, scriptPlayer?.poisonDamage ?? 0)) return false;
        cambiarSprites();
        Destellos.Envenenado(spriteRenderer);
        return vida <= 0;
    }

    /// <summary>Sunk, once per ship whether a shot or the poison sinks it: the kill's gold is paid over it.</summary>
    protected void Hundir() => Hundir(ComunEnemigo.OroPorBarco);

    /// <summary>Sunk for a sum of its own.</summary>
    protected void Hundir(long oro)
    {
        ComunEnemigo.Hundir(this, oro, DeLaRonda);
        muerto = true;
    }

    /// <summary>The wreck's delay, then its drop, and the ship goes with its marker; <see cref="Hundido"/> follows.</summary>
    protected void Hundimiento(float dt)
    {
        if (!ComunEnemigo.Hundiendo(rb2d, spriteRenderer, ref temporizadorMuerte, dt)) return;
        probabilidad = ComunEnemigo.Naufragio(this, DeLaRonda, money, heal, indicador);
        Hundido();
    }

    /// <summary>
    /// A boss counts as gone: its flags. Called when its wreck goes and, sunk by poison, at once as well (the round may
    /// then end during the wreck's delay). Nothing for a standard ship.
    /// </summary>
    protected virtual void Hundido() { }

    /// <summary>
    /// A pair of one shot: one at where the player is heading, one straight back, both at <see cref="balaVelocidad"/>.
    /// Aimed from last frame's vector to the player (the fire clock runs before it is refreshed), led by twice the
    /// player's steering.
    /// </summary>
    protected void DispararPar(Template plantilla)
    {
        var pos = Transform.Position;
        var delante = Spawn(plantilla, pos);
        var detras = Spawn(plantilla, pos);
        var mira = distanceVector + 2f * (scriptPlayer?.direccion ?? Vector2.Zero);
        float largo = mira.Length();
        var unidad = largo > 0f ? mira / largo : Vector2.Zero;
        if (delante.Body != null) delante.Body.Velocity = unidad * balaVelocidad;
        if (detras.Body != null) detras.Body.Velocity = -unidad * balaVelocidad;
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
