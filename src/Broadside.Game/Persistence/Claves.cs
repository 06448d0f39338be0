namespace Broadside.Game.Persistence;

/// <summary>Every preference key, named as it is stored.</summary>
public static class Claves
{
    public const string Muted = "Muted";
    public const string Mundo = "Mundo";
    public const string CargarPartida = "CargarPartida";
    public const string PartidaGuardada = "PartidaGuardada";
    public const string BarcoGuardado = "BarcoGuardado";
    public const string TipoBarco = "TipoBarco";
    public const string RondaMax = "RondaMax";
    public const string NumPartidas = "NumPartidas";
    public const string Mundo2 = "Mundo2";
    public const string Boss2Destruido = "Boss2Destruido";
    public const string Gemas = "Gemas";
    public const string Valorado = "Valorado";
    public const string Fecha = "Fecha";
    public const string DiasJugados = "DiasJugados";
    public const string Logros = "Logros";
    public const string ConseguidoLogro = "ConseguidoLogro";
    public const string LogroMoney = "LogroMoney";
    public const string LogroVida = "LogroVida";
    public const string LogroBarco = "LogroBarco";
    public const string LogroCollateral = "LogroCollateral";
    public const string LogroGolpeadoBoss1 = "LogroGolpeadoBoss1";
    public const string LogroGolpeadoBoss = "LogroGolpeadoBoss";
    public const string LogroRevivir = "LogroRevivir";
    public const string LogroVideo = "LogroVideo";
    public const string Terry = "Terry";

    public const string GoldenHill = "GoldenHill";
    public const string Lightning = "Lightning";
    public const string Seagull = "Seagull";
    public const string Seaweed = "Seaweed";
    public const string Octopus = "Octopus";
    public const string Sunrise = "Sunrise";
    public const string VioletStar = "VioletStar";
    public const string Belladona = "Belladona";
    public const string Santisima = "Santisima";

    public const string CocoConseguido = "CocoConseguido";
    public const string EscorbutoConseguido = "EscorbutoConseguido";
    public const string BotellaConseguido = "BotellaConseguido";
    public const string BalaKrakenConseguido = "BalaKrakenConseguido";
    public const string NarvalConseguido = "NarvalConseguido";
    public const string VuduConseguido = "VuduConseguido";
    public const string LoroConseguido = "LoroConseguido";
    public const string ParcheConseguido = "ParcheConseguido";
    public const string SableConseguido = "SableConseguido";
    public const string SexanteConseguido = "SexanteConseguido";
    public const string NaranjaConseguido = "NaranjaConseguido";
    public const string PataConseguido = "PataConseguido";
    public const string PezGloboConseguido = "PezGloboConseguido";
}
