/*
 * Turns the bytes of a recording into inputs, clicks, stored values and checkpoints, or refuses
 * them with a RepeticionRechazada. Abrir fetches the bytes and passes them to Leer, which checks
 * the marker, format, header, version and closing mark in that order before it unpacks the body
 * for LeerPasos. LeerPasos builds the result only at the closing record, once the step count and
 * checksum agree. Damage found on the way travels as InvalidDataException and is reworded for the
 * player, while a RepeticionRechazada caught around the reader is reported as a recording cut
 * short.
 */
using System.IO.Compression;
using Broadside.Game.Shared;
using Broadside.Engine;

namespace Broadside.Game.Repeticion;

/// <summary>A whole recording read back and checked: nothing is played from a file that is not whole and of this build.</summary>
public sealed class RepeticionLeida
{
    public required Cabecera Cabecera { get; init; }
    /// <summary>
    /// Held fully expanded: Pasos[i] is the whole input of step i, not a change from the step
    /// before, so playback can index it directly.
    /// </summary>
    public required InputFrame[] Pasos { get; init; }
    /// <summary>Buttons clicked outside a step, by the step they come before (entity ids in order).</summary>
    public required Dictionary<int, int[]> Clics { get; init; }
    /// <summary>
    /// Repeticiones.Reproducir seeds the playback's own store with these; an entry of type Ausente
    /// matches no case there, so its key stays missing.
    /// </summary>
    public required List<ValorLeido> Lecturas { get; init; }
    /// <summary>The run's fingerprint after so many steps.</summary>
    public required Dictionary<int, ulong> Controles { get; init; }
    public required Resultado Resultado { get; init; }
    /// <summary>
    /// Reproductor compares this with the fingerprint it gets after the last step and sets Desvio
    /// when they differ.
    /// </summary>
    public required ulong HuellaFinal { get; init; }

    /// <summary>Reads a recording file through the safe-file layer; every refusal says why in the player's words.</summary>
    public static RepeticionLeida Abrir(string ruta, string? version = null)
    {
        string nombre = Path.GetFileName(ruta);
        switch (SafeFile.TryRead(ruta, Grabacion.MaxBytes, out byte[] bytes, out string? problema))
        {
            case SafeFile.State.Missing: throw new RepeticionRechazada($"The recording {ruta} does not exist.");
            case SafeFile.State.Refused: throw new RepeticionRechazada($"The recording {ruta} cannot be read ({problema}).");
        }
        return Leer(bytes, nombre, version ?? Grabacion.VersionActual);
    }

