using System.Globalization;

namespace Broadside.Desktop.Audio.Synthesis;

/// <summary>A parsed note or chord: start and length are in sequencer steps.</summary>
internal readonly record struct Note(int Midi, bool Minor, int Step, int Steps);

/// <summary>
/// Reads the tune notation without allocating. Tokens are separated by spaces:
/// "D4" (one step), "F#4:2", "Bb3:3", "r:2" (rest); "|" bar lines are only for the reader.
/// Chord tokens put "m" after the root for minor: "Dm3:6", "C3:6".
/// </summary>
internal ref struct NoteReader
{
    private ReadOnlySpan<char> _text;

    public NoteReader(ReadOnlySpan<char> text)
    {
        _text = text;
        Step = 0;
    }

    /// <summary>Steps consumed so far, rests included.</summary>
    public int Step { get; private set; }

    public bool Next(out Note note)
    {
        while (true)
        {
            if (!NextToken(ref _text, out var token))
            {
                note = default;
                return false;
            }
            if (token is "|")
                continue;

            int steps = SplitLength(token, out var pitch);
            int start = Step;
            Step += steps;
            if (pitch is "r")
                continue;

            note = new Note(ParsePitch(pitch, out bool minor), minor, start, steps);
            return true;
        }
    }

    /// <summary>Splits off the next space-separated token.</summary>
    public static bool NextToken(ref ReadOnlySpan<char> text, out ReadOnlySpan<char> token)
    {
        text = text.TrimStart();
        int end = text.IndexOfAny(" \t\r\n");
        token = end < 0 ? text : text[..end];
        text = end < 0 ? default : text[end..];
        return !token.IsEmpty;
    }

    /// <summary>Splits "head:n" into head and n steps; a bare head lasts one step.</summary>
    public static int SplitLength(ReadOnlySpan<char> token, out ReadOnlySpan<char> head)
    {
        int colon = token.IndexOf(':');
        head = colon < 0 ? token : token[..colon];
        return colon < 0 ? 1 : int.Parse(token[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture);
    }

    private static int ParsePitch(ReadOnlySpan<char> pitch, out bool minor)
    {
        if (pitch.Length < 2)
            throw new FormatException($"Bad note '{pitch}'.");
        int semitone = pitch[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Bad note '{pitch}'."),
        };
        int i = 1;
        if (pitch[i] == '#') { semitone++; i++; }
        else if (pitch[i] == 'b') { semitone--; i++; }
        minor = pitch[i] == 'm';
        if (minor)
            i++;
        int octave = pitch[i] - '0';
        if (i != pitch.Length - 1 || octave is < 0 or > 9)
            throw new FormatException($"Bad note '{pitch}'.");
        return 12 * (octave + 1) + semitone;
    }
}
