using System.Collections.Concurrent;
using System.Diagnostics;
using Broadside.Engine;

namespace Broadside.Desktop.Rendering;

/// <summary>
/// A drawing rasterised at <paramref name="Scale"/> pixels per unit of its own size: premultiplied RGBA bytes, ready
/// for a texture. It is drawn at its own size whatever the scale.
/// </summary>
public sealed record RasterImage(string Name, int Width, int Height, byte[] Pixels, float Scale = 1f);

/// <summary>
/// One SVG drawing under art/. The background worker makes sure the art cache holds it (rasterising it when not);
/// its pixels are read when a sprite first needs them, handed to the texture and let go. Without a usable cache the
/// worker keeps the pixels it made until the window takes them.
/// </summary>
public sealed class Drawing
{
    private readonly object _gate = new();
    private readonly ArtLibrary _library;
    private RasterImage? _image;
    private bool _onDisk, _taken;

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

    /// <summary>
    /// Makes the drawing ready: its pixels in memory when <paramref name="inMemory"/> (or when the cache cannot keep
    /// them), else just a cache entry on disk. Returns true when pixels were kept in memory. Waits while another
    /// thread works on the same drawing.
    /// </summary>
    public bool Produce(bool inMemory)
    {
        lock (_gate)
        {
            if (_taken || _image != null || Problem != null) return false;
            if (!inMemory && _onDisk) return false;
            try
            {
                byte[] buffer = Array.Empty<byte>();
                if (!inMemory && _library.HasCacheEntry(Name, Path, ref buffer))
                {
                    _onDisk = true;
                    return false;
                }
                var image = _library.Make(Name, Path, out bool cached);
                if (inMemory || !cached)
                {
                    _image = image;
                    return true;
                }
                _onDisk = true;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Problem = $"{Name}.svg ({ex.GetType().Name}: {ex.GetBaseException().Message})";
            }
            return false;
        }
    }

