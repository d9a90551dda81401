/*
 * Checks that a texture saved by PngWriter reads back with the same size and pixels. The test
 * saves a patterned texture to a temporary folder, splits the bytes with Chunks, reads the size
 * from the header chunk and inflates the pixel chunk row by row. Chunks verifies each checksum
 * through the Crc32 kept here, so the writer is not measured against its own sum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace TableFlick.Tests;

public class PngWriterTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 17)]
    public void ASavedTextureReadsBackWithItsSizeAndPixels(int w, int h)
    {
        var t = new Texture("probe", w, h);
        // The cast keeps the low byte, so values wrap: i = 7 gives 270, stored as 14. Neighbouring
        // bytes differ, which shows up swapped channels or a slip by one byte.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = (byte)(i * 37 + 11);
        string path = Path.Combine(Path.GetTempPath(), $"tableflick-png-{Guid.NewGuid():N}", "probe.png");
        try
        {
            PngWriter.Save(t, path);
            var png = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);

            var chunks = Chunks(png);
            Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.type));
            var ihdr = chunks[0].data;
            Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(ihdr));
            Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
            Assert.Equal(8, ihdr[8]);
            Assert.Equal(6, ihdr[9]);

            using var z = new ZLibStream(new MemoryStream(chunks[1].data), CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var rows = raw.ToArray();
            // A row is one filter byte and four bytes a pixel: 3 by 2 gives 2 * (1 + 12) = 26.
            // Filter 0 leaves the bytes as they are, so rows compare directly.
            Assert.Equal(h * (1 + w * 4), rows.Length);
            for (int y = 0; y < h; y++)
            {
                Assert.Equal(0, rows[y * (1 + w * 4)]);
                Assert.Equal(t.Pixels.AsSpan(y * w * 4, w * 4).ToArray(), rows.AsSpan(y * (1 + w * 4) + 1, w * 4).ToArray());
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>Splits a PNG into its chunks, checking each chunk's CRC on the way.</summary>
    private static List<(string type, byte[] data)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        int pos = 8;
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The checksum covers the type and the data but not the length, hence 4 + len bytes
            // from pos + 4.
            Assert.Equal(Crc32(png.AsSpan(pos + 4, 4 + len)), crc);
            list.Add((type, data));
            // Length, type and checksum take 12 bytes beside the data, so an empty chunk still
            // moves on by 12.
            pos += 12 + len;
        }
        return list;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
