namespace App;

/// <summary>
/// Checks, before a run starts, that every file the run is to write at its end can be written: a
/// run must not play to the end and only then find that its recording has nowhere to go.
/// </summary>
internal static class OutputPaths
{
    /// <summary>One line naming the first option whose file cannot be written, or null when all can.</summary>
    public static string? Check(AppOptions options)
    {
        return Problem("--dump-scene", options.DumpScenePath)
            ?? Problem("--record", options.RecordPath)
            ?? Problem("--screenshot", options.ScreenshotPath);
    }

    private static string? Problem(string option, string? path)
    {
        if (path == null)
        {
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"error: {option}: '{Platform.InputText.Quote(path)}' is not a usable file name";
        }
        if (Directory.Exists(full))
        {
            return $"error: {option}: {full} is a folder, not a file";
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || !Directory.Exists(folder))
        {
            return $"error: {option}: the folder {folder} does not exist";
        }
        bool existed = File.Exists(full);
        try
        {
            // Opened without truncating, so an existing file keeps its content until the run writes it.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            if (!existed)
            {
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"error: {option}: cannot write {full}: {e.Message}";
        }
        return null;
    }
}
