/*
 * Checks looking objects up by bare name or by slash-separated path on one small hierarchy, built
 * afresh for each row; the full path of the hit is compared, so finding a namesake elsewhere
 * fails.
 */
namespace CottonCandy.Platform.Tests.Core;

[Collection(EngineCollection.Name)]
public class FindingTests
{
    // Canvas/Corner/ButtonHome, Canvas/PopUps/EndMenu/Body/ButtonHome, Canvas/Hidden/Secret (inactive)
    private static EngineFixture Screen() => EngineFixture.With(s =>
    {
        var canvas = s.CreateObject("Canvas");
        canvas.AddChild("Corner").AddChild("ButtonHome").AddChild("Icon");
        canvas.AddChild("PopUps").AddChild("EndMenu").AddChild("Body").AddChild("ButtonHome");
        var hidden = canvas.AddChild("Hidden");
        hidden.AddChild("Secret");
        // Secret itself stays active; its row shows that an inactive parent is enough to hide it.
        hidden.SetActive(false);
    });

    /// <summary>
    /// ButtonHome occurs twice, and the bare name gives the one under Corner, created first. Empty
    /// pieces between slashes are dropped, so "//" leaves no name and finds nothing.
    /// </summary>
    [Theory]
    [InlineData("ButtonHome", "Canvas/Corner/ButtonHome")]
    [InlineData("EndMenu/Body/ButtonHome", "Canvas/PopUps/EndMenu/Body/ButtonHome")]
    [InlineData("/EndMenu//Body/ButtonHome/", "Canvas/PopUps/EndMenu/Body/ButtonHome")]
    [InlineData("Canvas/Corner/ButtonHome/Icon", "Canvas/Corner/ButtonHome/Icon")]
    [InlineData("Canvas", "Canvas")]
    [InlineData("PopUps/ButtonHome", null)]           // a path names each parent in turn
    [InlineData("Body/ButtonHom", null)]              // names match whole
    [InlineData("Root/Canvas/Corner", null)]          // longer than the hierarchy
    [InlineData("Secret", null)]                      // below an inactive object
    [InlineData("", null)]
    [InlineData("//", null)]
    public void A_name_or_a_path_finds_the_first_active_object_whose_parents_match(string path, string? expected)
    {
        using var f = Screen();
        f.Frames();
        Assert.Equal(expected, f.Engine.FindObject(path)?.Path);
    }
}
