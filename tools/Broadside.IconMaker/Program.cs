namespace Broadside.IconMaker;

// Draws the Windows program icon from the game's icon drawing:
//   dotnet run --project tools/Broadside.IconMaker [-- SVG ICO]
// (default: assets/icon/broadside.svg to packaging/windows/broadside.ico, from the repository's root). Run it again
// after changing the drawing; a test fails while the icon file and the drawing disagree.
//   dotnet run --project tools/Broadside.IconMaker -- --contains Broadside.exe [ICO]
// checks that a built program carries every picture of the icon (status 1 when one is missing).
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "--contains") return Contains(args[1], args.Length > 2 ? args[2] : DefaultIco);
        string svg = args.Length > 0 ? args[0] : Path.Combine("assets", "icon", "broadside.svg");
        string ico = args.Length > 1 ? args[1] : DefaultIco;
        try
        {
            byte[] bytes = IconFile.FromSvg(svg);
            File.WriteAllBytes(ico, bytes);
            Console.WriteLine($"{ico}: {IconFile.Sizes.Length} pictures ({string.Join(", ", IconFile.Sizes)} px), {bytes.Length} bytes, from {svg}.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or System.Xml.XmlException)
        {
            Console.Error.WriteLine($"Broadside.IconMaker: {ex.Message}");
            return 1;
        }
    }

    private static readonly string DefaultIco = Path.Combine("packaging", "windows", "broadside.ico");

    private static int Contains(string program, string ico)
    {
        try
        {
            byte[] file = File.ReadAllBytes(program);
            var missing = new List<int>();
            foreach (var (size, png) in IconFile.Read(File.ReadAllBytes(ico)))
                if (file.AsSpan().IndexOf(png) < 0) missing.Add(size);
            if (missing.Count > 0)
            {
                Console.Error.WriteLine($"{program} lacks the icon's pictures at {string.Join(", ", missing)} px.");
                return 1;
            }
            Console.WriteLine($"{program} carries the icon at every size.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"Broadside.IconMaker: {ex.Message}");
            return 1;
        }
    }
}
