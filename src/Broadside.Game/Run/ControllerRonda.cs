namespace Broadside.Game.Run;

// The round loop of an unpaused frame with the player alive.
public partial class Controller
{
    private void RondaActiva()
    {
    }
}
