namespace Broadside.Game.Persistence;

/// <summary>Every preference key, once.</summary>
public static class Claves
{
    public const string Ronda = "Ronda";
    public const string TipoBarco = "TipoBarco";
    public const string Mundo = "Mundo";
}