    /// <summary>Reads the bytes of a recording named <paramref name="nombre"/> for a build of <paramref name="version"/>.</summary>
    public static RepeticionLeida Leer(byte[] bytes, string nombre, string version)
    {
        // Shared start of the damage messages; it has no full stop because each use adds its
        // reason in brackets.
        string dañada = $"The recording {nombre} is damaged, so it cannot be played back";
        // The extra byte is the format number, so the next check can index it. The length is
        // tested first because slicing a shorter array would throw.
        if (bytes.Length < Grabacion.Marca.Length + 1 || !bytes.AsSpan(0, Grabacion.Marca.Length).SequenceEqual(Grabacion.Marca))
            throw new RepeticionRechazada($"{nombre} is not a Broadside recording.");
        if (bytes[Grabacion.Marca.Length] != Grabacion.Formato)
            throw new RepeticionRechazada($"The recording {nombre} was made by another version of Broadside (file format {bytes[Grabacion.Marca.Length]}; this one reads {Grabacion.Formato}); it plays back only in the build that made it.");

        Cabecera cabecera;
        int cuerpo;
        try
        {
            // The reader starts after the marker and format byte, so l.Pos counts from there and
            // both must be added back to get a position in bytes.
            var l = new LectorGrabacion(bytes.AsSpan(Grabacion.Marca.Length + 1));
            string v = l.Texto();
            int semilla = l.Int32();
            int mundo = (int)l.Varint(), barco = (int)l.Varint();
            string idioma = l.Texto();
            long fecha = l.Int64();
            uint n = l.Varint();
            // Checked before the list is allocated, so a damaged count cannot ask for a huge one.
            if (n > Grabacion.MaxValores) throw new InvalidDataException("too many values");
            var estado = new List<ValorLeido>((int)n);
            for (int i = 0; i < n; i++) estado.Add(l.Valor());
            // Taken before the checksum is read, because the checksum covers the header's fields
            // but not itself. If those fields take 100 bytes, the checksum fills the next 4 and
            // the body starts 104 bytes after the format byte.
            int fin = Grabacion.Marca.Length + 1 + l.Pos;
            uint crc = l.UInt32();
            if (crc != Crc32.De(bytes.AsSpan(Grabacion.Marca.Length + 1, fin - Grabacion.Marca.Length - 1)))
                throw new InvalidDataException("the header's checksum does not match");
            // The DateTime constructor throws ArgumentOutOfRangeException for such ticks, which
            // neither catch below would turn into a refusal.
            if (fecha < DateTime.MinValue.Ticks || fecha > DateTime.MaxValue.Ticks) throw new InvalidDataException("the date is impossible");
            cabecera = new Cabecera(v, semilla, mundo, barco, idioma, new DateTime(fecha)) { Estado = estado };
            cuerpo = fin + 4;
        }
        catch (RepeticionRechazada) { throw new RepeticionRechazada($"The recording {nombre} is cut short inside its header, so it cannot be played back."); }
        catch (InvalidDataException ex) { throw new RepeticionRechazada($"{dañada} ({ex.Message})."); }

        // Compared only after the checksum has passed, so a damaged version text is reported as
        // damage and not as another build.
        if (cabecera.Version != version)
            throw new RepeticionRechazada($"The recording {nombre} was made by {cabecera.Version}; this is {version}. A recording plays back only in the build that made it.");

        // Only a finished recording ends with its closing mark and the length of what comes before it.
        int finCuerpo = bytes.Length - Grabacion.LargoFin;
        // A file too short for its ending gives a finCuerpo before cuerpo, even a negative one;
        // testing that first keeps the slice from throwing.
        if (finCuerpo < cuerpo || !bytes.AsSpan(finCuerpo, Grabacion.MarcaFin.Length).SequenceEqual(Grabacion.MarcaFin))
            throw new RepeticionRechazada($"The recording {nombre} is cut short: it does not end with its closing mark (the run was still going, or the file was cut), so it cannot be played back.");
        uint largo = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(finCuerpo + Grabacion.MarcaFin.Length));
        // With the body starting at 120 and the closing mark at 1120, the stored length must be
        // 1000.
        if (largo != finCuerpo - cuerpo) throw new RepeticionRechazada($"{dañada} (its length does not match).");
        byte[] pasos = Descomprimir(bytes, cuerpo, finCuerpo, out bool entero, dañada);
        return LeerPasos(pasos, cabecera, nombre, dañada, entero);
    }

    /// <summary>
    /// Unpacks the bytes from desde up to, but not including, hasta. When the compressor finds
    /// invalid data, entero comes back false and the part already unpacked is still returned.
    /// </summary>
    private static byte[] Descomprimir(byte[] bytes, int desde, int hasta, out bool entero, string dañada)
    {
        using var entrada = new MemoryStream(bytes, desde, hasta - desde, writable: false);
        using var d = new DeflateStream(entrada, CompressionMode.Decompress);
        using var salida = new MemoryStream();
        var trozo = new byte[16384];
        entero = true;
        try
        {
            int n;
            while ((n = d.Read(trozo)) > 0)
            {
                salida.Write(trozo, 0, n);
                // A small file can unpack to a vast one, so the size is tested after each chunk
                // and passes the limit by 16384 bytes at most.
                if (salida.Length > Grabacion.MaxBytes * 4) throw new RepeticionRechazada($"{dañada} (it unpacks to more than any run holds).");
            }
        }
        // A file cut inside a compressed block reads as damage to the compressor; what came before is still whole.
        catch (InvalidDataException) { entero = false; }
        return salida.ToArray();
    }

    /// <summary>
    /// Walks the unpacked records in file order. The number of steps read so far places each click
    /// list and checkpoint, so records cannot be reordered without changing their meaning.
    /// </summary>
    private static RepeticionLeida LeerPasos(byte[] datos, Cabecera cabecera, string nombre, string dañada, bool entero)
    {
        var pasos = new List<InputFrame>(4096);
        var clics = new Dictionary<int, int[]>();
        var lecturas = new List<ValorLeido>();
        var controles = new Dictionary<int, ulong>();
        var ultimo = default(InputFrame);
        // A local function, so the count is the one at the moment of refusal.
        string Corta() => $"The recording {nombre} is cut short: it stops after {pasos.Count} steps, before the end of the run, so it cannot be played back.";
        var l = new LectorGrabacion(datos);
        try
        {
            while (!l.Fin)
            {
                int inicioToken = l.Pos;
                byte t = l.Byte();
                // Below 0x80 the token is itself a step, its bits saying which fields follow. A
                // token of 0 is a whole step in one byte: stick, pointer and held actions as
                // before, nothing pressed.
                if (t < 0x80)
                {
                    // A copy of the last step, so fields without a bit keep their value; those
                    // that belong to a single step are cleared first.
                    var f = ultimo;
                    f.Pressed = 0;
                    f.Scroll = 0;
                    f.FocusLost = f.CloseRequested = false;
                    if ((t & Grabacion.CambioMovimiento) != 0) f.Move = new(Finito(l.Real()), Finito(l.Real()));
                    if ((t & Grabacion.CambioPuntero) != 0)
                    {
                        f.Pointer = new(Finito(l.Real()), Finito(l.Real()));
                        byte pd = l.Byte();
                        // 1 sets only PointerDown, 2 only PointerWasDown and 3 both.
                        if (pd > 3) throw new InvalidDataException("a pointer flag is unknown");
                        f.PointerDown = (pd & 1) != 0;
                        f.PointerWasDown = (pd & 2) != 0;
                    }
                    if ((t & Grabacion.CambioPulsados) != 0) f.Down = Acciones(l.Varint());
                    if ((t & Grabacion.HayPresionados) != 0) f.Pressed = Acciones(l.Varint());
                    if ((t & Grabacion.HayRueda) != 0) f.Scroll = Finito(l.Real());
                    f.FocusLost = (t & Grabacion.HayFoco) != 0;
                    f.CloseRequested = (t & Grabacion.HayCierre) != 0;
                    // Squared to spare the root, with a little room for rounding: (0.8, 0.6) gives
                    // 1 and passes, (0.8, 0.8) gives 1.28 and is refused.
                    if (f.Move.LengthSquared() > 1.0001f) throw new InvalidDataException("a push of the stick is longer than the rim");
                    Añadir(pasos, f);
                    ultimo = f;
                    continue;
                }
                switch (t)
                {
                    case Grabacion.Repetir:
                        uint n = l.Varint();
                        // A repeat needs a step to copy, and its whole length is checked here
                        // because the loop adds without going through Añadir. Each copy includes
                        // the presses and scroll of that step.
                        if (n == 0 || pasos.Count == 0 || n > Grabacion.MaxPasos - pasos.Count) throw new InvalidDataException("a repeat is out of place");
                        for (uint i = 0; i < n; i++) pasos.Add(ultimo);
                        break;
                    case Grabacion.Clics:
                        uint c = l.Varint();
                        // Keyed by the steps read so far: after 120 steps the list goes under 120
                        // and is clicked before Pasos[120]. A second list for the same step is
                        // refused.
                        if (c == 0 || c > Grabacion.MaxClicsPorPaso || clics.ContainsKey(pasos.Count)) throw new InvalidDataException("a list of clicks is out of place");
                        var ids = new int[c];
                        // Capped before the cast, which would otherwise turn a large value into a
                        // negative id.
                        for (int i = 0; i < c; i++) ids[i] = (int)Math.Min(l.Varint(), int.MaxValue);
                        clics[pasos.Count] = ids;
                        break;
                    case Grabacion.Lectura:
                        if (lecturas.Count >= Grabacion.MaxValores) throw new InvalidDataException("too many stored values");
                        lecturas.Add(l.Valor());
                        break;
                    case Grabacion.Control:
                        uint paso = l.Varint();
                        ulong h = l.UInt64();
                        // The checkpoint carries its own step number, so a lost or extra step
                        // shows up here.
                        if (paso != pasos.Count) throw new InvalidDataException("a checkpoint is out of place");
                        controles[(int)paso] = h;
                        break;
                    case Grabacion.Fin:
                        var resultado = (Resultado)l.Byte();
                        // The cast accepts any byte, so the value has to be checked against the
                        // enum.
                        if (!Enum.IsDefined(resultado)) throw new InvalidDataException("the outcome is unknown");
                        uint total = l.Varint();
                        ulong huella = l.UInt64();
                        // The checksum covers everything from the first record through the final
                        // fingerprint, so the end is marked before the checksum is read.
                        int antesCrc = l.Pos;
                        uint crc = l.UInt32();
                        if (total != pasos.Count) throw new InvalidDataException($"it says {total} steps but holds {pasos.Count}");
                        if (crc != Crc32.De(datos.AsSpan(0, antesCrc))) throw new InvalidDataException("the checksum does not match");
                        if (!l.Fin) throw new InvalidDataException("there is more after its end");
                        if (pasos.Count == 0) throw new InvalidDataException("it holds no steps");
                        return new RepeticionLeida
                        {
                            Cabecera = cabecera, Pasos = pasos.ToArray(), Clics = clics, Lecturas = lecturas, Controles = controles,
                            Resultado = resultado, HuellaFinal = huella,
                        };
                    default:
                        throw new InvalidDataException($"an unknown record (0x{t:x2}) at byte {inicioToken}");
                }
            }
        }
        catch (RepeticionRechazada) { throw new RepeticionRechazada(Corta()); }
        catch (InvalidDataException ex) { throw new RepeticionRechazada($"{dañada} ({ex.Message})."); }
        // No closing record: the run was still going when the file stopped (or the end of it was lost).
        _ = entero;
        // Reached when the data ends exactly between two records; an end inside a record is
        // refused with the same words by the catch above.
        throw new RepeticionRechazada(Corta());
    }

    private static void Añadir(List<InputFrame> pasos, in InputFrame f)
    {
        if (pasos.Count >= Grabacion.MaxPasos) throw new InvalidDataException("it holds more steps than any run");
        pasos.Add(f);
    }

    /// <summary>
    /// Also refuses magnitudes of 1e6 and up: 999999 passes, 1000000 does not, and NaN and the
    /// infinities fail the first test.
    /// </summary>
    private static float Finito(float v) => float.IsFinite(v) && MathF.Abs(v) < 1e6f ? v : throw new InvalidDataException("a number is not finite");

    /// <summary>
    /// One bit for each action: with 10 actions the limit would be 1024, so 1023 passes and 1024 is
    /// refused.
    /// </summary>
    private static ushort Acciones(uint bits) => bits < 1u << Input.ActionCount ? (ushort)bits : throw new InvalidDataException("an action is unknown");
}
