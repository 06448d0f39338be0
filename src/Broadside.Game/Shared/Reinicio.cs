namespace Broadside.Game.Shared;

/// <summary>When a class-wide field goes back to its initial value.</summary>
public enum Reinicio
{
    /// <summary>Only when the program starts (and in test fixtures): the profile, and run fields kept until set.</summary>
    Programa,
    /// <summary>Also at every start of the map, a new or a continued run (the controller's start-up hook).</summary>
    Mapa,
    /// <summary>Also at every new run (the controller's start-up hook, when no saved run is continued).</summary>
    Partida,
}

/// <summary>
/// The way the round controller resets the run's class-wide fields without knowing every class that owns one: the
/// game's state table registers its reset here as soon as the game's code is loaded.
/// </summary>
public static class Reinicios
{
    private static Action<Reinicio>? _reiniciar;

    public static void Registrar(Action<Reinicio> reiniciar) => _reiniciar = reiniciar;

    private static Func<IReadOnlyList<(string Nombre, System.Reflection.FieldInfo Campo)>>? _delPrograma;

    public static void RegistrarPrograma(Func<IReadOnlyList<(string Nombre, System.Reflection.FieldInfo Campo)>> campos) => _delPrograma = campos;

    /// <summary>
    /// The class-wide fields reset only when the program starts (what the menu loaded of the profile), by name: a
    /// recording keeps their values so that its playback begins where the run began.
    /// </summary>
    public static IReadOnlyList<(string Nombre, System.Reflection.FieldInfo Campo)> DelPrograma =>
        (_delPrograma ?? throw new InvalidOperationException("the game's state table registered no fields"))();

    /// <summary>The fields of exactly one path (<see cref="Reinicio.Mapa"/> or <see cref="Reinicio.Partida"/>).</summary>
    public static void Reiniciar(Reinicio camino) =>
        (_reiniciar ?? throw new InvalidOperationException("the game's state table registered no reset"))(camino);
}
