using System.Collections;
using System.Globalization;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The rate prompt of the home screen, offered every sixth launch until the player taps a star
/// or declines. A star fills the stars up to it, asks for the store page (which waits behind the
/// grown-ups' gate like every address) and closes the prompt for good.
/// </summary>
public class Rate : Component
{
    private const string StarsPath = "PopUpRate/AnimationHolder/Body/ContentHolder/StarsHolder/StarBG";

    public static int appStartedNumber;
    public static int alreadyRated;

    public bool rateClicked;
    /// <summary>The game's store page; empty when the distributor set none (a star is then thanked in the game).</summary>
    public string storePageLink = "";

    public void RateClicked(int number)
    {
        if (rateClicked) return;
        SoundManager.Instance?.Play_ButtonClick();
        EndPrompts();
        rateClicked = true;
        StartSequence("ActivateStars", number);
    }

    public IEnumerator ActivateStars(int number)
    {
        for (int i = 1; i <= number; i++)
        {
            var k = i.ToString(CultureInfo.InvariantCulture);
            var star = Services.Find(StarsPath + k + "/Star" + k)?.GetComponent<Image>();
            if (star is not null) star.Enabled = true;
        }
        if (!string.IsNullOrEmpty(storePageLink))
        {
            Services.App.OpenUrl(storePageLink);
            yield return new WaitSeconds(0.5f);
        }
        else
        {
            Celebrate();
            yield return new WaitSeconds(1.4f);
        }
        HideRateMenu(Services.Find("PopUpRate"));
        yield return new WaitSeconds(0.5f);
        yield return null;
        EndPrompts();
    }

    /// <summary>Nothing to open: the stars burst into sparkles and the prompt says thank you.</summary>
    private void Celebrate()
    {
        var content = SceneObject.Find("AnimationHolder/Body/ContentHolder");
        content?.Find("Candy")?.SetActive(false);
        content?.Find("Thanks")?.SetActive(true);
        var spot = content?.Find("Celebration");
        if (spot is not null)
        {
            var burst = spot.GetComponent<SparkleBurst>() ?? spot.AddComponent<SparkleBurst>();
            burst.Reach = 360f;
            burst.Size = 90f;
            burst.Play();
        }
        if (SoundManager.Instance is { } sm) sm.StopAndPlay_Sound(sm.UnlockedDecoration);
    }

    public void NoThanks()
    {
        SoundManager.Instance?.Play_ButtonClick();
        EndPrompts();
        HideRateMenu(Services.Find("PopUpRate"));
    }

    public void HideRateMenu(SceneObject? menu)
    {
        if (menu is null) return;
        Services.Find("Canvas")?.GetComponent<MenuManager>()?.ClosePopUpMenu(menu);
    }

    public void ShowRateMenu() => GetComponent<AnimationController>()?.Play("Open");

    private static void EndPrompts()
    {
        alreadyRated = 1;
        Services.Settings.SetInt(SettingsKeys.AlreadyRated, 1);
        Services.Settings.Save();
    }

    internal static void ResetStatics()
    {
        appStartedNumber = 0;
        alreadyRated = 0;
    }
}
