using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Effects;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Enemies;

/// <summary>
/// The common shape every enemy ship repeats with its own differences: the root, the poison clock, a player's shot
/// spending itself, the gold of a sinking and the wreck's delay ending in the drop draw. Written once; each ship keeps
/// its own fields and calls in.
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
        Gastar(barco.Scene, otro, explosion);
        if (jugador != null && jugador.poison != 0) poisoned = true;
    }

    /// <summary>
    /// A player's shot spends itself on a hull: one pass and its homing gone, a burst where it struck, and the shot
    /// itself gone once it has no pass left (its removal waits for the end of the frame).
    /// </summary>
    public static void Gastar(Scene scene, Entity otro, Template? explosion)
    {
        var disparo = otro.GetComponent<Bala>();
        if (disparo != null)
        {
            disparo.penetracion -= 1;
            if (Controller.numSexante >= 1) disparo.ApagarSexante();
        }
        if (explosion != null) scene.Spawn(explosion, otro.Transform.Position);
        if (disparo == null || disparo.penetracion < 0) scene.Remove(otro);
    }

    /// <summary>A player's shot has hit a hull: one more of the run's hits. Returns the damage it does, the player's.</summary>
    public static int Herida(Jugador? jugador)
    {
        Controller.damaged += 1;
        return jugador?.daño ?? 0;
    }

    /// <summary>A shot with the root power holds the ship; the speed it had comes back when the root is over.</summary>
    public static void Enraizar(ref float timerRoot, ref float velocidadAnterior, float velocidad)
    {
        if (Controller.secondsRoot <= 0) return;
        if (velocidad > 0) velocidadAnterior = velocidad;
        timerRoot = Controller.secondsRoot;
    }

    /// <summary>The gold one sunk ship is worth: the player's value per kill times its multiplier.</summary>
    public static long OroPorBarco => (long)Jugador.valorDinero * Jugador.modDinero;

    /// <summary>Pays a sinking's gold and shows it rising over the entity it is paid for, when there is one.</summary>
    public static void Pagar(Scene scene, Entity? sobre, long oro)
    {
        Controller.money += oro;
        if (sobre != null) OroFlotante.Mostrar(scene, sobre.Transform.Position, oro);
    }

    /// <summary>
    /// The bookkeeping of a sinking, once per ship whether a shot or the poison sinks it: its gold paid over it and, for
    /// a ship of the round, one fewer alive. The ship then sets its own dead flag.
    /// </summary>
    public static void Hundir(Behaviour barco, long oro, bool deLaRonda)
    {
        Pagar(barco.Scene, barco.Entity, oro);
        if (deLaRonda) Controller.maximo -= 1;
    }

    /// <summary>
    /// The wreck lies still and settles into the sea while it counts its delay down; true on the frame the delay is
    /// over.
    /// </summary>
    public static bool Hundiendo(Body? rb2d, SpriteRenderer? spriteRenderer, ref float temporizadorMuerte, float dt)
    {
        if (rb2d != null) rb2d.Velocity = Vector2.Zero;
        temporizadorMuerte -= dt;
        Destellos.Asentar(spriteRenderer, temporizadorMuerte);
        return temporizadorMuerte <= 0;
    }

    /// <summary>
    /// The end of a wreck: a ship of the round counts as one of its kills; then the drop draw (a float in [0, 100]; 75
    /// and up a coin, 50 and up a healing barrel), then the marker and the ship go. Returns the draw.
    /// </summary>
    public static float Naufragio(Behaviour barco, bool deLaRonda, Template? money, Template? heal, Transform? indicador)
    {
        if (deLaRonda) Controller.killCount += 1;
        float probabilidad = barco.Random.Range(0f, 100f);
        Enemy.SoltarBotin(barco.Scene, probabilidad, money, heal, barco.Transform.Position);
        if (indicador != null) barco.Scene.Remove(indicador.Entity);
        barco.Scene.Remove(barco.Entity);
        return probabilidad;
    }
}
