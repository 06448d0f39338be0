using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Enemies;

/// <summary>
/// The blade ship: never fires, rams. Chases the player a little faster than it sails, coasts on its heading for
/// two seconds once close, then backs off beyond 14 units and comes again. A ram costs the player 20 life even
/// through invulnerability; the voodoo fear only makes it retreat.
/// </summary>
public class Cuchillas : Behaviour
{
    public const int VidaInicial = 100;
    public const float DistanciaCosteo = 5f, DistanciaSprint = 6f, DistanciaRetirada = 14f;
    public const float TiempoCosteo = 2f;
    public const int DañoEmbestida = 20;

    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Jugador? scriptplayer;
    [FilledByHooks]
    public Body? rb2d;
    public bool atacar;
    public float velocidad;
    public float temporizadorMuerte;
    public float temp;
    public bool persiguiendo;
    public bool dado;
    public Template? explosion;
    public Template? explosionPoison;
    public Template? money, heal;
    public Vector2 direccion;
    public int vida;
    [FilledByHooks]
    public Controller? scriptController;
    [FilledByHooks]
    public Entity? controller;
    public bool muerto;
    public float timerRoot;
    public bool rooteado;
    public bool poisoned;
    public float timerPoisoned;
    [FilledByHooks]
    public Transform? indicador;
    public float timerAux;
    [FilledByHooks]
    public SpriteRenderer? spriteRenderer;
    public Sprite? sprMuerto, sprJodido, sprTocado, sprFull;
    /// <summary>The crunch of a ram: a sound of the host's own, played when the blades strike.</summary>
    [FilledByHooks]
    public AudioSource? embestidaSound;

    public override void OnCreate()
    {
        player = FindWithTag("Player");
        rb2d = Entity.GetComponent<Body>();
        scriptplayer = player?.GetComponent<Jugador>();
        controller = FindWithTag("GameController");
        scriptController = controller?.GetComponent<Controller>();
        // The marker stays a child: it is carried along between frames.
        indicador = Indicadores.Tomar(Entity, soltar: false);
        spriteRenderer = Entity.GetComponent<SpriteRenderer>();
        embestidaSound = Entity.GetComponent<AudioSource>();
    }

    public override void OnStart()
    {
        atacar = true;
        persiguiendo = true;
        dado = false;
        muerto = rooteado = poisoned = false;
        vida = VidaInicial;
        velocidad = (scriptplayer?.velocidad ?? 0f) + 1f;
        temporizadorMuerte = Enemy.DemoraMuerte;
        temp = 0;
        timerPoisoned = Controller.secondsPoison;
    }

    public override void OnUpdate()
    {
        Indicador();
        if (rb2d == null) return;
        if (Controller.pausa)
        {
            rb2d.Velocity = Vector2.Zero;
            return;
        }

        float dt = Time.DeltaTime;
        if (muerto)
        {
            Hundimiento(dt);
            return;
        }

        if (timerRoot > 0)
        {
            velocidad = 0;
            timerRoot -= dt;
        }
        else
        {
            rooteado = false;
        }

        if (poisoned) Veneno(dt);
        if (!Entity.Exists(player)) return;

        if (!atacar || Controller.vuduFear) Retirada();
        else Ataque(dt);
    }

    // One of the round's ships: its wreck counts as a kill.
    private void Hundimiento(float dt)
    {
        if (ComunEnemigo.Hundiendo(rb2d, spriteRenderer, ref temporizadorMuerte, dt))
            ComunEnemigo.Naufragio(this, deLaRonda: true, money, heal, indicador);
    }

    private void Veneno(float dt)
    {
        if (!ComunEnemigo.Veneno(this, ref poisoned, ref timerPoisoned, ref timerAux, dt, explosionPoison, ref vida, scriptplayer?.poisonDamage ?? 0)) return;
        cambiarSprites();
        Destellos.Envenenado(spriteRenderer);
        // The ship still moves this frame; the wreck's delay starts on the next.
        if (vida <= 0 && !muerto) Hundir();
    }

