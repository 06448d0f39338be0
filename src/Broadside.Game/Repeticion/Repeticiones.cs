using Broadside.Game.Shared;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Persistence;
using Broadside.Game.Player;
using Broadside.Game.Run;

namespace Broadside.Game.Repeticion;

/// <summary>Where the host keeps a recording being written: its files, and its final name once the outcome is known.</summary>
public abstract class ArchivoGrabacion
{
    /// <summary>The streams the recording is written to as the run goes.</summary>
    public abstract Stream[] Flujos { get; }

    /// <summary>What the player is told names this run's recording while it is still being written.</summary>
    public abstract string? RutaEnCurso { get; }

    /// <summary>Closes the streams and gives the files their final names; returns the one in the replays folder, if any.</summary>
    public abstract string? Publicar(Resultado resultado);
}

/// <summary>
/// Records every run and plays recordings back. The run's random source is seeded afresh when the map is built (the
/// seed goes into the file), the stored values the run reads are noted as it reads them, and before each step the
/// input the rules will see, with any button a scripted player clicked outside the step. Played back, the same seed,
/// values and inputs give the same run step for step; a fingerprint every ten seconds says it still does.
/// </summary>
public sealed class Repeticiones
{
    private readonly Runtime _runtime;
    private readonly PreferenciasRepeticion _prefs;
    private readonly Func<Cabecera, ArchivoGrabacion?> _abrir;
    private EscritorRepeticion? _escritor;
    private ArchivoGrabacion? _archivo;
    private BloquesMemoria? _memoria;
    private bool _enPaso;
    private bool _verPedido;
    private RepeticionLeida? _pendiente;
    private List<ValorLeido>? _estadoSesion;

    /// <param name="abrir">Opens the files of a new recording (null: kept in memory only).</param>
    public Repeticiones(Runtime runtime, PreferenciasRepeticion prefs, Func<Cabecera, ArchivoGrabacion?>? abrir = null, string? version = null)
    {
        _runtime = runtime;
        _prefs = prefs;
        _abrir = abrir ?? (_ => null);
        Version = version ?? Grabacion.VersionActual;
        runtime.Scenes.Building += AlCargar;
        runtime.Scenes.Loaded += AlEstar;
        Actual = this;
    }

    /// <summary>The session's recorder, for the "Watch replay" buttons (none in a headless test that made none).</summary>
    public static Repeticiones? Actual { get; private set; }

    public string Version { get; }

    /// <summary>The seed of the next run instead of a fresh one (--seed, for the run a shortcut starts).</summary>
    public int? SemillaSiguiente { get; set; }

    /// <summary>A run is being recorded.</summary>
    public bool Grabando => _escritor != null;

    /// <summary>The file the run in progress is written to (named when the game stops on an error).</summary>
    public string? RutaEnCurso => _escritor != null ? _archivo?.RutaEnCurso : null;

    /// <summary>The last recording finished, in the replays folder (null when it was kept in memory only).</summary>
    public string? UltimaRuta { get; private set; }

    /// <summary>The last recording finished, whole, as it was written, when it has no file (null when it has one: see <see cref="UltimaRuta"/>).</summary>
    public byte[]? UltimaGrabacion { get; private set; }

    /// <summary>The recording being played, if any.</summary>
    public Reproductor? Reproduccion { get; private set; }

    /// <summary>The round of the run on the sea now (0 off the sea), for the closing line of a --frames run.</summary>
    public int Ronda => _runtime.Scenes.Current?.FindBehaviour<Controller>()?.round ?? 0;

    /// <summary>Steps written to the recording in progress.</summary>
    public int PasosGrabados => _escritor?.Pasos ?? 0;

    /// <summary>Said when a recording could not be opened or written (the host logs it once).</summary>
    public event Action<string>? Aviso;

    // A run begins: a new seed before anything of the map draws, and a new file.
    private void AlCargar(string escena)
    {
        if (Reproduccion != null)
        {
            Reproduccion.AlCargar(escena);
            return;
        }
        if (_escritor != null) Terminar(ResultadoDe(_runtime.Scenes.Current));
        if (escena != Escenas.Mapa) return;
        int semilla = SemillaSiguiente ?? _runtime.Random.Range(int.MinValue, int.MaxValue);
        SemillaSiguiente = null;
        _runtime.Random.Reseed(semilla);
        var perfil = _prefs.Perfil;
        var cabecera = new Cabecera(Version, semilla, perfil.GetInt(Claves.Mundo, 1), perfil.GetInt(Claves.TipoBarco, 0),
            Controller.idioma ?? "", DateTime.Now) { Estado = EstadoPrevio() };
        try
        {
            _archivo = _abrir(cabecera);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Aviso?.Invoke($"This run is not recorded to a file ({ex.Message}).");
            _archivo = null;
        }
        // A run with a file is read back from it for "Watch replay"; only one without is also kept in memory.
        _memoria = _archivo == null ? new BloquesMemoria() : null;
        _escritor = new EscritorRepeticion(cabecera, _memoria != null ? [_memoria] : _archivo!.Flujos);
        _prefs.Grabar(Leido);
    }

