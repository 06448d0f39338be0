using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Enemies;

/// <summary>
/// The common shape every enemy ship repeats with its own differences: the root, the poison clock and the wreck's
/// delay ending in the drop draw. Written once; each ship keeps its own fields and calls in.
/// </summary>
public static class ComunEnemigo
{
    /// <summary>Held still while a root lasts; its own speed back once it is over.</summary>
    public static void Raiz(ref float timerRoot, ref float velocidad, float velocidadAnterior, float dt)
    {
        if (timerRoot > 0)
        {
            velocidad = 0;
            timerRoot -= dt;
        }
        else
        {
            velocidad = velocidadAnterior;
        }
    }

    /// <summary>
    /// Runs the poison clock; once a second while it lasts a tick lands: the poison cloud and the player's poison
    /// damage. Returns true on the frame a tick landed (the ship then shows its look and checks its death).
    /// </summary>
    public static bool Veneno(Behaviour barco, ref bool poisoned, ref float timerPoisoned, ref float timerAux, float dt,
        Template? explosionPoison, ref int vida, int poisonDamage)
    {
        timerPoisoned -= dt;
        if (timerPoisoned <= 0)
        {
            poisoned = false;
            timerAux = 0;
            timerPoisoned = Controller.secondsPoison;
            return false;
        }
        timerAux += dt;
        if (timerAux < 1f) return false;
        timerAux = 0;
        if (explosionPoison != null) barco.Scene.Spawn(explosionPoison, barco.Transform.Position);
        vida -= poisonDamage;
        return true;
    }

    /// <summary>
    /// A player's shot strikes: it spends one pass and its homing, bursts where it struck, poisons when the player's
    /// shots do, and is gone once it has no pass left.
    /// </summary>
    public static void Impacto(Behaviour barco, Entity otro, Template? explosion, Jugador? jugador, ref bool poisoned)
    {
        var disparo = otro.GetComponent<Bala>();
        if (disparo != null)
        {
            disparo.penetracion -= 1;
            if (Controller.numSexante >= 1) disparo.ApagarSexante();
        }
        if (explosion != null) barco.Scene.Spawn(explosion, otro.Transform.Position);
        if (jugador != null && jugador.poison != 0) poisoned = true;
        if (disparo == null || disparo.penetracion < 0) barco.Scene.Remove(otro);
    }

    /// <summary>A shot with the root power holds the ship; the speed it had comes back when the root is over.</summary>
    public static void Enraizar(ref float timerRoot, ref float velocidadAnterior, float velocidad)
    {
        if (Controller.secondsRoot <= 0) return;
        if (velocidad > 0) velocidadAnterior = velocidad;
        timerRoot = Controller.secondsRoot;
    }

    /// <summary>The wreck lies still and counts its delay down; true on the frame the delay is over.</summary>
    public static bool Hundiendo(Body? rb2d, ref float temporizadorMuerte, float dt)
    {
        if (rb2d != null) rb2d.Velocity = Vector2.Zero;
        temporizadorMuerte -= dt;
        return temporizadorMuerte <= 0;
    }

    /// <summary>
    /// The end of a wreck: the drop draw (a float in [0, 100]; 75 and up a coin, 50 and up a healing barrel), then
    /// the marker and the ship go. Returns the draw.
    /// </summary>
    public static float Naufragio(Behaviour barco, Template? money, Template? heal, Transform? indicador)
    {
        float probabilidad = barco.Random.Range(0f, 100f);
        Enemy.SoltarBotin(barco.Scene, probabilidad, money, heal, barco.Transform.Position);
        if (indicador != null) barco.Scene.Remove(indicador.Entity);
        barco.Scene.Remove(barco.Entity);
        return probabilidad;
    }
}
