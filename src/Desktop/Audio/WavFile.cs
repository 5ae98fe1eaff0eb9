using System.Buffers.Binary;

namespace ReefBounce.Desktop;

/// <summary>What the header of a PCM WAV file says: enough to know how long a clip plays without decoding it.</summary>
public sealed record WavFile(int Channels, int SampleRate, int BitsPerSample, int DataOffset, int DataLength)
{
    // Enough for the RIFF header, the format and the usual small chunks in front of the data.
    private const int HeadBytes = 512;

    public int FrameCount => DataLength / Math.Max(1, Channels * BitsPerSample / 8);

    /// <summary>Seconds of sound.</summary>
    public double Length => SampleRate > 0 ? FrameCount / (double)SampleRate : 0;

    /// <summary>Reads the header of a RIFF/WAVE file with integer PCM samples; null when it is not one.</summary>
    public static WavFile? Read(ReadOnlySpan<byte> bytes) => Read(bytes, bytes.Length);

    /// <summary>The header from the first bytes of a file of <paramref name="fileLength"/> bytes (a data chunk cut short ends with the file).</summary>
    private static WavFile? Read(ReadOnlySpan<byte> bytes, long fileLength)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return null;
        int channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at + 4, 4));
            var body = at + 8;
            if (size < 0)
                return null;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length)
                    return null;
                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format != 1 || channels < 1 || rate < 1 || bits is not (8 or 16 or 24 or 32))
                    return null;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                    return null; // data before its format
                var length = (int)Math.Min(size, fileLength - body);
                return new WavFile(channels, rate, bits, body, length);
            }
            at = body + size + (size & 1); // chunks are padded to an even length
        }
        return null;
    }

    /// <summary>
    /// Reads the header of a WAV file from its first bytes, without the samples: the length of a clip is asked for
    /// while the game plays (a voice with no sound device), and a whole clip read then is a few hundred kilobytes of
    /// garbage in a frame. A file whose data chunk lies further in than that (behind a long chunk) is read whole.
    /// </summary>
    public static WavFile? Read(string path)
    {
        try
        {
            using (var file = File.OpenHandle(path))
            {
                Span<byte> head = stackalloc byte[HeadBytes];
                var length = RandomAccess.GetLength(file);
                var read = 0;
                while (read < head.Length)
                {
                    var n = RandomAccess.Read(file, head[read..], read);
                    if (n == 0)
                        break;
                    read += n;
                }
                var header = Read(head[..read], length);
                if (header != null || read == length)
                    return header;
            }
            return Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The samples of the first channel as -1..1 (16-bit files only; the game's clips are 16-bit).</summary>
    public float[] Samples16(ReadOnlySpan<byte> bytes)
    {
        if (BitsPerSample != 16)
            throw new NotSupportedException($"{BitsPerSample}-bit samples");
        var frames = FrameCount;
        var result = new float[frames];
        var stride = Channels * 2;
        for (var i = 0; i < frames; i++)
            result[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(DataOffset + i * stride, 2)) / 32768f;
        return result;
    }
}
