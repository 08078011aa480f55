using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Saves the window's last drawn frame, at the logical screen size, as a PNG.</summary>
public static unsafe class Screenshot
{
    private static RaylibRenderer? s_renderer;

    /// <summary>
    /// Writes the last frame the open window drew to <paramref name="path"/> (folders are created).
    /// Returns false, with a logged error, when no frame has been drawn or the file cannot be written.
    /// Call on the window's thread, between frames.
    /// </summary>
    public static bool Save(string path)
    {
        RaylibRenderer? renderer = s_renderer;
        if (renderer == null || !renderer.HasFrame)
        {
            Log.Error($"Cannot save the screenshot '{path}': no frame has been drawn.");
            return false;
        }
        return Save(renderer, path);
    }

    internal static void SetSource(RaylibRenderer? renderer) => s_renderer = renderer;

    internal static bool Save(RaylibRenderer renderer, string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the screenshot '{path}': {e.Message}");
            return false;
        }
        Image image = Rl.LoadImageFromTexture(renderer.Target.Texture);
        // The picture is stored bottom row first, as GL keeps it.
        Rl.ImageFlipVertical(ref image);
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        // Encoded in memory so the file is a PNG whatever its name says, written in one go.
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
        {
            data = (byte*)Rl.ExportImageToMemory(image, (sbyte*)type, &size);
        }
        Rl.UnloadImage(image);
        bool ok = data != null && size > 0;
        if (ok)
        {
            try
            {
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size).ToArray());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot save the screenshot '{path}': {e.Message}");
                ok = false;
            }
        }
        else
        {
            Log.Error($"Cannot save the screenshot '{path}': the picture could not be encoded.");
        }
        if (data != null)
        {
            Rl.MemFree(data);
        }
        return ok;
    }
}
