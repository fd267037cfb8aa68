using System.Globalization;
using System.Numerics;
using CottonCandy.Game.Scenes;
using CottonCandy.Platform;

namespace CottonCandy.Game;

/// <summary>
/// Before any address leaves the game a grown-up must answer a multiplication: a three-digit
/// product typed on a keypad or the keyboard. A few wrong answers in a row lock the keypad for a wait that doubles each
/// time, so mashing the keys is hopeless while a grown-up still gets through in one go. After the
/// answer, the same panel tells the grown-up what happens: the browser opening, or the address to
/// type in by hand when no browser could be started. It lies above everything, the curtain included.
/// </summary>
public sealed class ParentalGate : IAddressGate
{
    public const int SortOrder = 1100;

    private static GateLockout? _lockout;

    /// <summary>
    /// Wrong answers in a row and the lockout, across every showing of the gate and across
    /// launches: a child closing and reopening the gate, or quitting and starting the game
    /// again, does not start afresh. Read from the settings the first time it is needed.
    /// </summary>
    public static GateLockout Lockout => _lockout ??= RestoreLockout();

    internal static void ResetStatics() => _lockout = null;

    // Within a run the gate counts on the monotonic clock; only the settings see the wall clock.
    internal static double MonotonicNow => Services.Engine.Time.RealTimeSinceStart;

    private static GateLockout RestoreLockout()
    {
        var settings = Services.Settings;
        var lockout = new GateLockout();
        if (settings.HasKey(SettingsKeys.GateLockout))
        {
            var text = settings.GetString(SettingsKeys.GateLockout);
            if (GateLockout.TryParse(text, Services.Engine.Clock.Now, MonotonicNow, out var restored)) lockout = restored;
            else Services.Log.Warning($"The stored gate lockout \"{text}\" cannot be read; the gate starts afresh");
        }
        lockout.Changed = StoreLockout;
        return lockout;
    }

    private static void StoreLockout(GateLockout lockout)
    {
        var settings = Services.Settings;
        settings.SetString(SettingsKeys.GateLockout, lockout.ToText(Services.Engine.Clock.Now, MonotonicNow));
        settings.Save();
    }

    public void Ask(Uri address, Action<bool> answer)
    {
        var existing = Services.FindObjectOfType<GateScreen>();
        existing?.Cancel();
        var screen = Open();
        if (screen is null) { answer(false); return; }
        screen.BuildKeypad(answer);
    }

    public void Opening(Uri address, Task<bool> opened)
    {
        var screen = Services.FindObjectOfType<GateScreen>() ?? Open();
        screen?.ShowOpening(address, opened);
    }

    private static GateScreen? Open()
    {
        var scene = Services.Engine.ActiveScene;
        if (scene is null) return null;
        var root = Ui.Canvas(scene, "ParentalGate", SortOrder);
        return root.AddComponent<GateScreen>();
    }

    /// <summary>A product of a two-digit and a one-digit number with a three-digit result: easy on
    /// paper for a grown-up, out of reach for the children who play.</summary>
    public static (int A, int B) NewSum(Random random) => NewSum(random, null);

    /// <summary>A new product whose factors both differ from the last question's, so no question
    /// repeats back to back and a wrong guess learns nothing about the next one.</summary>
    public static (int A, int B) NewSum(Random random, (int A, int B)? last)
    {
        int a, b;
        do
        {
            a = random.Next(12, 20);
            b = random.Next(6, 10);
        } while (a * b < 100 || (last is { } l && (a == l.A || b == l.B)));
        return (a, b);
    }
}

/// <summary>
/// How many wrong answers the gate takes before it locks, and for how long: the first lockout
/// lasts <see cref="FirstLockoutSeconds"/>, each further one twice as long up to
/// <see cref="LongestLockoutSeconds"/>. A right answer forgives everything.
/// </summary>
public sealed class GateLockout
{
    public const int TriesBeforeLockout = 3;
    public const double FirstLockoutSeconds = 30;
    public const double LongestLockoutSeconds = 600;

