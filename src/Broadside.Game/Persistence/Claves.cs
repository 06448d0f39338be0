namespace Broadside.Game.Persistence;

/// <summary>The preference keys, each spelled once.</summary>
public static class Claves
{
    public const string LogroBarco = "LogroBarco";
    public const string LogroGolpeadoBoss1 = "LogroGolpeadoBoss1";
    public const string LogroGolpeadoBoss = "LogroGolpeadoBoss";
    public const string Boss2Destruido = "Boss2Destruido";
    public const string RondaMax = "RondaMax";
    public const string Mundo2 = "Mundo2";
    public const string PartidaGuardada = "PartidaGuardada";
    public const string Boss1 = "Boss1";
    public const string Boss2 = "Boss2";
    public const string Ronda = "Ronda";
}
