using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Broadside.Game.Shared;
using Broadside.Engine;

namespace Broadside.Game.Repeticion;

/// <summary>How a recorded run ended.</summary>
public enum Resultado : byte
{
    /// <summary>The file was closed before the run ended (the window closed, the menu).</summary>
    Salida = 0,
    Victoria = 1,
    Muerte = 2,
    /// <summary>The game stopped on an error it did not expect.</summary>
    Fallo = 3,
}

/// <summary>A stored value the run read that it had not written itself: the kind it was read as and its value.</summary>
public readonly record struct ValorLeido(string Clave, byte Tipo, int Entero, float Real, string? Texto)
{
    public const byte Ausente = 0, TipoEntero = 1, TipoReal = 2, TipoTexto = 3, TipoBooleano = 4, TipoBooleanos = 5;
}

/// <summary>What a recording says before its steps: who made it and how the run began.</summary>
public sealed record Cabecera(string Version, int Semilla, int Mundo, int Barco, string Idioma, DateTime Fecha)
{
    /// <summary>The class-wide fields kept from before the run (the profile the menu loaded), by name.</summary>
    public List<ValorLeido> Estado { get; init; } = new();
}

/// <summary>Why a recording cannot be played: said to the player as it is.</summary>
public sealed class RepeticionRechazada : Exception
{
    public RepeticionRechazada(string message) : base(message) { }
}

/// <summary>
/// The file: an 8-byte mark, the format, the header (with its own checksum, so the build's version is read before
/// anything else is trusted), then the steps compressed. A step is a change of the input the rules saw, or a
/// repeat of the last one; checkpoints of the run's fingerprint every ten seconds, and a closing record with the
/// outcome, the step count, the last fingerprint and a checksum of everything before it.
/// </summary>
public static class Grabacion
{
    public static readonly byte[] Marca = "BSREPLAY"u8.ToArray();
    /// <summary>After the compressed steps: this mark and their length. A file without it was cut short.</summary>
    public static readonly byte[] MarcaFin = "BSEND"u8.ToArray();
    public static int LargoFin => MarcaFin.Length + 4;
    public const byte Formato = 1;
    public const string Extension = ".bsreplay";

    /// <summary>Steps between two fingerprints in the file.</summary>
    public const int PasosPorControl = 600;

    // Tokens of the step stream. Below 0x80: a changed input frame, the low bits say what changed.
    internal const byte CambioMovimiento = 0x01, CambioPuntero = 0x02, CambioPulsados = 0x04, HayPresionados = 0x08,
        HayRueda = 0x10, HayFoco = 0x20, HayCierre = 0x40;
    internal const byte Repetir = 0x80, Clics = 0x81, Lectura = 0x82, Fin = 0x83, Control = 0x84;

    /// <summary>Large enough for hours of play; a file that claims more is damaged.</summary>
    public const int MaxPasos = 60 * 60 * 60 * 8;
    public const long MaxBytes = 64L * 1024 * 1024;
    internal const int MaxTexto = 4096, MaxClicsPorPaso = 64, MaxValores = 4096;

    /// <summary>The build a recording plays back in: the game's version and the identity of its rules' code.</summary>
    public static string VersionActual { get; } = CalcularVersion();

    private static string CalcularVersion()
    {
        var juego = typeof(Grabacion).Assembly;
        var motor = typeof(Runtime).Assembly;
        string v = juego.GetName().Version?.ToString(3) ?? "0";
        // The compilers are deterministic: the same code gives the same module ids, any change gives new ones.
        string id = juego.ManifestModule.ModuleVersionId.ToString("N")[..8] + motor.ManifestModule.ModuleVersionId.ToString("N")[..8];
        return $"Broadside {v} ({id})";
    }

    public static byte[] CabeceraBytes(Cabecera c)
    {
        var b = new Bufer(256);
        b.Bytes(Marca);
        b.Byte(Formato);
        int inicio = b.Length;
        b.Texto(c.Version);
        b.Int32(c.Semilla);
        b.Varint((uint)c.Mundo);
        b.Varint((uint)c.Barco);
        b.Texto(c.Idioma);
        b.Int64(c.Fecha.Ticks);
        b.Varint((uint)c.Estado.Count);
        foreach (var v in c.Estado) b.Valor(v);
        b.UInt32(Crc32.De(b.Datos.AsSpan(inicio, b.Length - inicio)));
        return b.Datos.AsSpan(0, b.Length).ToArray();
    }
}

