using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;
using Broadside.Game.Run;
using Broadside.Game.Effects;

namespace Broadside.Game.Enemies;

/// <summary>
/// The sea serpent, first boss of the second world: lays out a chain of fifteen segments and waits until every
/// one of them is gone, then counts the boss sunk and pays one kill's gold. It drops nothing.
/// </summary>
public class Serpiente : Behaviour
{
    public const int Segmentos = 15;
    public const float Separacion = 2f;
    public static readonly Vector3 Origen = new(0, 40, 0);

    public Template? componente;
    [FilledByHooks]
    public Entity? componenteAux;
    [FilledByHooks]
    public Entity? componenteAux1;
    public int num;
    /// <summary>The serpent is gone. True until the controller spawns one; true again when its last segment goes.</summary>
    public static bool muerto = true;

    public override void OnStart()
    {
        muerto = false;
        SerpienteComponente.num = Segmentos;
        num = Segmentos;
        if (componente == null) return;
        componenteAux = Spawn(componente, Origen);
        for (int i = 1; i < num; i++)
        {
            var p = componenteAux.Transform.Position;
            componenteAux1 = Spawn(componente, new Vector3(p.X, p.Y + Separacion, 0));
            componenteAux.GetComponent<SerpienteComponente>()?.setCompSiguiente(componenteAux1);
            componenteAux1.GetComponent<SerpienteComponente>()?.setCompAnterior(componenteAux);
            componenteAux = componenteAux1;
        }
    }

    public override void OnUpdate()
    {
        if (!muerto || Entity.RemovalPending) return;
        Controller.boss1Muerto = true;
        // The chain has no place of its own: the pay shows over the ship that sank it.
        ComunEnemigo.Pagar(Scene, FindWithTag("Player"), ComunEnemigo.OroPorBarco);
        Remove(Entity);
    }
}

/// <summary>
/// One segment of a sea serpent. It knows only its neighbours: with nothing alive in front it is a head that
/// circles the player and lunges at it; otherwise it follows the segment in front, as a body or, with nothing
/// behind, the tail. A segment left with no neighbour at all goes.
/// </summary>
public class SerpienteComponente : Behaviour
{
    public const float VidaInicial = 100f, VidaMal = 25f;
    public const float Alcance = 12f, DistanciaMordisco = 4f, TiempoCarrera = 0.5f;
    public const float VelocidadInicial = 8f;
    public static readonly Vector2 TamañoCabeza = new(5f, 3f), TamañoCuerpo = new(3f, 3f), TamañoCola = new(4.5f, 1f);
    public static readonly Vector2 CentroCola = new(-0.25f, 0f);
    public const float EspacioCuerpo = 1.5f, EspacioCola = 2f;

    /// <summary>Live segments of the serpent, all parts counted together.</summary>
    public static int num;
    [FilledByHooks]
    public Entity? comp_anterior;
    [FilledByHooks]
    public Entity? comp_siguiente;
    public Template? explosion;
    [FilledByHooks]
    public Entity? player;
    [FilledByHooks]
    public Jugador? scriptPlayer;
    [FilledByHooks]
    public Body? rb2d;
    [FilledByHooks]
    public SpriteRenderer? spr;
    [FilledByHooks]
    public BoxCollider? coll;
    public float velocidad;
    public float distancia;
    public float distanciaAux;
    public float modulo;
    public Vector2 direccion;
    public Sprite? cuerpo, cabeza, cola;
    public Sprite? cuerpoMal, cabezaMal, colaMal;
    public float vida;
    public float timer;
    public float maxTemp;
    public bool ataqueAsignado;
    public float timerAux;
    public bool atacar;
    public float angulo;
    [FilledByHooks]
    public Transform? indicador;
    public bool dado;
    /// <summary>The snap of a bite: a sound of the host's own, played when the bite lands.</summary>
    [FilledByHooks]
    public AudioSource? mordiscoSound;

    /// <summary>Drawing order of a head over the body it leads, and of a body over the tail.</summary>
    public int ordenCabeza, ordenCuerpo, ordenCola;

    public override void OnCreate()
    {
        rb2d = Entity.GetComponent<Body>();
        spr = Entity.GetComponent<SpriteRenderer>();
        coll = Entity.GetComponent<BoxCollider>();
        player = FindWithTag("Player");
        scriptPlayer = player?.GetComponent<Jugador>();
        indicador = Indicadores.Tomar(Entity, soltar: true);
        mordiscoSound = Entity.GetComponent<AudioSource>();
    }

    public override void OnStart()
    {
        timerAux = 0;
        atacar = false;
        ataqueAsignado = false;
        vida = VidaInicial;
        timer = 0;
        velocidad = VelocidadInicial;
        dado = false;
    }

    public void setCompAnterior(Entity? comp) => comp_anterior = comp;
    public void setCompSiguiente(Entity? comp) => comp_siguiente = comp;

    /// <summary>Nothing alive in front: this segment leads.</summary>
    public bool EsCabeza => !Entity.Exists(comp_anterior);

    /// <summary>Nothing alive behind.</summary>
    public bool EsCola => !Entity.Exists(comp_siguiente);