    private double _lockedUntil = double.NegativeInfinity;
    private double _length;

    public int WrongInARow { get; private set; }
    public int Lockouts { get; private set; }
    /// <summary>Told after every change, to keep it with the settings.</summary>
    public Action<GateLockout>? Changed { get; set; }

    public bool IsLocked(double now) => now < _lockedUntil;
    public double SecondsLeft(double now) => Math.Max(0, _lockedUntil - now);

    /// <summary>Counts a wrong answer; returns whether it started a lockout.</summary>
    public bool Wrong(double now)
    {
        if (IsLocked(now)) return false;
        if (++WrongInARow < TriesBeforeLockout)
        {
            Changed?.Invoke(this);
            return false;
        }
        WrongInARow = 0;
        Lockouts++;
        _length = Math.Min(LongestLockoutSeconds, FirstLockoutSeconds * Math.Pow(2, Lockouts - 1));
        _lockedUntil = now + _length;
        Changed?.Invoke(this);
        return true;
    }

    public void Right()
    {
        WrongInARow = 0;
        Lockouts = 0;
        _lockedUntil = double.NegativeInfinity;
        _length = 0;
        Changed?.Invoke(this);
    }

    /// <summary>
    /// The stored form: wrong answers in a row, lockouts so far, the lockout's end on the wall
    /// clock (UTC) and its full length in seconds.
    /// </summary>
    public string ToText(DateTime wallNow, double now)
    {
        var inv = CultureInfo.InvariantCulture;
        var end = wallNow.ToUniversalTime().AddSeconds(SecondsLeft(now));
        return string.Join(";", WrongInARow.ToString(inv), Lockouts.ToString(inv), end.ToString("o", inv), _length.ToString("R", inv));
    }

    /// <summary>
    /// Reads the stored form at a relaunch. What is left of a lockout is its stored end minus
    /// the wall clock now, never more than its full length: a clock set back (which would
    /// stretch it without end) gives the whole length again, never less.
    /// </summary>
    public static bool TryParse(string text, DateTime wallNow, double now, out GateLockout lockout)
    {
        lockout = new GateLockout();
        var inv = CultureInfo.InvariantCulture;
        var parts = (text ?? "").Split(';');
        if (parts.Length != 4
            || !int.TryParse(parts[0], NumberStyles.Integer, inv, out int wrong) || wrong < 0 || wrong >= TriesBeforeLockout
            || !int.TryParse(parts[1], NumberStyles.Integer, inv, out int lockouts) || lockouts < 0 || lockouts > 64
            || !DateTime.TryParse(parts[2], inv, DateTimeStyles.RoundtripKind, out var end)
            || !double.TryParse(parts[3], NumberStyles.Float, inv, out double length) || !double.IsFinite(length) || length < 0 || length > LongestLockoutSeconds)
            return false;
        double left = (end.ToUniversalTime() - wallNow.ToUniversalTime()).TotalSeconds;
        if (!double.IsFinite(left)) left = length;
        left = Math.Clamp(left, 0, length);
        lockout.WrongInARow = wrong;
        lockout.Lockouts = lockouts;
        lockout._length = length;
        lockout._lockedUntil = left > 0 ? now + left : double.NegativeInfinity;
        return true;
    }
}

/// <summary>The gate's panel: the question, the typed answer, a keypad and cancel; then the note on the address.</summary>
public sealed class GateScreen : Component
{
    public const int Digits = 3;
    /// <summary>How long the "opening" note stays when the browser did start.</summary>
    public const float OpenedNoteSeconds = 6f;

