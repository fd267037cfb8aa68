using CottonCandy.TestSupport;

// The children the kill probes start and kill:
//   save-loop PATH          saves a counter in a loop, acknowledging each save
//   unlock-then-wait PATH   unlocks a stick by video in the headless game, then idles
return args switch
{
    ["save-loop", var path] => KillProbes.SaveLoop(path),
    ["unlock-then-wait", var path] => KillProbes.UnlockThenWait(path),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: CottonCandy.TestSupport save-loop PATH | unlock-then-wait PATH");
    return 2;
}
