/*
 * Decodes a PNG file into one array of colour bytes, which the indexer then reads by coordinates.
 * Load walks the file's chunks, joins the compressed image data, inflates it and undoes the filter
 * of each row. Only then does it call the private constructor, so an instance holds finished
 * pixels.
 */
using System.IO.Compression;

namespace SunnyParcels.App.Tests;

/// <summary>Just enough PNG reading for window tests: 8-bit RGB or RGBA, any filter.</summary>
internal sealed class PngImage
{
    private readonly byte[] _pixels;
    private readonly int _channels;

    public int Width { get; }
    public int Height { get; }

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    /// <summary>Red, green and blue of the pixel at (x, y), y down from the top.</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows follow each other without gaps: in an RGBA picture 540 wide, (2, 1) starts at
            // (540 + 2) * 4 = 2168. An alpha byte is stepped over, not returned.
            int i = (y * Width + x) * _channels;
            return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        // The first chunk follows the 8 bytes of the PNG signature.
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int length = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (kind == "IHDR")
            {
                width = BigEndian(data, pos + 8);
                height = BigEndian(data, pos + 12);
                channels = data[pos + 17] == 6 ? 4 : data[pos + 17] == 2 ? 3 : throw new NotSupportedException("PNG colour type");
            }
            else if (kind == "IDAT") idat.Write(data, pos + 8, length);
            // Length, kind and checksum take 4 bytes each around the data, hence 12.
            pos += 12 + length;
        }
        // DeflateStream expects bare deflate data, so reading starts after the two header bytes.
        // The chunks are joined first because one compressed stream may be split over several.
        idat.Position = 2; // zlib header
        using var inflate = new DeflateStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has one filter byte in front, so rows are stride + 1 apart here
            // but stride apart in pixels.
            int filter = bytes[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int value = bytes[y * (stride + 1) + 1 + x];
                // The neighbours to the left, above and above left come from bytes already
                // decoded, so rows must run downwards and bytes rightwards. Outside the picture
                // they count as 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The cast keeps the low 8 bits, as PNG filters need: 250 + 10 gives 4.
                pixels[y * stride + x] = (byte)(filter switch
                {
                    1 => value + a,
                    2 => value + b,
                    3 => value + (a + b) / 2,
                    4 => value + (pa <= pb && pa <= pc ? a : pb <= pc ? b : c),
                    _ => value,
                });
            }
        }
        return new PngImage(width, height, channels, pixels);
    }

    private static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];
}
