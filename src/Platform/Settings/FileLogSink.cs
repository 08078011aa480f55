using System.Globalization;
using System.Text;

namespace Platform.Settings;

/// <summary>
/// Writes every log entry to a file in the data folder, replacing the previous run's log. Info lines
/// are buffered (a busy level logs many); warnings and errors reach the disk at once. The file is
/// capped: past <see cref="MAX_FILE_BYTES"/> it becomes <c>&lt;name&gt;.old</c> (replacing an older
/// one) and a new file starts. A write that fails (a full disk) never reaches the game: the sink
/// switches itself off with one warning on standard error and the run goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size at which the log is rotated; with the one old file kept, the log never holds more than twice this.</summary>
    public const long MAX_FILE_BYTES = 1024 * 1024;

    /// <summary>Appended to the file name of the previous part of a rotated log.</summary>
    public const string OLD_SUFFIX = ".old";

    private static readonly UTF8Encoding s_utf8 = new(false);

    private readonly Lock m_lock = new();
    private readonly string m_path;
    private readonly TextWriter m_warnings;
    private readonly Func<string, Stream> m_open;
    private readonly char[] m_stamp = new char[16];
    private StreamWriter? m_writer;
    private long m_bytes;

    /// <summary>Starts the log file at <paramref name="path"/>, replacing the previous run's; when it cannot be written, says so once on standard error and logs nowhere.</summary>
    public FileLogSink(string path)
        : this(path, static p => new FileStream(p, FileMode.Create, FileAccess.Write, FileShare.Read), null)
    {
    }

    /// <summary>A sink that opens its files through <paramref name="open"/> and warns on <paramref name="warnings"/> (standard error when null); tests pass a failing stream.</summary>
    internal FileLogSink(string path, Func<string, Stream> open, TextWriter? warnings)
    {
        m_path = path;
        m_open = open;
        m_warnings = warnings ?? Console.Error;
        try
        {
            m_writer = new StreamWriter(open(path), s_utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Warn($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    /// <summary>False once a write failed; nothing more is written in this run.</summary>
    public bool IsWriting => m_writer != null;

    /// <summary>Writes the entry with its time of day, on the logging thread; warnings and errors reach the disk at once, info lines when the buffer fills.</summary>
    public void Write(in LogEntry entry)
    {
        lock (m_lock)
        {
            if (m_writer == null)
            {
                return;
            }
            try
            {
                string line = Log.Format(entry);
                if (m_bytes + line.Length > MAX_FILE_BYTES)
                {
                    Rotate();
                }
                DateTime.UtcNow.TryFormat(m_stamp, out int written, "HH:mm:ss.fff ", CultureInfo.InvariantCulture);
                m_writer!.Write(m_stamp, 0, written);
                m_writer.WriteLine(line);
                m_bytes += written + s_utf8.GetByteCount(line) + 1;
                if (entry.Level >= LogLevel.WARNING)
                {
                    m_writer.Flush();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                SwitchOff(e);
            }
        }
    }

    /// <summary>Writes what is buffered; a failure switches the sink off like a failed write.</summary>
    public void Flush()
    {
        lock (m_lock)
        {
            try
            {
                m_writer?.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                SwitchOff(e);
            }
        }
    }

    /// <summary>Flushes and closes the file; later entries are dropped.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            try
            {
                m_writer?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                SwitchOff(e);
            }
            m_writer = null;
        }
    }

    private void Rotate()
    {
        m_writer!.Dispose();
        m_writer = null;
        File.Move(m_path, m_path + OLD_SUFFIX, true);
        m_writer = new StreamWriter(m_open(m_path), s_utf8);
        m_bytes = 0;
    }

    private void SwitchOff(Exception e)
    {
        StreamWriter? writer = m_writer;
        m_writer = null;
        try
        {
            // Disposing flushes again; on a full disk that throws once more, and nothing is left to save.
            writer?.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
        Warn($"warning: the log file {m_path} cannot be written ({e.Message}); logging to it stops and the game goes on.");
    }

    private void Warn(string line)
    {
        try
        {
            m_warnings.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}
