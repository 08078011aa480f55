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

    /// <summary>
    /// Most bytes a packed text may unpack to. A bucket holds kilobytes; anything near this is damage
    /// or a crafted file (a few megabytes of gzip can unpack to gigabytes), and is refused after
    /// reading at most this much, so it costs neither the memory nor the time of its full size.
    /// </summary>
    public const int MAX_DECOMPRESSED_BYTES = 16 * 1024 * 1024;

    // Unpacked bytes are read in pieces of this size, so a refused payload holds no more than the limit.
    private const int CHUNK_BYTES = 64 * 1024;

    // The smallest first piece; most buckets unpack to a few kilobytes.
    private const int FIRST_CHUNK_BYTES = 4096;

    /// <summary>The text packed by <see cref="CompressStringGZip"/>, or null when the input is not Base64 of a gzip stream of UTF-8 text.</summary>
    public static string? DecompressStringGZip(string text) => TryDecompressStringGZip(text, out string? result, out _) ? result : null;

    /// <summary>As <see cref="DecompressStringGZip"/>, saying what is wrong with text that does not unpack.</summary>
    public static bool TryDecompressStringGZip(string text, out string? result, out string problem)
    {
        result = null;
        problem = "";
        byte[] packed = ArrayPool<byte>.Shared.Rent(text.Length / 4 * 3 + 3);
        byte[]? first = null;
        // Only a payload larger than the first piece needs a list of pieces.
        List<byte[]>? more = null;
        try
        {
            if (!Convert.TryFromBase64String(text, packed, out int packedLength))
            {
                problem = "it is not Base64";
                return false;
            }
            using var input = new MemoryStream(packed, 0, packedLength, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            first = ArrayPool<byte>.Shared.Rent(Math.Clamp(text.Length * 4, FIRST_CHUNK_BYTES, CHUNK_BYTES));
            byte[] chunk = first;
            int filled = 0;
            long total = 0;
            while (true)
            {
                if (filled == chunk.Length)
                {
                    chunk = ArrayPool<byte>.Shared.Rent(CHUNK_BYTES);
                    (more ??= []).Add(chunk);
                    filled = 0;
                }
                int read = gzip.Read(chunk, filled, chunk.Length - filled);
                if (read == 0)
                {
                    break;
                }
                filled += read;
                total += read;
                if (total > MAX_DECOMPRESSED_BYTES)
                {
                    problem = $"it unpacks to more than {MAX_DECOMPRESSED_BYTES / (1024 * 1024)} MB";
                    return false;
                }
            }
            result = more == null ? s_strictUtf8.GetString(first, 0, (int)total) : Decode(first, more, (int)total);
            return true;
        }
        catch (InvalidDataException)
        {
            problem = "it is not a gzip stream";
            return false;
        }
        catch (DecoderFallbackException)
        {
            problem = "it does not unpack to UTF-8 text";
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(packed);
            if (first != null)
            {
                ArrayPool<byte>.Shared.Return(first);
            }
            if (more != null)
            {
                foreach (byte[] chunk in more)
                {
                    ArrayPool<byte>.Shared.Return(chunk);
                }
            }
        }
    }

    private static string Decode(byte[] first, List<byte[]> more, int total)
    {
        // A character may straddle two pieces, so they are joined before decoding.
        byte[] joined = ArrayPool<byte>.Shared.Rent(total);
        try
        {
            Buffer.BlockCopy(first, 0, joined, 0, first.Length);
            int at = first.Length;
            foreach (byte[] chunk in more)
            {
                int length = Math.Min(chunk.Length, total - at);
                Buffer.BlockCopy(chunk, 0, joined, at, length);
                at += length;
            }
            return s_strictUtf8.GetString(joined, 0, total);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(joined);
        }
    }
}
