using CottonCandy.Game;
using CottonCandy.Platform;
using CottonCandy.Window.Tests.Backend;

namespace CottonCandy.Window.Tests.Game;

/// <summary>Walks the screens in a real window and keeps a screenshot of each for a person to look at.</summary>
[Collection(WindowCollection.Name)]
public class ScreenTourTests
{
    [WindowFact]
    public void Pop_ups_and_the_rewarded_video()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay", 10, "the workshop");
        game.RunSeconds(2.6f);
        game.Find("Canvas").GetComponent<MenuManager>()!.ShowPopUpMessage("Hello!", "Pop-ups open with a little bounce.");
        game.RunSeconds(0.6f);
        var message = game.Shot("popup-message");
        Assert.True(Pixels.Variance(message) > 100);

        game.Click("PopUps/PopUpMessage/AnimationHolder/Body/ButtonOk");
        game.RunSeconds(0.6f);
        game.Find("Canvas").GetComponent<MenuManager>()!.ShowPopUpWatchAdStick(2);
        game.RunSeconds(0.6f);
        game.Shot("popup-watch-video");
        game.Click("PopUps/PopUpWatchAdStick/AnimationHolder/Body/ButtonYes");
        game.RunSeconds(2.5f);
        var video = game.Shot("rewarded-video");
        Assert.NotNull(game.Engine.FindObject("AdScreen/RewardedVideo"));
        Assert.True(Pixels.Changed(message, video) > 0.2, "the video screen looks like the message screen");
    }

    [WindowFact]
    public void Workshop_screens_from_shape_to_the_arriving_machine()
    {
        using var game = new WindowGameHost(new GameOptions { StartScene = "Gameplay" });
        game.RunUntil(() => game.Engine.ActiveSceneName == "Gameplay", 10, "the workshop");
        game.RunSeconds(2.4f);
        var shapes = game.Shot("workshop-1-shapes");

        game.Click("ButtonShape3");
        game.RunSeconds(1.4f);
        game.Shot("workshop-2-shape-travelling");
        game.RunSeconds(2.6f);
        var sticks = game.Shot("workshop-3-sticks");
        Assert.True(Pixels.Changed(shapes, sticks) > 0.1);

        game.Click("StickSlot6");
        game.RunSeconds(3.5f);
        game.RunSeconds(1.6f);
        game.Shot("workshop-4-flavors");

        game.Click("FlavorSlot1");
        game.RunSeconds(3.2f);
        game.Shot("workshop-5-flavor-chosen");
        game.RunUntil(() => game.Engine.FindObject("MachineScreen") is not null, 12, "the machine");
        game.RunSeconds(3.5f);
        game.Shot("workshop-6-machine-pouring");
        game.RunSeconds(5f);
        game.Shot("workshop-7-machine-ready");
        Assert.Equal(6, game.Engine.FindObjectOfType<Gameplay>()!.GamePhase);
    }
}
