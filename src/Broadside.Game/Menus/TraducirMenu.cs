using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Meta;
using Broadside.Game.Shared;

namespace Broadside.Game.Menus;

/// <summary>The menu's labels.</summary>
public class TraducirMenu : Behaviour
{
    public UiText? logros, mundo1, mundo2, mundo3, cargando, cargar, nuevo;
    // Labels of the free-gems button, the compendium and the roster, which come with those panels (the free-gems
    // label has its own filler, so the menu leaves it to that one).
    [OptionalReference] public UiText? gratis, wiki, barco, desbloquear, seleccionar, stats;

    public override void OnStart()
    {
        bool es = Idioma.EsEspañol(GameController.idioma);
        Poner(logros, es ? "Logros" : "Achievements");
        Poner(gratis, GemasGratisTraduct.Texto(GameController.idioma));
        Poner(wiki, es ? "Los objetos que obtengas irán apareciendo aquí" : "Items");
        Poner(mundo1, es ? "Mundo 1" : "World 1");
        Poner(mundo2, es ? "Mundo 2" : "World 2");
        Poner(mundo3, es ? "Próximamente" : "Coming \nSoon");
        Poner(cargando, es ? "Cargando..." : "Loading...");
        Poner(cargar, es ? "Cargar" : "Load");
        Poner(nuevo, es ? "Nuevo" : "New");
        Poner(barco, es ? "Seleccione un barco" : "Select a ship");
        Poner(desbloquear, es ? "Desbloquear" : "Unlock");
        Poner(seleccionar, es ? "Seleccionar" : "Select");
        Poner(stats, es
            ? "Vida \n\nDaño \n\nVelocidad \n\nVel.Ataque \n\nVel.Bala"
            : "Life \n\nDamage \n\nSpeed \n\nFire Rate \n\nBull.Speed");
    }

    private static void Poner(UiText? label, string texto)
    {
        if (label != null) label.Text = texto;
    }
}

/// <summary>The menu's second set of labels.</summary>
public class TraduccionTextos : Behaviour
{
    // The menu has no single or multiplayer choice; its back buttons, the new-run button and the loading caption
    // are written by their own fillers.
    public UiText? textPlay, textQuit, textLoadGame;

    public override void OnStart()
    {
        bool es = Idioma.EsEspañol(GameController.idioma);
        if (textPlay != null) textPlay.Text = es ? "Jugar" : "Play";
        if (textQuit != null) textQuit.Text = es ? "Salir" : "Quit";
        if (textLoadGame != null) textLoadGame.Text = es ? "Cargar partida" : "Load game";
    }
}

/// <summary>The free-gems button's label.</summary>
public class GemasGratisTraduct : Behaviour
{
    [FilledByHooks] public UiText? texto;

    public override void OnCreate() => texto = Entity.GetComponent<UiText>() ?? Entity.GetComponentInChildren<UiText>();

    public override void OnStart()
    {
        if (texto != null) texto.Text = Texto(GameController.idioma);
    }

    public static string Texto(string? idioma) => Idioma.Texto(idioma, "Gratis", "Free");
}

/// <summary>A label of the desktop's own (no other filler names it), in the menu's language.</summary>
public class Traducir : Behaviour
{
    [FilledByHooks] public UiText? texto;
    public string es = "", en = "";

    public override void OnCreate() => texto ??= Entity.GetComponent<UiText>();

    public override void OnStart()
    {
        if (texto != null) texto.Text = Idioma.Texto(GameController.idioma, es, en);
    }
}
