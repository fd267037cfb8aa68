using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>Carries the number of the item that the open watch-a-video pop-up offers.</summary>
public class UnlockDialog : Component
{
    private static UnlockDialog? instance;
    public int itemNo;
    public string? functionName;

    /// <summary>
    /// An unlock pop-up is open and its offer not yet taken: each opening is answered once, so a
    /// second tap (on either button) while it closes neither spends nor asks for a video again.
    /// </summary>
    public bool OfferOpen { get; private set; }

    public static UnlockDialog? Instance
    {
        get
        {
            if (!Alive(instance)) instance = Engine.HasCurrent ? Engine.Current.FindObjectOfType<UnlockDialog>(includeInactive: true) : null;
            return instance;
        }
    }

    internal void Offer(int item)
    {
        functionName = "";
        itemNo = item;
        OfferOpen = true;
    }

    /// <summary>Takes the open offer for a video; false when it was already answered.</summary>
    public bool TakeOffer()
    {
        if (!OfferOpen) return false;
        OfferOpen = false;
        return true;
    }

    /// <summary>Pays the unlock price for the offered item; false (nothing spent) when the offer
    /// was already answered or the coins do not reach.</summary>
    public bool TryBuyWithCoins()
    {
        if (!OfferOpen || !CoinBank.CanAfford(CoinBank.UnlockPrice)) return false;
        if (!CoinBank.TrySpend(CoinBank.UnlockPrice)) return false;
        OfferOpen = false;
        Services.Log.Info($"Unlocked item {itemNo} with {CoinBank.UnlockPrice} coins; {CoinBank.Balance} left");
        return true;
    }

    internal static void ResetStatics() => instance = null;
}
