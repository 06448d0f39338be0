namespace Broadside.Engine;

/// <summary>The value kinds a preference key can hold.</summary>
public enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored value.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0, v);

    public bool SameAs(PreferenceValue o) => Kind == o.Kind && o.Kind switch
    {
        PreferenceKind.Int => Int == o.Int,
        // Bitwise, so that NaN and −0 are kept as written.
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float),
        _ => string.Equals(String, o.String, StringComparison.Ordinal),
    };
}

/// <summary>The dictionary behind both stores; subclasses decide when a change is persisted.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> Values = new(StringComparer.Ordinal);
    private int _batchDepth;
    private bool _batchDirty;

    public int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        // A store that cannot keep the erased values aside keeps them, rather than lose them for good.
        if (!KeepAside()) return;
        Values.Clear();
        Changed();
    }

    /// <summary>Called before everything is erased; false stops the erasing.</summary>
    protected virtual bool KeepAside() => true;

    public void Batch(Action writes)
    {
        _batchDepth++;
        try { writes(); }
        finally
        {
            _batchDepth--;
            if (_batchDepth == 0 && _batchDirty)
            {
                _batchDirty = false;
                Persist();
            }
        }
    }

    /// <summary>A snapshot of every key, for tools and tests.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() => new Dictionary<string, PreferenceValue>(Values, StringComparer.Ordinal);

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Writing what is already there changes nothing, so it costs nothing (some keys are set every frame).
        if (Values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        Values[key] = value;
        Changed();
    }

    private void Changed()
    {
        if (_batchDepth > 0) _batchDirty = true;
        else Persist();
    }

    /// <summary>Makes the current values durable.</summary>
    protected abstract void Persist();
}

/// <summary>A store that lives only as long as the process (tests, and the fallback when no folder is writable).</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    /// <summary>How many times the values would have been written out; batches count once.</summary>
    public int PersistCount { get; private set; }

    protected override void Persist() => PersistCount++;
}
