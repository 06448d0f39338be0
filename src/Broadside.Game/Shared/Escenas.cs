using Broadside.Engine;

namespace Broadside.Game.Shared;

/// <summary>The game's two scenes by name, and the ways between them.</summary>
public static class Escenas
{
    public const string Mapa = "Map1";
    public const string Menu = "Main Menu";

    /// <summary>Into the map (the menu's way into a run, after its loading panel).</summary>
    public static void IrAlMapa(Runtime runtime) => runtime.Scenes.Load(Mapa);

    /// <summary>Back to the menu (the map's return buttons).</summary>
    public static void VolverAlMenu(Runtime runtime) => runtime.Scenes.Load(Menu);
}
