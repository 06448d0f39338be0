/*
 * Tests the recording format from both sides: what a real recording holds, which damaged or
 * foreign bytes the reader refuses, and how playback stops when steps or seed no longer fit the
 * game. The tests start from the bytes in Muestra, a short run made on first use and then shared,
 * so they copy before they change anything. Muestra.Reproducir plays a parsed recording on a new
 * runtime. The fuzz test also unpacks the steps with Cuerpo, alters them with Mutar and packs them
 * again with Sellar.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Broadside.Engine;
using Broadside.Game.Repeticion;
using Broadside.Tests.Game;
using Xunit;

namespace Broadside.Tests.Replay;

/// <summary>A short recorded autopilot run (round 1 of world 1 and a little more), made once for the tests below.</summary>
internal static class Muestra
{
    /// <summary>
    /// 25 seconds of play at 3,600 steps a minute.
    /// </summary>
    public const int Pasos = 1500;
    /// <summary>
    /// Lazy runs this once, for whichever test asks first. It keeps an exception as well, so a
    /// failure here fails each test that uses the sample.
    /// </summary>
    private static readonly Lazy<(byte[] Bytes, Corrida Corrida)> Hecha = new(() =>
    {
        var c = Corrida.ComoVentana(11).JugarComoVentana(Pasos);
        // The recording has to be closed before its bytes can be taken from UltimaGrabacion.
        c.Replays!.Terminar();
        return (c.Replays.UltimaGrabacion!, c);
    });

    /// <summary>
    /// Hands out the shared array itself, not a copy: a caller that wrote to it would spoil the
    /// sample for the other tests.
    /// </summary>
    public static byte[] Bytes => Hecha.Value.Bytes;
    public static Corrida Corrida => Hecha.Value.Corrida;

    /// <summary>Plays <paramref name="leida"/> to its end (or until it stops matching) on a runtime of its own.</summary>
    public static (Reproductor Reproductor, Corrida Corrida) Reproducir(RepeticionLeida leida)
    {
        // Seeded with 99, not the sample's 11, so the recording has to supply the seed for the run
        // to match.
        var c = Corrida.ComoVentana(99, cargarMapa: false);
        var r = c.Replays!.Reproducir(leida);
        // No autopilot, since the inputs come from the recording. The loop ends when the playback
        // does; MaxPasos is only a ceiling.
        c.JugarComoVentana(Corrida.MaxPasos, piloto: false, velocidad: 4);
        return (r, c);
    }
}

[Collection(PartidaCollection.Name)]
public class GrabacionTests
{
    private static string V => Grabacion.VersionActual;

    /// <summary>
    /// The first column selects a case in the switch below, where "the mark only" falls to the
    /// default.
    /// </summary>
    public static TheoryData<string, string> Cortes() => new()
    {
        { "last byte", "cut short" },
        { "half", "cut short" },
        { "header only", "cut short" },
        { "inside the header", "cut short inside its header" },
        { "the mark only", "cut short inside its header" },
    };

    [Theory, MemberData(nameof(Cortes))]
    public void A_recording_cut_short_is_refused_and_says_so(string donde, string dicho)
    {
        byte[] b = Muestra.Bytes;
        // Measured by writing a header with the sample's version, language and state, because
        // those take part in its length. The count runs from the start of the file and includes
        // the mark.
        int cabecera = Grabacion.CabeceraBytes(new Cabecera(V, 0, 1, 0, "English", DateTime.Now) { Estado = Estado(b) }).Length;
        int n = donde switch
        {
            "last byte" => b.Length - 1,
            "half" => b.Length / 2,
            "header only" => cabecera,
            "inside the header" => cabecera - 5,
            _ => Grabacion.Marca.Length + 1,
        };
        // A range on an array makes a copy, so the shared sample stays whole.
        var ex = Assert.Throws<RepeticionRechazada>(() => RepeticionLeida.Leer(b[..n], "run.bsreplay", V));
        Assert.Contains(dicho, ex.Message);
        Assert.Contains("run.bsreplay", ex.Message);
    }

    private static List<ValorLeido> Estado(byte[] b) => RepeticionLeida.Leer(b, "x", V).Cabecera.Estado;

    [Fact]
    public void A_recording_of_another_build_or_format_is_refused_with_both_versions_named()
    {
        // The bytes are untouched; the reader is simply told that it belongs to another build.
        var ex = Assert.Throws<RepeticionRechazada>(() => RepeticionLeida.Leer(Muestra.Bytes, "run.bsreplay", "Broadside 9.9.9 (0123456789abcdef)"));
        Assert.Contains("Broadside 9.9.9 (0123456789abcdef)", ex.Message);
        Assert.Contains("made by " + V, ex.Message);

        byte[] otroFormato = (byte[])Muestra.Bytes.Clone();
        // The format number is the byte right after the mark, so adding one to it gives a format
        // this reader does not know.
        otroFormato[Grabacion.Marca.Length] = Grabacion.Formato + 1;
        ex = Assert.Throws<RepeticionRechazada>(() => RepeticionLeida.Leer(otroFormato, "run.bsreplay", V));
        Assert.Contains("another version", ex.Message);

        ex = Assert.Throws<RepeticionRechazada>(() => RepeticionLeida.Leer("{\"not\": 1}"u8.ToArray(), "notes.json", V));
        Assert.Contains("not a Broadside recording", ex.Message);
    }

    [Fact]
    public void The_recording_holds_every_step_with_the_seed_and_what_the_run_read()
    {
        var leida = RepeticionLeida.Leer(Muestra.Bytes, "x", V);
        Assert.Equal(Muestra.Pasos, leida.Pasos.Length);
        Assert.Equal(11, leida.Cabecera.Semilla);
        Assert.Equal((1, 0), (leida.Cabecera.Mundo, leida.Cabecera.Barco));
        // The hand-over the map reads when it starts.
        Assert.Contains(leida.Lecturas, v => v.Clave == "Mundo" && v.Entero == 1);
        Assert.Contains(leida.Lecturas, v => v.Clave == "CargarPartida" && v.Entero == 0);
        // The filter leaves out a checkpoint at step 0, so one is expected for each full interval
        // of steps.
        Assert.Equal(Muestra.Pasos / Grabacion.PasosPorControl, leida.Controles.Count(c => c.Key > 0));
        // A minute of the autopilot, whose stick turns every frame, in a few tens of KB at most.
        Assert.True(Muestra.Bytes.Length < 40 * 1024 * Muestra.Pasos / 3600.0, $"{Muestra.Bytes.Length} bytes for {Muestra.Pasos} steps");
    }

    [Fact]
    public void A_recording_that_no_longer_matches_the_game_stops_at_the_first_checkpoint_instead_of_playing_on()
    {
        // A second of other inputs: the ship goes elsewhere, and the first checkpoint after it says so.
        var leida = RepeticionLeida.Leer(Muestra.Bytes, "x", V);
        // Copied because leida itself is played unedited at the end of the test.
        var pasos = (InputFrame[])leida.Pasos.Clone();
        for (int i = 100; i < 160; i++) pasos[i].Move = new System.Numerics.Vector2(0, -1);
        var (r, _) = Muestra.Reproducir(Con(leida, leida.Cabecera, pasos));
        Assert.True(r.Desvio != null && r.Paso == Grabacion.PasosPorControl, $"stopped at {r.Paso}: {r.Desvio}");
        Assert.Contains("no longer matches", r.Desvio);

        // Another seed: the same inputs meet another sea, stopped at a checkpoint before the end.
        (r, _) = Muestra.Reproducir(Con(leida, leida.Cabecera with { Semilla = leida.Cabecera.Semilla + 1 }, leida.Pasos));
        // Which checkpoint catches the other seed is not fixed, only that one does so before the
        // end.
        Assert.True(r.Desvio != null && r.Paso % Grabacion.PasosPorControl == 0 && r.Paso < r.Total, $"stopped at {r.Paso}: {r.Desvio}");

        // The control case: the same recording unedited runs through, so the stops above come from
        // the edits.
        var (bien, _) = Muestra.Reproducir(leida);
        Assert.Null(bien.Desvio);
        Assert.Equal(Muestra.Pasos, bien.Paso);
    }

    /// <summary>
    /// Swaps header and steps but keeps the clicks, reads, checkpoints and final fingerprint of the
    /// first recording. Those still describe the old run, which is what lets playback notice the
    /// change.
    /// </summary>
    private static RepeticionLeida Con(RepeticionLeida l, Cabecera c, InputFrame[] pasos) => new()
    {
        Cabecera = c, Pasos = pasos, Clics = l.Clics, Lecturas = l.Lecturas, Controles = l.Controles, Resultado = l.Resultado, HuellaFinal = l.HuellaFinal,
    };

    [Fact]
    public void Fuzzed_recordings_are_refused_or_played_never_crash_playback()
    {
        // A fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var rnd = new Random(20261226);
        byte[] original = Muestra.Bytes;
        int rechazadas = 0, jugadas = 0, desviadas = 0;
        for (int i = 0; i < 300; i++)
        {
            byte[] b = Mutar(original, rnd);
            Probar(b, ref rechazadas, ref jugadas, ref desviadas);
        }
        // The same on the steps themselves, resealed with a right checksum, so that the mutations reach the parser of
        // the steps and the playback rather than stopping at the checksum.
        byte[] cuerpo = Cuerpo(original, out int inicio);
        for (int i = 0; i < 120; i++)
        {
            byte[] pasos = Mutar(cuerpo, rnd);
            // The header goes in unaltered; only the unpacked steps were mutated.
            Probar(Sellar(original.AsSpan(0, inicio), pasos), ref rechazadas, ref jugadas, ref desviadas);
        }
        // 300 whole files plus 120 resealed ones: each must end as refused or played.
        Assert.Equal(420, rechazadas + jugadas);
        Assert.True(rechazadas > 0 && jugadas > 0, $"{rechazadas} refused, {jugadas} played");
        Console.WriteLine($"fuzz: {rechazadas} refused, {jugadas} played ({desviadas} stopped when they no longer matched)");
    }

    /// <summary>
    /// Sorts one input into refused or played. Only RepeticionRechazada counts as a refusal;
    /// another exception escapes and fails the test. Those in desviadas are counted in jugadas too.
    /// </summary>
    private static void Probar(byte[] b, ref int rechazadas, ref int jugadas, ref int desviadas)
    {
        RepeticionLeida leida;
        try { leida = RepeticionLeida.Leer(b, "fuzz", V); }
        catch (RepeticionRechazada ex)
        {
            Assert.False(string.IsNullOrWhiteSpace(ex.Message));
            rechazadas++;
            return;
        }
        var (r, _) = Muestra.Reproducir(leida);
        Assert.True(r.Terminada);
        if (r.Desvio != null) desviadas++;
        jugadas++;
    }

    /// <summary>
    /// Makes one to three random edits on a copy: flip a bit, overwrite, remove or insert a byte,
    /// or cut off the tail.
    /// </summary>
    private static byte[] Mutar(byte[] b, Random rnd)
    {
        var m = new List<byte>(b);
        int cambios = rnd.Next(1, 4);
        // A cut at position 0 empties the list, and a further edit would then have no byte to
        // index.
        for (int k = 0; k < cambios && m.Count > 0; k++)
        {
            int pos = rnd.Next(m.Count);
            switch (rnd.Next(5))
            {
                case 0: m[pos] ^= (byte)(1 << rnd.Next(8)); break;
                case 1: m[pos] = (byte)rnd.Next(256); break;
                case 2: m.RemoveAt(pos); break;
                case 3: m.Insert(pos, (byte)rnd.Next(256)); break;
                default: m.RemoveRange(pos, m.Count - pos); break;
            }
        }
        return m.ToArray();
    }

    /// <summary>
    /// Unpacks the steps, which lie deflated between the header and a trailer of LargoFin bytes.
    /// The header's length is found by writing the parsed header again.
    /// </summary>
    private static byte[] Cuerpo(byte[] archivo, out int inicio)
    {
        var leida = RepeticionLeida.Leer(archivo, "x", V);
        inicio = Grabacion.CabeceraBytes(leida.Cabecera).Length;
        using var d = new DeflateStream(new MemoryStream(archivo, inicio, archivo.Length - inicio - Grabacion.LargoFin), CompressionMode.Decompress);
        using var s = new MemoryStream();
        d.CopyTo(s);
        return s.ToArray();
    }

    private static byte[] Sellar(ReadOnlySpan<byte> cabecera, byte[] pasos)
    {
        // The last four bytes hold the CRC-32 of those before them: for 100 bytes, the sum of
        // bytes 0 to 95 goes into 96 to 99. With fewer than four there is no room, and they stay
        // as they are.
        if (pasos.Length >= 4)
            BinaryPrimitives.WriteUInt32LittleEndian(pasos.AsSpan(pasos.Length - 4), Crc32.De(pasos.AsSpan(0, pasos.Length - 4)));
        using var s = new MemoryStream();
        s.Write(cabecera);
        // Disposing the deflater writes its last block, so this must happen before the length is
        // measured; leaveOpen keeps the stream usable for the trailer.
        using (var d = new DeflateStream(s, CompressionLevel.Fastest, leaveOpen: true)) d.Write(pasos);
        long largo = s.Length - cabecera.Length;
        s.Write(Grabacion.MarcaFin);
        Span<byte> n = stackalloc byte[4];
        // The trailer stores the compressed length, not the length of the steps.
        BinaryPrimitives.WriteUInt32LittleEndian(n, (uint)largo);
        s.Write(n);
        return s.ToArray();
    }
}