/// <summary>A growing byte buffer that allocates only when it must grow.</summary>
internal sealed class Bufer
{
    public byte[] Datos;
    public int Length;

    public Bufer(int capacidad) => Datos = new byte[capacidad];

    private void Sitio(int n)
    {
        if (Length + n <= Datos.Length) return;
        Array.Resize(ref Datos, Math.Max(Datos.Length * 2, Length + n));
    }

    public void Byte(byte v) { Sitio(1); Datos[Length++] = v; }
    public void Bytes(ReadOnlySpan<byte> v) { Sitio(v.Length); v.CopyTo(Datos.AsSpan(Length)); Length += v.Length; }
    public void Varint(uint v)
    {
        Sitio(5);
        while (v >= 0x80) { Datos[Length++] = (byte)(v | 0x80); v >>= 7; }
        Datos[Length++] = (byte)v;
    }
    public void Int32(int v) { Sitio(4); BinaryPrimitives.WriteInt32LittleEndian(Datos.AsSpan(Length), v); Length += 4; }
    public void UInt32(uint v) { Sitio(4); BinaryPrimitives.WriteUInt32LittleEndian(Datos.AsSpan(Length), v); Length += 4; }
    public void Int64(long v) { Sitio(8); BinaryPrimitives.WriteInt64LittleEndian(Datos.AsSpan(Length), v); Length += 8; }
    public void Real(float v) => Int32(BitConverter.SingleToInt32Bits(v));
    public void Texto(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        Varint((uint)n);
        Sitio(n);
        Encoding.UTF8.GetBytes(s, Datos.AsSpan(Length));
        Length += n;
    }
    public void Valor(in ValorLeido v)
    {
        Texto(v.Clave);
        Byte(v.Tipo);
        switch (v.Tipo)
        {
            case ValorLeido.TipoEntero: case ValorLeido.TipoBooleano: Int32(v.Entero); break;
            case ValorLeido.TipoReal: Real(v.Real); break;
            case ValorLeido.TipoTexto: case ValorLeido.TipoBooleanos: Texto(v.Texto ?? ""); break;
        }
    }
    public void Clear() => Length = 0;
}

/// <summary>Reads what <see cref="Bufer"/> wrote; any read past the end or out of bounds is a damaged file.</summary>
internal ref struct LectorGrabacion
{
    private readonly ReadOnlySpan<byte> _d;
    public int Pos;

    public LectorGrabacion(ReadOnlySpan<byte> d) { _d = d; Pos = 0; }

    public readonly bool Fin => Pos >= _d.Length;
    public readonly int Quedan => _d.Length - Pos;

    private static RepeticionRechazada Corto() => new("cut");

    public byte Byte() => Pos < _d.Length ? _d[Pos++] : throw Corto();
    public ReadOnlySpan<byte> Bytes(int n)
    {
        if (n < 0 || n > _d.Length - Pos) throw Corto();
        var s = _d.Slice(Pos, n);
        Pos += n;
        return s;
    }
    public uint Varint()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Byte();
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("a number runs on too long");
    }
    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));
    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Bytes(8));
    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));
    public float Real() => BitConverter.Int32BitsToSingle(Int32());
    public string Texto()
    {
        uint n = Varint();
        if (n > Grabacion.MaxTexto) throw new InvalidDataException("a text is too long");
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Bytes((int)n)); }
        catch (DecoderFallbackException) { throw new InvalidDataException("a text is not UTF-8"); }
    }
    public ValorLeido Valor()
    {
        string clave = Texto();
        byte tipo = Byte();
        return tipo switch
        {
            ValorLeido.Ausente => new ValorLeido(clave, tipo, 0, 0, null),
            ValorLeido.TipoEntero or ValorLeido.TipoBooleano => new ValorLeido(clave, tipo, Int32(), 0, null),
            ValorLeido.TipoReal => new ValorLeido(clave, tipo, 0, Real(), null),
            ValorLeido.TipoTexto or ValorLeido.TipoBooleanos => new ValorLeido(clave, tipo, 0, 0, Texto()),
            _ => throw new InvalidDataException($"a stored value has an unknown kind ({tipo})"),
        };
    }
}

