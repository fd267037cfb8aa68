using System.Collections;
using System.Globalization;
using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The home screen's daily reward: due on the first launch and whenever the game was last left
/// on an earlier day. Consecutive days walk a six-day cycle (10 to 60); a longer break starts it
/// again. Collecting adds the amount to the child's coins, counts it up on the counter and
/// closes the pop-up.
/// </summary>
public class DailyRewards : Component
{
    public static List<int> DailyRewardAmount = new() { 10, 20, 30, 40, 50, 60 };
    public static int LevelReward;

    public bool rewardCompleted;
    public TextLabel? moneyText;
    public DateTime quitTime = DateTime.MinValue;
    public string? lastPlayDate;
    public string? timeQuitString;
    public bool bCollected;

    private AnimationController? _anim;

    private static SettingsStore Store => Services.Settings;
    private static LocalClock Clock => Services.Engine.Clock;

    protected override void Awake()
    {
        _anim = GetComponent<AnimationController>();
        LeavingTime.EnsureKeeper();
    }

    /// <summary>Whether a reward is due today; sets <see cref="LevelReward"/> to the day to show.</summary>
    public bool TestDailyRewards()
    {
        var today = Clock.Today;
        if (Store.HasKey(SettingsKeys.LevelReward))
        {
            LevelReward = Store.GetInt(SettingsKeys.LevelReward);
            if (LevelReward is < 0 or > 6)
            {
                Services.Log.Warning($"The stored reward day {LevelReward} is outside the cycle of six; counting from the start");
                LevelReward = 0;
            }
        }
        else
        {
            LevelReward = 0;
            Store.SetInt(SettingsKeys.LevelReward, 0);
        }

        bool readable = false;
        if (Store.HasKey(SettingsKeys.VremeIzlaska))
        {
            lastPlayDate = Store.GetString(SettingsKeys.VremeIzlaska);
            if (LocalClock.TryParseText(lastPlayDate, out var left))
            {
                quitTime = left.Date;
                readable = true;
            }
            else Services.Log.Warning($"The stored leaving time \"{lastPlayDate}\" cannot be read; this launch counts as the first");
        }
        if (!readable)
        {
            timeQuitString = LocalClock.ToText(Clock.Now);
            Store.SetString(SettingsKeys.VremeIzlaska, timeQuitString);
        }

        // Compared with the day before today, so that no stored date, however far off, overflows.
        var yesterday = today > DateTime.MinValue ? today.AddDays(-1) : DateTime.MinValue;
        if (quitTime == yesterday && today > DateTime.MinValue)
        {
            LevelReward++;
            if (LevelReward == 7) LevelReward = 1;
            return true;
        }
        if (quitTime < yesterday)
        {
            LevelReward = 1;
            return true;
        }
        if (quitTime != today)
        {
            LevelReward = 0;
            Store.SetInt(SettingsKeys.LevelReward, 0);
            timeQuitString = LocalClock.ToText(Clock.Now);
            Store.SetString(SettingsKeys.VremeIzlaska, timeQuitString);
            return false;
        }
        return false;
    }

    /// <summary>Opens the pop-up for the current day: the days reached light up, today's glows.</summary>
    public void ShowDailyReward()
    {
        int n = LevelReward;
        SceneObject.LocalPosition = new Vector3(0, 1970, SceneObject.LocalPosition.Z);
        _anim?.SetBool("IsOpen", true);
        MenuManager.bPopUpVisible = true;
        MenuManager.activeMenu = SceneObject.Name;
        EscapeButtonManager.EscapeButonFunctionStack.Push("CloseDailyReward");
        for (int i = 1; i <= n; i++)
            Services.Find(DayName(i))?.GetComponent<AnimationController>()?.SetTrigger("EnableImage");
        for (int i = 1; i <= 6; i++)
        {
            var label = Services.Find(DayName(i) + "/NumberText")?.GetComponent<TextLabel>();
            if (label is not null) label.Text = DailyRewardAmount[i - 1].ToString(CultureInfo.InvariantCulture);
        }
        if (n >= 1) Services.Find(DayName(n))?.Find("Today")?.SetActive(true);
        // The gift's counter counts up from the coins the child already has.
        if (moneyText is not null) moneyText.Text = CoinBank.Balance.ToString(CultureInfo.InvariantCulture);
        SoundManager.Instance?.Play_PopUpShow(0.05f);
    }

