/*
 * Start raises and saves the launch count, then starts LoadScene, which runs Step over and over
 * and opens the scene named in sceneToLoad once myProgress reaches 1.
 */
using System.Collections;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>Counts the launch and fills the progress bar in about a second, then opens the home screen.</summary>
public class SplashScene : Component
{
    public int appStartedNumber;
    public Image? progressBar;
    public float myProgress;
    public string sceneToLoad = "";

    protected override void Start()
    {
        // Overwrites a value set beforehand, so a different target has to be chosen here.
        sceneToLoad = "HomeScene";
        progressBar = Services.Find("ProgressBar")?.GetComponent<Image>();
        var store = Services.Settings;
        appStartedNumber = store.HasKey(SettingsKeys.AppStartedNumber) ? store.GetInt(SettingsKeys.AppStartedNumber) + 1 : 1;
        store.SetInt(SettingsKeys.AppStartedNumber, appStartedNumber);
        StartSequence(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        while (myProgress < 0.4f) yield return Step();
        while (myProgress < 1.0f) yield return Step();
        SceneManager.LoadScene(sceneToLoad);
    }

    private IEnumerator Step()
    {
        // About twenty steps of 0.05, each followed by a 0.05 s wait, fill the bar.
        myProgress += 0.05f;
        if (progressBar is not null) progressBar.FillAmount = myProgress;
        yield return new WaitSeconds(0.05f);
    }
}