/// <summary>CRC-32 (the zip polynomial).</summary>
public static class Crc32
{
    private static readonly uint[] Tabla = Hacer();

    private static uint[] Hacer()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Seguir(uint crc, ReadOnlySpan<byte> datos)
    {
        crc = ~crc;
        foreach (byte b in datos) crc = Tabla[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    public static uint De(ReadOnlySpan<byte> datos) => Seguir(0, datos);
}

/// <summary>
/// Writes a recording as the run goes: the header at once, then the steps, handed to the compressor once a second
/// and flushed so that what is on disk can always be read up to there. Allocates nothing per step.
/// </summary>
public sealed class EscritorRepeticion : IDisposable
{
    private readonly Stream[] _destinos;
    private readonly DeflateStream _comprimido;
    private readonly MemoryStream _salida = new(1 << 14);
    private readonly Bufer _pasos = new(1 << 14);
    private InputFrame _ultimo;
    private uint _repetidos;
    private uint _crc;
    private long _comprimidos;
    private readonly int[] _clics = new int[Grabacion.MaxClicsPorPaso];
    private int _numClics;

    /// <summary>Writes to every stream given (the replays folder, and where --record asked).</summary>
    public EscritorRepeticion(Cabecera cabecera, params Stream[] destinos)
    {
        _destinos = destinos;
        byte[] c = Grabacion.CabeceraBytes(cabecera);
        foreach (var d in _destinos) d.Write(c);
        _comprimido = new DeflateStream(_salida, CompressionLevel.Fastest, leaveOpen: true);
    }

    public int Pasos { get; private set; }
    public bool Cerrado { get; private set; }

    /// <summary>A button clicked outside a step (a scripted player's click), to be clicked again before the next step.</summary>
    public void Clic(int entidad)
    {
        if (_numClics < _clics.Length) _clics[_numClics++] = entidad;
    }

    /// <summary>A stored value the run read for the first time.</summary>
    public void Lectura(in ValorLeido v)
    {
        SoltarRepetidos();
        _pasos.Byte(Grabacion.Lectura);
        _pasos.Valor(v);
    }

    /// <summary>The input of the next step.</summary>
    public void Paso(in InputFrame f)
    {
        if (Cerrado) return;
        if (_numClics > 0)
        {
            SoltarRepetidos();
            _pasos.Byte(Grabacion.Clics);
            _pasos.Varint((uint)_numClics);
            for (int i = 0; i < _numClics; i++) _pasos.Varint((uint)_clics[i]);
            _numClics = 0;
        }
        if (Pasos > 0 && f.Equals(_ultimo)) _repetidos++;
        else
        {
            SoltarRepetidos();
            byte bits = 0;
            if (Pasos == 0 || !Igual(f.Move, _ultimo.Move)) bits |= Grabacion.CambioMovimiento;
            if (Pasos == 0 || !Igual(f.Pointer, _ultimo.Pointer) || f.PointerDown != _ultimo.PointerDown || f.PointerWasDown != _ultimo.PointerWasDown) bits |= Grabacion.CambioPuntero;
            if (Pasos == 0 || f.Down != _ultimo.Down) bits |= Grabacion.CambioPulsados;
            if (f.Pressed != 0) bits |= Grabacion.HayPresionados;
            if (f.Scroll != 0) bits |= Grabacion.HayRueda;
            if (f.FocusLost) bits |= Grabacion.HayFoco;
            if (f.CloseRequested) bits |= Grabacion.HayCierre;
            _pasos.Byte(bits);
            if ((bits & Grabacion.CambioMovimiento) != 0) { _pasos.Real(f.Move.X); _pasos.Real(f.Move.Y); }
            if ((bits & Grabacion.CambioPuntero) != 0)
            {
                _pasos.Real(f.Pointer.X);
                _pasos.Real(f.Pointer.Y);
                _pasos.Byte((byte)((f.PointerDown ? 1 : 0) | (f.PointerWasDown ? 2 : 0)));
            }
            if ((bits & Grabacion.CambioPulsados) != 0) _pasos.Varint(f.Down);
            if ((bits & Grabacion.HayPresionados) != 0) _pasos.Varint(f.Pressed);
            if ((bits & Grabacion.HayRueda) != 0) _pasos.Real(f.Scroll);
            _ultimo = f;
        }
        Pasos++;
    }

    private static bool Igual(System.Numerics.Vector2 a, System.Numerics.Vector2 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>The run's fingerprint after <see cref="Pasos"/> steps.</summary>
    public void Control(ulong huella)
    {
        SoltarRepetidos();
        _pasos.Byte(Grabacion.Control);
        _pasos.Varint((uint)Pasos);
        _pasos.Int64((long)huella);
    }

    private void SoltarRepetidos()
    {
        if (_repetidos == 0) return;
        _pasos.Byte(Grabacion.Repetir);
        _pasos.Varint(_repetidos);
        _repetidos = 0;
    }

    /// <summary>Hands what was gathered to the compressor and the files (once a second is enough).</summary>
    public void Volcar()
    {
        if (Cerrado || _pasos.Length == 0) return;
        var datos = _pasos.Datos.AsSpan(0, _pasos.Length);
        _crc = Crc32.Seguir(_crc, datos);
        _comprimido.Write(datos);
        _comprimido.Flush();
        _pasos.Clear();
        Escribir();
    }

    private void Escribir()
    {
        if (_salida.Length == 0) return;
        var hecho = _salida.GetBuffer().AsSpan(0, (int)_salida.Length);
        _comprimidos += hecho.Length;
        foreach (var d in _destinos)
        {
            d.Write(hecho);
            d.Flush();
        }
        _salida.SetLength(0);
    }

    /// <summary>The closing record; the file is whole from here on.</summary>
    public void Cerrar(Resultado resultado, ulong huella)
    {
        if (Cerrado) return;
        SoltarRepetidos();
        Volcar();
        var fin = new Bufer(32);
        fin.Byte(Grabacion.Fin);
        fin.Byte((byte)resultado);
        fin.Varint((uint)Pasos);
        fin.Int64((long)huella);
        uint crc = Crc32.Seguir(_crc, fin.Datos.AsSpan(0, fin.Length));
        fin.UInt32(crc);
        _comprimido.Write(fin.Datos.AsSpan(0, fin.Length));
        _comprimido.Dispose();
        Escribir();
        var cola = new Bufer(16);
        cola.Bytes(Grabacion.MarcaFin);
        cola.UInt32((uint)_comprimidos);
        foreach (var d in _destinos)
        {
            d.Write(cola.Datos.AsSpan(0, cola.Length));
            d.Flush();
        }
        Cerrado = true;
    }

    public void Dispose()
    {
        _comprimido.Dispose();
        _salida.Dispose();
    }
}

/// <summary>A recording kept in memory as it is written: blocks of a fixed size, so growing it never copies what is there.</summary>
internal sealed class BloquesMemoria : Stream
{
    private const int Tamaño = 1 << 16;
    private readonly List<byte[]> _bloques = new();
    private int _enUltimo = Tamaño;
    private long _largo;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _largo;
    public override long Position { get => _largo; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> datos)
    {
        while (datos.Length > 0)
        {
            if (_enUltimo == Tamaño)
            {
                _bloques.Add(new byte[Tamaño]);
                _enUltimo = 0;
            }
            int n = Math.Min(datos.Length, Tamaño - _enUltimo);
            datos[..n].CopyTo(_bloques[^1].AsSpan(_enUltimo));
            _enUltimo += n;
            _largo += n;
            datos = datos[n..];
        }
    }

    public byte[] ToArray()
    {
        var todo = new byte[_largo];
        long pos = 0;
        foreach (var b in _bloques)
        {
            int n = (int)Math.Min(Tamaño, _largo - pos);
            b.AsSpan(0, n).CopyTo(todo.AsSpan((int)pos));
            pos += n;
        }
        return todo;
    }
}