    private Vector2 HaciaJugador(out float distancia)
    {
        var p = player!.Transform.Position;
        var e = Transform.Position;
        var d = new Vector2(p.X - e.X, p.Y - e.Y);
        distancia = d.Length();
        return distancia > 0f ? d / distancia : Vector2.Zero;
    }

    private void Retirada()
    {
        direccion = HaciaJugador(out float distancia);
        float angulo = MathF.Atan2(direccion.Y, direccion.X) * 57.29578f;
        // After a ram it backs off still facing the player; otherwise it turns its stern.
        Transform.Rotation = dado ? angulo : angulo - 180f;
        if (rooteado) velocidad = 0;
        rb2d!.Velocity = -direccion * velocidad;
        // Setting the velocity has not moved it yet: the distance measured above stands.
        if (distancia > DistanciaRetirada)
        {
            atacar = true;
            persiguiendo = true;
            temp = 0;
        }
    }

    private void Ataque(float dt)
    {
        var d = HaciaJugador(out float distancia);
        if (distancia > DistanciaCosteo && persiguiendo)
        {
            Transform.Rotation = MathF.Atan2(d.Y, d.X) * 57.29578f;
            if (!rooteado)
            {
                float vj = scriptplayer?.velocidad ?? 0f;
                velocidad = distancia > DistanciaSprint ? vj + 1f : vj + 3f;
            }
            rb2d!.Velocity = d * velocidad;
            return;
        }

        // Coasting: the ship runs on along its last heading for the full two seconds.
        persiguiendo = false;
        temp += dt;
        if (temp > TiempoCosteo)
        {
            temp = 0;
            atacar = false;
            dado = false;
        }
    }

    public override void OnContactBegin(Collider other)
    {
        var otro = other.Entity;
        if (otro.Tag != "Player" || muerto) return;
        atacar = false;
        dado = true;
        temp = 0;
        var a = Transform.Position;
        var b = otro.Transform.Position;
        if (explosion != null) Spawn(explosion, (a + b) * 0.5f);
        if (embestidaSound != null && Controller.muteGame == 0) embestidaSound.Play();

        // Hull against hull: the player's invulnerability is not asked.
        var j = otro.GetComponent<Jugador>() ?? scriptplayer;
        if (j == null) return;
        j.vida -= DañoEmbestida;
        Destellos.Herido(j.spriteRenderer);
        Scene.FindBehaviour<Camara>()?.Sacudir();
        Controller.daño = true;
        scriptController?.ActualizarVida();
        j.comprobarMuerto();
    }

    public override void OnTriggerBegin(Collider other)
    {
        var otro = other.Entity;
        if (otro.Tag != "Bala" || otro.RemovalPending) return;
        ComunEnemigo.Impacto(this, otro, explosion, scriptplayer, ref poisoned);

        // Held without remembering a speed: a chase works its own out again, a retreat stays at 0.
        if (Controller.secondsRoot > 0)
        {
            rooteado = true;
            timerRoot = Controller.secondsRoot;
        }

        vida -= ComunEnemigo.Herida(scriptplayer);
        cambiarSprites();
        Destellos.Impacto(spriteRenderer);
        if (vida <= 0 && !muerto) Hundir();
    }

    // Paid once, whether a shot or the poison sinks it; one of the round's ships, so one fewer alive.
    private void Hundir()
    {
        ComunEnemigo.Hundir(this, ComunEnemigo.OroPorBarco, deLaRonda: true);
        muerto = true;
    }

    public void Indicador() => Indicadores.Indicador(indicador, player, Transform);

    public void cambiarSprites()
    {
        if (spriteRenderer != null) spriteRenderer.Sprite = Aspectos.ElegirCuchillas(vida, sprFull, sprTocado, sprJodido, sprMuerto);
    }
}
