using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>The first scene's loader: opens the splash screen.</summary>
public class IntroLoading : Component
{
    public void LoadSpashScreen() => SceneManager.LoadScene("Splash");
}