    private static readonly Color Ink = Color.FromHex("#3E3A78");
    private static readonly TextStyle QuestionStyle = new(64, Ink, Color.Clear, 0, Shadow: false);
    private static readonly TextStyle AnswerStyle = new(88, Color.White, Color.FromHex("#5B57B0"), 8);
    private static readonly TextStyle KeyStyle = new(72, Color.White, Color.FromHex("#5B57B0"), 8);
    private static readonly TextStyle TitleStyle = new(58, Color.White, Color.FromHex("#5B57B0"), 8);
    private static readonly TextStyle NoteStyle = new(50, Ink, Color.Clear, 0, Shadow: false);
    private static readonly TextStyle AddressStyle = new(34, Color.FromHex("#2F6B8F"), Color.Clear, 0, Shadow: false);
    private static readonly TextStyle WaitStyle = new(60, Color.FromHex("#C2487F"), Color.Clear, 0, Shadow: false);
    private static readonly TextStyle WrongStyle = new(88, Color.White, Color.FromHex("#C2487F"), 8);

    private Action<bool>? _answer;
    private SceneObject? _panel, _keypad, _note, _cancel;
    private AlphaGroup? _keys;
    private TextLabel? _title, _question, _typed, _noteText, _address;
    private int _expected;
    private (int A, int B)? _asked;
    private float _pauseLeft;
    private SceneObject? _keysObject;
    private string _entry = "";
    private bool _done, _locked;
    private int _shownSeconds = -1;
    private Task<bool>? _opening;
    private double _closeAt = double.PositiveInfinity;

    public int Expected => _expected;
    /// <summary>The keypad is locked after too many wrong answers.</summary>
    public bool IsLocked => _locked;
    /// <summary>The note after the answer: null while the keypad shows.</summary>
    public string? Note => _note is { ActiveSelf: true } ? _noteText?.Text : null;

    // Real time: a lockout must not stretch or shrink with the game's time scale.
    private static double Now => Services.Engine.Time.RealTimeSinceStart;

    private void BuildPanel()
    {
        if (_panel is not null) return;
        var root = SceneObject;
        Ui.Fill(root, "Dim", Color.FromHex("#2B2450").WithAlpha(0.8f), hits: true);
        _panel = Ui.Image(root, "Panel", "gate/panel", new Vector2(0, 60), hits: true).SceneObject;
        _panel.AddComponent<PopIn>().Duration = 0.35f;
        _title = Ui.Text(_panel, "Title", "For grown-ups", TitleStyle, new Vector2(0, 403), new Vector2(760, 110));
        _cancel = Ui.Button(root, "ButtonCancel", "ui/button_round_pink", new Vector2(390, 610), Cancel, icon: "icon/close").SceneObject;
    }

    internal void BuildKeypad(Action<bool> answer)
    {
        _answer = answer;
        BuildPanel();
        var panel = _panel!;
        _keypad = panel.AddChild("Keypad");
        _question = Ui.Text(_keypad, "Question", "", QuestionStyle, new Vector2(0, 240), new Vector2(720, 100));
        _typed = Ui.Text(_keypad, "Answer", "", AnswerStyle, new Vector2(0, 150), new Vector2(500, 100));
        var keys = _keypad.AddChild("Keys");
        _keysObject = keys;
        _keys = keys.AddComponent<AlphaGroup>();
        for (int d = 0; d <= 9; d++)
        {
            int digit = d;
            int slot = d == 0 ? 10 : d - 1; // 1..9 in rows, 0 centred below
            float x = d == 0 ? 0 : (slot % 3 - 1) * 220f;
            float y = 20 - (d == 0 ? 3 : slot / 3) * 122f;
            var key = Ui.Button(keys, "Key" + d, "gate/key", new Vector2(x, y), () => Type(digit), size: new Vector2(190, 120));
            Ui.Text(key.SceneObject, "Digit", d.ToString(CultureInfo.InvariantCulture), KeyStyle, Vector2.Zero, new Vector2(180, 110));
        }
        var delete = Ui.Button(keys, "KeyDelete", "gate/key", new Vector2(220, 20 - 3 * 122f), Delete, size: new Vector2(190, 120));
        Ui.Image(delete.SceneObject, "Icon", "icon/backspace", new Vector2(0, 2), new Vector2(96, 96));
        NewQuestion();
        RefreshLock();
    }

