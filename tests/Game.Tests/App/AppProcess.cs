using System.Diagnostics;

namespace Game.Tests.App;

/// <summary>Runs the built game as its own process, as a player starts it.</summary>
internal static class AppProcess
{
    public static (int ExitCode, string Output, string Error) Run(TimeSpan timeout, params string[] args) =>
        Run(timeout, new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Run(TimeSpan, string[])"/> with these environment variables set for the game.</summary>
    public static (int ExitCode, string Output, string Error) Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using Process process = Start(environment, args);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(true);
            throw new TimeoutException($"the game did not finish within {timeout}: {string.Join(' ', args)}");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the game with its output redirected; the caller waits for it and reads the output.</summary>
    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "StretcherCrew.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(app);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach ((string name, string value) in environment)
        {
            psi.Environment[name] = value;
        }
        return Process.Start(psi)!;
    }
}
