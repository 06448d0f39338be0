using System.Text.RegularExpressions;
using Broadside.Game.Persistence;
using Xunit;

namespace Broadside.Tests.Game;

/// <summary>
/// The game's folders are layers: each uses only those below it, apart from a few named crossings that the game's
/// own rules make. The references are read from the source (using lines, qualified names and type names), so a new
/// reference up the stack fails here.
/// </summary>
public class LayoutTests
{
    private const string Raiz = "(root)";

    // Bottom to top, as the README's layout table lists them.
    private static readonly string[] Capas =
        { "Shared", "Persistence", "Effects", "Player", "Enemies", "Items", "Run", "Meta", "Menus", "Repeticion", "Scenes", "Dev", Raiz };

    // The only references up the stack: which folder may name which type of a higher one, and why.
    private static readonly (string Desde, string Hacia, string Tipo, string Porque)[] Cruces =
    {
        ("Effects", "Run", "Controller", "the pause flag stops every moving thing"),
        ("Player", "Run", "Controller", "the run state every behaviour of the map reads and writes"),
        ("Enemies", "Run", "Controller", "the run state every behaviour of the map reads and writes"),
        ("Items", "Run", "Controller", "the run state every behaviour of the map reads and writes"),
        ("Enemies", "Run", "Coin", "a sunk enemy may leave a coin"),
        ("Enemies", "Run", "Barril", "a sunk enemy may leave a healing barrel"),
        ("Player", "Enemies", "BalaEnemiga", "the ship takes damage from the enemy shot that hit it"),
        ("Player", "Enemies", "Jefes", "a boss's ring shot shakes the view"),
        ("Items", "Meta", "GameController", "the chest and the item help read the menu's language holder"),
        ("Run", "Menus", "BossTraducir", "a boss's arrival starts the boss banner"),
    };

    private sealed record Fuente(string Carpeta, string Archivo, string Texto, string Codigo);

    private sealed record Uso(string Desde, string Archivo, string Hacia, string Tipo);

    private static readonly Lazy<List<Fuente>> TodasLasFuentes = new(() => Fuentes().ToList());

    private static IEnumerable<Fuente> Fuentes()
    {
        string raiz = Path.Combine(RepoPaths.Root, "src", "Broadside.Game");
        foreach (string f in Directory.EnumerateFiles(raiz, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(raiz, f);
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            string carpeta = rel.Contains(Path.DirectorySeparatorChar) ? rel[..rel.IndexOf(Path.DirectorySeparatorChar)] : Raiz;
            string texto = File.ReadAllText(f);
            yield return new Fuente(carpeta, rel, texto, SinComentarios(texto));
        }
    }

    // Comments and the text of string literals go; an interpolated string keeps its holes, which are code.
    private static string SinComentarios(string texto) =>
        Regex.Replace(texto,
            @"//[^\n]*|/\*.*?\*/|\$@?""(?:\{[^{}""]*\}|\\.|[^""\\])*""|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\])'",
            m => m.Value[0] == '$'
                ? string.Join(" ", Regex.Matches(m.Value, @"\{([^{}""]*)\}").Select(h => h.Groups[1].Value))
                : " ",
            RegexOptions.Singleline);

    private static readonly Regex Declaracion = new(@"\b(?:class|struct|enum|interface|record(?:\s+(?:struct|class))?)\s+([A-Za-z_]\w*)");
    private static readonly Regex Importacion = new(
        @"^\s*using\s+(?:static\s+)?(?:\w+\s*=\s*)?Broadside\.Game\.(\w+)(?:\.(\w+))?\s*;", RegexOptions.Multiline);
    private static readonly Regex Nombre = new(@"(?<![\w.])(?:global::)?(?:Broadside\.Game\.)?([A-Z]\w*)(?:\.([A-Z]\w*))?");

    /// <summary>Every type the game declares, by name, with its folder.</summary>
    private static Dictionary<string, List<string>> TiposPorNombre()
    {
        var tipos = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var f in TodasLasFuentes.Value)
            foreach (Match m in Declaracion.Matches(f.Codigo))
            {
                if (!tipos.TryGetValue(m.Groups[1].Value, out var carpetas)) tipos[m.Groups[1].Value] = carpetas = new();
                if (!carpetas.Contains(f.Carpeta)) carpetas.Add(f.Carpeta);
            }
        return tipos;
    }

