using Broadside.Game.Shared;
using Broadside.Engine;

namespace Broadside.Game.Repeticion;

/// <summary>
/// The store the game is given. Usually it is the player's own profile; while a run is recorded it also tells the
/// recording every value the run reads that it did not write first; while a recording plays, every read and write
/// goes to a store of its own, seeded with what the recorded run read, so nothing reaches the profile.
/// </summary>
public sealed class PreferenciasRepeticion : IPreferenceStore
{
    private readonly IPreferenceStore _perfil;
    private IPreferenceStore _actual;
    private readonly HashSet<string> _vistas = new(StringComparer.Ordinal);
    private Action<ValorLeido>? _lectura;

    public PreferenciasRepeticion(IPreferenceStore perfil)
    {
        _perfil = perfil;
        _actual = perfil;
    }

    /// <summary>The player's profile, whatever the mode.</summary>
    public IPreferenceStore Perfil => _perfil;

    public bool Reproduciendo => !ReferenceEquals(_actual, _perfil);

    /// <summary>From here on, each value read for the first time (and not written before) is told to <paramref name="lectura"/>.</summary>
    public void Grabar(Action<ValorLeido> lectura)
    {
        _vistas.Clear();
        _lectura = lectura;
    }

    public void DejarDeGrabar()
    {
        _lectura = null;
        _vistas.Clear();
    }

    /// <summary>Reads and writes go to a store of their own holding <paramref name="valores"/>.</summary>
    public void Reproducir(IEnumerable<ValorLeido> valores)
    {
        DejarDeGrabar();
        var propia = new MemoryPreferenceStore();
        foreach (var v in valores)
        {
            switch (v.Tipo)
            {
                case ValorLeido.TipoEntero: case ValorLeido.TipoBooleano: propia.SetInt(v.Clave, v.Entero); break;
                case ValorLeido.TipoReal: propia.SetFloat(v.Clave, v.Real); break;
                case ValorLeido.TipoTexto: case ValorLeido.TipoBooleanos: propia.SetString(v.Clave, v.Texto ?? ""); break;
            }
        }
        _actual = propia;
    }

    /// <summary>Back to the player's profile.</summary>
    public void VolverAlPerfil() => _actual = _perfil;

    private void Leida(string key, byte tipo, int entero, float real, string? texto)
    {
        if (_lectura == null || !_vistas.Add(key)) return;
        _lectura(new ValorLeido(key, tipo, entero, real, texto));
    }

    private void Escrita(string key)
    {
        if (_lectura != null) _vistas.Add(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        int v = _actual.GetInt(key, defaultValue);
        if (_lectura != null && !_vistas.Contains(key))
        {
            if (_actual.HasKey(key)) Leida(key, ValorLeido.TipoEntero, v, 0, null);
            else Leida(key, ValorLeido.Ausente, 0, 0, null);
        }
        return v;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        float v = _actual.GetFloat(key, defaultValue);
        if (_lectura != null && !_vistas.Contains(key))
        {
            if (_actual.HasKey(key)) Leida(key, ValorLeido.TipoReal, 0, v, null);
            else Leida(key, ValorLeido.Ausente, 0, 0, null);
        }
        return v;
    }

    public string GetString(string key, string defaultValue = "")
    {
        string v = _actual.GetString(key, defaultValue);
        if (_lectura != null && !_vistas.Contains(key))
        {
            if (_actual.HasKey(key)) Leida(key, ValorLeido.TipoTexto, 0, 0, v);
            else Leida(key, ValorLeido.Ausente, 0, 0, null);
        }
        return v;
    }

    public bool HasKey(string key)
    {
        bool v = _actual.HasKey(key);
        // A key that is there is told with its value when it is read; one that is missing is told now.
        if (!v) Leida(key, ValorLeido.Ausente, 0, 0, null);
        return v;
    }

    public void SetInt(string key, int value) { Escrita(key); _actual.SetInt(key, value); }
    public void SetFloat(string key, float value) { Escrita(key); _actual.SetFloat(key, value); }
    public void SetString(string key, string value) { Escrita(key); _actual.SetString(key, value); }
    public void DeleteKey(string key) { Escrita(key); _actual.DeleteKey(key); }

    public void DeleteAll()
    {
        // Erasing everything only happens in the menu; a run that did would read nothing it had not written.
        _lectura = null;
        _actual.DeleteAll();
    }

    public void Batch(Action writes) => _actual.Batch(writes);
}
