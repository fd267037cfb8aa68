using CottonCandy.Game.Sound;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>The process's synthesised sounds, made once on worker threads while the window opens.</summary>
public static class GameSounds
{
    private static readonly object Gate = new();
    private static Task<IReadOnlyDictionary<string, AudioClip>>? _task;

    /// <summary>Starts making every sound (idempotent).</summary>
    public static Task<IReadOnlyDictionary<string, AudioClip>> Start()
    {
        lock (Gate) return _task ??= Task.Run(SoundBank.MakeAll);
    }
}
