using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;

namespace Broadside.Game.Enemies;

/// <summary>
/// One side of the ice ship's cage. Every piece has its origin at the cage's centre and fires a freezing shot across
/// the cage every two seconds from its own side, pause or not. The first piece to break ends the attack and the
/// others melt away on their next frame.
/// </summary>
public class muroHielo : Behaviour
{
    public const int VidaInicial = 100, VidaAgrietada = 50;
    public const float Intervalo = 2f, VelocidadBala = 12f;
    /// <summary>How far from the centre a piece's shots start, and how far along its side they may start.</summary>
    public const float Lado = 5f, TramoHorizontal = 5.5f, TramoVerticalBajo = -5.1f, TramoVerticalAlto = 4.55f;

    public int vida;
    [FilledByHooks]
    public SpriteRenderer? sprRenderer;
    public Sprite? jodido;
    [FilledByHooks]
    public Entity? jugador;
    [FilledByHooks]
    public Jugador? scriptPlayer;
    public Template? explosion;
    public Template? bala;
    public float timer;
    /// <summary>1 top, 2 bottom, 3 left, 4 right.</summary>
    public int pos;

    public override void OnCreate()
    {
        jugador = FindWithTag("Player");
        scriptPlayer = jugador?.GetComponent<Jugador>();
        // The drawing may sit on a child, out at the piece's side.
        sprRenderer = Entity.GetComponent<SpriteRenderer>() ?? Entity.GetComponentInChildren<SpriteRenderer>();
    }

    public override void OnStart()
    {
        vida = VidaInicial;
        timer = Intervalo;
    }

    public override void OnUpdate()
    {
        // No pause test: the cage keeps firing while the run is paused, its shots holding still until it resumes.
        if (BarcoHielo.ataque == 0) Quitar();
        if (vida <= 0)
        {
            Quitar();
            BarcoHielo.ataque = 0;
        }
        else if (vida < VidaAgrietada && sprRenderer != null && jodido != null)
        {
            sprRenderer.Sprite = jodido;
        }

        if (timer < Intervalo)
        {
            timer += Time.DeltaTime;
            return;
        }
        Disparar();
        timer = 0;
    }

    private void Disparar()
    {
        if (bala == null) return;
        var c = Transform.Position;
        Vector3 origen;
        Vector2 velocidad;
        switch (pos)
        {
            case 1:
                origen = new Vector3(c.X + Random.Range(-TramoHorizontal, TramoHorizontal), c.Y + Lado, 0f);
                velocidad = new Vector2(0, -VelocidadBala);
                break;
            case 2:
                origen = new Vector3(c.X + Random.Range(-TramoHorizontal, TramoHorizontal), c.Y - Lado, 0f);
                velocidad = new Vector2(0, VelocidadBala);
                break;
            case 3:
                origen = new Vector3(c.X - Lado, c.Y + Random.Range(TramoVerticalBajo, TramoVerticalAlto), 0f);
                velocidad = new Vector2(VelocidadBala, 0);
                break;
            case 4:
                origen = new Vector3(c.X + Lado, c.Y + Random.Range(TramoVerticalBajo, TramoVerticalAlto), 0f);
                velocidad = new Vector2(-VelocidadBala, 0);
                break;
            default:
                return;
        }
        var b = Spawn(bala, origen);
        if (b.Body != null) b.Body.Velocity = velocidad;
    }

    // A piece goes with the cage's frame once the last of its pieces has gone.
    private void Quitar()
    {
        Remove(Entity);
        var padre = Transform.Parent;
        if (padre == null) return;
        for (int i = 0; i < padre.ChildCount; i++)
        {
            var hermano = padre.GetChild(i).Entity;
            // Only the pieces count: the cage's looks (its frost, its marks) go with the frame.
            if (hermano.GetComponent<muroHielo>() == null) continue;
            if (!hermano.RemovalPending && !hermano.IsRemoved) return;
        }
        Remove(padre.Entity);
    }

    public override void OnTriggerBegin(Collider other)
    {
        var otro = other.Entity;
        // Whatever its penetration, a shot stops at the ice.
        if (otro.Tag != "Bala" || otro.RemovalPending) return;
        vida -= scriptPlayer?.daño ?? 0;
        if (explosion != null) Spawn(explosion, otro.Transform.Position);
        Remove(otro);
    }
}
