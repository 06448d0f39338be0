using System.Buffers.Binary;
using Broadside.Desktop.Audio.Synthesis;

namespace Broadside.Desktop.Audio;

/// <summary>
/// Every sound in the game, synthesised at start-up as mono 16-bit PCM.
/// Generation is deterministic: the same samples come out on every run and machine.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    // Effects sit well above the music, which stays quiet enough to run for an hour.
    private const float EffectPeakDb = -6f;
    private const float DistantPeakDb = -8f;
    private const float MusicPeakDb = -12f;

    /// <summary>
    /// Renders all sounds: "cannon", "hit", "coin", "barrel", "blast", "click", "purchase", "boss", "ram", "bite",
    /// "enemyCannon", "bossCannon", and the seamless loops "musicMenu", "musicSea" and "musicBoss".
    /// </summary>
    public static IReadOnlyDictionary<string, byte[]> CreateAll()
    {
        var workspace = new Workspace(Tunes.LongestSeconds);
        var all = new Dictionary<string, byte[]>();
        foreach (string name in Names) all[name] = Render(name, workspace);
        return all;
    }

    /// <summary>The one-shot effects (short: kept whole by the device).</summary>
    public static readonly string[] EffectNames =
        ["cannon", "hit", "coin", "barrel", "blast", "click", "purchase", "boss", "ram", "bite", "enemyCannon", "bossCannon"];

    /// <summary>The music: seamless loops, long enough to be streamed rather than kept whole.</summary>
    public static readonly string[] TuneNames = ["musicMenu", "musicSea", "musicBoss"];

    public static IEnumerable<string> Names => EffectNames.Concat(TuneNames);

    /// <summary>A fresh workspace for <see cref="Render"/>; it grows to the longest sound rendered in it.</summary>
    internal static Workspace NewWorkspace() => new(1.0);

    /// <summary>Renders one sound as 16-bit PCM; the same bytes on every run and machine.</summary>
    public static byte[] Render(string name) => Render(name, NewWorkspace());

    internal static byte[] Render(string name, Workspace workspace) => name switch
    {
        "cannon" => Effects.Cannon(workspace, EffectPeakDb),
        "hit" => Effects.Hit(workspace, EffectPeakDb),
        "coin" => Effects.Coin(workspace, EffectPeakDb),
        "barrel" => Effects.Barrel(workspace, EffectPeakDb),
        "blast" => Effects.Blast(workspace, EffectPeakDb),
        "click" => Effects.Click(workspace, EffectPeakDb),
        "purchase" => Effects.Purchase(workspace, EffectPeakDb),
        "boss" => Effects.Boss(workspace, EffectPeakDb),
        "ram" => Effects.Ram(workspace, EffectPeakDb),
        "bite" => Effects.Bite(workspace, EffectPeakDb),
        "enemyCannon" => Effects.EnemyCannon(workspace, DistantPeakDb),
        "bossCannon" => Effects.BossCannon(workspace, EffectPeakDb),
        "musicMenu" => Tunes.Menu(workspace, MusicPeakDb),
        "musicSea" => Tunes.Sea(workspace, MusicPeakDb),
        "musicBoss" => Tunes.Boss(workspace, MusicPeakDb),
        _ => throw new ArgumentException($"There is no sound named '{name}'.", nameof(name)),
    };

    /// <summary>The samples of 16-bit little-endian PCM (for tests and tools that look at the sounds).</summary>
    public static short[] Samples(byte[] pcm)
    {
        var samples = new short[pcm.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan(i * 2));
        return samples;
    }

    /// <summary>Wraps 16-bit little-endian PCM in a canonical 44-byte-header mono WAV file.</summary>
    public static byte[] ToWav(byte[] pcm, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);

        const int headerSize = 44;
        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        int dataSize = pcm.Length / blockAlign * blockAlign;

        var wav = new byte[headerSize + dataSize];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], headerSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], bitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        pcm.AsSpan(0, dataSize).CopyTo(span[headerSize..]);
        return wav;
    }
}
