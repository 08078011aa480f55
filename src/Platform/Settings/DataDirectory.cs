namespace Platform.Settings;

/// <summary>Where the game keeps its settings and log.</summary>
public static class DataDirectory
{
    /// <summary>The folder name under the per-user data folder.</summary>
    public const string APP_FOLDER = "StretcherCrew";

    /// <summary>
    /// The folder to use: <paramref name="explicitPath"/> when given, else the platform's per-user
    /// application data folder under <see cref="APP_FOLDER"/>. It is created if missing. Throws
    /// <see cref="IOException"/> with a clear message when no such folder can be found, so the
    /// game never falls back to the working directory.
    /// </summary>
    public static string Resolve(string? explicitPath)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            path = Path.GetFullPath(explicitPath);
        }
        else
        {
            string? baseFolder = PerUserBase();
            if (string.IsNullOrEmpty(baseFolder) || !Path.IsPathRooted(baseFolder))
            {
                throw new IOException("Cannot find a per-user data folder (is the home folder missing?); pass --data-dir DIR.");
            }
            path = Path.Combine(baseFolder, APP_FOLDER);
        }
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or NotSupportedException)
        {
            throw new IOException($"Cannot create the data folder {path}: {e.Message}", e);
        }
        return path;
    }

    private static string? PerUserBase()
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Application Support");
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share");
    }
}