    /// <summary>
    /// What each file uses of other folders: a type named from a folder the file imports (or qualifies, or the
    /// root's, which every folder sees), and, for an import that names nothing, the whole folder ("*").
    /// </summary>
    private static List<Uso> Usos()
    {
        var tipos = TiposPorNombre();
        return TodasLasFuentes.Value.SelectMany(f => UsosDe(f, tipos)).ToList();
    }

    private static IEnumerable<Uso> UsosDe(Fuente f, Dictionary<string, List<string>> tipos)
    {
        var usos = new List<Uso>();
        var importadas = new HashSet<string>();
        foreach (Match m in Importacion.Matches(f.Codigo))
        {
            string hacia = Capas.Contains(m.Groups[1].Value) ? m.Groups[1].Value : Raiz;
            importadas.Add(hacia);
            if (m.Groups[2].Success) usos.Add(new Uso(f.Carpeta, f.Archivo, hacia, m.Groups[2].Value));
        }
        var nombradas = new HashSet<string>();
        foreach (Match m in Nombre.Matches(f.Codigo))
        {
            string primero = m.Groups[1].Value;
            if (primero != Raiz && Capas.Contains(primero) && m.Groups[2].Success)
            {
                usos.Add(new Uso(f.Carpeta, f.Archivo, primero, m.Groups[2].Value));
                nombradas.Add(primero);
                continue;
            }
            if (!tipos.TryGetValue(primero, out var donde)) continue;
            foreach (string hacia in donde)
                if (hacia == Raiz || importadas.Contains(hacia))
                {
                    usos.Add(new Uso(f.Carpeta, f.Archivo, hacia, primero));
                    nombradas.Add(hacia);
                }
        }
        foreach (string hacia in importadas)
            if (!nombradas.Contains(hacia)) usos.Add(new Uso(f.Carpeta, f.Archivo, hacia, "*"));
        return usos.Where(u => u.Desde != u.Hacia).Distinct();
    }

    private static bool EsCruce(Uso u) => Cruces.Any(c => c.Desde == u.Desde && c.Hacia == u.Hacia && c.Tipo == u.Tipo);

