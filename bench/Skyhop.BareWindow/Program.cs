using System.Diagnostics;
using Raylib_cs;

// The least a Raylib-cs program does to show something: open a window the size of the game's,
// draw one frame, say when it was on screen, close. The start-up benchmark holds the game's
// launch against this one.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare window: no OpenGL 3.3 window");
    return 1;
}

Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("one frame", 20, 20, 40, Color.White);
Raylib.EndDrawing();
var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
Console.WriteLine($"First frame on screen {sinceLaunch.TotalMilliseconds:0} ms after launch");
Raylib.CloseWindow();
return 0;
