using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick of the performance benchmark: a bare Raylib-cs window of the game's size with the
// sound device open and a tone streamed to it, that clears and draws frames, and quits. It
// prints the same start-up line as the game.
//   --quit-after SECONDS   (default 0.01)   --window WxH (default 540x960)
//   --picture   draws one picture over the whole window every frame (what a still screen costs
//               when it is drawn again each frame)
var started = Stopwatch.StartNew();
double quitAfter = 0.01;
int width = 540, height = 960;
bool picture = args.Contains("--picture");
// flags without a value (--picture, or the game's --verbose that the runner passes to both) are
// skipped one by one, so they never shift the options that take one
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--quit-after") quitAfter = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--window")
    {
        var wh = args[++i].Split('x');
        width = int.Parse(wh[0]);
        height = int.Parse(wh[1]);
    }
}
RL.SetTraceLogLevel(TraceLogLevel.Error);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
RL.InitWindow(width, height, "Bare window");
RL.SetTargetFPS(60);
RL.InitAudioDevice();
const int Rate = 44100, Block = 4096;
var stream = RL.LoadAudioStream(Rate, 16, 2);
var samples = new short[Block * 2];
long sampleAt = 0;
RL.PlayAudioStream(stream);
Texture2D texture = default;
if (picture)
{
    var image = RL.GenImageGradientLinear(width, height, 0, new Color(255, 246, 233, 255), new Color(242, 150, 190, 255));
    texture = RL.LoadTextureFromImage(image);
    RL.UnloadImage(image);
}
var run = Stopwatch.StartNew();
bool first = true;
while (!RL.WindowShouldClose())
{
    bool last = run.Elapsed.TotalSeconds >= quitAfter;
    if (RL.IsAudioDeviceReady() && RL.IsAudioStreamProcessed(stream))
    {
        for (int i = 0; i < Block; i++, sampleAt++)
            samples[2 * i] = samples[2 * i + 1] = (short)(1500 * Math.Sin(sampleAt * 2 * Math.PI * 440 / Rate));
        unsafe { fixed (short* p = samples) RL.UpdateAudioStream(stream, p, Block); }
    }
    RL.BeginDrawing();
    RL.ClearBackground(new Color(255, 246, 233, 255));
    if (picture) RL.DrawTexture(texture, 0, 0, Color.White);
    else RL.DrawRectangle(width / 4, height / 4, width / 2, height / 2, new Color(242, 150, 190, 255));
    RL.EndDrawing();
    if (first)
    {
        first = false;
        Console.WriteLine($"First frame drawn {started.Elapsed.TotalMilliseconds:F0} ms after start");
    }
    if (last) break;
}
if (picture) RL.UnloadTexture(texture);
RL.UnloadAudioStream(stream);
RL.CloseAudioDevice();
RL.CloseWindow();
