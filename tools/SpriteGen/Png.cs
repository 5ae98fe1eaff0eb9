/*
 * Turns a buffer of RGBA bytes into a complete PNG and puts it on disk. Write has Encode build the
 * whole file in memory; Encode checks the sizes, then emits signature, IHDR, IDAT and IEND, an
 * order the format fixes. WriteFilteredRows keeps the cheapest of Filter's attempts for each row
 * and feeds it to the compressor. Chunk frames each piece with a length and a checksum, which
 * Crc32 carries as a running value from Start through Update to Finish.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ReefBounce.SpriteGen;

/// <summary>
/// A small PNG writer: 8-bit RGBA, non-interlaced, each row filtered with whichever of the five PNG filters gives
/// the smallest sum of residues, the rows deflated in one zlib stream.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Writes straight (not premultiplied) RGBA pixels, rows from the top, four bytes a pixel.</summary>
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        // Encoding comes first, so a wrong size throws before the disk is touched. The bytes then
        // go to a neighbouring temporary file, so a write that breaks off leaves an older image at
        // the path whole.
        var bytes = Encode(rgba, width, height);
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"a PNG needs a size of at least 1x1, not {width}x{height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {rgba.Length}");

        using var file = new MemoryStream();
        file.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: truecolour with alpha
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        Chunk(file, "IHDR", header);

        using (var data = new MemoryStream())
        {
            // The compressor must be disposed before data is read, because that flushes its last
            // block and the zlib trailer; leaveOpen keeps data usable afterwards.
            using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
                WriteFilteredRows(z, rgba, width, height);
            Chunk(file, "IDAT", data.ToArray());
        }
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void WriteFilteredRows(Stream output, byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        // Stays all zero for the first row, as PNG prescribes where no row lies above. Later it
        // holds the unfiltered bytes, since the decoder predicts from restored rows.
        var previous = new byte[stride];
        var candidates = new byte[5][];
        for (var f = 0; f < 5; f++)
            candidates[f] = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            var best = 0;
            var bestScore = long.MaxValue;
            for (var f = 0; f < 5; f++)
            {
                var score = Filter(f, row, previous, candidates[f]);
                // Strictly less, so a tie keeps the lower filter number: a row of zeros scores 0
                // with filter 0 and stays there.
                if (score < bestScore)
                {
                    bestScore = score;
                    best = f;
                }
            }
            output.WriteByte((byte)best);
            output.Write(candidates[best]);
            row.CopyTo(previous);
        }
    }

    /// <summary>Filters one row; returns the sum of the residues taken as signed bytes (the usual size guess).</summary>
    private static long Filter(int type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output)
    {
        long score = 0;
        for (var i = 0; i < row.Length; i++)
        {
            // Four bytes back is the same channel of the pixel to the left; the first pixel has
            // none and uses 0.
            int left = i >= 4 ? row[i - 4] : 0;
            int up = above[i];
            int upLeft = i >= 4 ? above[i - 4] : 0;
            var predicted = type switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => Paeth(left, up, upLeft),
            };
            // Wraps modulo 256, which the decoder undoes: 3 predicted as 250 gives -247, stored as
            // 9, and 250 + 9 wraps back to 3.
            var residue = (byte)(row[i] - predicted);
            output[i] = residue;
            // The cast to int matters: Math.Abs on an sbyte of -128 would throw.
            score += Math.Abs((int)(sbyte)residue);
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b, in the order decoders
    /// repeat. For 10, 20, 12 the estimate is 18, the distances 8, 2, 6, and the result 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length. The type must be four ASCII letters.
    /// </summary>
    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = Crc32.Update(Crc32.Start, typeBytes);
        crc = Crc32.Update(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32.Finish(crc));
        output.Write(four);
    }
}

/// <summary>The CRC-32 of PNG chunks (and of zip and gzip): the reflected polynomial 0xEDB88320.</summary>
public static class Crc32
{
    public const uint Start = 0xFFFFFFFFu;

    private static readonly uint[] Table = MakeTable();

    /// <summary>
    /// Each entry is the effect of eight single-bit steps on one byte value, so Update needs one
    /// lookup a byte.
    /// </summary>
    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Takes and returns the unfinished value, so calls can be chained over pieces as if they were
    /// one run of bytes.
    /// </summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Finish(uint crc) => crc ^ 0xFFFFFFFFu;

    public static uint Of(ReadOnlySpan<byte> bytes) => Finish(Update(Start, bytes));
}