    public override void OnUpdate()
    {
        if (rb2d == null) return;
        if (Controller.pausa)
        {
            rb2d.Velocity = Vector2.Zero;
            return;
        }
        if (vida <= 0 || (EsCabeza && EsCola))
        {
            Quitar();
            return;
        }
        if (!Entity.Exists(player)) return;
        if (EsCabeza) Cabeza();
        else Seguir();
    }

    private void Quitar()
    {
        if (Entity.RemovalPending) return;
        if (indicador != null) Remove(indicador.Entity);
        num -= 1;
        if (num <= 0) Serpiente.muerto = true;
        Remove(Entity);
    }

    private void Cabeza()
    {
        if (!ataqueAsignado)
        {
            // A new head draws its own rhythm and pace once.
            ataqueAsignado = true;
            maxTemp = Random.Range(2f, 4f);
            velocidad = Random.Range(6f, 10f);
        }
        indicador?.Entity.SetActive(true);
        Indicador();
        Aspecto(vida > VidaMal ? cabeza : cabezaMal, Vector2.Zero, TamañoCabeza, ordenCabeza);

        var p = player!.Transform.Position;
        var e = Transform.Position;
        distancia = Vector3.Distance(p, e);
        if (distancia <= Alcance)
        {
            if (Controller.vuduFear) timer = 0;
            else timer += Time.DeltaTime;

            if (timer <= maxTemp && !atacar)
            {
                direccion = new Vector2(p.X - e.X, p.Y - e.Y);
                angulo = MathF.Atan2(direccion.Y, direccion.X) * 57.29578f;
                Transform.Rotation = angulo - 90f;
                // A quarter turn of the way to the player: a clockwise circle round it.
                direccion = new Vector2(-direccion.Y, direccion.X);
                modulo = direccion.Length();
                if (modulo > 0f) direccion /= modulo;
                rb2d!.Velocity = direccion * velocidad;
                return;
            }

            atacar = true;
            if (distancia <= DistanciaMordisco)
            {
                // Arrived: it runs on along its lunge until the time is up or it has bitten.
                Transform.Rotation = angulo + 180f;
                timerAux += Time.DeltaTime;
                if (timerAux >= TiempoCarrera || dado)
                {
                    timerAux = 0;
                    timer = 0;
                    atacar = false;
                    dado = false;
                }
                return;
            }
        }

        IrHacia(p);
    }

    private void Seguir()
    {
        indicador?.Entity.SetActive(false);
        float espacio;
        if (EsCola)
        {
            Aspecto(vida > VidaMal ? cola : colaMal, CentroCola, TamañoCola, ordenCola);
            espacio = EspacioCola;
        }
        else
        {
            Aspecto(vida > VidaMal ? cuerpo : cuerpoMal, Vector2.Zero, TamañoCuerpo, ordenCuerpo);
            espacio = EspacioCuerpo;
        }

        var delante = comp_anterior!;
        var q = delante.Transform.Position;
        var e = Transform.Position;
        distanciaAux = Vector3.Distance(q, e);
        float vDelante = delante.GetComponent<SerpienteComponente>()?.velocidad ?? velocidad;
        velocidad = distanciaAux > espacio ? vDelante + 0.5f : vDelante - 0.5f;
        IrHacia(q);
    }

    // A head's chase and a follower's way after the segment in front: straight at the point at its own speed.
    private void IrHacia(Vector3 q)
    {
        var e = Transform.Position;
        direccion = new Vector2(q.X - e.X, q.Y - e.Y);
        angulo = MathF.Atan2(direccion.Y, direccion.X) * 57.29578f;
        Transform.Rotation = angulo + 180f;
        modulo = direccion.Length();
        if (modulo > 0f) direccion /= modulo;
        rb2d!.Velocity = direccion * velocidad;
    }

    // Look and shape by role; the engine leaves a shape alone when it is given the size it has. The role's sizes
    // are in the segment's own units: the engine's shapes do not follow the entity's scale, so the segment applies it.
    private void Aspecto(Sprite? sprite, Vector2 centro, Vector2 tamaño, int orden)
    {
        if (spr != null)
        {
            spr.Sprite = sprite;
            spr.Order = orden;
        }
        if (coll != null)
        {
            var escala = Transform.LossyScale;
            coll.Offset = centro * escala;
            coll.Size = tamaño * escala;
        }
    }

    public override void OnTriggerBegin(Collider other)
    {
        var otro = other.Entity;
        if (otro.Tag != "Bala" || otro.RemovalPending) return;
        // Segments take neither root nor poison.
        vida -= ComunEnemigo.Herida(scriptPlayer);
        Destellos.Impacto(spr);
        ComunEnemigo.Gastar(Scene, otro, explosion);
    }

    public override void OnContactBegin(Collider other)
    {
        if (other.Entity.Tag != "Player" || !ataqueAsignado) return;
        dado = true;
        if (mordiscoSound != null && Controller.muteGame == 0) mordiscoSound.Play();
    }

    public void Indicador() => Indicadores.Indicador(indicador, player, Transform);
}
