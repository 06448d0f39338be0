using Broadside.Engine;
using Broadside.Engine.Physics;
using Broadside.Game.Player;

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

    public void Indicador() => Indicadores.Indicador(indicador, player, Transform);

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