    private void Leido(ValorLeido v) => _escritor?.Lectura(v);

    private void AlEstar(Scene scene)
    {
        scene.Ui.Clicked += b =>
        {
            // A click outside a step came from a scripted player, not from the input: it is clicked again on playback.
            if (!_enPaso && _escritor != null && b.Entity.Scene == _runtime.Scenes.Current) _escritor.Clic(b.Entity.Id);
        };
    }

    /// <summary>Just before the runtime's step, once the host and any scripted player have set the input.</summary>
    public void AntesDelPaso()
    {
        if (Reproduccion != null) Reproduccion.AntesDelPaso();
        else if (_escritor != null)
        {
            _runtime.Input.Capture(out var f);
            _escritor.Paso(f);
        }
        _enPaso = true;
    }

    /// <summary>Just after the runtime's step.</summary>
    public void DespuesDelPaso()
    {
        _enPaso = false;
        if (Reproduccion != null)
        {
            Reproduccion.DespuesDelPaso();
            return;
        }
        if (_escritor == null) return;
        if (_verPedido)
        {
            _verPedido = false;
            Terminar(ResultadoDe(_runtime.Scenes.Current));
            try
            {
                if (UltimaGrabacion != null) _pendiente = RepeticionLeida.Leer(UltimaGrabacion, "of this run", Version);
                else if (UltimaRuta != null) _pendiente = RepeticionLeida.Abrir(UltimaRuta, Version);
            }
            catch (RepeticionRechazada ex) { Aviso?.Invoke(ex.Message); }
            return;
        }
        int n = _escritor.Pasos;
        if (n % Grabacion.PasosPorControl == 0) _escritor.Control(Huella.De(_runtime.Scenes.Current));
        // The compressor takes the steps every ten seconds; a crash still closes the file whole (see Terminar).
        if (n % Grabacion.PasosPorControl == 0) Volcar();
    }

