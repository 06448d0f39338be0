using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Run;

namespace Broadside.Game.Enemies;

/// <summary>
/// The off-screen marker shared by every enemy, boss, serpent segment and the merchant: the owner calls
/// <see cref="Indicador"/> once a frame and the marker sits at the edge of the box around the player while the
/// owner is outside it.
/// </summary>
public static class Indicadores
{
    // The box the player can see (half sizes) and the inner rectangle the marker runs along.
    public const float MitadAltoCaja = 5f, MitadAnchoCaja = 9f;
    public const float MitadAltoMarca = 4f, MitadAnchoMarca = 8f;

    /// <summary>
    /// The marker of an owner: the first child of its entity. Detached owners cut it loose, keeping its world
    /// position; from then on it is moved only by <see cref="Indicador"/>.
    /// </summary>
    public static Transform? Tomar(Entity dueño, bool soltar)
    {
        if (dueño.Transform.ChildCount == 0) return null;
        var marca = dueño.Transform.GetChild(0);
        if (soltar)
        {
            marca.SetParent(null);
            var m = marca.Entity.GetComponent<MarcaIndicador>();
            if (m != null) m.dueño = dueño;
        }
        return marca;
    }

    /// <summary>Where the marker goes for owner E seen from player P; false when the owner is inside the box.</summary>
    public static bool Posicion(Vector3 p, Vector3 e, out Vector2 marca)
    {
        float x, y;
        if (e.Y > p.Y + MitadAltoCaja || e.Y < p.Y - MitadAltoCaja)
        {
            y = e.Y > p.Y ? p.Y + MitadAltoMarca : p.Y - MitadAltoMarca;
            x = Math.Clamp(e.X, p.X - MitadAnchoMarca, p.X + MitadAnchoMarca);
        }
        else
        {
            y = Math.Clamp(e.Y, p.Y - MitadAltoMarca, p.Y + MitadAltoMarca);
            if (e.X > p.X + MitadAnchoCaja) x = p.X + MitadAnchoMarca;
            else if (e.X < p.X - MitadAnchoCaja) x = p.X - MitadAnchoMarca;
            else
            {
                marca = default;
                return false;
            }
        }
        marca = new Vector2(x, y);
        return true;
    }

    /// <summary>Shows the marker at the edge of the view towards its owner, or hides it; it never turns with the owner.</summary>
    public static void Indicador(Transform? indicador, Entity? player, Transform dueño)
    {
        if (indicador == null || !Entity.Exists(player)) return;
        var e = dueño.Position;
        bool visible = Posicion(player!.Transform.Position, e, out var marca);
        indicador.Entity.SetActive(visible);
        if (visible)
        {
            indicador.Position = new Vector3(marca.X, marca.Y, 0f);
            // The marker itself stays unturned; only its arrow drawing points at the owner.
            if (indicador.ChildCount > 0)
                indicador.GetChild(0).LocalRotation = MathF.Atan2(e.Y - marca.Y, e.X - marca.X) * 57.29578f;
        }
        indicador.Rotation = 0f;
    }

    /// <summary>
    /// The owner has just fired: a marker that shows (the owner is out of sight) flashes, so the player sees where
    /// the shot comes from before it arrives. A hidden marker stays as it is.
    /// </summary>
    public static void Destellar(Transform? indicador)
    {
        if (indicador == null || !indicador.Entity.ActiveInHierarchy) return;
        indicador.Entity.GetComponent<MarcaIndicador>()?.Destellar();
    }
}

/// <summary>
/// On the marker's entity: a marker whose owner is gone takes itself away, so a loose arrow never stays
/// stuck at the edge of the view. When its owner fires from out of sight the arrow swells and flashes for a moment.
/// </summary>
public sealed class MarcaIndicador : Behaviour
{
    /// <summary>How long a flash lasts, how often the arrow blinks in it, and how much bigger it is drawn at its start.</summary>
    public const float DuracionDestello = 0.6f, Parpadeo = 0.2f, Crecer = 0.6f;

    [FilledByHooks]
    public Entity? dueño;
    /// <summary>Seconds of flash left; 0 when the marker is calm.</summary>
    public float destello;
    [FilledByHooks]
    public SpriteRenderer? flecha;
    /// <summary>The arrow's own drawing, and (scene data) the lit one it blinks to while flashing.</summary>
    [FilledByHooks]
    public Sprite? normal;
    [OptionalReference]
    public Sprite? brillante;

    public override void OnCreate()
    {
        flecha = Entity.GetComponentInChildren<SpriteRenderer>();
        normal = flecha?.Sprite;
    }

    public void Destellar()
    {
        if (destello <= 0f) Scene.Runtime.Trace("marker flash");
        destello = DuracionDestello;
        Mirar();
    }

    public override void OnUpdate()
    {
        if (dueño != null && !Entity.Exists(dueño))
        {
            Remove(Entity);
            return;
        }
        if (destello <= 0f || Controller.pausa) return;
        destello = Math.Max(0f, destello - Time.DeltaTime);
        Mirar();
    }

    /// <summary>The arrow is lit now (the first part of each blink while flashing).</summary>
    public bool Encendida => destello > 0f && (DuracionDestello - destello) % Parpadeo < Parpadeo * 0.6f;

    private void Mirar()
    {
        if (flecha == null) return;
        float s = 1f + Crecer * destello / DuracionDestello;
        flecha.Entity.Transform.LocalScale = new Vector2(s, s);
        flecha.Sprite = Encendida && brillante != null ? brillante : normal;
    }
}

/// <summary>The four damage looks of a ship, chosen from its life.</summary>
public static class Aspectos
{
    /// <summary>Thirds of the maximum life (integer division): full above two thirds, wreck at 0 or below.</summary>
    public static Sprite? Elegir(int vida, int vidaMax, Sprite? full, Sprite? tocado, Sprite? jodido, Sprite? muerto)
    {
        int t = vidaMax / 3;
        return vida <= 0 ? muerto : vida <= t ? jodido : vida <= 2 * t ? tocado : full;
    }

    /// <summary>The blade ship's fixed steps of 16 and 32.</summary>
    public static Sprite? ElegirCuchillas(int vida, Sprite? full, Sprite? tocado, Sprite? jodido, Sprite? muerto)
        => vida <= 0 ? muerto : vida <= 16 ? jodido : vida <= 32 ? tocado : full;

    /// <summary>Puts the look for the current life on the renderer.</summary>
    public static void cambiarSprites(SpriteRenderer? sr, int vida, int vidaMax, Sprite? full, Sprite? tocado, Sprite? jodido, Sprite? muerto)
    {
        if (sr != null) sr.Sprite = Elegir(vida, vidaMax, full, tocado, jodido, muerto);
    }
}
