using System.Globalization;
using System.Numerics;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// The coin counter of the home screen and the workshop's corner. It shows the child's balance;
/// when coins come in it counts up in ten steps, a coin flying in from above with each step and
/// the number giving a bump. Coins spent leave at once. While the daily gift's own counter is
/// counting, this one waits, so the gift's coins arrive here after the gift flies away.
/// </summary>
public sealed class CoinCounter : Component
{
    public const int PoolSize = 6;
    private const float StepSeconds = 0.07f, FlightSeconds = 0.3f;
    private static readonly TextStyle NumberStyle = new(72, Color.White, Color.FromHex("#4A2A6E"), 8);

    public TextLabel? Label;
    public SceneObject? Coin;
    /// <summary>Where flying coins start, in the counter's own units.</summary>
    public Vector2 FlyFrom = new(0, 420);
    public readonly Image?[] Pool = new Image?[PoolSize];
    private readonly float[] _age = new float[PoolSize];
    private int _next;
    private int _shown = -1, _stepSize;
    private float _wait;

    /// <summary>The number on the counter now (it trails the balance while counting up).</summary>
    public int Shown => _shown;

    /// <summary>A counter plate with its coin and number, named "CoinCounter".</summary>
    public static CoinCounter Build(SceneObject parent, Vector2 at, float scale = 1f)
    {
        var plate = Ui.Image(parent, "CoinCounter", "home/reward_counter", at).SceneObject;
        plate.LocalScale = new Vector3(scale, scale, 1f);
        var coin = Ui.Image(plate, "Coin", "icon/coin", new Vector2(-150, 4), new Vector2(120, 120)).SceneObject;
        coin.AddComponent<ScaleSpring>();
        var label = Ui.Text(plate, "Number", "0", NumberStyle, new Vector2(40, 2), new Vector2(260, 90));
        label.SceneObject.AddComponent<ScaleSpring>();
        var counter = plate.AddComponent<CoinCounter>();
        counter.Label = label;
        counter.Coin = coin;
        for (int i = 0; i < PoolSize; i++)
        {
            var flying = Ui.Image(plate, "Flying" + i.ToString(CultureInfo.InvariantCulture), "icon/coin", Vector2.Zero, new Vector2(90, 90));
            flying.Enabled = false;
            counter.Pool[i] = flying;
        }
        return counter;
    }

    protected override void Start()
    {
        for (int i = 0; i < PoolSize; i++) _age[i] = -1f;
        Show(CoinBank.Balance);
    }

    protected override void Update()
    {
        int balance = CoinBank.Balance;
        if (balance < _shown) Show(balance);
        else if (balance > _shown && !GiftCounting)
        {
            _wait -= Time.DeltaTime;
            if (_wait <= 0f)
            {
                if (_stepSize <= 0) _stepSize = Math.Max(1, (balance - _shown) / 10);
                Show(Math.Min(balance, _shown + _stepSize));
                _wait = StepSeconds;
                Launch();
                if (_shown == balance) _stepSize = 0;
            }
        }
        for (int i = 0; i < PoolSize; i++)
            if (_age[i] >= 0f) Fly(i);
    }

    private static bool GiftCounting => MenuManager.activeMenu == "DailyReward";

    private void Show(int value)
    {
        if (value == _shown) return;
        _shown = value;
        if (Label is null) return;
        Label.Text = value.ToString(CultureInfo.InvariantCulture);
        Label.SceneObject.LocalScale = new Vector3(1.22f, 1.22f, 1f); // its spring eases it back
    }

    private void Launch()
    {
        var coin = Pool[_next];
        if (coin is null) return;
        _age[_next] = 0f;
        coin.Enabled = true;
        coin.SceneObject.LocalPosition = new Vector3(FlyFrom, 0);
        _next = (_next + 1) % PoolSize;
    }

    private void Fly(int i)
    {
        var coin = Pool[i]!;
        _age[i] += Time.DeltaTime;
        float k = Math.Min(1f, _age[i] / FlightSeconds);
        var to = Coin?.LocalPosition ?? Vector3.Zero;
        var from = new Vector3(FlyFrom, 0);
        var mid = (from + to) * 0.5f + new Vector3(140f, 0, 0);
        float u = 1f - k;
        coin.SceneObject.LocalPosition = u * u * from + 2f * u * k * mid + k * k * to;
        float s = 0.7f + 0.4f * MathF.Sin(k * MathF.PI);
        coin.SceneObject.LocalScale = new Vector3(s, s, 1f);
        if (k < 1f) return;
        _age[i] = -1f;
        coin.Enabled = false;
        if (Coin is not null) Coin.LocalScale = new Vector3(1.25f, 1.25f, 1f);
    }
}