    private static string DayName(int day) => "Day" + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>The collect button, and the back key while the pop-up is open: once per showing.</summary>
    public void Collect()
    {
        if (bCollected) return;
        bCollected = true;
        SoundManager.Instance?.Play_ButtonClick();
        Store.SetString(SettingsKeys.VremeIzlaska, LocalClock.ToText(Clock.Now));
        Store.SetInt(SettingsKeys.LevelReward, LevelReward);
        Store.Save();
        TakeReward();
    }

    public void TakeReward()
    {
        if (rewardCompleted) return;
        int amount = LevelReward >= 1 && LevelReward <= DailyRewardAmount.Count ? DailyRewardAmount[LevelReward - 1] : 0;
        // The coins are the child's from now on, whatever happens to the count-up.
        CoinBank.Add(amount);
        StartSequence("moneyCounter", amount);
        var sm = SoundManager.Instance;
        sm?.Play_Sound(sm.Coins);
        rewardCompleted = true;
    }

    /// <summary>Counts the label up by the amount in ten steps, then closes the pop-up.</summary>
    public IEnumerator moneyCounter(int kolicina)
    {
        int current = 0;
        if (moneyText is not null) int.TryParse(moneyText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out current);
        int total = current + kolicina;
        int step = kolicina / 10;
        if (step == 0) step = Math.Sign(kolicina); // an amount below ten still arrives
        while (current != total)
        {
            // Never past the total, so an amount that is no multiple of ten still ends.
            current = step > 0 ? Math.Min(current + step, total) : Math.Max(current + step, total);
            if (moneyText is not null) moneyText.Text = current.ToString(CultureInfo.InvariantCulture);
            yield return new WaitSeconds(0.07f);
        }
        yield return new WaitSeconds(0.2f);
        _anim?.SetBool("IsOpen", false);
        var stack = EscapeButtonManager.EscapeButonFunctionStack;
        if (stack.Count > 0 && stack.Peek() == "CloseDailyReward") stack.Pop();
        MenuManager.bPopUpVisible = false;
        MenuManager.activeMenu = "";
        SoundManager.Instance?.Play_PopUpHide(0.1f);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StoreLeavingTime();
    }

    protected override void OnApplicationQuit() => StoreLeavingTime();

    private void StoreLeavingTime() => timeQuitString = LeavingTime.Store();

    internal static void ResetStatics()
    {
        DailyRewardAmount = new() { 10, 20, 30, 40, 50, 60 };
        LevelReward = 0;
    }
}

/// <summary>
/// The leaving time ("VremeIzlaska") is written whenever the game goes to the background or
/// quits, in any scene: the reward pop-up lives only on the home screen, and a game left from
/// the workshop was still played that day.
/// </summary>
public sealed class LeavingTime : Component
{
    /// <summary>Writes the current local time as the leaving time and saves; returns the text.</summary>
    public static string Store()
    {
        var text = LocalClock.ToText(Services.Engine.Clock.Now);
        Services.Settings.SetString(SettingsKeys.VremeIzlaska, text);
        Services.Settings.Save();
        return text;
    }

    /// <summary>Makes sure one keeper lives for the rest of the run.</summary>
    internal static void EnsureKeeper()
    {
        if (Services.Engine.FindObjectOfType<LeavingTime>(includeInactive: true) is not null) return;
        var scene = Services.Engine.ActiveScene;
        if (scene is null) return;
        var keeper = scene.CreateObject("LeavingTime");
        keeper.AddComponent<LeavingTime>();
        keeper.KeepAcrossLoads();
    }

    // While the reward pop-up exists it writes the time itself (and remembers the text).
    private static bool RewardPopUpWrites => Services.Engine.FindObjectOfType<DailyRewards>(includeInactive: true) is not null;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !RewardPopUpWrites) Store();
    }

    protected override void OnApplicationQuit()
    {
        if (!RewardPopUpWrites) Store();
    }
}
