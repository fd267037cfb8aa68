// The eating scene's rules: unwrapping, biting into the cotton's mask and knowing when it is eaten.
using System.Collections;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;
/// <summary>
/// The eating scene: shows the candy made in the workshop, wrapped; a tap unwraps it, and every
/// further tap bites into the cotton until almost nothing is left. Bites are stamped into a small
/// alpha mask (400 columns, one byte a pixel) that the cotton is drawn through, and the same mask
/// is counted to know when the candy is eaten. The toys are a picture of their own, never bitten.
/// </summary>
public class GamepalyEatCotton : Component
{
    public TextureImage? cottonImage;
    public TextureImage? toysImage;
    public Image? ImageBackground;
    public Image? ImageCottonBag;
    public Image? ImageBow;
    public Image? ImageStick;
    /// <summary>The hand-over's background (<see cref="CandyToEat.Current"/>); the same for the three below.</summary>
    public static Sprite? BackgroundSprite => CandyToEat.Current.Background;
    public static Sprite? CottonBagSprite => CandyToEat.Current.CottonBag;
    public static Sprite? BowSprite => CandyToEat.Current.Bow;
    public static Sprite? StickSprite => CandyToEat.Current.Stick;
    private Texture? texCopy;
    public Texture? BiteTex;
    private float screenScale = 1f;
    private bool bEnableEat;
    public SceneObject? ButtonTapToEat;
    public AnimationController? animCottonWrapping;
    private byte[]? pixelBuffer;
    private int activePixelsCount;
    private int alphaLimit = 50;
    public MenuManager? menuManager;
    public SceneObject? EndMenu;

    /// <summary>The mask's width in pixels; its height follows the screen's shape.</summary>
    public const int MaskWidth = 400;
    /// <summary>The bite shape's block: 128 pixels centred on the touched mask pixel.</summary>
    private const int BiteSize = 128, BiteHalf = 64;

    // ---- what the scene adds around the rules: the picture of the stick in front of the
    // cotton, crumbs and a squash on every bite, the hand that invites the first tap.
    public Image? ImageStickFront;
    /// <summary>Clear film around a candy that has no bag, so it is still wrapped.</summary>
    public Image? ImageFilm;
    public ParticleEmitter? Crumbs;
    public BiteSquash? Squash;
    public IdleHint? Hint;
    /// <summary>The glow and sparkles on what is left once little remains.</summary>
    public LeftoverGlow? Glow;

    // ---- the last pieces are easy to find and to finish: once little is left, a tap that
    // misses by a little bites the nearest piece instead of empty air.
    /// <summary>"Little remains": at most this share of the candy's first count is left.</summary>
    internal const float LittleLeftShare = 0.15f;
    /// <summary>How far from a piece a missed tap may land and still bite it (mask pixels).</summary>
    internal const int NearMissRadius = 140;
    /// <summary>A tap whose bite core reaches candy within this distance bites where it lands.</summary>
    internal const int CoreReach = 30;
    /// <summary>A piece reaching no further than this from its middle fits in one bite (mask pixels).</summary>
    private const float WholeCrumb = 36f;
    /// <summary>How far past the nearest candy pixel a near miss is moved (mask pixels).</summary>
    private const float IntoPiece = 24f;
    private readonly LeftoverPieces _pieces = new();
    private bool _eaten;
    internal LeftoverPieces Pieces => _pieces;
    /// <summary>The candy is eaten and the end menu was offered (it may since have been closed).</summary>
    internal bool Eaten => _eaten;
    internal bool LittleLeft => activePixelsCount > 0 && _pieces.Remaining <= activePixelsCount * LittleLeftShare;

    /// <summary>Screen units the rules count in: the 1080 × 1920 reference of the 9:16 view.</summary>
    private static Vector2 ScreenSize => new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    internal int MaskHeight => texCopy?.Height ?? 0;
    internal byte[]? Mask => pixelBuffer;
    internal int ActivePixelsCount => activePixelsCount;
    internal bool EnableEat => bEnableEat;
    internal bool MaskReady { get; private set; }
    /// <summary>Timings of the last bite and end count, for the benchmark.</summary>
    internal static double LastBiteMs, LastCountMs, LastMaskMs;

    protected override void Start()
    {
        StartSequence(Opening());
        StartSequence(BiteChecks());
    }

    // The check after each bite waits in one sequence that lasts as long as the scene: a
    // sequence started for every bite would leave garbage at every tap.
    private const float CheckAfterSeconds = 0.3f;
    private bool _checkPending;
    private double _checkAt;
    private long _bitInFrame;

