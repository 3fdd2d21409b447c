using System.Buffers.Binary;

namespace Corvath.Engine;

/// <summary>Writes 16-bit mono PCM as a RIFF WAV file in memory, the form the device loads sounds from.</summary>
public static class Wav
{
    public const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        var bytes = new byte[HeaderSize + samples.Length * 2];
        Write(samples, sampleRate, bytes);
        return bytes;
    }

    /// <summary>Writes into <paramref name="into"/>, which must hold <see cref="HeaderSize"/> + 2 bytes per sample.</summary>
    public static void Write(ReadOnlySpan<short> samples, int sampleRate, Span<byte> into)
    {
        int data = samples.Length * 2;
        var b = into;
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + data);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], data);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderSize + i * 2)..], samples[i]);
    }
}
