/*
 * Imitates a disk with limited space for tests of code that writes files. Writes go through to the
 * inner stream and are counted, and one that would pass the limit throws an IOException instead.
 * The stream is write-only, and it disposes the inner stream with itself.
 */
namespace Platform.Tests.Settings;

/// <summary>A stream over a real one that takes <c>room</c> bytes and then fails every write and flush as a full disk does.</summary>
internal sealed class FullDiskStream(Stream inner, long room) : Stream
{
    private long m_written;

    public int Failures { get; private set; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => m_written;

    public override long Position
    {
        get => m_written;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // A write that does not fit is refused whole and leaves the count alone: with room 100 and
        // 60 written, 50 bytes throw, while 40 still fit.
        if (m_written + buffer.Length > room)
        {
            throw Full();
        }
        inner.Write(buffer);
        m_written += buffer.Length;
    }

    public override void Flush()
    {
        // No write can take the count past room, so this holds once the last byte is used.
        if (m_written >= room)
        {
            throw Full();
        }
        inner.Flush();
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }

    private IOException Full()
    {
        Failures++;
        return new IOException("No space left on device");
    }
}
