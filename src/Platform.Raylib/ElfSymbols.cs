/*
 * Finds where named functions sit in an ELF binary by parsing the file's bytes directly. Read
 * loads the whole file, walks its section headers and, for each full symbol table, looks up entry
 * names in the string table that section links to. Section headers and contents are cut out
 * through Slice, which turns a range outside the file into an InvalidDataException. A file without
 * a full symbol table gives an empty result, since dynamic symbols are not consulted.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Raylib;

/// <summary>Reads the values of named function symbols from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SHT_SYMTAB = 2;
    private const int STT_FUNC = 2;

    /// <summary>The value (offset from the load base) of each of <paramref name="names"/> found; throws <see cref="InvalidDataException"/> for a file that is not such an ELF.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        byte[] f = File.ReadAllBytes(path);
        // The 64-byte minimum is the ELF64 header's size, so the fixed-offset header reads below
        // stay in bounds.
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
        {
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        }
        ReadOnlySpan<byte> s = f;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            ReadOnlySpan<byte> sh = Slice(s, shoff + (ulong)(i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SHT_SYMTAB)
            {
                continue;
            }
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            // At least 24 bytes per entry keeps the field reads inside the table and guarantees
            // that the loop advances.
            if (entsize < 24 || link >= shnum)
            {
                throw new InvalidDataException($"{path} has a broken symbol table");
            }
            ReadOnlySpan<byte> strHeader = Slice(s, shoff + (ulong)(link * shentsize), 64);
            ReadOnlySpan<byte> strings = Slice(s, BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]),
                BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]));
            ReadOnlySpan<byte> table = Slice(s, offset, size);
            // A trailing partial entry is ignored: with size 60 and entsize 24, entries at 0 and
            // 24 are read, and 48 stops the loop.
            for (ulong at = 0; at + entsize <= size; at += entsize)
            {
                ReadOnlySpan<byte> sym = table[(int)at..];
                // The low four bits hold the type and the high four the binding, so local and
                // global functions both pass.
                if ((sym[4] & 0xf) != STT_FUNC)
                {
                    continue;
                }
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length)
                {
                    continue;
                }
                ReadOnlySpan<byte> rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(name))
                {
                    // A repeated name keeps the last value read; names not found are simply
                    // absent.
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> s, ulong offset, ulong length)
    {
        // Subtracting avoids overflow: in a 200-byte file, offset 100 plus length 2^64-1 would
        // wrap to 99 and pass.
        if (offset > (ulong)s.Length || length > (ulong)s.Length - offset)
        {
            throw new InvalidDataException("an ELF section lies outside the file");
        }
        return s.Slice((int)offset, (int)length);
    }
}
