/*
 * Runs one pop-up's animation triggers in pairs with the scene's input blocker. OpenMenu and
 * CloseMenu block input and start an animation; MenuOpened and MenuClosed must follow when it
 * ends, or input stays blocked.
 */
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// One pop-up: plays its open and close animations and holds the scene's input blocker while
/// they run; it deactivates itself when the close animation ends.
/// </summary>
public class Menu : Component
{
    public AnimationController? _animtor;
    public AlphaGroup? BlockAll;

    protected override void Awake()
    {
        _animtor = GetComponent<AnimationController>();
        SceneObject.StretchToParent = true;
    }

    protected override void Start() => BlockAll = Services.Find("Canvas/BlockAll")?.GetComponent<AlphaGroup>();

    private void RefindBlocker()
    {
        // The blocker belongs to the scene, so a missing or destroyed one is looked up again
        // before use.
        if (!Alive(BlockAll)) BlockAll = Services.Find("BlockAll")?.GetComponent<AlphaGroup>();
    }

    public void OpenMenu()
    {
        RefindBlocker();
        _animtor?.SetTrigger("tOpen");
        // Clears a leftover close request, which could otherwise shut the pop-up again.
        _animtor?.ResetTrigger("tClose");
        if (BlockAll is not null) BlockAll.BlocksRaycasts = true;
    }

    public void MenuOpened()
    {
        RefindBlocker();
        if (BlockAll is not null) BlockAll.BlocksRaycasts = false;
    }

    public void CloseMenu()
    {
        RefindBlocker();
        _animtor?.SetTrigger("tClose");
        _animtor?.ResetTrigger("tOpen");
        if (BlockAll is not null) BlockAll.BlocksRaycasts = true;
    }

    public void MenuClosed()
    {
        RefindBlocker();
        if (BlockAll is not null) BlockAll.BlocksRaycasts = false;
        // Hiding waits until here so that the close animation can be seen.
        SceneObject.SetActive(false);
    }

    public void ResetObject() => SceneObject.SetActive(false);

    /// <summary>
    /// An unknown name or an already inactive object is ignored.
    /// </summary>
    public void DisableObject(string gameObjectName)
    {
        var o = Services.Find(gameObjectName);
        if (o is not null && o.ActiveSelf) o.SetActive(false);
    }
}
