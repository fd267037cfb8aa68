using System.Collections;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The transition curtain: it closes, the game passes through "TransitionScene" to the target,
/// and the target scene opens it again. One curtain lives for the whole run.
/// </summary>
public class LevelTransition : Component
{
    public AnimationController? anim;
    public static LevelTransition? Instance;
    public static string nextLevelName = "";
    public bool bLoadScene;

    protected override void Awake()
    {
        if (Alive(Instance) && Instance != this)
        {
            // The pass-through scene's copy only forwards to the pending target.
            if (nextLevelName != "" && SceneManager.ActiveSceneName == "TransitionScene")
            {
                SceneManager.LoadScene(nextLevelName);
                return;
            }
            SceneObject.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this) return; // a copy never lives on as a second curtain
        anim = GetComponent<AnimationController>();
        SceneObject.KeepAcrossLoads();
    }

    private AnimationController? Anim => anim ??= GetComponent<AnimationController>();

    /// <summary>Told the target as the curtain starts to close (the game makes that screen's art meanwhile).</summary>
    public static Action<string>? Leaving;

    public void HideSceneAndLoadNext(string levelName)
    {
        if (bLoadScene) return;
        bLoadScene = true;
        nextLevelName = levelName;
        Leaving?.Invoke(levelName);
        StopAllSequences();
        BlockClicks.Instance?.SetBlockAll(true);
        StartSequence("LoadScene", levelName);
        Anim?.SetBool("bClose", true);
    }

    public void ShowScene()
    {
        Anim?.SetBool("bClose", false);
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
    }

    public void HideAndShowSceneWithoutLoading()
    {
        StopAllSequences();
        BlockClicks.Instance?.SetBlockAll(true);
        Anim?.SetBool("bClose", true);
        StartSequence("WaitHideAndShowScene");
    }

    public IEnumerator LoadScene(string levelName)
    {
        yield return new WaitSeconds(1.2f);
        bLoadScene = false;
        HomeScene.Instance = null;
        SceneManager.LoadScene("TransitionScene");
    }

    public IEnumerator WaitHideAndShowScene()
    {
        yield return new WaitSeconds(2f);
        Anim?.SetBool("bClose", false);
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
    }

    public void AnimEventHideSceneAnimStarted() { }
    public void AnimEventShowSceneAnimFinished() { }

    internal static void ResetStatics()
    {
        Instance = null;
        nextLevelName = "";
    }
}