    /// <summary>
    /// True when nothing is left to do for the drawing in the background: it is in the cache as it is now (looked up
    /// with <paramref name="buffer"/>, which the caller reuses), taken, or known to be broken.
    /// </summary>
    internal bool Settled(ref byte[] buffer)
    {
        lock (_gate)
        {
            if (_taken || _image != null || Problem != null || _onDisk) return true;
            try { _onDisk = _library.HasCacheEntry(Name, Path, ref buffer); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { return false; }
            return _onDisk;
        }
    }

    /// <summary>Forgets what was made (the scale changed): the next request makes the drawing again.</summary>
    internal void Reset()
    {
        lock (_gate)
        {
            _image = null;
            _onDisk = _taken = false;
            Problem = null;
        }
    }

    /// <summary>Hands the pixels over once (reading or making them first if need be) and lets go of them; null after that or on a problem.</summary>
    public RasterImage? Take()
    {
        Produce(inMemory: true);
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
    /// <summary>The drawings are a few kilobytes each; a file far past this is no drawing of ours.</summary>
    public const long MaxDrawingBytes = 8 * 1024 * 1024;
    public const long MaxFontBytes = 32 * 1024 * 1024;

    private readonly ArtCache _cache;
    private readonly Dictionary<string, Drawing> _drawings = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Drawing> _ready = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _background;
    private CancellationTokenSource _stopScale = new();
    private float _scale = 1f;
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

    /// <summary>Pixels per unit of a drawing's own size that drawings are made at now (see <see cref="ArtScale"/>).</summary>
    public float Scale => Volatile.Read(ref _scale);

    /// <summary>
    /// Makes drawings at <paramref name="scale"/> from now on: the background worker is stopped, what every drawing
    /// had made is let go, and the worker starts again (if it had been started) for the new scale. False when the
    /// scale is the one in use. Called on the window's thread only.
    /// </summary>
    public bool UseScale(float scale)
    {
        if (scale == _scale) return false;
        bool running = _background != null;
        _stopScale.Cancel();
        try { _background?.Wait(TimeSpan.FromSeconds(30)); } catch (AggregateException) { }
        _stopScale.Dispose();
        _stopScale = new CancellationTokenSource();
        _background = null;
        Volatile.Write(ref _scale, scale);
        _ready.Clear();
        foreach (var d in _drawings.Values) d.Reset();
        if (running && !_stop.IsCancellationRequested) StartBackground();
        return true;
    }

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

        if (SafeFile.TryRead(fontPath, MaxFontBytes, out byte[] font, out string? fontProblem) != SafeFile.State.Read || FontCheck.Problem(font) is { } damagedFont && (fontProblem = damagedFont) != null)
        {
            problem = $"Broadside cannot start: the font {fontPath} cannot be used ({fontProblem}).\n  Set BROADSIDE_ASSETS to the folder holding art/ and fonts/ if the files live elsewhere.";
            return null;
        }
        var library = new ArtLibrary(assetsFolder, font, cache);
        foreach (var kv in files) library._drawings[kv.Key] = new Drawing(library, kv.Key, kv.Value);
        return library;
    }

    /// <summary>
    /// Starts making sure on worker threads that every drawing is in the art cache; a drawing whose pixels had to be
    /// kept in memory (no usable cache) is queued for its texture.
    /// </summary>
    public void StartBackground()
    {
        if (_background != null) return;
        var all = _drawings.Values.ToArray();
        var token = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, _stopScale.Token).Token;
        _background = Task.Run(() =>
        {
            try
            {
                // Most starts find every drawing in the cache: one thread looks, through one buffer, and only what is
                // missing takes more threads (each thread and each file read would otherwise stay in memory).
                var missing = new List<Drawing>();
                byte[] buffer = Array.Empty<byte>();
                foreach (var d in all)
                {
                    token.ThrowIfCancellationRequested();
                    if (!d.Settled(ref buffer)) missing.Add(d);
                }
                if (missing.Count == 0) return;
                // A few threads: the window and the sound synthesiser start at the same time.
                var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 4), CancellationToken = token };
                Parallel.ForEach(missing, options, d =>
                {
                    if (d.Produce(inMemory: false)) _ready.Enqueue(d);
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

    /// <summary>The next drawing whose pixels the background worker keeps in memory, if any.</summary>
    public bool TryTakeReady(out Drawing drawing) => _ready.TryDequeue(out drawing!);

    private byte[] KeyOf(string path, float scale, out byte[] svg)
    {
        // Looked at before it is opened and read only up to a bound: a pipe or a link to a device in art/ must not hang or fill memory.
        if (SafeFile.TryRead(path, MaxDrawingBytes, out svg, out string? why) != SafeFile.State.Read)
            throw new InvalidDataException($"{path} cannot be read ({why ?? "it is missing"})");
        return KeyOf(svg, scale);
    }

    private byte[] KeyOf(ReadOnlySpan<byte> svg, float scale)
    {
        // Loading the rasteriser's assemblies only to name their versions costs little; running them is what costs.
        _rasteriserVersion ??= SvgRasteriser.Version;
        // The scale is part of the key as well as the name: an entry made at one scale never stands in for another.
        return ArtCache.Key(scale == 1f ? _rasteriserVersion : $"{_rasteriserVersion}; at {scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}", svg);
    }

    /// <summary>True when the cache has an entry for the drawing as it is now (checked in full when it is read).</summary>
    internal bool HasCacheEntry(string name, string path, ref byte[] buffer)
    {
        float scale = Scale;
        if (SafeFile.TryReadInto(path, MaxDrawingBytes, ref buffer, out int length, out string? why) != SafeFile.State.Read)
            throw new InvalidDataException($"{path} cannot be read ({why ?? "it is missing"})");
        string? entry = _cache.EntryPath(name + ArtScale.Tag(scale), KeyOf(buffer.AsSpan(0, length), scale));
        return entry != null && File.Exists(entry);
    }

    /// <summary>
    /// The pixels of one drawing: from the cache when its entry checks out, else rasterised and written to the cache
    /// (<paramref name="cached"/> says whether the cache now holds them).
    /// </summary>
    internal RasterImage Make(string name, string path, out bool cached)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            float scale = Scale;
            string entry = name + ArtScale.Tag(scale);
            byte[] key = KeyOf(path, scale, out byte[] svg);
            var image = _cache.TryRead(entry, key, out bool damaged);
            if (damaged) Interlocked.Increment(ref _damaged);
            if (image != null)
            {
                Interlocked.Increment(ref _fromCache);
                cached = true;
                return image;
            }
            image = SvgRasteriser.Rasterise(entry, svg, scale);
            Interlocked.Increment(ref _rasterised);
            cached = _cache.Write(image, key);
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
