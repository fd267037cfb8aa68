using System.Numerics;
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform;

/// <summary>Something drawn into its object's rectangle; it may accept pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Accepts pointer hits (the top-most such graphic under the pointer receives them).</summary>
    public bool RaycastTarget { get; set; } = true;
    public Material? Material { get; set; }

    internal abstract void Draw(DrawContext ctx, in Matrix3x2 world, float alpha);

    /// <summary>Whether a point in the object's local units hits this graphic.</summary>
    internal virtual bool Contains(Vector2 local)
    {
        var (min, size) = SceneObject.LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }
}

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>Shows a sprite stretched over the object's rectangle, optionally cut by a fill amount.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    /// <summary>0..1; with a fill method the image shows only this share, from the left (or bottom).</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels (1 pixel = 1 canvas unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) SceneObject.Size = Sprite.PixelSize;
    }

    internal override void Draw(DrawContext ctx, in Matrix3x2 world, float alpha)
    {
        if (Sprite is null) return;
        var (min, size) = SceneObject.LocalRect;
        if (PreserveAspect && Sprite.Region.W > 0 && Sprite.Region.H > 0)
        {
            float aspect = Sprite.Region.W / (float)Sprite.Region.H;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fitted) * 0.5f;
            size = fitted;
        }
        var uv = Sprite.Uv;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (_fill <= 0f) return;
            size.X *= _fill;
            uv = uv with { U1 = uv.U0 + (uv.U1 - uv.U0) * _fill };
        }
        else if (FillMethod == FillMethod.Vertical)
        {
            if (_fill <= 0f) return;
            size.Y *= _fill;
            uv = uv with { V0 = uv.V1 - (uv.V1 - uv.V0) * _fill };
        }
        ctx.DrawRect(Sprite.Texture, uv, min, size, world, Color.WithAlpha(Color.A * alpha), Material);
    }
}

/// <summary>Shows a whole texture (a "raw image") over the rectangle.</summary>
public sealed class TextureImage : Graphic
{
    public Texture? Texture { get; set; }
    public UvRect Uv { get; set; } = UvRect.Full;

    internal override void Draw(DrawContext ctx, in Matrix3x2 world, float alpha)
    {
        if (Texture is null) return;
        var (min, size) = SceneObject.LocalRect;
        ctx.DrawRect(Texture, Uv, min, size, world, Color.WithAlpha(Color.A * alpha), Material);
    }
}

public enum TextAlign { Center, Left, Right }

/// <summary>A line or paragraph of text, rasterised once per string and style and cached.</summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";
    private Texture? _texture;
    private (string, TextStyle?, float) _made;

    public string Text { get => _text; set => _text = value ?? ""; }
    public TextStyle Style { get; set; } = new(48, Color.White, Color.FromHex("#C2487F"), 6);
    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextLabel() { RaycastTarget = false; }

    internal override void Draw(DrawContext ctx, in Matrix3x2 world, float alpha)
    {
        if (_text.Length == 0) return;
        var tex = TextureFor(ctx.Engine);
        if (tex is null) return;
        var (min, size) = SceneObject.LocalRect;
        var natural = new Vector2(tex.Width, tex.Height);
        // Shrink to fit the rectangle, never grow: text stays as crisp as it was drawn.
        float k = 1f;
        if (size.X > 0 && natural.X > size.X) k = Math.Min(k, size.X / natural.X);
        if (size.Y > 0 && natural.Y > size.Y) k = Math.Min(k, size.Y / natural.Y);
        var drawn = natural * k;
        float x = Align switch
        {
            TextAlign.Left => min.X,
            TextAlign.Right => min.X + size.X - drawn.X,
            _ => min.X + (size.X - drawn.X) * 0.5f,
        };
        var at = new Vector2(x, min.Y + (size.Y - drawn.Y) * 0.5f);
        ctx.DrawRect(tex, UvRect.Full, at, drawn, world, Color.WithAlpha(Color.A * alpha), Material);
    }

    /// <summary>Never wraps: the whole text stays on one line and shrinks to fit the rectangle (a title).</summary>
    public bool SingleLine { get; set; }

    private float WrapWidth => SingleLine ? 0f : SceneObject.RectSize.X;

    private Texture? TextureFor(Engine engine)
    {
        var key = (_text, Style, WrapWidth);
        if (_texture is not null && _made == key) return _texture;
        var raster = engine.Text;
        if (raster is null) return null;
        var image = engine.Renderer.TextCache.Get(raster, _text, Style, WrapWidth);
        _texture = image;
        _made = key;
        return _texture;
    }
}

/// <summary>Multiplies the alpha of its subtree and decides whether the subtree takes input.</summary>
public sealed class AlphaGroup : Component
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>Buttons below take clicks.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Graphics below accept pointer hits; off lets hits through the whole subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Marks a root object as an interface canvas drawn by a camera, above lower sort orders.</summary>
public sealed class Canvas : Component
{
    public const float UnitsPerWorldUnit = 192f;
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public int SortOrder { get; set; }
}

/// <summary>
/// An orthographic camera. A camera without a target draws to the screen every frame;
/// one with a target texture draws only when <see cref="Render"/> is called.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units (5: ten units from bottom to top).</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.FromHex("#FFF6E9");
    public int Depth { get; set; }
    /// <summary>Bit per layer; -1 draws everything.</summary>
    public int CullingMask { get; set; } = -1;
    public RenderTexture? TargetTexture { get; set; }
    public bool IsMain { get; set; }

    protected internal override void Awake() => Engine.Cameras.Add(this);
    protected internal override void OnDestroy() => Engine.Cameras.Remove(this);

    /// <summary>The enabled main camera of the loaded scenes, or null.</summary>
    public static Camera? Main => Engine.Current.Renderer.MainCamera;

    /// <summary>Visible width in world units (9:16 view).</summary>
    public float OrthographicWidth => OrthographicSize * 2f * (Canvas.ReferenceWidth / Canvas.ReferenceHeight);

    /// <summary>Screen units (reference 1080 × 1920, origin bottom left) to world units.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = SceneObject.WorldPosition;
        float ppu = Canvas.ReferenceHeight / (OrthographicSize * 2f);
        return new Vector3(c.X + (screen.X - Canvas.ReferenceWidth / 2f) / ppu, c.Y + (screen.Y - Canvas.ReferenceHeight / 2f) / ppu, 0f);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = SceneObject.WorldPosition;
        float ppu = Canvas.ReferenceHeight / (OrthographicSize * 2f);
        return new Vector2((world.X - c.X) * ppu + Canvas.ReferenceWidth / 2f, (world.Y - c.Y) * ppu + Canvas.ReferenceHeight / 2f);
    }

    /// <summary>Renders this camera's view once into its target texture now.</summary>
    public void Render() => Engine.Renderer.RenderToTarget(this);

    /// <summary>Renders only some rows (from the top) of the target: a big picture drawn over several frames.</summary>
    public void RenderBand(int firstRow, int rows) => Engine.Renderer.RenderToTarget(this, firstRow, rows);

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;
}
