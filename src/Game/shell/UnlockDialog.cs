using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>Carries the number of the item that the open watch-a-video pop-up offers.</summary>
public class UnlockDialog : Component
{
    private static UnlockDialog? instance;
    public int itemNo;
    public string? functionName;

    public static UnlockDialog? Instance
    {
        get
        {
            if (!Alive(instance)) instance = Engine.HasCurrent ? Engine.Current.FindObjectOfType<UnlockDialog>(includeInactive: true) : null;
            return instance;
        }
    }

    internal static void ResetStatics() => instance = null;
}