    private IEnumerator BiteChecks()
    {
        var clock = Services.Engine.Time;
        while (true)
        {
            // when a wait of seconds started at the bite would end, and never in the bite's own frame
            if (_checkPending && clock.FrameCount > _bitInFrame && clock.TimeSinceStart >= _checkAt - 1e-7)
            {
                _checkPending = false;
                TestEnd();
            }
            yield return null;
        }
    }

    /// <summary>Screen units around a spot that a bite there surely takes (well inside the bite's core).</summary>
    internal const float SureBiteRadius = 70f;

    /// <summary>A bite at a screen point would take cotton still counted (switch play stops only at such spots).</summary>
    internal bool HasCottonAt(Vector2 screen)
    {
        if (pixelBuffer is null || texCopy is null) return false;
        int w = texCopy.Width, h = Math.Min(texCopy.Height, pixelBuffer.Length / Math.Max(1, w));
        int cx = (int)MathF.Floor(screen.X * screenScale), cy = (int)MathF.Floor(screen.Y * screenScale);
        int r = (int)(SureBiteRadius * screenScale);
        for (int y = Math.Max(0, cy - r); y <= Math.Min(h - 1, cy + r); y++)
        for (int x = Math.Max(0, cx - r); x <= Math.Min(w - 1, cx + r); x++)
            if (pixelBuffer[y * w + x] > alphaLimit && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) return true;
        return false;
    }

    /// <summary>The box around the cotton still there, in screen units, while it can be bitten; otherwise none.</summary>
    internal (Vector2 Min, Vector2 Max)? CottonBounds()
    {
        if (!MaskReady || pixelBuffer is null || texCopy is null || texCopy.Width == 0) return null;
        if (ButtonTapToEat is { ActiveInHierarchy: true } || EndMenu is { ActiveInHierarchy: true }) return null;
        int w = texCopy.Width, h = Math.Min(texCopy.Height, pixelBuffer.Length / w);
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                if (pixelBuffer[row + x] <= alphaLimit) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        if (x1 < 0) return null;
        return (new Vector2(x0, y0) / screenScale, new Vector2(x1 + 1, y1 + 1) / screenScale);
    }

