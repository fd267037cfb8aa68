using System.Globalization;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The child's coins: earned by the daily gift, spent on unlocking an item. The balance lives in
/// the settings store and is written at once on every change, so a coin earned or spent is never
/// lost to a crash. A stored balance that makes no sense is read as 0 or clamped, with a warning.
/// </summary>
public static class CoinBank
{
    /// <summary>One price for every locked item: a week of daily gifts (220 coins) unlocks four.</summary>
    public const int UnlockPrice = 50;
    /// <summary>More than any child could earn in decades of daily gifts; anything above is a damaged file.</summary>
    public const int MaxBalance = 99_999;

    private static int? _balance;

    /// <summary>The coins the child has now.</summary>
    public static int Balance => _balance ??= Read();

    /// <summary>Coins missing for the unlock price; 0 when the child has enough.</summary>
    public static int MissingForUnlock => Math.Max(0, UnlockPrice - Balance);

    public static bool CanAfford(int price) => price >= 0 && Balance >= price;

    /// <summary>Adds earned coins (never past <see cref="MaxBalance"/>) and stores the balance.</summary>
    public static void Add(int amount)
    {
        if (amount <= 0) return;
        Store((int)Math.Min(MaxBalance, (long)Balance + amount));
    }

    /// <summary>Takes the price if the balance covers it and stores the new balance; false when it is too small.</summary>
    public static bool TrySpend(int price)
    {
        if (!CanAfford(price)) return false;
        Store(Balance - price);
        return true;
    }

    private static void Store(int balance)
    {
        _balance = balance;
        var settings = Services.Settings;
        settings.SetInt(SettingsKeys.Coins, balance);
        settings.Save();
    }

    private static int Read()
    {
        var settings = Services.Settings;
        if (!settings.HasKey(SettingsKeys.Coins)) return 0;
        // A value of the wrong type reads as the default with the store's own warning.
        int stored = settings.GetInt(SettingsKeys.Coins, 0);
        if (stored < 0)
        {
            Services.Log.Warning($"The stored coin balance {stored.ToString(CultureInfo.InvariantCulture)} is negative; starting from 0 coins");
            return 0;
        }
        if (stored > MaxBalance)
        {
            Services.Log.Warning($"The stored coin balance {stored.ToString(CultureInfo.InvariantCulture)} is beyond any real one; keeping {MaxBalance.ToString(CultureInfo.InvariantCulture)}");
            return MaxBalance;
        }
        return stored;
    }

    internal static void ResetStatics() => _balance = null;
}
