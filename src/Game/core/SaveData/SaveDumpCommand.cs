namespace VTCore.SaveData;

/// <summary>The app's <c>save dump</c> command: prints the stored save data as JSON and changes nothing.</summary>
public static class SaveDumpCommand
{
    /// <summary>Returns the process exit code.</summary>
    public static int Run(string dataDirectory, TextWriter output, TextWriter error)
    {
        _ = dataDirectory;
        _ = output;
        error.WriteLine("save dump: not available yet");
        return 1;
    }
}
