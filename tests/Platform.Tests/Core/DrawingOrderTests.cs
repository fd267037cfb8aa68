/*
 * Checks the order and the opacity in which images reach the renderer. Each test builds a small
 * tree of canvases and images, steps a frame and reads the recorded quads, then changes the tree
 * and steps again, because the record only shows a change after a new frame.
 */
namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class DrawingOrderTests
{
    /// <summary>
    /// Turns the quads of the last frame into image names by comparing pixel sources by reference.
    /// Quads that match none of the given images are dropped, so other drawing does not disturb the
    /// list. Two images that shared their pixels would both go by the name of the first, so each
    /// needs its own.
    /// </summary>
    private static string[] Drawn(EngineFixture f, params Image[] images) =>
        f.Render.LastFrame
            .Select(q => images.FirstOrDefault(i => ReferenceEquals(i.Sprite!.Texture.Pixels, q.Texture.Source))?.SceneObject.Name)
            .OfType<string>().ToArray();

    [Fact]
    public void Hierarchy_order_depth_first_children_after_their_parent_siblings_by_index()
    {
        var all = new List<Image>();
        SceneObject? a2 = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var first = Ui.AddCanvas(s, "First");
            var a = Ui.AddImage(first, "a", 0, 0, 10, 10);
            var a1 = Ui.AddImage(a.SceneObject, "a1", 0, 0, 10, 10);
            var a11 = Ui.AddImage(a1.SceneObject, "a11", 0, 0, 10, 10);
            var a2i = Ui.AddImage(a.SceneObject, "a2", 0, 0, 10, 10);
            a2 = a2i.SceneObject;
            var b = Ui.AddImage(first, "b", 0, 0, 10, 10);
            var second = Ui.AddCanvas(s, "Second");
            var c = Ui.AddImage(second, "c", 0, 0, 10, 10);
            all.AddRange([a, a1, a11, a2i, b, c]);
        });
        f.Frames();
        Assert.Equal(["a", "a1", "a11", "a2", "b", "c"], Drawn(f, [.. all]));

        // Only a2 moves ahead of a1; a11 stays behind its own parent a1, and all of them still
        // come after a.
        a2!.SetAsFirstSibling();
        f.Frames();
        Assert.Equal(["a", "a2", "a1", "a11", "b", "c"], Drawn(f, [.. all]));

        a2.SetParent(null); // now the last root
        f.Frames();
        Assert.Equal(["a", "a1", "a11", "b", "c", "a2"], Drawn(f, [.. all]));
    }

    [Fact]
    public void A_higher_sort_order_puts_a_canvas_above()
    {
        // Popup is created first, so hierarchy order alone would draw it at the bottom. Its order
        // of 20 lifts it above Hud at 5 and above Board, which is left at the default.
        Image? popup = null, board = null, hud = null;
        Canvas? popupCanvas = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var p = Ui.AddCanvas(s, "Popup", sortOrder: 20);
            popupCanvas = p.GetComponent<Canvas>();
            popup = Ui.AddImage(p, "popup", 0, 0, 10, 10);
            board = Ui.AddImage(Ui.AddCanvas(s, "Board"), "board", 0, 0, 10, 10);
            hud = Ui.AddImage(Ui.AddCanvas(s, "Hud", sortOrder: 5), "hud", 0, 0, 10, 10);
        });
        f.Frames();
        Assert.Equal(["board", "hud", "popup"], Drawn(f, popup!, board!, hud!));
        // The order can change while running: −1 puts Popup below the default canvas, and the
        // other two keep their places.
        popupCanvas!.SortOrder = -1;
        f.Frames();
        Assert.Equal(["popup", "board", "hud"], Drawn(f, popup!, board!, hud!));
    }

    [Fact]
    public void Alpha_groups_multiply_down_the_tree()
    {
        Image? outer = null, inner = null, deepest = null, hidden = null;
        AlphaGroup? top = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var canvas = Ui.AddCanvas(s);
            var panel = canvas.AddChild("Panel");
            top = panel.AddComponent<AlphaGroup>();
            top.Alpha = 0.5f;
            outer = Ui.AddImage(panel, "outer", 0, 0, 10, 10, new Color(1, 1, 1, 0.8f));
            var sub = outer.SceneObject.AddChild("Sub");
            sub.AddComponent<AlphaGroup>().Alpha = 0.5f;
            inner = Ui.AddImage(sub, "inner", 0, 0, 10, 10);
            deepest = Ui.AddImage(inner.SceneObject, "deepest", 0, 0, 10, 10, new Color(1, 1, 1, 0.5f));
            var gone = canvas.AddChild("Gone");
            gone.AddComponent<AlphaGroup>().Alpha = 0f;
            hidden = Ui.AddImage(gone, "hidden", 0, 0, 10, 10);
        });
        f.Frames();
        // An image's alpha is its own colour times every group above it: outer is 0.8 × 0.5 = 0.4,
        // inner 0.5 × 0.5 = 0.25 and deepest 0.25 × 0.5 = 0.125. The colour of a parent image is
        // not passed down, or inner would be 0.2.
        Assert.Equal(0.4f, Assert.Single(f.Render.QuadsOf(outer!)).Tint.A, 4);
        Assert.Equal(0.25f, Assert.Single(f.Render.QuadsOf(inner!)).Tint.A, 4);
        Assert.Equal(0.125f, Assert.Single(f.Render.QuadsOf(deepest!)).Tint.A, 4);
        // An image whose group alpha is 0 sends no quad at all, not a transparent one.
        Assert.Empty(f.Render.QuadsOf(hidden!));

        top!.Enabled = false; // a switched-off group multiplies nothing
        f.Frames();
        Assert.Equal(0.8f, Assert.Single(f.Render.QuadsOf(outer!)).Tint.A, 4);
        // The group on Sub still counts, so inner goes up to 0.5 and not to 1.
        Assert.Equal(0.5f, Assert.Single(f.Render.QuadsOf(inner!)).Tint.A, 4);
    }
}
