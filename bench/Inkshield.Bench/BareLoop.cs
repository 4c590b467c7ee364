using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Inkshield.Bench;

/// <summary>
/// The CPU baseline for the window: a plain raylib loop at the game's size and frame rate drawing a
/// scene of the game's kind (a sky, 30 moving discs, a thick line, a label), with raylib's own
/// shapes at the window's resolution, until the parent says stop.
/// </summary>
internal static class BareLoop
{
    public const string ChildFlag = "--bare-loop";

    private const int Discs = 30;

    public static int Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(540, 960, "bare loop");
        RL.SetTargetFPS(60);
        WindowCpuChild.StopSignal stop = WindowCpuChild.Listen();
        double readyAt = RL.GetTime() + WindowCpuChild.WarmupSeconds;
        bool ready = false;
        while (!stop.Requested && !RL.WindowShouldClose())
        {
            float t = (float)RL.GetTime();
            RL.BeginDrawing();
            RL.ClearBackground(new Color(135, 200, 235, 255));
            RL.DrawRectangle(0, 760, 540, 200, new Color(90, 160, 70, 255));
            for (int i = 0; i < Discs; i++)
            {
                var at = new Vector2(40 + ((i * 97 + (t * 60f * (1 + (i % 3)))) % 460), 120 + ((i * 53) % 600) + (20f * MathF.Sin(t + i)));
                RL.DrawCircleV(at, 14, new Color(250, 200, 40, 255));
            }

            RL.DrawLineEx(new Vector2(80, 500), new Vector2(460, 560 + (30f * MathF.Sin(t))), 12f, new Color(30, 30, 40, 255));
            RL.DrawText("Level 1", 210, 40, 36, Color.White);
            RL.EndDrawing();
            if (!ready && RL.GetTime() >= readyAt)
            {
                ready = true;
                WindowCpuChild.SayReady();
            }
        }

        RL.CloseWindow();
        return 0;
    }
}
