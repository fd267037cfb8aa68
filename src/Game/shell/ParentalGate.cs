using System.Globalization;
using System.Numerics;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Before any address leaves the game a grown-up must answer a small sum: two digits typed on a
/// keypad, so a young child cannot get through by chance (one in ninety). Cancel closes it.
/// It lies above everything, the curtain included.
/// </summary>
public sealed class ParentalGate : IAddressGate
{
    public const int SortOrder = 1100;

    public void Ask(Uri address, Action<bool> answer)
    {
        var existing = Services.FindObjectOfType<GateScreen>();
        existing?.Cancel();
        var scene = Services.Engine.ActiveScene;
        if (scene is null) { answer(false); return; }
        var root = Ui.Canvas(scene, "ParentalGate", SortOrder);
        var screen = root.AddComponent<GateScreen>();
        screen.Build(answer);
    }
}

/// <summary>The gate's panel: the question, the typed answer, a keypad and cancel.</summary>
public sealed class GateScreen : Component
{
    private static readonly TextStyle QuestionStyle = new(64, Color.FromHex("#3E3A78"), Color.Clear, 0, Shadow: false);
    private static readonly TextStyle AnswerStyle = new(88, Color.White, Color.FromHex("#5B57B0"), 8);
    private static readonly TextStyle KeyStyle = new(72, Color.White, Color.FromHex("#5B57B0"), 8);

    private Action<bool>? _answer;
    private TextLabel? _question, _typed;
    private int _expected;
    private string _entry = "";
    private bool _done;

    public int Expected => _expected;

    internal void Build(Action<bool> answer)
    {
        _answer = answer;
        var root = SceneObject;
        Ui.Fill(root, "Dim", Color.FromHex("#2B2450").WithAlpha(0.8f), hits: true);
        var panel = Ui.Image(root, "Panel", "gate/panel", new Vector2(0, 60), hits: true).SceneObject;
        panel.AddComponent<PopIn>().Duration = 0.35f;
        Ui.Text(panel, "Title", "For grown-ups", new TextStyle(58, Color.White, Color.FromHex("#5B57B0"), 8), new Vector2(0, 360), new Vector2(760, 110));
        _question = Ui.Text(panel, "Question", "", QuestionStyle, new Vector2(0, 250), new Vector2(780, 100));
        _typed = Ui.Text(panel, "Answer", "", AnswerStyle, new Vector2(0, 150), new Vector2(400, 100));
        for (int d = 0; d <= 9; d++)
        {
            int digit = d;
            int slot = d == 0 ? 10 : d - 1; // 1..9 in rows, 0 centred below
            float x = d == 0 ? 0 : (slot % 3 - 1) * 220f;
            float y = 30 - (d == 0 ? 3 : slot / 3) * 122f;
            var key = Ui.Button(panel, "Key" + d, "gate/key", new Vector2(x, y), () => Type(digit), size: new Vector2(190, 120));
            Ui.Text(key.SceneObject, "Digit", d.ToString(CultureInfo.InvariantCulture), KeyStyle, Vector2.Zero, new Vector2(180, 110));
        }
        Ui.Button(root, "ButtonCancel", "ui/button_round_pink", new Vector2(390, 560), Cancel, icon: "icon/close");
        NewQuestion();
    }

    private void NewQuestion()
    {
        int a, b;
        do
        {
            a = Services.Range(3, 10);
            b = Services.Range(3, 10);
        } while (a * b < 10);
        _expected = a * b;
        _entry = "";
        if (_question is not null) _question.Text = $"What is {a} × {b}?";
        if (_typed is not null) _typed.Text = "_ _";
    }

    protected override void Update()
    {
        if (Services.Input.KeyDown(InputSystem.BackKey)) Cancel();
    }

    public void Type(int digit)
    {
        if (_done) return;
        SoundManager.Instance?.Play_ButtonClick();
        _entry += digit.ToString(CultureInfo.InvariantCulture);
        if (_typed is not null) _typed.Text = _entry.Length == 1 ? _entry + " _" : _entry;
        if (_entry.Length < 2) return;
        if (int.Parse(_entry, CultureInfo.InvariantCulture) == _expected) Finish(true);
        else NewQuestion(); // a wrong guess gets a fresh sum, never a hint
    }

    public void Cancel()
    {
        SoundManager.Instance?.Play_ButtonClick();
        Finish(false);
    }

    private void Finish(bool ok)
    {
        if (_done) return;
        _done = true;
        SceneObject.Destroy();
        _answer?.Invoke(ok);
    }
}
