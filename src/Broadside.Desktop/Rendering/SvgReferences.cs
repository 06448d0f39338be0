using System.Text;
using System.Text.RegularExpressions;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// What in a drawing points outside it: links and image sources that are not fragments (#id) or inline data,
/// url(...) values, style imports and XML entities (which can name files). Svg.Skia would follow them.
/// </summary>
public static partial class SvgReferences
{
    [GeneratedRegex(@"(?:href|src)\s*=\s*(?:""([^""]*)""|'([^']*)')", RegexOptions.IgnoreCase)]
    private static partial Regex Links();

    [GeneratedRegex(@"url\(\s*(?:""([^""]*)""|'([^']*)'|([^)]*))\)", RegexOptions.IgnoreCase)]
    private static partial Regex Urls();

    /// <summary>The first outside reference, or null when the drawing is self-contained.</summary>
    public static string? External(byte[] drawing)
    {
        string text = Encoding.UTF8.GetString(drawing);
        if (text.Contains("<!ENTITY", StringComparison.OrdinalIgnoreCase)) return "an XML entity";
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase)) return "a style import";
        foreach (Match m in Links().Matches(text))
            if (Outside(Value(m))) return Value(m);
        foreach (Match m in Urls().Matches(text))
            if (Outside(Value(m))) return Value(m);
        return null;
    }

    private static string Value(Match m)
    {
        for (int i = 1; i < m.Groups.Count; i++) if (m.Groups[i].Success) return m.Groups[i].Value.Trim();
        return "";
    }

    private static bool Outside(string reference)
        => !(reference.Length == 0 || reference.StartsWith('#') || reference.StartsWith("data:", StringComparison.OrdinalIgnoreCase));
}
