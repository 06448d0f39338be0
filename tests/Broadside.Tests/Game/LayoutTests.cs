using System.Text.RegularExpressions;
using Broadside.Game.Persistence;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>The game's folders use one another only as the README's layout map says, and key strings live once.</summary>
public class LayoutTests
{
    private const string Todos = "Run Player Items Enemies Persistence Meta Menus Scenes Dev Repeticion";

    // The README's map: which subsystem folder may use which. "(root)" is BroadsideGame and the state table.
    private static readonly Dictionary<string, string> Permitidos = new()
    {
        ["(root)"] = Todos,
        ["Dev"] = Todos,
        ["Scenes"] = "Run Player Items Enemies Persistence Meta Menus Repeticion",
        ["Run"] = "Player Items Enemies Menus Persistence",
        ["Player"] = "Run Items Enemies Persistence",
        ["Items"] = "Run Player Enemies Menus Meta Persistence",
        ["Enemies"] = "Run Player Menus Persistence",
        ["Persistence"] = "Run Player Items",
        ["Meta"] = "Run Items Menus Persistence",
        ["Menus"] = "Run Player Items Enemies Meta Persistence",
        ["Repeticion"] = "Run Player Menus Persistence",
    };

    private static readonly Regex Uso = new(
        @"^using Broadside\.Game\.(\w+);|(?<![\w.])(?:Broadside\.Game\.)?(Run|Player|Items|Enemies|Persistence|Meta|Menus|Scenes|Dev|Repeticion)\.[A-Z]",
        RegexOptions.Multiline);

    private static IEnumerable<(string Carpeta, string Archivo, string Texto)> Fuentes()
    {
        string raiz = Path.Combine(RepoPaths.Root, "src", "Broadside.Game");
        foreach (string f in Directory.EnumerateFiles(raiz, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(raiz, f);
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            string carpeta = rel.Contains(Path.DirectorySeparatorChar) ? rel[..rel.IndexOf(Path.DirectorySeparatorChar)] : "(root)";
            yield return (carpeta, rel, File.ReadAllText(f));
        }
    }

    [Fact]
    public void Each_folder_uses_only_what_the_layout_map_allows()
    {
        var fuera = new List<string>();
        foreach (var (carpeta, archivo, texto) in Fuentes())
        {
            Assert.True(Permitidos.ContainsKey(carpeta), $"{carpeta} is not in the layout map");
            var permitidos = Permitidos[carpeta].Split(' ');
            foreach (Match m in Uso.Matches(texto))
            {
                string usado = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                if (usado != carpeta && !permitidos.Contains(usado)) fuera.Add($"{archivo} uses {usado}");
            }
        }
        Assert.True(fuera.Count == 0, string.Join("\n", fuera.Distinct()));
    }

    [Fact]
    public void No_game_file_but_the_keys_file_spells_a_preference_key()
    {
        var claves = typeof(Claves).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        var llamada = new Regex(@"\b(?:Get|Set)(?:Int|Float|String|Bool|BoolArray|Vector2|Vector2Array)\(\s*(?:[\w.]+\s*,\s*)?""([^""]+)""|\b(?:HasKey|DeleteKey)\(\s*""([^""]+)""");
        var literales = new List<string>();
        foreach (var (_, archivo, texto) in Fuentes())
        {
            if (archivo == Path.Combine("Persistence", "Claves.cs")) continue;
            foreach (Match m in llamada.Matches(texto)) literales.Add($"{archivo}: \"{m.Groups[1].Value}{m.Groups[2].Value}\"");
            // A key's spelling anywhere else in quotes counts too, except tags and names that share it.
            foreach (Match m in Regex.Matches(texto, "\"([A-Z][A-Za-zñ0-9]+)\""))
                if (claves.Contains(m.Groups[1].Value) && !EtiquetasYNombres.Contains(m.Groups[1].Value))
                    literales.Add($"{archivo}: \"{m.Groups[1].Value}\"");
        }
        Assert.True(literales.Count == 0, string.Join("\n", literales.Distinct()));
    }

    // Tags, entity names and sprite names that happen to be spelled like a key (the ships' pictures carry the
    // ships' names, which are also their unlock keys).
    private static readonly HashSet<string> EtiquetasYNombres = new(StringComparer.Ordinal)
    {
        "Money", "Ronda", "Vida", "Mundo",
        // The Spanish caption of the achievements button and list.
        "Logros",
        "GoldenHill", "Lightning", "Seagull", "Seaweed", "Octopus", "Sunrise", "VioletStar", "Belladona", "Santisima",
    };
}
