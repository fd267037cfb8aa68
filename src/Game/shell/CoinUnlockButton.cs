using System.Globalization;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The unlock pop-up's coin button: bright with the price while the child has enough coins;
/// greyed and untappable otherwise, with the coins still missing shown beside it.
/// </summary>
public sealed class CoinUnlockButton : Component
{
    public SceneObject? Missing;
    public TextLabel? MissingText;
    public TextLabel? Price;
    private int _shownBalance = -1;

    /// <summary>Whether the button takes a tap now.</summary>
    public bool Affordable => CoinBank.CanAfford(CoinBank.UnlockPrice);

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (CoinBank.Balance != _shownBalance) Refresh();
    }

    public void Refresh()
    {
        _shownBalance = CoinBank.Balance;
        bool enough = Affordable;
        if (GetComponent<Button>() is { } button) button.Interactable = enough;
        if (GetComponent<AlphaGroup>() is { } group)
        {
            group.Alpha = enough ? 1f : 0.45f;
            group.Interactable = enough;
        }
        if (Missing is not null) Missing.SetActive(!enough);
        if (MissingText is not null && !enough)
            MissingText.Text = CoinBank.MissingForUnlock.ToString(CultureInfo.InvariantCulture) + " more coins";
    }
}
