using CottonCandy.Game.Sound;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>The process's synthesised sounds, made once on worker threads while the window opens.</summary>
public static class GameSounds
{
    private static readonly object Gate = new();
    private static Task<IReadOnlyDictionary<string, AudioClip>>? _task;

    /// <summary>Sounds kept between launches, or null (made every time). The executable turns it on; tests leave it off.</summary>
    public static SoundCache? Cache { get; set; }

    /// <summary>The sounds' making, once started (null before).</summary>
    public static Task<IReadOnlyDictionary<string, AudioClip>>? Started
    {
        get { lock (Gate) return _task; }
    }

    /// <summary>Starts making every sound, or reading them back from the cache: once, unless that failed.</summary>
    public static Task<IReadOnlyDictionary<string, AudioClip>> Start()
    {
        lock (Gate)
        {
            if (_task is null || _task.IsFaulted)
                _task = Task.Run(() => Cache is { } cache ? cache.LoadOrMake(SoundBank.MakeAll) : SoundBank.MakeAll());
            return _task;
        }
    }
}
