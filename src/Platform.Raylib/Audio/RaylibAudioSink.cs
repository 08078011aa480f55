using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The sound device: one raylib audio stream whose callback, on the device's own thread, asks our
/// renderer for each block. The callback only renders into the device's buffer: it allocates
/// nothing, takes no lock and never reaches the game thread.
/// </summary>
public sealed class RaylibAudioSink : IAudioSink
{
    private const int BUFFER_FRAMES = 1024;
    private const float CENTRE_PAN_GAIN_INVERSE = 1f / 0.6875f;

    // The device callback is a static function, so the renderer it feeds is static too; one device per process.
    private static AudioRenderer? s_renderer;
    private static long s_framesRendered;

    private AudioStream m_stream;
    private bool m_deviceOpen;
    private bool m_streamLoaded;

    /// <inheritdoc/>
    public bool PullsBlocks => true;

    /// <summary>Frames the device has asked for since it opened.</summary>
    public static long FramesRendered => Interlocked.Read(ref s_framesRendered);

    /// <summary>Opens the default sound device and starts pulling blocks. Logs one line and returns false when there is no device.</summary>
    public unsafe bool Start(AudioRenderer renderer)
    {
        if (s_renderer != null)
        {
            Log.Warning("Audio: the sound device is already open; staying silent.");
            return false;
        }
        if (!SoundDeviceLikely())
        {
            Log.Warning("Audio: no sound device could be opened; the game goes on without sound.");
            return false;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device could be opened; the game goes on without sound.");
            return false;
        }
        m_deviceOpen = true;
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BUFFER_FRAMES);
        m_stream = Raylib_cs.Raylib.LoadAudioStream(AudioRenderer.SAMPLE_RATE, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(m_stream))
        {
            Log.Warning("Audio: the sound device refused a 48 kHz float stereo stream; the game goes on without sound.");
            Dispose();
            return false;
        }
        m_streamLoaded = true;
        s_renderer = renderer;
        Raylib_cs.Raylib.SetAudioStreamCallback(m_stream, &Fill);
        // raylib's pan law leaves a centred stream at 0.6875 on each side; undo it so the device plays what the mixer rendered.
        Raylib_cs.Raylib.SetAudioStreamVolume(m_stream, CENTRE_PAN_GAIN_INVERSE);
        Raylib_cs.Raylib.PlayAudioStream(m_stream);
        return true;
    }

    /// <summary>
    /// On Linux, whether a sound server socket or a sound card exists. Without either the native
    /// backends only print pages of errors before failing, so the game does not try.
    /// </summary>
    public static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        if (!string.IsNullOrEmpty(NativeEnvironment("PULSE_SERVER")))
        {
            return true;
        }
        string? runtimeDir = NativeEnvironment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return true;
        }
        if (File.Exists("/var/run/pulse/native") || File.Exists("/run/pulse/native"))
        {
            return true;
        }
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The native sound backends read the process's C environment, which can differ from .NET's copy.
    private static string? NativeEnvironment(string name)
    {
        nint value = GetEnv(name);
        return value == 0 ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(value);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getenv")]
    private static extern nint GetEnv([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    /// <summary>Unused: the device pulls blocks itself.</summary>
    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
    }

    /// <summary>Stops the stream and closes the device; after this the callback no longer runs.</summary>
    public void Dispose()
    {
        if (m_streamLoaded)
        {
            Raylib_cs.Raylib.StopAudioStream(m_stream);
            Raylib_cs.Raylib.UnloadAudioStream(m_stream);
            m_streamLoaded = false;
        }
        if (m_deviceOpen)
        {
            Raylib_cs.Raylib.CloseAudioDevice();
            m_deviceOpen = false;
        }
        s_renderer = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        AudioRenderer? renderer = s_renderer;
        if (renderer == null)
        {
            output.Clear();
            return;
        }
        try
        {
            renderer.Render(output);
            Interlocked.Add(ref s_framesRendered, frames);
        }
        catch (Exception)
        {
            // An exception must not cross into native code; this block stays silent.
            output.Clear();
        }
    }
}
