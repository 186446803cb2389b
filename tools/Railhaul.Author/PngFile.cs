/*
 * Packs a block of RGBA pixels into the bytes of a PNG held in memory, leaving the caller to store
 * them. Encode puts a filter byte before each row, compresses all rows as one zlib stream, then
 * emits the signature and the IHDR, IDAT and IEND chunks in that order. WriteChunk frames each
 * chunk with its length and a checksum, which Crc takes from a table built once for the class.
 */
using System.IO.Compression;

namespace Railhaul.Author;

/// <summary>Writes 8-bit RGBA pictures as PNG files (no filtering, one compressed data chunk).</summary>
public static class PngFile
{
    private static readonly uint[] s_crcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Rows are packed without padding, four bytes a pixel, so a 2 by 3 picture needs exactly
        // 24 bytes.
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}");
        var raw = new byte[height * (width * 4 + 1)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (width * 4 + 1);
            raw[row] = 0; // filter: none
            rgba.Slice(y * width * 4, width * 4).CopyTo(raw.AsSpan(row + 1));
        }
        using var compressed = new MemoryStream();
        // The zlib stream must be closed before compressed is read, because closing it writes the
        // last block and the trailing checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeAndData = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typeAndData[i] = (byte)type[i];
        data.CopyTo(typeAndData, 4);
        s.Write(typeAndData);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length, which is why those two
        // share one array.
        WriteBigEndian(crc, 0, Crc(typeAndData));
        s.Write(crc);
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Bit-reversed CRC-32: a right shift, folding in the polynomial when the bit shifted
            // out is 1.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
