using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>
/// Raylib alone, as the game opens its window: 540 x 960, resizable, 60 frames a second; the first
/// frame is drawn the way the game draws its start screen (a 3D scene and a line of text into an
/// off-screen picture of the logical screen, shown letterboxed), then the window closes. With
/// STRETCHERCREW_STARTUP_TIMELINE set it prints, on standard error and in the game's own form, the
/// milliseconds from the process's start (or from the launcher's clock reading in that variable) to
/// the first presented frame.
/// </summary>
internal static class Program
{
    private const string VARIABLE = "STRETCHERCREW_STARTUP_TIMELINE";
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    private static int Main()
    {
        long main = Stopwatch.GetTimestamp();
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        long opening = Stopwatch.GetTimestamp();
        Rl.InitWindow(WIDTH, HEIGHT, "bare");
        long open = Stopwatch.GetTimestamp();
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("no window");
            return 1;
        }
        Rl.SetTargetFPS(60);
        RenderTexture2D target = Rl.LoadRenderTexture(WIDTH, HEIGHT);

        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new Color(140, 199, 242, 255));
        var camera = new Camera3D(new Vector3(0f, 9f, -12f), new Vector3(0f, 0f, 4f), Vector3.UnitY, 50f, CameraProjection.Perspective);
        Rl.BeginMode3D(camera);
        Rl.DrawPlane(new Vector3(0f, 0f, 10f), new Vector2(8f, 40f), Color.Gray);
        for (int i = 0; i < 12; i++)
        {
            Rl.DrawCube(new Vector3(i % 2 == 0 ? -2f : 2f, 0.5f, i * 2f), 1f, 1f, 1f, Color.Orange);
        }
        Rl.EndMode3D();
        Rl.DrawText("Level 1", 180, 120, 48, Color.White);
        Rl.EndTextureMode();

        Rl.BeginDrawing();
        Rl.ClearBackground(Color.Black);
        float scale = MathF.Min((float)Rl.GetScreenWidth() / WIDTH, (float)Rl.GetScreenHeight() / HEIGHT);
        var dest = new Rectangle((Rl.GetScreenWidth() - WIDTH * scale) / 2f, (Rl.GetScreenHeight() - HEIGHT * scale) / 2f, WIDTH * scale, HEIGHT * scale);
        Rl.DrawTexturePro(target.Texture, new Rectangle(0f, 0f, WIDTH, -HEIGHT), dest, Vector2.Zero, 0f, Color.White);
        Rl.EndDrawing();
        long shown = Stopwatch.GetTimestamp();

        string? reference = Environment.GetEnvironmentVariable(VARIABLE);
        if (reference != null)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{MillisecondsSinceStart(main, reference),8:F1}  main"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{MillisecondsSinceStart(opening, reference),8:F1}  window opening"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{MillisecondsSinceStart(open, reference),8:F1}  window open"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{MillisecondsSinceStart(shown, reference),8:F1}  first frame shown"));
        }
        Rl.UnloadRenderTexture(target);
        Rl.CloseWindow();
        return 0;
    }

    private static double MillisecondsSinceStart(long now, string reference)
    {
        if (long.TryParse(reference, NumberStyles.None, CultureInfo.InvariantCulture, out long launched) && launched <= now && now - launched < 60 * Stopwatch.Frequency)
        {
            return (now - launched) * 1e3 / Stopwatch.Frequency;
        }
        using Process self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(now).TotalMilliseconds;
    }
}
