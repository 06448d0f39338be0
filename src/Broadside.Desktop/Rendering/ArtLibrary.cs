using System.Collections.Concurrent;
using System.Diagnostics;
using Broadside.Engine;

namespace Broadside.Desktop.Rendering;

/// <summary>A drawing rasterised at its own pixel size: premultiplied RGBA bytes, ready for a texture.</summary>
public sealed record RasterImage(string Name, int Width, int Height, byte[] Pixels);

/// <summary>
/// One SVG drawing under art/: read from the art cache or rasterised the first time someone asks for it (a background
/// worker, or the window when a sprite needs it now), and held only until its texture takes it.
/// </summary>
public sealed class Drawing
{
    private readonly object _gate = new();
    private readonly ArtLibrary _library;
    private RasterImage? _image;
    private bool _produced, _taken;

    internal Drawing(ArtLibrary library, string name, string path)
    {
        _library = library;
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string Path { get; }

    /// <summary>Why the drawing could not be read; null while all is well.</summary>
    public string? Problem { get; private set; }

    public bool Produced { get { lock (_gate) return _produced; } }

    /// <summary>Makes the pixels if nobody has yet; waits when another thread is making them.</summary>
    public void Produce()
    {
        lock (_gate)
        {
            if (_produced) return;
            try { _image = _library.Make(Name, Path); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Problem = $"{Name}.svg ({ex.GetType().Name}: {ex.GetBaseException().Message})";
            }
            _produced = true;
        }
    }

    /// <summary>Hands the pixels over once (making them first if need be) and lets go of them; null after that or on a problem.</summary>
    public RasterImage? Take()
    {
        Produce();
        lock (_gate)
        {
            if (_taken) return null;
            _taken = true;
            var image = _image;
            _image = null;
            return image;
        }
    }
}

/// <summary>
/// The host's files under the assets folder: the SVG drawings under art/ (rasterised or read from the art cache when
/// first needed) and the font.
/// </summary>
public sealed class ArtLibrary
{
    public const string FontFile = "DejaVuSans-Bold.ttf";
    public const int MaxSide = 2048;

    private readonly ArtCache _cache;
    private readonly Dictionary<string, Drawing> _drawings = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Drawing> _ready = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _background;
    private string? _rasteriserVersion;
    private int _fromCache, _rasterised, _damaged;
    private long _workTicks;

    private ArtLibrary(string assetsFolder, byte[] font, ArtCache cache)
    {
        AssetsFolder = assetsFolder;
        Font = font;
        _cache = cache;
    }

    public string AssetsFolder { get; }
    public string ArtFolder => System.IO.Path.Combine(AssetsFolder, "art");
    public IReadOnlyDictionary<string, Drawing> Drawings => _drawings;
    public byte[] Font { get; }
    public ArtCache Cache => _cache;

    /// <summary>Entries read from the cache, drawings rasterised, damaged or stale-looking entries replaced so far.</summary>
    public (int FromCache, int Rasterised, int Damaged) Counts => (Volatile.Read(ref _fromCache), Volatile.Read(ref _rasterised), Volatile.Read(ref _damaged));

    /// <summary>Thread time spent reading and rasterising drawings so far.</summary>
    public TimeSpan WorkTime => TimeSpan.FromTicks(Interlocked.Read(ref _workTicks) * TimeSpan.TicksPerSecond / Stopwatch.Frequency);

    /// <summary>True once the background worker has made every drawing (or was stopped).</summary>
    public bool BackgroundDone => _background is { IsCompleted: true };

