namespace CottonCandy.Game;

/// <summary>
/// Finds what is left of the candy in the bite mask: the pieces (cotton that touches, counted
/// on a coarse grid of cells), their sizes and middles, and the candy pixel nearest to a tap.
/// It works once per bite, never per frame, and keeps its buffers from one bite to the next.
/// </summary>
public sealed class LeftoverPieces
{
    /// <summary>Mask pixels per grid cell along each side.</summary>
    public const int Cell = 6;

    public readonly struct Piece
    {
        public Piece(int pixels, float x, float y, float radius)
        {
            Pixels = pixels;
            X = x;
            Y = y;
            Radius = radius;
        }

        /// <summary>Candy pixels in the piece.</summary>
        public int Pixels { get; }
        /// <summary>Its middle, in mask pixels (y from the bottom).</summary>
        public float X { get; }
        public float Y { get; }
        /// <summary>Roughly how far it reaches from its middle, in mask pixels.</summary>
        public float Radius { get; }
    }

    private int[] _cells = Array.Empty<int>();
    private long[] _sumX = Array.Empty<long>(), _sumY = Array.Empty<long>();
    private int[] _label = Array.Empty<int>();
    private int[] _stack = Array.Empty<int>();
    private readonly Piece[] _largest = new Piece[MaxPieces];
    /// <summary>Every piece found, by its label (label − 1), so a pixel's piece can be looked up.</summary>
    private Piece[] _all = Array.Empty<Piece>();
    private int _gridWidth;

    /// <summary>How many of the largest pieces are kept, largest first.</summary>
    public const int MaxPieces = 3;

    public int Count { get; private set; }
    public int Remaining { get; private set; }

    /// <summary>The n-th largest piece (0 is the largest).</summary>
    public Piece this[int n] => _largest[n];

    /// <summary>Counts the pieces of cotton above <paramref name="limit"/> in a mask.</summary>
    public void Find(ReadOnlySpan<byte> mask, int width, int height, byte limit)
    {
        int gw = (width + Cell - 1) / Cell, gh = (height + Cell - 1) / Cell, n = gw * gh;
        if (_cells.Length != n)
        {
            _cells = new int[n];
            _sumX = new long[n];
            _sumY = new long[n];
            _label = new int[n];
            _stack = new int[n];
            _all = new Piece[n];
        }
        _gridWidth = gw;
        Array.Clear(_cells);
        Array.Clear(_sumX);
        Array.Clear(_sumY);
        Array.Clear(_label);
        int remaining = 0;
        for (int y = 0; y < height; y++)
        {
            int row = y * width, cellRow = y / Cell * gw;
            for (int x = 0; x < width; x++)
            {
                if (mask[row + x] <= limit) continue;
                int c = cellRow + x / Cell;
                _cells[c]++;
                _sumX[c] += x;
                _sumY[c] += y;
                remaining++;
            }
        }
        Remaining = remaining;
        Count = 0;
        int label = 0;
        for (int start = 0; start < n; start++)
        {
            if (_cells[start] == 0 || _label[start] != 0) continue;
            label++;
            int top = 0, pixels = 0;
            long sx = 0, sy = 0;
            int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
            _stack[top++] = start;
            _label[start] = label;
            while (top > 0)
            {
                int c = _stack[--top];
                pixels += _cells[c];
                sx += _sumX[c];
                sy += _sumY[c];
                int cx = c % gw, cy = c / gw;
                minX = Math.Min(minX, cx); maxX = Math.Max(maxX, cx);
                minY = Math.Min(minY, cy); maxY = Math.Max(maxY, cy);
                // cells that touch at a side or a corner belong to one piece
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = cx + dx, ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= gw || ny >= gh) continue;
                    int m = ny * gw + nx;
                    if (_cells[m] == 0 || _label[m] != 0) continue;
                    _label[m] = label;
                    _stack[top++] = m;
                }
            }
            float radius = MathF.Max(maxX - minX + 1, maxY - minY + 1) * Cell / 2f;
            var piece = new Piece(pixels, sx / (float)pixels, sy / (float)pixels, radius);
            _all[label - 1] = piece;
            Keep(piece);
        }
    }

    private void Keep(Piece piece)
    {
        int at = Count;
        while (at > 0 && _largest[at - 1].Pixels < piece.Pixels) at--;
        if (at >= MaxPieces) return;
        for (int i = Math.Min(Count, MaxPieces - 1); i > at; i--) _largest[i] = _largest[i - 1];
        _largest[at] = piece;
        if (Count < MaxPieces) Count++;
    }

    /// <summary>The piece a candy pixel belongs to, as found by the last <see cref="Find"/>.</summary>
    public Piece? PieceAt(int x, int y)
    {
        int c = y / Cell * _gridWidth + x / Cell;
        if (_gridWidth == 0 || c < 0 || c >= _label.Length || _label[c] == 0) return null;
        return _all[_label[c] - 1];
    }

    /// <summary>Whether any candy pixel lies within <paramref name="radius"/> of (px, py).</summary>
    public static bool AnyWithin(ReadOnlySpan<byte> mask, int width, int height, byte limit, int px, int py, int radius) =>
        Nearest(mask, width, height, limit, px, py, radius) is not null;

    /// <summary>The candy pixel nearest to (px, py) within <paramref name="radius"/>, or null.</summary>
    public static (int X, int Y)? Nearest(ReadOnlySpan<byte> mask, int width, int height, byte limit, int px, int py, int radius)
    {
        int best = int.MaxValue, bx = 0, by = 0;
        int y0 = Math.Max(0, py - radius), y1 = Math.Min(height - 1, py + radius);
        int x0 = Math.Max(0, px - radius), x1 = Math.Min(width - 1, px + radius);
        int r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        {
            int dy = y - py, row = y * width;
            for (int x = x0; x <= x1; x++)
            {
                if (mask[row + x] <= limit) continue;
                int dx = x - px, d = dx * dx + dy * dy;
                if (d > r2 || d >= best) continue;
                best = d;
                bx = x;
                by = y;
            }
        }
        return best == int.MaxValue ? null : (bx, by);
    }
}
