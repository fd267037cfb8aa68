namespace CottonCandy.Platform.Raylib;

/// <summary>A rectangle on the desktop in screen units; monitors share one space, so X and Y may be negative.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>In longs: a corrupt stored place near int.MaxValue must not wrap round onto a screen.</summary>
    internal long OverlapArea(ScreenRect other)
    {
        long w = Math.Min((long)X + Width, (long)other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min((long)Y + Height, (long)other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where a window should open, given what was asked and the screens there are now. Pure, so the
/// rules can be tested without a display: monitors come and go between launches, and a window
/// restored onto a screen that has gone must not open where nobody can reach it.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The smallest window that still shows a usable game view.</summary>
    public const int MinWidth = 90, MinHeight = 160;

    /// <summary>Room kept above the window for a title bar to grab, when the screen has it to spare.</summary>
    public const int TitleBarRoom = 32;

    /// <summary>Share of a monitor a window may take: leaves room for a task bar and the title bar.</summary>
    public const float MaxWidthShare = 0.95f, MaxHeightShare = 0.92f;

    /// <summary>The window's client rectangle, the monitor it lands on and, when anything was changed, why.</summary>
    public readonly record struct Result(ScreenRect Window, int Monitor, string? Adjusted);

    /// <summary>
    /// Fits a window of <paramref name="width"/> × <paramref name="height"/> (at <paramref name="position"/>,
    /// its client area's top left, or centred when null) onto the monitor it overlaps most, or onto
    /// <paramref name="preferred"/> when it overlaps none. A window too large for that monitor shrinks
    /// keeping its shape; one that sticks out is moved in. Null when no monitor is known: the caller
    /// leaves the window where the system put it.
    /// </summary>
    public static Result? Place(int width, int height, (int X, int Y)? position, IReadOnlyList<ScreenRect> monitors, int preferred = 0)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        width = Math.Max(1, width);
        height = Math.Max(1, height);

        int target = -1;
        long best = 0;
        if (position is var (px, py))
        {
            var asked = new ScreenRect(px, py, width, height);
            for (int i = 0; i < monitors.Count; i++)
            {
                long area = Usable(monitors[i]) ? asked.OverlapArea(monitors[i]) : 0;
                if (area > best) { best = area; target = i; }
            }
        }
        if (target < 0) target = preferred >= 0 && preferred < monitors.Count && Usable(monitors[preferred]) ? preferred : FirstUsable(monitors);
        if (target < 0) return null;
        var m = monitors[target];

        var notes = new List<string>(3);
        float scale = MathF.Min(1f, MathF.Min(m.Width * MaxWidthShare / width, m.Height * MaxHeightShare / height));
        int w = width, h = height;
        if (scale < 1f)
        {
            w = (int)(width * scale);
            h = (int)(height * scale);
        }
        w = Math.Max(w, Math.Min(MinWidth, m.Width));
        h = Math.Max(h, Math.Min(MinHeight, m.Height));
        if (w != width || h != height) notes.Add($"size {width}x{height} made {w}x{h} to fit monitor {target} ({m.Width}x{m.Height})");

        int top = m.Y + Math.Min(TitleBarRoom, Math.Max(0, m.Height - h));
        int x, y;
        if (position is var (ax, ay))
        {
            x = Math.Clamp(ax, m.X, Math.Max(m.X, m.Right - w));
            y = Math.Clamp(ay, top, Math.Max(top, m.Bottom - h));
            if (best == 0) notes.Add($"position ({ax}, {ay}) is on no screen now, moved to monitor {target}");
            else if (x != ax || y != ay) notes.Add($"position ({ax}, {ay}) moved to ({x}, {y}) to keep the window on monitor {target}");
        }
        else
        {
            x = m.X + (m.Width - w) / 2;
            y = Math.Max(top, m.Y + (m.Height - h) / 2);
        }
        return new Result(new ScreenRect(x, y, w, h), target, notes.Count == 0 ? null : string.Join("; ", notes));
    }

    private static bool Usable(ScreenRect m) => m.Width > 0 && m.Height > 0;

    private static int FirstUsable(IReadOnlyList<ScreenRect> monitors)
    {
        for (int i = 0; i < monitors.Count; i++)
            if (Usable(monitors[i])) return i;
        return -1;
    }
}
