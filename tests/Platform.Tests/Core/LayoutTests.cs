/*
 * Checks where a grid puts its children and how a scroll view ties its normalised position to its
 * content's offset. Positions are measured from the parent's centre with y up. The grid test runs
 * a frame before reading the layout, while setting the normalised position moves the content at
 * once; springing back and slowing down happen over frames.
 */
using System.Numerics;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class LayoutTests
{
    [Fact]
    public void A_grid_fills_cells_from_the_top_left_along_its_start_axis()
    {
        SceneObject? box = null;
        using var f = EngineFixture.With(s =>
        {
            box = s.CreateObject("Box");
            box.Size = new Vector2(300, 200);
            var grid = box.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(100, 100);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 3;
            for (int i = 0; i < 4; i++) box.AddChild("C" + i);
        });
        f.Frames();
        // The box reaches from -150 to 150 and from 100 down to -100, so the first centre is (-150
        // + 50, 100 - 50); the fourth child wraps to the second row.
        Assert.Equal(new[] { new Vector3(-100, 50, 0), new Vector3(0, 50, 0), new Vector3(100, 50, 0), new Vector3(-100, -50, 0) },
            box!.Children.Select(c => c.LocalPosition));
    }

    [Fact]
    public void A_scroll_view_maps_its_normalised_position_to_the_content_and_springs_back_past_an_end()
    {
        ScrollView? view = null;
        SceneObject? content = null;
        using var f = EngineFixture.With(s =>
        {
            var o = s.CreateObject("View");
            o.Size = new Vector2(100, 100);
            view = o.AddComponent<ScrollView>();
            content = o.AddChild("Content");
            content.Size = new Vector2(500, 100);
            view.Content = content;
            view.Vertical = false;
        });
        view!.HorizontalNormalizedPosition = 0f;
        // Content of 500 in a view of 100 can shift by (500 - 100) / 2 = 200 either way.
        Assert.Equal(200f, content!.LocalPosition.X); // its left edge at the view's left edge
        view.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-200f, content.LocalPosition.X);
        view.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, view.HorizontalNormalizedPosition, 3);

        content.LocalPosition = new Vector3(350, 0, 0); // pulled past the start
        f.Frames(60);
        Assert.Equal(200f, content.LocalPosition.X, 0);

        view.Velocity = new Vector2(-400, 0); // a fling slows down and stops
        f.Frames(240);
        // Compared with exact zero, so the speed must come to rest and not just fade.
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.InRange(content.LocalPosition.X, -200f, 200f);
    }
}
