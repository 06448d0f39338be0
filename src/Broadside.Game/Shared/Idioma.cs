namespace Broadside.Game.Shared;

/// <summary>The language rule: Spanish text when the holder reads "Spanish", English for any other value.</summary>
public static class Idioma
{
    public const string Español = "Spanish";

    public static bool EsEspañol(string? idioma) => idioma == Español;

    public static string Texto(string? idioma, string español, string ingles) => EsEspañol(idioma) ? español : ingles;
}
