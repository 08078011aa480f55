using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Raylib;

/// <summary>
/// The first gamepad's rumble motors. raylib's own vibration call does nothing on the desktop, so
/// this talks to the system: on Linux the pad's event device with a force-feedback rumble effect
/// (which times itself), on Windows the XInput pad (stopped by <see cref="Update"/>). Elsewhere, or
/// with no pad that rumbles, <see cref="IsConnected"/> is false.
/// </summary>
internal sealed unsafe class GamepadRumble : IRumbleOutput, IDisposable
{
    private const ushort FF_RUMBLE = 0x50;
    private const ushort EV_FF = 0x15;
    private const uint EVIOCSFF = 0x40304580;
    private const int RESCAN_MILLISECONDS = 1000;

    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private SafeFileHandle? m_device;
    private short m_effectId = -1;
    private bool m_padSeen;
    private long m_nextScan;
    private int m_xinputPad = -1;
    private long m_stopAt = -1;

    public bool IsConnected
    {
        get
        {
            bool pad = WindowInput.FindGamepad() >= 0;
            long now = m_clock.ElapsedMilliseconds;
            // A pad that appears is looked up at once, otherwise now and then.
            if (pad != m_padSeen || now >= m_nextScan)
            {
                m_padSeen = pad;
                m_nextScan = now + RESCAN_MILLISECONDS;
                Rescan(pad);
            }
            return pad && (m_device != null || m_xinputPad >= 0);
        }
    }

    public void Rumble(float lowMotor, float highMotor, int milliseconds)
    {
        if (!IsConnected)
        {
            return;
        }
        ushort strong = (ushort)(Math.Clamp(lowMotor, 0f, 1f) * ushort.MaxValue);
        ushort weak = (ushort)(Math.Clamp(highMotor, 0f, 1f) * ushort.MaxValue);
        if (m_device != null)
        {
            PlayEvdev(strong, weak, (ushort)Math.Clamp(milliseconds, 0, ushort.MaxValue));
        }
        else if (m_xinputPad >= 0 && OperatingSystem.IsWindows())
        {
            var vibration = new XInputVibration { LeftMotorSpeed = strong, RightMotorSpeed = weak };
            XInputSetState((uint)m_xinputPad, ref vibration);
            m_stopAt = m_clock.ElapsedMilliseconds + milliseconds;
        }
    }

    public void Update()
    {
        if (m_stopAt >= 0 && m_clock.ElapsedMilliseconds >= m_stopAt && m_xinputPad >= 0 && OperatingSystem.IsWindows())
        {
            var still = new XInputVibration();
            XInputSetState((uint)m_xinputPad, ref still);
            m_stopAt = -1;
        }
    }

    public void Dispose()
    {
        m_device?.Dispose();
        m_device = null;
    }

    private void Rescan(bool pad)
    {
        if (!pad)
        {
            Dispose();
            m_xinputPad = -1;
            return;
        }
        try
        {
            if (OperatingSystem.IsLinux() && m_device == null)
            {
                m_device = OpenRumbleDevice();
                m_effectId = -1;
            }
            else if (OperatingSystem.IsWindows())
            {
                m_xinputPad = FindXInputPad();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"Gamepad rumble is not available: {e.Message}");
        }
    }

    /// <summary>The first input event device that can rumble and that we may write to; null for none.</summary>
    private static SafeFileHandle? OpenRumbleDevice()
    {
        string root = "/sys/class/input";
        if (!Directory.Exists(root))
        {
            return null;
        }
        foreach (string dir in Directory.EnumerateDirectories(root, "event*").Order(StringComparer.Ordinal))
        {
            string caps = Path.Combine(dir, "device", "capabilities", "ff");
            if (!File.Exists(caps) || !HasBit(File.ReadAllText(caps), FF_RUMBLE))
            {
                continue;
            }
            try
            {
                return File.OpenHandle(Path.Combine("/dev/input", Path.GetFileName(dir)), FileMode.Open, FileAccess.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No permission on this one; try the next.
            }
        }
        return null;
    }

    /// <summary>Whether bit <paramref name="bit"/> is set in a kernel bitmap as sysfs prints it (hex words, most significant first).</summary>
    internal static bool HasBit(string bitmap, int bit)
    {
        string[] words = bitmap.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int bitsPerWord = IntPtr.Size * 8;
        int index = words.Length - 1 - bit / bitsPerWord;
        return index >= 0 && ulong.TryParse(words[index], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong word)
            && (word >> (bit % bitsPerWord) & 1UL) != 0;
    }

    private void PlayEvdev(ushort strong, ushort weak, ushort milliseconds)
    {
        int fd = (int)m_device!.DangerousGetHandle();
        FfEffect effect = default;
        effect.Type = FF_RUMBLE;
        effect.Id = m_effectId;
        effect.Length = milliseconds;
        effect.StrongMagnitude = strong;
        effect.WeakMagnitude = weak;
        // Uploading with the same id changes the effect in place.
        if (ioctl(fd, EVIOCSFF, &effect) < 0)
        {
            Log.Info("Gamepad rumble: the pad refused the effect; rumble is off.");
            Dispose();
            return;
        }
        m_effectId = effect.Id;
        InputEvent play = default;
        play.Type = EV_FF;
        play.Code = (ushort)m_effectId;
        play.Value = 1;
        write(fd, &play, (nuint)sizeof(InputEvent));
    }

    private static int FindXInputPad()
    {
        for (uint i = 0; i < 4; i++)
        {
            if (XInputGetState(i, out _) == 0)
            {
                return (int)i;
            }
        }
        return -1;
    }

    // struct ff_effect on 64-bit Linux: the union starts at 16, after the replay block.
    [StructLayout(LayoutKind.Explicit, Size = 48)]
    private struct FfEffect
    {
        [FieldOffset(0)] public ushort Type;
        [FieldOffset(2)] public short Id;
        [FieldOffset(10)] public ushort Length;
        [FieldOffset(16)] public ushort StrongMagnitude;
        [FieldOffset(18)] public ushort WeakMagnitude;
    }

    // struct input_event on 64-bit Linux: a 16-byte time stamp first.
    [StructLayout(LayoutKind.Explicit, Size = 24)]
    private struct InputEvent
    {
        [FieldOffset(16)] public ushort Type;
        [FieldOffset(18)] public ushort Code;
        [FieldOffset(20)] public int Value;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XInputVibration
    {
        public ushort LeftMotorSpeed;
        public ushort RightMotorSpeed;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XInputState
    {
        public uint PacketNumber;
        public ushort Buttons;
        public byte LeftTrigger;
        public byte RightTrigger;
        public short ThumbLX;
        public short ThumbLY;
        public short ThumbRX;
        public short ThumbRY;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int ioctl(int fd, nuint request, void* argument);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern nint write(int fd, void* buffer, nuint count);

    [DllImport("xinput1_4.dll")]
    private static extern uint XInputGetState(uint userIndex, out XInputState state);

    [DllImport("xinput1_4.dll")]
    private static extern uint XInputSetState(uint userIndex, ref XInputVibration vibration);
}
