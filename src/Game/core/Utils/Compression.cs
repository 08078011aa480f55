using System.Buffers;
using System.IO.Compression;
using System.Text;

namespace VTCore.Utils;

/// <summary>Text packed as Base64 of one gzip stream of its UTF-8 bytes.</summary>
public static class Compression
{
    // Strict, so damaged bytes are noticed instead of silently turned into replacement characters.
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    /// <summary>
    /// Base64 (standard alphabet, padded, no line breaks) of the gzip stream (default level) of the
    /// text's UTF-8 bytes. Text with a lone surrogate has no UTF-8 form and is refused with an exception.
    /// </summary>
    public static string CompressStringGZip(string text)
    {
        byte[] raw = ArrayPool<byte>.Shared.Rent(s_strictUtf8.GetMaxByteCount(text.Length));
        try
        {
            int length = s_strictUtf8.GetBytes(text, raw);
            using var packed = new MemoryStream(length / 3 + 64);
            using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                gzip.Write(raw, 0, length);
            }
            return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(raw);
        }
    }

    /// <summary>The text packed by <see cref="CompressStringGZip"/>, or null when the input is not Base64 of a gzip stream of UTF-8 text.</summary>
    public static string? DecompressStringGZip(string text)
    {
        byte[] packed = ArrayPool<byte>.Shared.Rent(text.Length / 4 * 3 + 3);
        byte[] output = ArrayPool<byte>.Shared.Rent(Math.Max(4096, text.Length * 4));
        try
        {
            if (!Convert.TryFromBase64String(text, packed, out int packedLength))
            {
                return null;
            }
            using var input = new MemoryStream(packed, 0, packedLength, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            int length = 0;
            while (true)
            {
                if (length == output.Length)
                {
                    byte[] larger = ArrayPool<byte>.Shared.Rent(output.Length * 2);
                    Buffer.BlockCopy(output, 0, larger, 0, length);
                    ArrayPool<byte>.Shared.Return(output);
                    output = larger;
                }
                int read = gzip.Read(output, length, output.Length - length);
                if (read == 0)
                {
                    break;
                }
                length += read;
            }
            return s_strictUtf8.GetString(output, 0, length);
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(packed);
            ArrayPool<byte>.Shared.Return(output);
        }
    }
}