    private void NewQuestion()
    {
        var (a, b) = ParentalGate.NewSum(Services.Random, _asked);
        _asked = (a, b);
        _expected = a * b;
        _entry = "";
        if (_question is not null) _question.Text = $"What is {a} × {b}?";
        ShowEntry();
    }

    /// <summary>The factors of the question on show.</summary>
    public (int A, int B)? Asked => _asked;
    /// <summary>A wrong answer is being shaken off; the next question comes after it.</summary>
    public bool Pausing => _pauseLeft > 0f;
    /// <summary>Digits typed so far.</summary>
    public string Entry => _entry;

    private void ShowEntry()
    {
        if (_typed is null) return;
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < Digits; i++)
        {
            if (i > 0) text.Append(' ');
            text.Append(i < _entry.Length ? _entry[i] : '_');
        }
        _typed.Text = text.ToString();
    }

    protected override void Update()
    {
        if (Services.Input.KeyDown(InputSystem.BackKey)) { Cancel(); return; }
        if (_keypad is not null && _note is null)
        {
            ReadKeyboard();
            Shake();
            RefreshLock();
        }
        if (_note is not null) WatchOpening();
    }

    /// <summary>A grown-up at a keyboard types the answer: digits, Backspace or Delete, Enter.</summary>
    private void ReadKeyboard()
    {
        var input = Services.Input;
        for (int d = 0; d <= 9; d++)
            if (input.KeyDown('0' + d)) Type(d);
        if (input.KeyDown(BackspaceKey) || input.KeyDown(DeleteKey)) Delete();
        if (input.KeyDown(EnterKey)) Enter();
    }

    private const int BackspaceKey = 8, EnterKey = 13, DeleteKey = 127;

    /// <summary>The keypad shakes off a wrong answer; when it has, the next question shows.</summary>
    private void Shake()
    {
        if (_pauseLeft <= 0f) return;
        _pauseLeft -= Time.UnscaledDeltaTime;
        float t = WrongPauseSeconds - _pauseLeft;
        float x = t < ShakeSeconds ? 26f * MathF.Sin(t * 55f) * (1f - t / ShakeSeconds) : 0f;
        if (_keysObject is not null) _keysObject.LocalPosition = new Vector3(x, 0, 0);
        if (_typed is not null) _typed.SceneObject.LocalPosition = new Vector3(x, 150, 0);
        if (_pauseLeft > 0f) return;
        _pauseLeft = 0f;
        if (_typed is not null) _typed.Style = AnswerStyle;
        if (!ParentalGate.Lockout.IsLocked(Now)) NewQuestion();
        else { _entry = ""; _locked = false; } // the lock shows now
    }

    /// <summary>Locks or frees the keypad and shows the wait, in whole seconds (a new text once a second).</summary>
    private void RefreshLock()
    {
        if (Pausing) return;
        var lockout = ParentalGate.Lockout;
        bool locked = lockout.IsLocked(Now);
        if (locked)
        {
            int seconds = (int)Math.Ceiling(lockout.SecondsLeft(Now));
            if (seconds != _shownSeconds && _typed is not null)
            {
                _shownSeconds = seconds;
                _typed.Style = WaitStyle;
                _typed.Text = seconds >= 60 ? $"Wait {seconds / 60}:{seconds % 60:00}" : $"Wait {seconds} s";
            }
        }
        if (locked == _locked) return;
        _locked = locked;
        if (_keys is not null)
        {
            _keys.Alpha = locked ? 0.35f : 1f;
            _keys.Interactable = !locked;
            _keys.BlocksRaycasts = !locked;
        }
        if (locked)
        {
            if (_question is not null) _question.Text = "Too many tries. Please wait.";
            return;
        }
        _shownSeconds = -1;
        if (_typed is not null) _typed.Style = AnswerStyle;
        NewQuestion();
    }

    private bool Listening => !_done && !_locked && _note is null && !Pausing && !ParentalGate.Lockout.IsLocked(Now);

    public void Type(int digit)
    {
        if (!Listening || _entry.Length >= Digits)
        {
            if (!Pausing) RefreshLock();
            return;
        }
        SoundManager.Instance?.Play_ButtonClick();
        _entry += digit.ToString(CultureInfo.InvariantCulture);
        ShowEntry();
        if (_entry.Length == Digits) Check();
    }

    /// <summary>The delete key: takes back the last digit typed.</summary>
    public void Delete()
    {
        if (!Listening || _entry.Length == 0) return;
        SoundManager.Instance?.Play_ButtonClick();
        _entry = _entry[..^1];
        ShowEntry();
    }

    /// <summary>Enter: an answer shorter than three digits is checked as it stands.</summary>
    public void Enter()
    {
        if (!Listening || _entry.Length == 0) return;
        Check();
    }

    private void Check()
    {
        if (int.Parse(_entry, CultureInfo.InvariantCulture) == _expected)
        {
            ParentalGate.Lockout.Right();
            Answer(true);
            return;
        }
        // A wrong guess shakes the keypad; a fresh question, never a hint, follows a moment
        // later, and too many in a row lock the keypad.
        ParentalGate.Lockout.Wrong(Now);
        _pauseLeft = WrongPauseSeconds;
        if (_typed is not null) _typed.Style = WrongStyle;
        SoundManager.Instance?.Play_PopUpHide(0f);
    }

    /// <summary>How long a wrong answer stays before the next question, and how long the keypad shakes.</summary>
    public const float WrongPauseSeconds = 0.9f, ShakeSeconds = 0.45f;

    public void Cancel()
    {
        SoundManager.Instance?.Play_ButtonClick();
        if (_note is not null) { Close(); return; }
        Answer(false);
    }

    /// <summary>Gives the answer once. A yes keeps the panel for the note that follows; a no closes it.</summary>
    private void Answer(bool ok)
    {
        if (_done) return;
        _done = true;
        if (!ok) Close();
        _answer?.Invoke(ok);
        // No note came (the address was refused after all): nothing more to say.
        if (ok && _note is null) Close();
    }

    private void Close()
    {
        _done = true;
        if (!SceneObject.IsDestroyed) SceneObject.Destroy();
    }

    /// <summary>Turns the panel into the note for the grown-up: the address is opening (or could not be).</summary>
    internal void ShowOpening(Uri address, Task<bool> opened)
    {
        _done = true;
        BuildPanel();
        _keypad?.SetActive(false);
        _cancel?.SetActive(false); // one way out: the OK below the note
        _note = _panel!.AddChild("Note");
        _noteText = Ui.Text(_note, "Message", "Opening in your browser…", NoteStyle, new Vector2(0, 190), new Vector2(800, 130));
        _address = Ui.Text(_note, "Address", address.AbsoluteUri, AddressStyle, new Vector2(0, 50), new Vector2(840, 130));
        Ui.Button(_note, "ButtonOk", "ui/button_wide_mint", new Vector2(0, -170), Close, icon: "icon/check");
        _opening = opened;
        WatchOpening();
    }

    private void WatchOpening()
    {
        if (_opening is { IsCompleted: true } task)
        {
            _opening = null;
            bool ok = task.IsCompletedSuccessfully && task.Result;
            if (ok) _closeAt = Now + OpenedNoteSeconds;
            else
            {
                if (_title is not null) _title.Text = "No browser opened";
                if (_noteText is not null) _noteText.Text = "Please type this address into a browser:";
            }
        }
        if (Now >= _closeAt) Close();
    }
}