    private IEnumerator Opening()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
        var candy = CandyToEat.Current;
        var finished = candy.Cotton;
        if (cottonImage is not null)
        {
            cottonImage.Texture = finished;
            cottonImage.Enabled = finished is not null;
        }
        StartSequence("CreateTexture");
        var toys = candy.Toys;
        if (toysImage is not null)
        {
            toysImage.Texture = toys;
            toysImage.Enabled = toys is not null;
        }
        if (ImageCottonBag is not null)
        {
            ImageCottonBag.Sprite = CottonBagSprite;
            ImageCottonBag.Enabled = CottonBagSprite is not null;
        }
        if (ImageFilm is not null) ImageFilm.Enabled = CottonBagSprite is null;
        if (ImageBow is not null)
        {
            ImageBow.Sprite = BowSprite;
            ImageBow.Enabled = BowSprite is not null;
        }
        if (StickSprite is not null)
        {
            if (ImageStick is not null) ImageStick.Sprite = StickSprite;
            if (ImageStickFront is not null) ImageStickFront.Sprite = StickSprite;
        }
        if (BackgroundSprite is not null && ImageBackground is not null) ImageBackground.Sprite = BackgroundSprite;
        yield return new WaitSeconds(0.8f);
        LevelTransition.Instance?.ShowScene();
    }

    private IEnumerator CreateTexture()
    {
        screenScale = MaskWidth / ScreenSize.X;
        int h = (int)MathF.Floor(screenScale * ScreenSize.Y);
        // rows from the bottom, like the snapshot it is made from; white, so only alpha matters
        var image = new RawImage(MaskWidth, h);
        texCopy = new Texture(image, "bite mask") { Smooth = true };
        pixelBuffer = new byte[MaskWidth * h];
        activePixelsCount = 0;
        yield return new WaitSeconds(0.1f);
        var tex = cottonImage?.Texture;
        // without a snapshot the mask stays empty: nothing can be bitten and the end never comes
        if (tex is not null && cottonImage!.Enabled)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            AlphaScale(tex, MaskWidth, h);
            LastMaskMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        yield return new WaitSeconds(0.2f);
        var px = image.Pixels;
        for (int i = 0; i < pixelBuffer.Length; i++)
        {
            int o = i * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = pixelBuffer[i];
        }
        texCopy.Apply();
        yield return new WaitSeconds(0.2f);
        cottonImage?.Material?.SetTexture("_AlphaTex", texCopy);
        FindPieces();
        MaskReady = true;
    }

    /// <summary>
    /// The snapshot's alpha, sampled down to the mask by the nearest lower pixel, in single
    /// precision with the row truncated before it is multiplied by the width.
    /// </summary>
    public void AlphaScale(Texture tex, int w2, int h2)
    {
        var pixels = tex.Pixels;
        if (pixels is null || pixelBuffer is null) return;
        // The snapshot's pixels are stored as read back, rows from the bottom: index i of the
        // rule is byte 4·i + 3 of the stored picture.
        int W = pixels.Width, H = pixels.Height;
        var src = pixels.Span;
        float fw = W, fh = H;
        for (int i = 0; i < h2; i++)
        {
            float row = MathF.Truncate(fh / h2 * i);
            for (int j = 0; j < w2; j++)
            {
                int index = (int)MathF.Floor(fw / w2 * j + fw * row);
                byte a = src[index * 4 + 3];
                pixelBuffer[i * w2 + j] = a;
                if (a > alphaLimit) activePixelsCount++;
            }
        }
    }

    protected override void Update()
    {
        if (Services.Input.PointerWentDown) TakeTap(Services.Input.PointerPosition, Services.Input.Hovered);
    }

    /// <summary>A pointer-down at a screen point (reference units, y from the bottom) over an object.</summary>
    internal void TakeTap(Vector2 pointer, SceneObject? hovered)
    {
        // After the back key closed the end menu the scene would be a dead end: the next tap
        // anywhere but on a button brings the menu back.
        if (_eaten)
        {
            if (EndMenu is { ActiveSelf: false } end && menuManager is not null && !InputBlocked && !IsOnButton(hovered))
                menuManager.ShowPopUpMenu(end);
            return;
        }
        if (!bEnableEat) return;
        // a press on a button (the corner home button) is not a bite
        if (IsOnButton(hovered)) return;
        int px = (int)MathF.Floor(pointer.X * screenScale), py = (int)MathF.Floor(pointer.Y * screenScale);
        // the letterbox bars lie outside the mask: such a tap is no bite (the block would start
        // outside the picture)
        if (texCopy is null || px < 0 || py < 0 || px > texCopy.Width || py > texCopy.Height) return;
        (px, py) = Aim(px, py);
        bEnableEat = false;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Bite(px, py);
        LastBiteMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Squash?.Squeeze();
        if (Crumbs is not null)
        {
            var world = Camera.Main?.ScreenToWorld(pointer) ?? Vector3.Zero;
            Crumbs.SceneObject.WorldPosition = new Vector3(world.X, world.Y, 0);
            Crumbs.Play();
        }
        Hint?.Poke();
        if (SoundManager.Instance is { } sm) sm.StopAndPlay_Sound(sm.Bite);
        var clock = Services.Engine.Time;
        _checkAt = clock.TimeSinceStart + CheckAfterSeconds;
        _bitInFrame = clock.FrameCount;
        _checkPending = true;
    }

    private static bool InputBlocked => BlockClicks.Instance?.BlockAll is { BlocksRaycasts: true };

    /// <summary>
    /// Where a tap bites: where it lands, unless little is left and it missed every piece by a
    /// little; then the nearest candy pixel. With nothing left nearby it bites where it lands.
    /// </summary>
    internal (int X, int Y) Aim(int px, int py)
    {
        if (pixelBuffer is null || texCopy is null || !LittleLeft) return (px, py);
        int w = texCopy.Width, h = texCopy.Height;
        byte limit = (byte)alphaLimit;
        if (LeftoverPieces.AnyWithin(pixelBuffer, w, h, limit, px, py, CoreReach)) return (px, py);
        if (LeftoverPieces.Nearest(pixelBuffer, w, h, limit, px, py, NearMissRadius) is not { } near) return (px, py);
        // a crumb smaller than a bite is eaten whole: the bite goes to its middle
        if (_pieces.PieceAt(near.X, near.Y) is { } piece && piece.Radius <= WholeCrumb)
            return ((int)MathF.Round(piece.X), (int)MathF.Round(piece.Y));
        // otherwise centred a little inside the piece, so the bite takes a mouthful and not its rim
        float dx = near.X - px, dy = near.Y - py, d = MathF.Max(1f, MathF.Sqrt(dx * dx + dy * dy));
        return (Math.Clamp((int)MathF.Round(near.X + dx / d * IntoPiece), 0, w - 1), Math.Clamp((int)MathF.Round(near.Y + dy / d * IntoPiece), 0, h - 1));
    }

    /// <summary>Counts what is left; the hint points at the largest piece, and the last ones glow.</summary>
    private void FindPieces()
    {
        if (pixelBuffer is null || texCopy is null) return;
        _pieces.Find(pixelBuffer, texCopy.Width, texCopy.Height, (byte)alphaLimit);
        if (_pieces.Count == 0)
        {
            Glow?.Hide();
            return;
        }
        for (int i = 0; i < _pieces.Count; i++) _spots[i] = OnCandy(_pieces[i]);
        if (Hint is not null) Hint.CandySpot = _spots[0];
        if (Glow is null) return;
        if (LittleLeft) Glow.Show(_pieces, _spots);
        else Glow.Hide();
    }

    private readonly Vector2[] _spots = new Vector2[LeftoverPieces.MaxPieces];

    /// <summary>Where a piece is pointed at: its candy pixel nearest to its middle (a curved piece's middle can be empty).</summary>
    private Vector2 OnCandy(LeftoverPieces.Piece piece)
    {
        int x = (int)piece.X, y = (int)piece.Y;
        var near = pixelBuffer is null || texCopy is null ? null
            : LeftoverPieces.Nearest(pixelBuffer, texCopy.Width, texCopy.Height, (byte)alphaLimit, x, y, (int)MathF.Ceiling(piece.Radius * 1.5f) + LeftoverPieces.Cell);
        return near is { } n ? CanvasPoint(n.X, n.Y) : CanvasPoint(piece.X, piece.Y);
    }

    /// <summary>A mask pixel's middle in canvas units (origin at the screen's middle, y up).</summary>
    internal Vector2 CanvasPoint(float maskX, float maskY) =>
        new((maskX + 0.5f) / screenScale - ScreenSize.X / 2f, (maskY + 0.5f) / screenScale - ScreenSize.Y / 2f);

    private static bool IsOnButton(SceneObject? o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Button>() is not null) return true;
        return false;
    }

    /// <summary>Stamps the bite shape into the mask around mask pixel (px, py).</summary>
    internal void Bite(int px, int py)
    {
        if (texCopy?.Pixels is not { } mask || pixelBuffer is null || BiteTex?.Pixels is not { } bite) return;
        var (x0, w, bx) = Block(px, mask.Width);
        var (y0, h, by) = Block(py, mask.Height);
        if (w <= 0 || h <= 0) return;
        var levels = BiteLevels(bite);
        var m = mask.Pixels;
        int bw = bite.Width;
        for (int r = 0; r < h; r++)
        {
            int row = y0 + r;
            // the bite shape is a picture: its row 0 is its top, and the mask counts from the bottom
            int biteRow = bite.Height - 1 - (by + r);
            if (biteRow < 0) continue;
            int maskRow = row * mask.Width + x0, levelRow = biteRow * bw + bx;
            for (int c = 0; c < w; c++)
            {
                int i = maskRow + c;
                // a bite never makes empty space visible: alpha 0.05 or less is left alone
                if (!VisibleByte[pixelBuffer[i]]) continue;
                byte level = levels[levelRow + c];
                if (level == Untouched) continue;
                pixelBuffer[i] = level;
                m[i * 4 + 3] = level;
            }
        }
        texCopy.Apply(x0, y0, w, h);
    }

    /// <summary>Mask bytes whose alpha is above 0.05, decided once with the rule's own arithmetic.</summary>
    private static readonly bool[] VisibleByte = Enumerable.Range(0, 256).Select(b => b / 255f > 0.05f).ToArray();

    private const byte Untouched = 255;
    private Texture? _levelsOf;
    private byte[] _levels = Array.Empty<byte>();

    /// <summary>
    /// What the bite shape does to each pixel it covers: 0 under its dark core (blue below 0.3),
    /// faint under its ring (below 0.8), untouched outside; worked out once per bite shape.
    /// </summary>
    private byte[] BiteLevels(RawImage bite)
    {
        if (_levelsOf == BiteTex && _levels.Length == bite.Width * bite.Height) return _levels;
        var levels = new byte[bite.Width * bite.Height];
        for (int i = 0; i < levels.Length; i++)
        {
            float blue = bite.Pixels[i * 4 + 2] / 255f;
            levels[i] = blue < 0.3f ? (byte)0 : blue < 0.8f ? FaintByte : Untouched;
        }
        _levelsOf = BiteTex;
        _levels = levels;
        return levels;
    }

    /// <summary>Faint cotton left by a bite's ring: alpha 0.4.</summary>
    internal const byte FaintByte = 102;

    /// <summary>
    /// One axis of the bite's block: where it starts in the mask, how wide it is, and where it
    /// starts in the bite shape.
    /// </summary>
    internal static (int Start, int Length, int BiteStart) Block(int p, int maskLength)
    {
        if (p - BiteHalf < 0) return (0, Math.Min(p + BiteHalf, maskLength), BiteHalf - p);
        int start = p - BiteHalf;
        return (start, Math.Min(BiteSize, maskLength - start), 0);
    }

    /// <summary>After a bite: eat on, or the candy is eaten and the end menu shows.</summary>
    private void TestEnd()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        int remaining = pixelBuffer is null ? 0 : CountAbove(pixelBuffer, (byte)alphaLimit);
        LastCountMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (activePixelsCount * 0.002f <= remaining)
        {
            FindPieces();
            bEnableEat = true;
        }
        else
        {
            _eaten = true;
            if (SoundManager.Instance is { } s) s.StopAndPlay_Sound(s.EatingCompleted);
            Hint?.Stop();
            Glow?.Hide();
            if (menuManager is not null && EndMenu is not null) menuManager.ShowPopUpMenu(EndMenu);
        }
    }

    /// <summary>How many bytes are above the limit (one pass, a vector at a time).</summary>
    internal static int CountAbove(ReadOnlySpan<byte> bytes, byte limit)
    {
        int count = 0, i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated && bytes.Length >= Vector<byte>.Count)
        {
            var lim = new Vector<byte>(limit);
            var acc = Vector<byte>.Zero;
            int rounds = 0;
            for (; i <= bytes.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                // a lane above the limit reads 0xFF, so subtracting counts it once
                acc -= System.Numerics.Vector.GreaterThan(new Vector<byte>(bytes.Slice(i)), lim);
                if (++rounds == 255)
                {
                    count += Sum(acc);
                    acc = Vector<byte>.Zero;
                    rounds = 0;
                }
            }
            count += Sum(acc);
        }
        for (; i < bytes.Length; i++) if (bytes[i] > limit) count++;
        return count;
    }

    private static int Sum(Vector<byte> v)
    {
        int s = 0;
        for (int k = 0; k < Vector<byte>.Count; k++) s += v[k];
        return s;
    }

    public void ButtonTapToEatClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(2f, false);
        StartSequence("Unwrap");
    }

    private IEnumerator Unwrap()
    {
        yield return new WaitSeconds(0.4f);
        ButtonTapToEat?.SetActive(false);
        if (animCottonWrapping is not null)
        {
            animCottonWrapping.Enabled = true;
            animCottonWrapping.Play("unwrap");
        }
        SoundManager.Instance?.Play_PopUpHide(0f);
        yield return new WaitSeconds(1f);
        if (animCottonWrapping is not null)
        {
            animCottonWrapping.Enabled = false;
            animCottonWrapping.SceneObject.SetActive(false);
        }
        bEnableEat = true;
        Hint?.ShowOverCandy();
    }

    public void ButtonReplayClicked() => Leave("Gameplay2", GameData.IncrementButtonRestartClickedCount);

    public void ButtonHomeClicked() => Leave("HomeScene", GameData.IncrementButtonHomeClickedCount);

    /// <summary>The end menu's third way on: a new candy, made from the start in the workshop.</summary>
    public void ButtonNewCandyClicked() => Leave("Gameplay", GameData.IncrementButtonRestartClickedCount);

    /// <summary>Replay and home leave alike: click, curtain, a second's block, the count, an interstitial.</summary>
    private static void Leave(string scene, Action count)
    {
        SoundManager.Instance?.Play_ButtonClick();
        LevelTransition.Instance?.HideSceneAndLoadNext(scene);
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
        count();
        AdsManager.Instance?.ShowAdMob();
    }

    protected override void OnDestroy()
    {
        // the mask, the bite shape and the mask's shader are this visit's own; the snapshots are
        // the hand-over's and stay for the album or a replay
        cottonImage?.Material?.Release();
        texCopy?.Release();
        texCopy = null;
        BiteTex?.Release();
    }
}
