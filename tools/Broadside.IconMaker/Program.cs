namespace Broadside.IconMaker;

// Draws the Windows program icon from the game's icon drawing:
//   dotnet run --project tools/Broadside.IconMaker [-- SVG ICO]
// (default: assets/icon/broadside.svg to packaging/windows/broadside.ico, from the repository's root). Run it again
// after changing the drawing; a test fails while the icon file and the drawing disagree.
public static class Program
{
    public static int Main(string[] args)
    {
        string svg = args.Length > 0 ? args[0] : Path.Combine("assets", "icon", "broadside.svg");
        string ico = args.Length > 1 ? args[1] : Path.Combine("packaging", "windows", "broadside.ico");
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
}
