/*
 * Starts a pulseaudio process in a temporary directory of its own, polls it with pactl until the
 * null sink is listed, and reports the outcome as null or a reason text. The first read of Failure
 * does all of this and later reads return the stored result, so read it before using RuntimeDir,
 * Configure or Run. Configure points child processes at the server, while SetEnv does the same for
 * native code inside this process. Stop kills the server and removes the directory.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Platform.Tests.Audio;

/// <summary>
/// A private sound server with one null output whose monitor can be recorded, started once per
/// test run and stopped when the process exits. Every step is time-bounded.
/// </summary>
internal static class SoundServer
{
    public const string SINK = "stretchercrew_test";

    /// <summary>
    /// Lazy lets one thread run Start while others wait, and it keeps a failure text as well, so a
    /// failed start is not retried.
    /// </summary>
    private static readonly Lazy<string?> s_failure = new(Start);
    private static Process? s_server;
    private static string s_runtimeDir = "";

    /// <summary>Null when the server runs; otherwise why it could not start.</summary>
    public static string? Failure => s_failure.Value;

    public static string RuntimeDir => s_runtimeDir;

#pragma warning disable SYSLIB1054 // A plain import needs no unsafe code in the test project.
    /// <summary>
    /// Environment.SetEnvironmentVariable changes only the managed copy on Unix, which native
    /// getenv calls do not see.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore SYSLIB1054

    private static string? Start()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the device test uses a Linux sound server";
        }
        foreach (string tool in new[] { "pulseaudio", "pactl", "parec", "sox" })
        {
            if (!OnPath(tool))
            {
                return $"'{tool}' is not installed (apt-get install pulseaudio pulseaudio-utils sox)";
            }
        }
        s_runtimeDir = Path.Combine(Path.GetTempPath(), $"stretchercrew-pulse-{Environment.ProcessId}");
        Directory.CreateDirectory(s_runtimeDir);
        File.SetUnixFileMode(s_runtimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Without -n the default script would load further modules. --daemonize=no keeps the
        // server in the process started here, so HasExited and Kill act on the server itself.
        var psi = new ProcessStartInfo("pulseaudio")
        {
            ArgumentList = { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--log-target=stderr",
                "--load=module-native-protocol-unix", $"--load=module-null-sink sink_name={SINK} rate=48000" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Configure(psi);
        try
        {
            s_server = Process.Start(psi);
        }
        catch (Exception e)
        {
            return $"pulseaudio did not start: {e.Message}";
        }
        if (s_server == null)
        {
            return "pulseaudio did not start";
        }
        // Both redirected pipes must be drained, or the server would block once one filled up. The
        // empty handlers discard the lines.
        s_server.OutputDataReceived += (_, _) => { };
        s_server.ErrorDataReceived += (_, _) => { };
        s_server.BeginOutputReadLine();
        s_server.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (s_server.HasExited)
            {
                return $"pulseaudio exited with code {s_server.ExitCode}";
            }
            // Until the socket answers, pactl prints only an error without the sink name, so the
            // loop goes on. A listed name shows that both modules are loaded.
            if (Run("pactl", ["list", "short", "sinks"], 2000).Contains(SINK, StringComparison.Ordinal))
            {
                // The sound device code reads the server address from the native environment.
                SetEnv("PULSE_SERVER", $"unix:{s_runtimeDir}/pulse/native", 1);
                return null;
            }
            Thread.Sleep(100);
        }
        Stop();
        return "pulseaudio did not answer within 5 s";
    }

    public static void Configure(ProcessStartInfo psi)
    {
        psi.Environment["XDG_RUNTIME_DIR"] = s_runtimeDir;
        psi.Environment["PULSE_SERVER"] = $"unix:{s_runtimeDir}/pulse/native";
        psi.Environment["HOME"] = s_runtimeDir;
    }

    /// <summary>Runs a tool to its end (killed after <paramref name="timeoutMs"/>) and returns its standard output and error.</summary>
    public static string Run(string tool, string[] args, int timeoutMs)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        Configure(psi);
        using Process p = Process.Start(psi)!;
        // Both reads start before the wait, since a tool that fills an unread pipe would hang
        // until the timeout.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill();
            p.WaitForExit(1000);
        }
        return output.Result + error.Result;
    }

    /// <summary>
    /// May run twice, after a failed wait and again at process exit. The second delete then throws
    /// DirectoryNotFoundException, an IOException, which is swallowed.
    /// </summary>
    private static void Stop()
    {
        try
        {
            if (s_server is { HasExited: false })
            {
                s_server.Kill();
                s_server.WaitForExit(2000);
            }
            Directory.Delete(s_runtimeDir, true);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
        }
    }

    /// <summary>
    /// Empty entries, as in "/bin::/usr/bin", are skipped because they would resolve against the
    /// working directory.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