    [Fact]
    public void Every_folder_is_a_layer_and_its_files_live_in_its_namespace()
    {
        var carpetas = TodasLasFuentes.Value.Select(f => f.Carpeta).Distinct().ToList();
        Assert.Empty(carpetas.Except(Capas));
        Assert.Empty(Capas.Except(carpetas));
        var mal = new List<string>();
        foreach (var f in TodasLasFuentes.Value)
        {
            string esperado = f.Carpeta == Raiz ? "Broadside.Game" : "Broadside.Game." + f.Carpeta;
            foreach (Match m in Regex.Matches(f.Codigo, @"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline))
                if (m.Groups[1].Value != esperado) mal.Add($"{f.Archivo}: namespace {m.Groups[1].Value}");
        }
        // A global import would let a file use a folder without saying so.
        foreach (var f in TodasLasFuentes.Value)
            if (Regex.IsMatch(f.Codigo, @"^\s*global\s+using", RegexOptions.Multiline)) mal.Add($"{f.Archivo}: a global using");
        string proyecto = File.ReadAllText(Path.Combine(RepoPaths.Root, "src", "Broadside.Game", "Broadside.Game.csproj"));
        if (proyecto.Contains("<Using ", StringComparison.Ordinal)) mal.Add("Broadside.Game.csproj: a global using");
        // One name, one folder: the reference check resolves names by it.
        foreach (var (nombre, donde) in TiposPorNombre())
            if (donde.Count > 1) mal.Add($"{nombre} is declared in {string.Join(", ", donde)}");
        Assert.True(mal.Count == 0, string.Join("\n", mal));
    }

    [Fact]
    public void Each_folder_uses_only_the_layers_below_it_but_for_the_named_crossings()
    {
        var arriba = Usos()
            .Where(u => Array.IndexOf(Capas, u.Hacia) > Array.IndexOf(Capas, u.Desde) && !EsCruce(u))
            .Select(u => $"{u.Archivo} uses {u.Hacia}.{u.Tipo}")
            .Distinct().ToList();
        Assert.True(arriba.Count == 0, "references up the layers:\n" + string.Join("\n", arriba));
    }

    [Fact]
    public void The_folders_references_without_the_named_crossings_form_no_loop()
    {
        var grafo = Capas.ToDictionary(c => c, _ => new SortedSet<string>(StringComparer.Ordinal));
        foreach (var u in Usos())
            if (!EsCruce(u)) grafo[u.Desde].Add(u.Hacia);

        // Depth-first walk; a folder met again while it is still open closes a loop, which is printed.
        var estado = new Dictionary<string, int>();
        var camino = new List<string>();
        List<string>? lazo = null;
        void Visitar(string c)
        {
            estado[c] = 1;
            camino.Add(c);
            foreach (string d in grafo[c])
            {
                if (lazo != null) return;
                if (estado.GetValueOrDefault(d) == 1) lazo = camino.Skip(camino.IndexOf(d)).Append(d).ToList();
                else if (estado.GetValueOrDefault(d) == 0) Visitar(d);
            }
            camino.RemoveAt(camino.Count - 1);
            estado[c] = 2;
        }
        foreach (string c in Capas)
            if (lazo == null && estado.GetValueOrDefault(c) == 0) Visitar(c);
        Assert.True(lazo == null, "a loop: " + string.Join(" -> ", lazo ?? new List<string>()));
    }

    [Fact]
    public void Every_named_crossing_is_still_made_and_goes_up()
    {
        var usos = Usos();
        foreach (var c in Cruces)
        {
            Assert.True(Array.IndexOf(Capas, c.Hacia) > Array.IndexOf(Capas, c.Desde), $"{c.Desde} -> {c.Hacia} is not a crossing");
            Assert.True(usos.Any(u => u.Desde == c.Desde && u.Hacia == c.Hacia && u.Tipo == c.Tipo),
                $"nothing in {c.Desde} uses {c.Hacia}.{c.Tipo} any more ({c.Porque})");
        }
    }

    [Fact]
    public void The_readme_lists_the_layers_in_order()
    {
        string readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        var filas = Regex.Matches(readme, @"^\| (?:`(\w+)/`|\(root\)) \|", RegexOptions.Multiline)
            .Select(m => m.Groups[1].Success ? m.Groups[1].Value : Raiz).ToArray();
        Assert.Equal(Capas, filas);
        foreach (var c in Cruces)
            Assert.True(readme.Contains(c.Porque, StringComparison.Ordinal), $"the README does not give the crossing \"{c.Porque}\"");
    }

    /// <summary>The scanner itself: a planted reference up the stack is found, the named crossings are not.</summary>
    [Theory]
    [InlineData("Persistence", "using Broadside.Game.Run;\nclass X { int a = Controller.money; }", "Run.Controller")]
    [InlineData("Shared", "class X { void F() => BroadsideGame.VolverAlMenu(null!); }", "(root).BroadsideGame")]
    [InlineData("Menus", "class X { object o = Scenes.Ui.Center; }", "Scenes.Ui")]
    [InlineData("Player", "using Broadside.Game.Items;\nclass X { }", "Items.*")]
    [InlineData("Player", "using Broadside.Game.Run;\nclass X { int a = Coin.numMonedas; }", "Run.Coin")]
    public void A_reference_up_the_stack_is_seen(string carpeta, string codigo, string esperado)
    {
        var tipos = TiposPorNombre();
        var f = new Fuente(carpeta, carpeta + "/X.cs", codigo, SinComentarios(codigo));
        var vistos = UsosDe(f, tipos).Where(u => !EsCruce(u)).Select(u => u.Hacia + "." + u.Tipo);
        Assert.Contains(esperado, vistos);
    }

    [Fact]
    public void No_game_file_but_the_keys_file_spells_a_preference_key()
    {
        var claves = typeof(Claves).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        var llamada = new Regex(@"\b(?:Get|Set)(?:Int|Float|String|Bool|BoolArray|Vector2|Vector2Array)\(\s*(?:[\w.]+\s*,\s*)?""([^""]+)""|\b(?:HasKey|DeleteKey)\(\s*""([^""]+)""");
        var literales = new List<string>();
        foreach (var (_, archivo, texto, _) in TodasLasFuentes.Value)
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