    private void Volcar()
    {
        try { _escritor?.Volcar(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Aviso?.Invoke($"The recording of this run could not be written ({ex.Message}); it stops here.");
            Abandonar();
        }
    }

    /// <summary>Closes the recording in progress with its outcome (the window closes, the game stops on an error).</summary>
    public string? Terminar(Resultado? resultado = null)
    {
        if (_escritor == null) return null;
        var escritor = _escritor;
        _escritor = null;
        _prefs.DejarDeGrabar();
        var r = resultado ?? ResultadoDe(_runtime.Scenes.Current);
        try
        {
            escritor.Cerrar(r, Huella.De(_runtime.Scenes.Current));
            UltimaGrabacion = _memoria?.ToArray();
            UltimaRuta = null;
            UltimaRuta = _archivo?.Publicar(r);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Aviso?.Invoke($"The recording of this run could not be finished ({ex.Message}).");
            UltimaRuta = null;
        }
        finally
        {
            escritor.Dispose();
            _archivo = null;
            _memoria = null;
        }
        return UltimaRuta;
    }

    private void Abandonar()
    {
        _escritor?.Dispose();
        _escritor = null;
        _prefs.DejarDeGrabar();
        try { _archivo?.Publicar(Resultado.Fallo); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _archivo = null;
    }

    /// <summary>"Watch replay": the run's recording closes after this step and is handed to the host to play.</summary>
    public void PedirVer()
    {
        if (_escritor != null) _verPedido = true;
    }

    /// <summary>Whether "Watch replay" has something to show (a run being recorded, not a playback).</summary>
    public bool PuedeVer => _escritor != null && Reproduccion == null;

    /// <summary>The recording "Watch replay" asked for, once (the host plays it).</summary>
    public RepeticionLeida? TomarPedido()
    {
        var p = _pendiente;
        _pendiente = null;
        return p;
    }

    /// <summary>Plays <paramref name="r"/> from its start: the map is built again with its seed and values; nothing reaches the profile.</summary>
    public Reproductor Reproducir(RepeticionLeida r)
    {
        if (_escritor != null) Terminar();
        // The class-wide values of the session, put back when the playback ends (it sets the recording's own).
        if (Reproduccion == null) _estadoSesion = EstadoPrevio();
        _prefs.Reproducir(r.Lecturas);
        Reproduccion = new Reproductor(_runtime, r);
        _runtime.Scenes.LoadNow(Escenas.Mapa);
        return Reproduccion;
    }

    /// <summary>Ends a playback: the profile is the store again and the menu opens.</summary>
    public void DejarDeReproducir(bool alMenu = true)
    {
        if (Reproduccion == null) return;
        Reproduccion = null;
        _prefs.VolverAlPerfil();
        if (_estadoSesion != null) RestaurarEstado(_estadoSesion);
        _estadoSesion = null;
        if (alMenu) _runtime.Scenes.LoadNow(Escenas.Menu);
    }

    public static Resultado ResultadoDe(Scene? scene)
    {
        if (scene?.FindBehaviour<Controller>() is { victory.ActiveSelf: true }) return Resultado.Victoria;
        if (scene?.FindBehaviour<Jugador>() is { muerto: true }) return Resultado.Muerte;
        return Resultado.Salida;
    }

    // The class-wide values kept from before the run (what the menu loaded of the profile), so a playback started on its
    // own begins where the recorded run began.
    private static List<ValorLeido> EstadoPrevio()
    {
        var l = new List<ValorLeido>();
        foreach (var (nombre, campo) in Reinicios.DelPrograma)
        {
            switch (campo.GetValue(null))
            {
                case int i: l.Add(new ValorLeido(nombre, ValorLeido.TipoEntero, i, 0, null)); break;
                case bool b: l.Add(new ValorLeido(nombre, ValorLeido.TipoBooleano, b ? 1 : 0, 0, null)); break;
                case float f: l.Add(new ValorLeido(nombre, ValorLeido.TipoReal, 0, f, null)); break;
                case string s: l.Add(new ValorLeido(nombre, ValorLeido.TipoTexto, 0, 0, s)); break;
                case bool[] a: l.Add(new ValorLeido(nombre, ValorLeido.TipoBooleanos, 0, 0, new string(Array.ConvertAll(a, x => x ? '1' : '0')))); break;
            }
        }
        return l;
    }

    internal static void RestaurarEstado(List<ValorLeido> valores)
    {
        foreach (var v in valores)
        {
            System.Reflection.FieldInfo? campo = null;
            foreach (var (nombre, c) in Reinicios.DelPrograma)
                if (nombre == v.Clave) { campo = c; break; }
            if (campo == null) continue;
            var tipo = campo.FieldType;
            object? valor = v.Tipo switch
            {
                ValorLeido.TipoEntero when tipo == typeof(int) => v.Entero,
                ValorLeido.TipoBooleano when tipo == typeof(bool) => v.Entero != 0,
                ValorLeido.TipoReal when tipo == typeof(float) => v.Real,
                ValorLeido.TipoTexto when tipo == typeof(string) => v.Texto ?? "",
                ValorLeido.TipoBooleanos when tipo == typeof(bool[]) => Array.ConvertAll((v.Texto ?? "").ToCharArray(), ch => ch == '1'),
                _ => null,
            };
            if (valor != null) campo.SetValue(null, valor);
        }
    }
}

/// <summary>Plays a recording's steps into the runtime, checking the run against the fingerprints the file holds.</summary>
public sealed class Reproductor
{
    private readonly Runtime _runtime;
    private readonly RepeticionLeida _r;
    private bool _enPaso;
    private ulong? _huellaSalida;

    internal Reproductor(Runtime runtime, RepeticionLeida r)
    {
        _runtime = runtime;
        _r = r;
    }

    public RepeticionLeida Grabacion => _r;
    public int Paso { get; private set; }
    public int Total => _r.Pasos.Length;

    /// <summary>Every step has been played.</summary>
    public bool Terminada => Paso >= Total || Desvio != null;

    /// <summary>Why playback stopped before its end: the run no longer matched the recording.</summary>
    public string? Desvio { get; private set; }

    /// <summary>The run's fingerprint once the last step was played (the recording's own last one when they agree).</summary>
    public ulong? HuellaFinal { get; private set; }

    internal void AlCargar(string escena)
    {
        if (_enPaso && Paso == Total - 1) _huellaSalida = Huella.De(_runtime.Scenes.Current);
        if (escena == Escenas.Mapa && Paso == 0)
        {
            _runtime.Random.Reseed(_r.Cabecera.Semilla);
            Repeticiones.RestaurarEstado(_r.Cabecera.Estado);
        }
    }

    internal void AntesDelPaso()
    {
        _enPaso = true;
        if (Terminada) return;
        if (_r.Clics.TryGetValue(Paso, out var ids))
        {
            var scene = _runtime.Scenes.Current;
            foreach (int id in ids)
                if (scene != null && Buscar(scene, id) is { } e) e.GetComponent<UiButton>()?.Click();
        }
        _runtime.Input.Replace(_r.Pasos[Paso]);
    }

    internal void DespuesDelPaso()
    {
        _enPaso = false;
        if (Terminada) return;
        Paso++;
        if (_r.Controles.TryGetValue(Paso, out ulong esperada) && Paso < Total)
        {
            ulong h = Huella.De(_runtime.Scenes.Current);
            if (h != esperada) Desvio = $"The replay no longer matches its recording after {Paso} steps ({Paso / 60} s); playback stopped there.";
        }
        if (Paso == Total)
        {
            HuellaFinal = _huellaSalida ?? Huella.De(_runtime.Scenes.Current);
            if (HuellaFinal != _r.HuellaFinal) Desvio = $"The replay ended in another state than its recording ({Total} steps).";
        }
    }

    /// <summary>The step the runtime is about to run is still one of the recording's.</summary>
    public bool PasoPendiente => !Terminada;

    private static Entity? Buscar(Scene scene, int id)
    {
        // Entities stay in creation order, so their ids only grow.
        var l = scene.Entities;
        int lo = 0, hi = l.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int v = l[mid].Id;
            if (v == id) return l[mid];
            if (v < id) lo = mid + 1; else hi = mid - 1;
        }
        return null;
    }
}
