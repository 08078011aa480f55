/*
 * Turns the bytes of a WAV file into an AudioClip. Read checks the outer header, then walks the
 * chunks, keeping the fields of the format chunk until the data chunk arrives, and passes both to
 * Decode, which accepts 16-bit integer or 32-bit float samples in mono or stereo. Nothing is kept
 * between calls, and input that is refused ends in an InvalidDataException built by Fail, naming
 * the clip.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>A small RIFF/WAVE reader: every size is checked against the buffer, so a damaged file fails with a message instead of reading past its end.</summary>
internal static class WavReader
{
    private const ushort FORMAT_PCM = 1;
    private const ushort FORMAT_FLOAT = 3;
    private const ushort FORMAT_EXTENSIBLE = 0xFFFE;

    public static AudioClip Read(string name, ReadOnlySpan<byte> wav)
    {
        // Bytes 4 to 7, the size stated by the RIFF header, are not looked at; bounds come from
        // the buffer's real length.
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Fail(name, "not a RIFF/WAVE file");
        }
        ushort format = 0;
        int channels = 0;
        int sampleRate = 0;
        int bits = 0;
        bool haveFormat = false;
        int offset = 12;
        // Each pass needs a full 8-byte chunk header, so a shorter tail is ignored. An odd-sized
        // last chunk without its pad byte puts offset one past the end, which only ends the loop.
        while (offset + 8 <= wav.Length)
        {
            ReadOnlySpan<byte> id = wav.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(offset + 4, 4));
            int body = offset + 8;
            // The loop condition keeps body within the buffer, so the subtraction can't go
            // negative. Comparing unsigned also catches sizes above int.MaxValue, which makes the
            // later casts of size to int lossless.
            if (size > (uint)(wav.Length - body))
            {
                throw Fail(name, $"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file");
            }
            ReadOnlySpan<byte> chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                {
                    throw Fail(name, "format chunk too short");
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FORMAT_EXTENSIBLE)
                {
                    if (chunk.Length < 26)
                    {
                        throw Fail(name, "extensible format chunk too short");
                    }
                    // In the extensible layout the real format code is the first two bytes of the
                    // sub-format GUID, at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw Fail(name, "data before the format chunk");
                }
                // The first data chunk ends the walk; whatever follows it is not read.
                return Decode(name, chunk, format, channels, sampleRate, bits);
            }
            // Chunks are padded to an even size.
            offset = body + (int)size + (int)(size & 1);
        }
        throw Fail(name, haveFormat ? "no data chunk" : "no format chunk");
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> data, ushort format, int channels, int sampleRate, int bits)
    {
        if (channels is not (1 or 2))
        {
            throw Fail(name, $"{channels} channels (1 or 2 are supported)");
        }
        // The rate was read as signed, so a stored value above int.MaxValue is negative here and
        // is refused too.
        if (sampleRate is < 1000 or > 384000)
        {
            throw Fail(name, $"sample rate {sampleRate}");
        }
        if (format == FORMAT_PCM && bits == 16)
        {
            // Rounds down to whole frames: 10 bytes of stereo give 5 samples, then 5 / 2 * 2 = 4,
            // and the unpaired one is dropped.
            int count = data.Length / 2 / channels * channels;
            var samples = new short[count];
            for (int i = 0; i < count; i++)
            {
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
            }
            return AudioClip.Create(name, samples, channels, sampleRate);
        }
        if (format == FORMAT_FLOAT && bits == 32)
        {
            int count = data.Length / 4 / channels * channels;
            var samples = new float[count];
            for (int i = 0; i < count; i++)
            {
                float s = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
                // NaN and infinities become silence, because Math.Clamp would let NaN through.
                samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            }
            return AudioClip.Create(name, samples, channels, sampleRate);
        }
        throw Fail(name, $"format {format} with {bits} bits (16-bit integer or 32-bit float PCM are supported)");
    }

    private static InvalidDataException Fail(string name, string what) => new($"Audio clip '{name}': {what}.");
}
