using System.Globalization;
using Broadside.Engine;
using Broadside.Game.Repeticion;

namespace Broadside.Desktop.Replay;

/// <summary>
/// Where recordings are written: the data folder's replays/ (named by date, world and outcome; the last
/// <see cref="Kept"/> kept, victories until the player deletes them), and the file --record names. Each is written
/// under a temporary name as the run goes and given its name when the run ends.
/// </summary>
public sealed class ReplayFiles
{
    public const string FolderName = "replays";
    /// <summary>Recordings kept besides victories.</summary>
    public const int Kept = 20;

    private readonly string? _folder;
    private readonly string? _recordPath;
    private readonly Action<string> _log;
    private bool _folderProblemSaid;

    /// <param name="dataFolder">The profile's folder, or null when the profile lives in memory.</param>
    /// <param name="recordPath">--record's file, or null.</param>
    public ReplayFiles(string? dataFolder, string? recordPath, Action<string> log)
    {
        _folder = dataFolder == null ? null : Path.Combine(dataFolder, FolderName);
        _recordPath = recordPath == null ? null : Path.GetFullPath(recordPath);
        _log = log;
    }

    public string? Folder => _folder;

    /// <summary>Checks --record's path before anything runs: a regular file, a link to one, or a new path in a folder that exists.</summary>
    public static bool CanRecordTo(string path, out string? error)
    {
        error = null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--record: '{path}' is no file path ({ex.Message}).";
            return false;
        }
        if (Directory.Exists(full)) { error = $"--record: '{path}' is a folder; give a file name such as run{Grabacion.Extension}."; return false; }
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder)) { error = $"--record: the folder of '{path}' does not exist."; return false; }
        if (SafeFile.Exists(full) && SafeFile.Refusal(full, long.MaxValue) is { } why)
        {
            error = $"--record: '{path}' cannot be written ({why}); give a regular file or a new path.";
            return false;
        }
        return true;
    }

    /// <summary>The name a finished recording gets in the folder.</summary>
    public static string FileName(Cabecera c, Resultado r)
    {
        string outcome = r switch
        {
            Resultado.Victoria => "victory",
            Resultado.Muerte => "death",
            Resultado.Fallo => "crash",
            _ => "left",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{c.Fecha:yyyyMMdd-HHmmss}-world{c.Mundo}-{outcome}{Grabacion.Extension}");
    }

    /// <summary>Opens the files of a new run's recording; null when there is nowhere to write.</summary>
    public ArchivoGrabacion? Open(Cabecera c)
    {
        var streams = new List<(FileStream Stream, string Temporary, string? Final)>();
        string? inFolder = null;
        if (_folder != null)
        {
            try
            {
                if (SafeFile.IsLink(_folder) || File.Exists(_folder)) throw new IOException($"{_folder} is not a folder of its own");
                Directory.CreateDirectory(_folder);
                string basePath = Path.Combine(_folder, FileName(c, Resultado.Salida));
                var s = SafeFile.CreateGrowing(basePath, out string tmp);
                streams.Add((s, tmp, null));
                inFolder = tmp;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!_folderProblemSaid) _log($"Runs are not recorded in {_folder} ({ex.Message}).");
                _folderProblemSaid = true;
            }
        }
        if (_recordPath != null)
        {
            try
            {
                var s = SafeFile.CreateGrowing(_recordPath, out string tmp);
                streams.Add((s, tmp, _recordPath));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log($"--record: the run cannot be recorded to {_recordPath} ({ex.Message}).");
            }
        }
        return streams.Count == 0 ? null : new Open_(this, c, streams, inFolder);
    }

    /// <summary>Deletes the oldest recordings past the last <see cref="Kept"/>; victories are never deleted.</summary>
    public void Prune()
    {
        if (_folder == null || !Directory.Exists(_folder)) return;
        try
        {
            var others = new List<string>();
            foreach (string f in Directory.EnumerateFiles(_folder, "*" + Grabacion.Extension))
                if (!f.EndsWith("-victory" + Grabacion.Extension, StringComparison.Ordinal) && !SafeFile.IsLink(f)) others.Add(f);
            // What a copy of the game that was killed mid-run left under a temporary name can never be played (it has no
            // end); one copy at a time holds the profile, so only this process's own are still being written.
            string mine = $".tmp-{Environment.ProcessId}-";
            foreach (string f in Directory.EnumerateFiles(_folder, "*" + Grabacion.Extension + ".tmp-*"))
                if (!f.Contains(mine, StringComparison.Ordinal) && !SafeFile.IsLink(f)) SafeFile.TryDelete(f);
            // The names begin with the date and time, so their order is the order they were played in.
            others.Sort(StringComparer.Ordinal);
            for (int i = 0; i < others.Count - Kept; i++) SafeFile.TryDelete(others[i]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log($"Old recordings in {_folder} could not be cleared ({ex.Message}).");
        }
    }

    private sealed class Open_ : ArchivoGrabacion
    {
        private readonly ReplayFiles _owner;
        private readonly Cabecera _header;
        private readonly List<(FileStream Stream, string Temporary, string? Final)> _files;
        private readonly string? _inFolder;

        public Open_(ReplayFiles owner, Cabecera header, List<(FileStream, string, string?)> files, string? inFolder)
        {
            _owner = owner;
            _header = header;
            _files = files;
            _inFolder = inFolder;
            Flujos = files.ConvertAll(f => (Stream)f.Item1).ToArray();
        }

        public override Stream[] Flujos { get; }
        public override string? RutaEnCurso => _inFolder ?? (_files.Count > 0 ? _files[0].Temporary : null);

        public override string? Publicar(Resultado resultado)
        {
            string? named = null;
            foreach (var (stream, tmp, final) in _files)
            {
                try
                {
                    stream.Flush(flushToDisk: true);
                    stream.Dispose();
                    string target = final ?? UniqueIn(Path.GetDirectoryName(tmp)!, FileName(_header, resultado));
                    SafeFile.Publish(tmp, target);
                    if (final == null) named = target;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    _owner._log($"The recording {tmp} could not be given its name ({ex.Message}).");
                    if (final == null) named = tmp;
                }
            }
            if (named != null) _owner.Prune();
            return named ?? _files.Find(f => f.Final != null).Final;
        }

        private static string UniqueIn(string folder, string name)
        {
            string path = Path.Combine(folder, name);
            for (int i = 2; SafeFile.Exists(path); i++)
                path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + i.ToString(CultureInfo.InvariantCulture) + Grabacion.Extension);
            return path;
        }
    }
}
