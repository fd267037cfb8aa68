using CottonCandy.Platform;

namespace CottonCandy.Game.Gallery;

/// <summary>
/// The run's album and its writing queue. Encoding two full-screen PNGs takes far longer than a
/// frame, so every candy is kept on a worker, one after the other; the frame thread only hands
/// over the snapshots' pixels (never changed after they are taken).
/// </summary>
public static class CandyKeeper
{
    private static readonly object Gate = new();
    private static Task _queue = Task.CompletedTask;
    private static bool _exitHooked;

    /// <summary>The album of this run; null before the game is wired.</summary>
    public static CandyAlbum? Album { get; private set; }

    /// <summary>Where pictures for grown-ups go when not the user's pictures folder (tests).</summary>
    public static string? PicturesFolder { get; private set; }

    /// <summary>The folder a saved picture goes to; asks the desktop, so call it off the frame thread.</summary>
    public static string PicturesFolderNow() => PicturesFolder ?? UserFolders.PicturesDir();

    /// <summary>Where a kept candy's date comes from.</summary>
    private static TimeProvider s_time = TimeProvider.System;

    public static void Open(CandyAlbum album, string? picturesFolder = null, TimeProvider? time = null)
    {
        lock (Gate)
        {
            Album = album;
            PicturesFolder = picturesFolder;
            s_time = time ?? TimeProvider.System;
            if (_exitHooked) return;
            _exitHooked = true;
        }
        // a quit right after a candy still finishes writing it (a kill leaves only a hidden
        // temporary folder, which the album never shows and later tidies away)
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForPending(TimeSpan.FromSeconds(10));
    }

    /// <summary>Keeps the finished candy in the album, on a worker; its thumbnail is composed there too.</summary>
    public static Task<SavedCandy?> Keep(Texture? cotton, Texture? toys, CandyChoices choices)
    {
        var album = Album;
        if (album is null || cotton?.Pixels is not { } cottonOwn || toys?.Pixels is not { } toysOwn) return Task.FromResult<SavedCandy?>(null);
        // the worker borrows the pixels: the candy may let them go before it is done
        var cottonPixels = cottonOwn.Lend();
        var toysPixels = toysOwn.Lend();
        var made = s_time.GetUtcNow().UtcDateTime;
        lock (Gate)
        {
            var job = _queue.ContinueWith(_ =>
            {
                using var cottonLoan = cottonPixels;
                using var toysLoan = toysPixels;
                try
                {
                    var started = System.Diagnostics.Stopwatch.GetTimestamp();
                    var thumbnail = CandyCatalogue.Compose(choices, cottonPixels, toysPixels, CandyAlbum.ThumbnailWidth, CandyAlbum.ThumbnailHeight);
                    var kept = album.Save(cottonPixels, toysPixels, thumbnail, choices, made);
                    if (kept is not null)
                        album.Log.Info($"Kept candy {kept.Id} in the album ({System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms on a worker)");
                    return kept;
                }
                catch (Exception e)
                {
                    // a worker's failure must not take the game down: the candy is only not kept
                    album.Log.Error($"The candy could not be kept: {e}");
                    return null;
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            _queue = job;
            return job;
        }
    }

    /// <summary>Waits for the candies still being written; true when none is left.</summary>
    public static bool WaitForPending(TimeSpan timeout)
    {
        Task queue;
        lock (Gate) queue = _queue;
        try { return queue.Wait(timeout); }
        catch (AggregateException) { return true; }
    }

    internal static void ResetStatics()
    {
        WaitForPending(TimeSpan.FromSeconds(10));
        lock (Gate)
        {
            Album = null;
            PicturesFolder = null;
            s_time = TimeProvider.System;
        }
    }
}
