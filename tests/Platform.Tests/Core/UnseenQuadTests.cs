using System.Numerics;

namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class UnseenQuadTests
{
    public static TheoryData<float, float, float, float, bool> Quads => new()
    {
        // left, top, width, height (target pixels, target 100 x 50) → can it light a pixel?
        { 10, 10, 20, 20, true },
        { -30, 10, 20, 20, false },      // wholly left of the target
        { -30, 10, 30, 20, false },      // its right edge on the target's left edge
        { -30, 10, 30.6f, 20, true },    // reaching in past the first pixel centre
        { 100, 10, 20, 20, false },      // beside the right edge
        { 10, 50, 20, 5, false },        // below the bottom
        { 10, -5, 20, 5, false },        // above the top
        { 40.1f, 20.1f, 0.2f, 0.2f, false },  // a speck between pixel centres
        { 40.4f, 20.4f, 0.2f, 0.2f, true },   // a speck over a pixel centre
        { 40.1f, 20.1f, 0.6f, 0.2f, true },   // half a pixel wide: a line, drawn as the GL draws it
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void Whether_a_quad_can_light_a_pixel(float left, float top, float width, float height, bool covers)
    {
        Vector2[] corners = [new(left, top), new(left + width, top), new(left + width, top + height), new(left, top + height)];
        Assert.Equal(covers, DrawContext.CoversAPixel(corners, new Vector2(100, 50)));
    }

    [Fact]
    public void A_picture_beside_the_view_is_not_drawn_and_waits_for_the_GPU_only_in_the_first_frame()
    {
        Image? beside = null, seen = null;
        using var f = EngineFixture.With(s =>
        {
            Ui.AddCamera(s);
            var canvas = Ui.AddCanvas(s);
            seen = Ui.AddImage(canvas, "seen", 0, 0, 100, 100);
            beside = Ui.AddImage(canvas, "beside", Canvas.ReferenceWidth * 2, 0, 100, 100);
        });
        f.Frames();
        Assert.Single(f.Render.QuadsOf(seen!));
        Assert.Empty(f.Render.QuadsOf(beside!));
        int made = f.Render.TexturesCreated;

        // later frames make it ready at its first draw, as for any picture, though it shows nothing
        f.Frames();
        Assert.Empty(f.Render.QuadsOf(beside!));
        Assert.Equal(made + 1, f.Render.TexturesCreated);

        beside!.SceneObject.LocalPosition = new Vector3(0, 0, 0);
        f.Frames();
        Assert.Single(f.Render.QuadsOf(beside));
        Assert.Equal(made + 1, f.Render.TexturesCreated);
    }
}
