using Raylib_cs;

namespace Gearwick.Bench.Startup;

/// <summary>
/// The baseline of the start-up benchmark: a bare Raylib-cs window of the App's size that draws a few
/// frames and prints "bench: first frame" once the first one is on screen.
/// </summary>
public static class BareWindow
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        for (int frame = 0; frame < 10 && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawText("bare window", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
            if (frame == 0) { Console.Out.WriteLine("bench: first frame"); Console.Out.Flush(); }
        }
        Raylib.CloseWindow();
        return 0;
    }
}
