using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Corvath.Online;

/// <summary>
/// Writes one message: the version byte, the call, the argument count, then each argument in the call's
/// order (int and float 4 bytes little-endian, bool 1 byte, vector 3 floats, string a 7-bit length of
/// its UTF-8 bytes and the bytes). One writer is reused for every message, so sending allocates nothing.
/// </summary>
public sealed class WireWriter
{
    byte[] buf = new byte[256];
    int len;
    CallSpec? spec;
    int argc;
    string? fault;

    /// <summary>Starts a message of <paramref name="call"/>.</summary>
    public WireWriter Begin(Call call)
    {
        spec = Multi.Spec(call);
        len = 0;
        argc = 0;
        fault = null;
        Put(Multi.WireVersion);
        Put((byte)call);
        Put((byte)spec.Args.Length);
        return this;
    }

    public WireWriter Str(string? s)
    {
        if (!Next(ArgKind.Str)) return this;
        s ??= "";
        int n = Encoding.UTF8.GetByteCount(s);
        Room(5 + n);
        uint v = (uint)n;
        while (v >= 0x80)
        {
            buf[len++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buf[len++] = (byte)v;
        len += Encoding.UTF8.GetBytes(s, buf.AsSpan(len));
        return this;
    }

    public WireWriter Int(int v)
    {
        if (!Next(ArgKind.Int)) return this;
        Room(4);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(len), v);
        len += 4;
        return this;
    }

    public WireWriter Float(float v)
    {
        if (!Next(ArgKind.Float)) return this;
        PutFloat(v);
        return this;
    }

    public WireWriter Bool(bool v)
    {
        if (!Next(ArgKind.Bool)) return this;
        Put(v ? (byte)1 : (byte)0);
        return this;
    }

    public WireWriter Vec(Vector3 v)
    {
        if (!Next(ArgKind.Vec)) return this;
        PutFloat(v.X);
        PutFloat(v.Y);
        PutFloat(v.Z);
        return this;
    }

    /// <summary>The finished message; false (with the reason) when the arguments did not match the call.</summary>
    public bool TryFinish(out ReadOnlySpan<byte> message, out string? error)
    {
        if (fault == null && spec != null && argc != spec.Args.Length)
            fault = spec.Name + ": " + argc.ToString(CultureInfo.InvariantCulture) + " arguments written";
        error = fault;
        message = fault == null ? buf.AsSpan(0, len) : default;
        return fault == null;
    }

    /// <summary>The finished message as a new array (for tests and tools); empty when it did not match the call.</summary>
    public byte[] ToArray() => TryFinish(out var m, out _) ? m.ToArray() : Array.Empty<byte>();

    bool Next(ArgKind kind)
    {
        if (fault != null || spec == null) return false;
        if (argc >= spec.Args.Length || spec.Args[argc].Kind != kind)
        {
            fault = spec.Name + ": argument " + argc.ToString(CultureInfo.InvariantCulture) + " is not a " + kind;
            return false;
        }
        argc++;
        return true;
    }

    void PutFloat(float v)
    {
        Room(4);
        BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(len), BitConverter.SingleToInt32Bits(v));
        len += 4;
    }

    void Put(byte b)
    {
        Room(1);
        buf[len++] = b;
    }

    void Room(int n)
    {
        if (len + n <= buf.Length) return;
        Array.Resize(ref buf, Math.Max(buf.Length * 2, len + n));
    }
}

/// <summary>
/// The decoded arguments of one message, by position: each position's value sits in the array of its
/// kind. Strings that come again and again (actor ids, state names) are shared, not rebuilt.
/// </summary>
public sealed class WireArgs
{
    public Call Call;
    public readonly string[] S = new string[Multi.MaxArgs];
    public readonly int[] I = new int[Multi.MaxArgs];
    public readonly float[] F = new float[Multi.MaxArgs];
    public readonly bool[] B = new bool[Multi.MaxArgs];
    public readonly Vector3[] V = new Vector3[Multi.MaxArgs];

    public CallSpec Spec => Multi.Spec(Call);

