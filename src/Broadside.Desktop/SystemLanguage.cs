using Broadside.Engine;

namespace Broadside.Desktop;

/// <summary>The language the player's system uses, named in English ("Spanish").</summary>
public sealed class SystemLanguage : ISystemLanguage
{
    public SystemLanguage(string name) => Name = name;

    public string Name { get; }

    /// <summary>The language names the game knows (every one but Spanish shows the English texts).</summary>
    public static readonly string[] Known = { "Spanish", "English", "French", "German", "Portuguese", "Italian" };

    /// <summary>From LC_ALL, then LC_MESSAGES, then LANG (the first that is set); English when none says.</summary>
    public static string FromEnvironment(Func<string, string?> getVariable)
    {
        foreach (string variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = getVariable(variable);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value) ?? "English";
        }
        return "English";
    }

    /// <summary>A locale such as es_ES.UTF-8, de or pt-BR to a language name; null for C/POSIX or an unknown code.</summary>
    public static string? FromLocale(string locale)
    {
        string code = locale.Trim();
        int cut = code.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (cut >= 0) code = code[..cut];
        return code.ToLowerInvariant() switch
        {
            "es" => "Spanish",
            "en" => "English",
            "fr" => "French",
            "de" => "German",
            "pt" => "Portuguese",
            "it" => "Italian",
            _ => null,
        };
    }

    /// <summary>
    /// A Windows language id (LANGID: the primary language in its low ten bits, the region above them) to a
    /// language name; English for one the game does not name.
    /// </summary>
    public static string FromLanguageId(int languageId) => (languageId & 0x3FF) switch
    {
        0x0A => "Spanish",
        0x09 => "English",
        0x0C => "French",
        0x07 => "German",
        0x16 => "Portuguese",
        0x10 => "Italian",
        _ => "English",
    };

    /// <summary>
    /// A --lang value: a code (es, en_GB …; unknown codes mean English) or one of the <see cref="Known"/> names in any
    /// case ("spanish" → "Spanish"). Null when it is neither.
    /// </summary>
    public static string? FromArgument(string value)
    {
        string v = value.Trim();
        if (v.Length == 0) return null;
        if (v.Length == 2 || v.IndexOfAny(new[] { '_', '-', '.', '@' }) == 2)
        {
            if (!char.IsAsciiLetter(v[0]) || !char.IsAsciiLetter(v[1])) return null;
            return FromLocale(v) ?? "English";
        }
        foreach (string name in Known)
            if (string.Equals(name, v, StringComparison.OrdinalIgnoreCase)) return name;
        return null;
    }
}
