using System.Globalization;

namespace Broadside.DrawBench;

// Draw + present of the game's renderer against a bare sprite batch drawing the same quads, in one real window;
// then start-up and peak memory of the real program against a bare MonoGame program started the same way.
//   dotnet run -c Release --project tools/Broadside.DrawBench [-- --frames N --runs R --busy F --memory-frames M --warm-frames F --world W]
// The bare program is this one with --bare (it draws the recorded quads straight into its window).
public static class Program
{
    public static int Main(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--bare": o.Bare = true; break;
                case "--frames": o.Frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--runs": o.Runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--busy": o.BusyFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--memory-frames": o.MemoryFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--quads": o.Quads = args[++i]; break;
                case "--warm-frames": o.WarmFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--world": o.World = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        // The bare program touches nothing of the game: only MonoGame and its own quads.
        return o.Bare ? BareProgram.Run(o) : Coordinator.Run(o);
    }
}

public sealed class Options
{
    public bool Bare;
    public int Frames = 600;
    public int Runs = 5;
    public int BusyFrames = 5400;
    public int MemoryFrames = 600;
    /// <summary>Frames of the untimed first start that fills the game's caches.</summary>
    public int WarmFrames = 300;
    public string? Quads;
    /// <summary>Starts the game straight on this world's sea instead of its first scene (the menu).</summary>
    public int? World;
}
