using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>Small builders that keep the scene code short: canvases, images, buttons, text.</summary>
public static class Ui
{
    public static readonly TextStyle TitleStyle = new(72, Color.White, Color.FromHex("#C2487F"), 10);
    private static readonly Color[] TapSparkleColors =
    {
        Color.White, Color.FromHex("#FFD3EA"), Color.FromHex("#FFF1B8"), Color.FromHex("#E4D4FF"),
    };

    public static readonly TextStyle BodyStyle = new(52, Color.FromHex("#6B3A7A"), Color.Clear, 0, Shadow: false);

    /// <summary>The main camera: ten world units from bottom to top.</summary>
    public static SceneObject MainCamera(Scene scene, string name = "Main Camera")
    {
        var cam = scene.CreateObject(name);
        cam.LocalPosition = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.IsMain = true;
        c.OrthographicSize = 5f;
        return cam;
    }

    /// <summary>A world-space canvas the size of the screen; its children are in canvas units.</summary>
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = scene.CreateObject(name);
        canvas.Size = new Vector2(Platform.Canvas.ReferenceWidth, Platform.Canvas.ReferenceHeight);
        canvas.LocalScale = new Vector3(1f / Platform.Canvas.UnitsPerWorldUnit, 1f / Platform.Canvas.UnitsPerWorldUnit, 1f);
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle (a holder for other objects).</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 position = default, Vector2? size = null, bool stretch = false)
    {
        var o = parent.AddChild(name);
        o.LocalPosition = new Vector3(position, 0);
        o.Size = size ?? Vector2.Zero;
        o.StretchToParent = stretch;
        return o;
    }

    /// <summary>An image of a sprite at its own size (or the given one).</summary>
    public static Image Image(SceneObject parent, string name, string sprite, Vector2 position = default, Vector2? size = null, bool hits = false)
    {
        var o = parent.AddChild(name);
        o.LocalPosition = new Vector3(position, 0);
        var img = o.AddComponent<Image>();
        img.Sprite = GameArt.Sprite(sprite);
        img.RaycastTarget = hits;
        o.Size = size ?? img.Sprite.PixelSize;
        return img;
    }

    /// <summary>A button showing a sprite, optionally with an icon on top.</summary>
    public static Button Button(SceneObject parent, string name, string sprite, Vector2 position, Action onClick, string? icon = null, Vector2? size = null)
    {
        var img = Image(parent, name, sprite, position, size, hits: true);
        var b = img.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        if (icon is not null) Image(img.SceneObject, "Icon", icon, new Vector2(0, 6));
        return b;
    }

    public static TextLabel Text(SceneObject parent, string name, string text, TextStyle style, Vector2 position, Vector2 size)
    {
        var o = parent.AddChild(name);
        o.LocalPosition = new Vector3(position, 0);
        o.Size = size;
        var t = o.AddComponent<TextLabel>();
        t.Text = text;
        t.Style = style;
        return t;
    }

    /// <summary>A flat colour over a rectangle (a dimmer, a backdrop).</summary>
    public static Image Fill(SceneObject parent, string name, Color color, bool stretch = true, bool hits = false)
    {
        var o = parent.AddChild(name);
        o.StretchToParent = stretch;
        var img = o.AddComponent<Image>();
        img.Sprite = GameArt.Sprite("ui/white");
        img.Color = color;
        img.RaycastTarget = hits;
        return img;
    }

    /// <summary>
    /// The scene's input blocker: a full-screen, invisible hit catcher drawn above everything else
    /// in the canvas. It swallows all pointer input while its blocks-raycasts flag is on.
    /// </summary>
    public static AlphaGroup BlockAll(SceneObject canvas, bool blocking = false)
    {
        var img = Fill(canvas, "BlockAll", Color.Clear, hits: true);
        var group = img.SceneObject.AddComponent<AlphaGroup>();
        group.BlocksRaycasts = blocking;
        // a tap that the blocker swallows still gets a small answer at the finger
        var answer = img.SceneObject.AddComponent<TapAnswer>();
        answer.Blocker = group;
        var sparkle = Node(img.SceneObject, "TapSparkle").AddComponent<ParticleEmitter>();
        sparkle.Sprite = GameArt.Sprite("home/sparkle");
        sparkle.RandomColors = TapSparkleColors;
        sparkle.Burst = 9;
        sparkle.RatePerSecond = 0f;
        sparkle.Duration = 0.05f;
        sparkle.StartSize = 50f;
        sparkle.StartSpeed = 230f;
        sparkle.Lifetime = 0.45f;
        sparkle.Radius = 12f;
        answer.Sparkle = sparkle;
        var tick = img.SceneObject.AddComponent<AudioSource>();
        tick.Volume = 0.3f;
        answer.Tick = tick;
        return group;
    }
}