    /// <summary>$BROADSIDE_ASSETS when set, else the assets folder next to the program.</summary>
    public static string ResolveAssetsFolder(Func<string, string?> getVariable)
    {
        string? overridden = getVariable("BROADSIDE_ASSETS");
        return !string.IsNullOrWhiteSpace(overridden) ? System.IO.Path.GetFullPath(overridden) : System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// Checks that every named sprite has a drawing and the font is there. Returns null and a message naming everything
    /// missing when something is. Nothing is rasterised yet.
    /// </summary>
    public static ArtLibrary? Load(string assetsFolder, IEnumerable<Sprite> needed, ArtCache cache, out string? problem)
    {
        problem = null;
        string artFolder = System.IO.Path.Combine(assetsFolder, "art");
        string fontPath = System.IO.Path.Combine(assetsFolder, "fonts", FontFile);

        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(artFolder))
            foreach (string path in Directory.EnumerateFiles(artFolder, "*.svg"))
                files[System.IO.Path.GetFileNameWithoutExtension(path).Normalize()] = path;

        var missing = new List<string>();
        foreach (var sprite in needed)
            if (!files.ContainsKey(sprite.Name.Normalize())) missing.Add(sprite.Name);
        missing.Sort(StringComparer.Ordinal);
        bool fontMissing = !File.Exists(fontPath);

        if (missing.Count > 0 || fontMissing)
        {
            var text = new System.Text.StringBuilder("Broadside cannot start: some of its files are missing.");
            if (missing.Count > 0)
            {
                text.Append($"\n  {missing.Count} drawing(s) not found in {artFolder} (each is NAME.svg):");
                AppendWrapped(text, missing);
            }
            if (fontMissing) text.Append($"\n  The font {FontFile} was not found in {System.IO.Path.Combine(assetsFolder, "fonts")}.");
            text.Append("\n  Set BROADSIDE_ASSETS to the folder holding art/ and fonts/ if the files live elsewhere.");
            problem = text.ToString();
            return null;
        }

        var library = new ArtLibrary(assetsFolder, File.ReadAllBytes(fontPath), cache);
        foreach (var kv in files) library._drawings[kv.Key] = new Drawing(library, kv.Key, kv.Value);
        return library;
    }

    /// <summary>Starts making every drawing on worker threads; each one made is queued for its texture.</summary>
    public void StartBackground()
    {
        if (_background != null) return;
        var all = _drawings.Values.ToArray();
        var token = _stop.Token;
        _background = Task.Run(() =>
        {
            // A few threads: the window and the sound synthesiser start at the same time.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4), CancellationToken = token };
            try
            {
                Parallel.ForEach(all, options, d =>
                {
                    d.Produce();
                    _ready.Enqueue(d);
                });
            }
            catch (OperationCanceledException) { }
        });
    }

    /// <summary>Stops the background worker after the drawings it is making (at exit).</summary>
    public void Stop()
    {
        _stop.Cancel();
        try { _background?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }

    /// <summary>The next drawing the background worker finished, if any.</summary>
    public bool TryTakeReady(out Drawing drawing) => _ready.TryDequeue(out drawing!);

    /// <summary>The pixels of one drawing: from the cache when its entry checks out, else rasterised (and cached).</summary>
    internal RasterImage Make(string name, string path)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            byte[] svg = File.ReadAllBytes(path);
            // Loading the rasteriser's assemblies only to name their versions costs little; running them is what costs.
            _rasteriserVersion ??= SvgRasteriser.Version;
            byte[] key = ArtCache.Key(_rasteriserVersion, svg);
            var cached = _cache.TryRead(name, key, out bool damaged);
            if (damaged) Interlocked.Increment(ref _damaged);
            if (cached != null)
            {
                Interlocked.Increment(ref _fromCache);
                return cached;
            }
            var image = SvgRasteriser.Rasterise(name, svg);
            Interlocked.Increment(ref _rasterised);
            _cache.Write(image, key);
            return image;
        }
        finally
        {
            Interlocked.Add(ref _workTicks, Stopwatch.GetTimestamp() - start);
        }
    }

    private static void AppendWrapped(System.Text.StringBuilder text, List<string> names)
    {
        int column = 1000;
        for (int i = 0; i < names.Count; i++)
        {
            string item = names[i] + (i + 1 < names.Count ? "," : "");
            if (column + item.Length > 100)
            {
                text.Append("\n    ");
                column = 4;
            }
            else
            {
                text.Append(' ');
                column++;
            }
            text.Append(item);
            column += item.Length;
        }
    }

}
