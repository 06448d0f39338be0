namespace Broadside.Game.Shared;

/// <summary>
/// A label of a prefix and a number that is rebuilt only when the number changes, so labels refreshed every frame
/// allocate nothing while the value holds.
/// </summary>
public sealed class NumeroTexto
{
    private string _prefix;
    private long _value;
    private string? _text;

    public NumeroTexto(string prefix = "") => _prefix = prefix;

    public string Get(long value)
    {
        if (_text == null || value != _value)
        {
            _value = value;
            _text = _prefix + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return _text;
    }

    public string Get(string prefix, long value)
    {
        if (!ReferenceEquals(prefix, _prefix) && prefix != _prefix)
        {
            _prefix = prefix;
            _text = null;
        }
        return Get(value);
    }
}
