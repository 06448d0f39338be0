using Broadside.Engine;
using Broadside.Engine.Physics;

namespace Broadside.Game.Run;

/// <summary>A bomb barrel: blows up when the ship touches it (or a player shot hits it, see <see cref="BarrilBala"/>).</summary>
public class BarrilBomba : Behaviour
{
    /// <summary>The blast, tagged "ExplosionBarril" so that it hurts the ship.</summary>
    public Template? explosion;
    [FilledByHooks]
    public AudioSource? sonido;

    public override void OnCreate() => sonido = Entity.GetComponent<AudioSource>();

    // The shape sits on the child, whose contacts reach this body owner too.
    public override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag == "Player") Explotar();
    }

    public void Explotar()
    {
        // Several touches in one frame make one blast.
        if (Entity.RemovalPending || Entity.IsRemoved) return;
        if (explosion != null) Spawn(explosion, Transform.Position);
        if (sonido != null && Controller.muteGame == 0) sonido.Play();
        Remove(Entity);
    }
}

/// <summary>On the bomb barrel's child: a player shot that hits it sets the barrel off and is spent.</summary>
public class BarrilBala : Behaviour
{
    [FilledByHooks]
    public BarrilBomba? barrilBomba;

    public override void OnCreate() => barrilBomba = Entity.GetComponentInParent<BarrilBomba>();

    public override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != "Bala") return;
        barrilBomba?.Explotar();
        Remove(other.Entity);
    }
}
