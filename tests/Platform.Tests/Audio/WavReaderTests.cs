/*
 * Builds WAV files in memory and checks what AudioClip.FromWav makes of them. Wav writes the
 * chunks around sample bytes that Pcm16 or Float32 encode as little-endian. The reading tests
 * compare the decoded samples, and Damaged supplies broken or unsupported files, each paired with
 * a piece of the error message it must cause.
 */
using System.Buffers.Binary;
using Platform.Audio;

namespace Platform.Tests.Audio;

public class WavReaderTests
{
    private static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, bool extensible = false, bool oddChunkFirst = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, which is patched at the end to the total length minus the
        // 8 bytes of tag and size.
        w.Write(0);
        w.Write("WAVE"u8);
        if (oddChunkFirst)
        {
            // The size says 3 but 4 bytes follow, because RIFF pads odd chunks to an even length.
            // A reader that skips only 3 would miss the next chunk tag.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        // Brings the chunk to 40 bytes: 16 basic, 2 for the extension size and 22 of extension.
        // The real format code is the first two bytes of the 16-byte subformat, after the valid
        // bits and channel mask.
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write(format);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        byte[] bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        }
        return b;
    }

    private static byte[] Float32(params float[] samples)
    {
        var b = new byte[samples.Length * 4];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), samples[i]);
        }
        return b;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Reads16BitStereo(bool extensible, bool oddChunkFirst)
    {
        // Four samples in two channels make 2 frames. Samples are divided by 32768, so 16384 gives
        // 0.5 and -32768 gives exactly -1, while 32767 stays just under 1.
        AudioClip clip = AudioClip.FromWav("a", Wav(1, 2, 22050, 16, Pcm16(16384, -32768, 0, 32767), extensible, oddChunkFirst));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(0.5f, clip.GetSample(0, 0));
        Assert.Equal(-1f, clip.GetSample(0, 1));
        Assert.Equal(32767 / 32768f, clip.GetSample(1, 1));
        Assert.Equal(2 / 22050f, clip.Length, 6);
    }

    [Fact]
    public void ReadsFloatMonoAndClampsBadValues()
    {
        // Out-of-range -2 must come back as -1, and NaN as 0.
        AudioClip clip = AudioClip.FromWav("f", Wav(3, 1, 48000, 32, Float32(0.25f, -2f, float.NaN)));
        Assert.Equal([0.25f, -1f, 0f], Enumerable.Range(0, 3).Select(i => clip.GetSample(i)));
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        byte[] good = Wav(1, 1, 44100, 16, Pcm16(1, 2, 3));
        // The good file has 44 header bytes and 6 data bytes. Cutting 4 leaves 2, while the data
        // chunk still claims 6.
        byte[] truncated = good[..^4];
        byte[] bigChunk = (byte[])good.Clone();
        // Offset 40 holds the data size, after 12 bytes of RIFF header, 24 of format chunk and the
        // 4-byte tag. Adding int.MaxValue to a position overflows an int, so a plain end check
        // could pass wrongly.
        BinaryPrimitives.WriteInt32LittleEndian(bigChunk.AsSpan(40), int.MaxValue);
        return new TheoryData<string, byte[]>
        {
            { "not a RIFF/WAVE file", "RIFX0000WAVE"u8.ToArray() },
            { "not a RIFF/WAVE file", [1, 2, 3] },
            { "runs past the end", truncated },
            { "runs past the end", bigChunk },
            { "format 1 with 8 bits", Wav(1, 1, 44100, 8, [1, 2, 3]) },
            { "format 3 with 64 bits", Wav(3, 1, 44100, 64, new byte[16]) },
            { "6 channels", Wav(1, 6, 44100, 16, new byte[24]) },
            { "sample rate 0", Wav(1, 1, 0, 16, new byte[4]) },
            { "no format chunk", "RIFF\x04\0\0\0WAVE"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileFailsWithAMessageNamingTheClip(string expected, byte[] wav)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("click", wav));
        Assert.Contains("'click'", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