    const int PoolCap = 4096;
    const int PooledLength = 64;
    static readonly Dictionary<string, string> pool = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> poolLookup = pool.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Reads a whole message. False, with the reason, when it does not decode: another version, an unknown
    /// call, another argument count, a truncated or overlong field, bytes left over, text that is not UTF-8 or
    /// holds control characters or is too long, a number that is not finite or out of its range.
    /// </summary>
    public bool TryDecode(ReadOnlySpan<byte> data, out string error)
    {
        error = "";
        if (data.Length < 3) return Fail(out error, "short message");
        if (data[0] != Multi.WireVersion) return Fail(out error, "wire version " + data[0].ToString(CultureInfo.InvariantCulture));
        if (data[1] >= Multi.Calls.Length) return Fail(out error, "unknown call " + data[1].ToString(CultureInfo.InvariantCulture));
        Call = (Call)data[1];
        var spec = Spec;
        if (data[2] != spec.Args.Length)
            return Fail(out error, spec.Name + " with " + data[2].ToString(CultureInfo.InvariantCulture) + " arguments");
        int at = 3;
        for (int i = 0; i < spec.Args.Length; i++)
        {
            var a = spec.Args[i];
            switch (a.Kind)
            {
                case ArgKind.Int:
                    if (data.Length - at < 4) return Fail(out error, spec.Name + "." + a.Name + " cut short");
                    int iv = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
                    at += 4;
                    if (iv < a.Min || iv > a.Max) return Fail(out error, spec.Name + "." + a.Name + " out of range");
                    I[i] = iv;
                    break;
                case ArgKind.Float:
                    if (!ReadFloat(data, ref at, out float fv)) return Fail(out error, spec.Name + "." + a.Name + " cut short");
                    if (!float.IsFinite(fv)) return Fail(out error, spec.Name + "." + a.Name + " not finite");
                    if (fv < a.Min || fv > a.Max) return Fail(out error, spec.Name + "." + a.Name + " out of range");
                    F[i] = fv;
                    break;
                case ArgKind.Bool:
                    if (data.Length - at < 1) return Fail(out error, spec.Name + "." + a.Name + " cut short");
                    byte bv = data[at++];
                    if (bv > 1) return Fail(out error, spec.Name + "." + a.Name + " not a bool");
                    B[i] = bv == 1;
                    break;
                case ArgKind.Vec:
                    if (!ReadFloat(data, ref at, out float x) || !ReadFloat(data, ref at, out float y) || !ReadFloat(data, ref at, out float z))
                        return Fail(out error, spec.Name + "." + a.Name + " cut short");
                    if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) return Fail(out error, spec.Name + "." + a.Name + " not finite");
                    V[i] = new Vector3(x, y, z);
                    break;
                default:
                    if (!ReadString(data, ref at, (int)a.Max, out var s, out var why)) return Fail(out error, spec.Name + "." + a.Name + " " + why);
                    S[i] = s;
                    break;
            }
        }
        if (at != data.Length) return Fail(out error, spec.Name + " with bytes left over");
        return true;
    }

    static bool Fail(out string error, string why)
    {
        error = why;
        return false;
    }

    static bool ReadFloat(ReadOnlySpan<byte> data, ref int at, out float v)
    {
        v = 0;
        if (data.Length - at < 4) return false;
        v = BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(data[at..]));
        at += 4;
        return true;
    }

    static bool ReadString(ReadOnlySpan<byte> data, ref int at, int maxUnits, out string s, out string why)
    {
        s = "";
        uint n = 0;
        int shift = 0;
        while (true)
        {
            if (at >= data.Length || shift > 28) { why = "bad length"; return false; }
            byte b = data[at++];
            n |= (uint)(b & 0x7f) << shift;
            if (b < 0x80) break;
            shift += 7;
        }
        // UTF-8 never takes more than three bytes for one UTF-16 unit.
        if (n > (uint)(data.Length - at) || n > 3u * (uint)maxUnits) { why = "too long"; return false; }
        var bytes = data.Slice(at, (int)n);
        at += (int)n;
        if (n == 0) { why = ""; return true; }
        char[]? rented = null;
        Span<char> chars = n <= 256 ? stackalloc char[(int)n] : (rented = new char[n]);
        if (Utf8.ToUtf16(bytes, chars, out _, out int written, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
        {
            why = "not UTF-8";
            return false;
        }
        var text = chars[..written];
        if (written > maxUnits) { why = "too long"; return false; }
        foreach (char c in text)
            if (char.IsControl(c) || c == '\u2028' || c == '\u2029') { why = "holds control characters"; return false; }
        why = "";
        if (written <= PooledLength)
        {
            if (poolLookup.TryGetValue(text, out var known)) { s = known; return true; }
            if (pool.Count >= PoolCap) pool.Clear();
            s = text.ToString();
            pool[s] = s;
            return true;
        }
        s = text.ToString();
        return true;
    }
}
