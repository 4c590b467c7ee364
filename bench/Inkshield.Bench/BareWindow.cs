using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Bench;

/// <summary>
/// The start-up baseline: the least a raylib program does to show a picture, a window opened at the
/// game's size and one frame drawn, then the same kind of line the game's window writes.
/// </summary>
internal static class BareWindow
{
    public const string ChildFlag = "--bare-window";

    public static int Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(540, 960, "bare");
        RL.BeginDrawing();
        RL.ClearBackground(Color.SkyBlue);
        RL.DrawCircle(270, 480, 100, Color.Gold);
        RL.EndDrawing();
        Console.Error.WriteLine($"[info] {Inkshield.Backends.Raylib.RaylibHost.NextSceneShownLine} 'bare' shown");
        RL.CloseWindow();
        return 0;
    }
}
