using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick of the performance benchmark: a bare Raylib-cs window of the game's size that
// opens, clears and draws frames, and quits. It prints the same start-up line as the game.
//   --quit-after SECONDS   (default 0.01)   --window WxH (default 540x960)
var started = Stopwatch.StartNew();
double quitAfter = 0.01;
int width = 540, height = 960;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--quit-after") quitAfter = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--window")
    {
        var wh = args[i + 1].Split('x');
        width = int.Parse(wh[0]);
        height = int.Parse(wh[1]);
    }
}
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
RL.InitWindow(width, height, "Bare window");
RL.SetTargetFPS(60);
var run = Stopwatch.StartNew();
bool first = true;
while (!RL.WindowShouldClose())
{
    bool last = run.Elapsed.TotalSeconds >= quitAfter;
    RL.BeginDrawing();
    RL.ClearBackground(new Color(255, 246, 233, 255));
    RL.DrawRectangle(width / 4, height / 4, width / 2, height / 2, new Color(242, 150, 190, 255));
    RL.EndDrawing();
    if (first)
    {
        first = false;
        Console.WriteLine($"First frame drawn {started.Elapsed.TotalMilliseconds:F0} ms after start");
    }
    if (last) break;
}
RL.CloseWindow();
