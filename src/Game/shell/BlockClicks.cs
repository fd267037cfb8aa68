using System.Collections;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Swallows all pointer input while a button's work runs: block now, release a fixed time later.
/// Drives the current scene's "BlockAll" and finds it again after a scene change.
/// </summary>
public class BlockClicks : Component
{
    public static BlockClicks? Instance;
    public AlphaGroup? BlockAll;

    /// <summary>Whether the current scene's input blocker swallows taps now (a host watching the game, a probe).</summary>
    public static bool InputBlocked(Engine engine) => engine.FindObject("Canvas/BlockAll")?.GetComponent<AlphaGroup>()?.BlocksRaycasts ?? false;

    protected override void Awake()
    {
        Instance = this;
        BlockAll = FindBlocker();
    }

    public void SetBlockAll(bool blockRays)
    {
        if (!Alive(BlockAll)) BlockAll = FindBlocker();
        if (BlockAll is not null) BlockAll.BlocksRaycasts = blockRays;
    }

    public void SetBlockAllDelay(float time, bool blockRays)
    {
        StopAllSequences();
        StartSequence(_SetBlockAll(time, blockRays));
    }

    private IEnumerator _SetBlockAll(float time, bool blockRays)
    {
        if (!Alive(BlockAll)) BlockAll = FindBlocker();
        yield return new WaitSeconds(time);
        if (BlockAll is not null) BlockAll.BlocksRaycasts = blockRays;
    }

    private static AlphaGroup? FindBlocker() => Services.Find("BlockAll")?.GetComponent<AlphaGroup>();
}
