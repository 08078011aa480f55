using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Platform.Settings;

/// <summary>
/// Keeps a second game away from a data folder while one plays there: two games on one folder would
/// each write their own progress over the other's. The lock is a file held open without sharing,
/// which the operating system releases when the process ends however it ends, so the lock of a
/// crashed game is taken over by the next start. The file also names the holder's process, which
/// catches file systems that do not lock files.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FILE_NAME = "instance.lock";

    // A process id is a few digits; anything longer is not one of ours.
    private const int MAX_LOCK_CONTENT = 32;

    private readonly FileStream m_stream;
    private readonly string m_path;

    private DataFolderLock(FileStream stream, string path)
    {
        m_stream = stream;
        m_path = path;
    }

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>; null, with one line saying why in
    /// <paramref name="problem"/>, when another running game holds it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string directory, out string problem)
    {
        string path = Path.Combine(directory, FILE_NAME);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            problem = $"the data folder {directory} is in use by another running game; quit that one first, or add --no-save to play without saving";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot lock the data folder {directory}: {e.Message}";
            return null;
        }
        int holder;
        try
        {
            holder = ReadHolder(stream);
        }
        catch (IOException)
        {
            holder = 0;
        }
        if (holder > 0 && holder != Environment.ProcessId && IsRunning(holder))
        {
            Close(stream);
            problem = $"the data folder {directory} is in use by another running game (process {holder}); quit that one first, or add --no-save to play without saving";
            return null;
        }
        // Empty, or left by a game that is gone: it is ours now.
        try
        {
            byte[] id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(id);
            // To the operating system, not to the disk: the id only means something while this process
            // runs, and other processes read it through the same cache. Waiting for the disk here would
            // hold up the start of every game (tens of milliseconds on a busy or spinning disk).
            stream.Flush(false);
        }
        catch (IOException)
        {
            // A full disk: the open file still holds the folder, only the process id is not written.
        }
        problem = "";
        return new DataFolderLock(stream, path);
    }

    /// <summary>Whether another running game holds the lock of <paramref name="directory"/> now; the folder is not touched.</summary>
    public static bool IsHeldByOther(string directory)
    {
        string path = Path.Combine(directory, FILE_NAME);
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            int holder = ReadHolder(stream);
            return holder > 0 && holder != Environment.ProcessId && IsRunning(holder);
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Releases the lock and removes its file.</summary>
    public void Dispose()
    {
        try
        {
            // Removed while still held, so no other game can take a file that is about to vanish.
            File.Delete(m_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        Close(m_stream);
    }

    private static void Close(FileStream stream)
    {
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // What was not written (a full disk) does not matter once the lock is let go.
        }
    }

    private static int ReadHolder(FileStream stream)
    {
        Span<byte> buffer = stackalloc byte[MAX_LOCK_CONTENT];
        stream.Position = 0;
        int length = stream.Read(buffer);
        return int.TryParse(Encoding.ASCII.GetString(buffer[..length]).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using Process process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
