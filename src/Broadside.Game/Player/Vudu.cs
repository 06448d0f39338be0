using Broadside.Engine;
using Broadside.Game.Run;

namespace Broadside.Game.Player;

/// <summary>The voodoo button: once per round, frightens every enemy while the fear lasts.</summary>
public class Vudu : Behaviour
{
    public Template? expl;
    public Entity? player;
    public Entity? fondo;

    public void VuduActivate()
    {
        Controller.vuduReady = false;
        Controller.vuduFear = true;
        if (expl != null && Entity.Exists(player)) Spawn(expl, player!.Transform.Position);
        fondo?.SetActive(true);
    }
}

/// <summary>The dark overlay of the voodoo fear: hides itself once the fear is over, paused or not.</summary>
public class VuduFondoScript : Behaviour
{
    public override void OnStart()
    {
    }

    public override void OnUpdate()
    {
        if (!Controller.vuduFear) Entity.SetActive(false);
    }
}
