using System.IO.Compression;
using System.Text;

namespace VTCore.Utils;

/// <summary>Text packed as Base64 of one gzip stream of its UTF-8 bytes.</summary>
public static class Compression
{
    // Strict, so damaged bytes are noticed instead of silently turned into replacement characters.
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    /// <summary>Base64 (standard alphabet, padded, no line breaks) of the gzip stream of the text's UTF-8 bytes.</summary>
    public static string CompressStringGZip(string text)
    {
        byte[] raw = s_strictUtf8.GetBytes(text);
        using var packed = new MemoryStream(raw.Length / 2 + 64);
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(raw, 0, raw.Length);
        }
        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>The text packed by <see cref="CompressStringGZip"/>, or null when the input is not Base64 of a gzip stream of UTF-8 text.</summary>
    public static string? DecompressStringGZip(string text)
    {
        try
        {
            byte[] packed = Convert.FromBase64String(text);
            using var input = new MemoryStream(packed, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream(packed.Length * 4);
            gzip.CopyTo(output);
            return s_strictUtf8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (FormatException)
        {
            return null;
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
