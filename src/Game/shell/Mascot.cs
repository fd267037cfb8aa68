using System.Numerics;
using CottonCandy.Platform;

namespace CottonCandy.Game.Scenes;

/// <summary>
/// The candy maker, a small friend who reacts: it bobs while it waits, points at what to do next
/// when the child has not touched anything for a while, cheers at a choice, watches the machine,
/// claps when the cotton is done and dozes off when nobody plays. It is pictures only: nothing in
/// it takes a tap, and it never needs reading.
/// </summary>
public sealed class Mascot : Component
{
    public enum Pose { Idle, Point, Cheer, Clap, Watch, Sleepy, Smile }

    /// <summary>Seconds without a touch before the friend points at what to do next.</summary>
    public float HintDelay = 5f;
    /// <summary>Unanswered hints before it dozes off (a tap wakes it).</summary>
    public int HintsBeforeSleep = 3;
    /// <summary>What to point at now (null: nothing to hint).</summary>
    public Func<SceneObject?>? HintTarget;

    private SceneObject _bouncer = null!, _face = null!, _armL = null!, _armR = null!, _hat = null!;
    private Image _eyes = null!, _mouth = null!, _zzz = null!;
    private Sprite? _eyesOpen, _eyesHappy, _eyesSleepy, _mouthSmile, _mouthOpen;

    private Pose _pose = Pose.Idle;
    private Pose? _then;
    private float _poseTime, _poseLength, _idle, _clock, _blinkAt = 2.5f;
    private int _hints;
    private SceneObject? _target, _watch;
    private Vector3 _spot, _spotScale = Vector3.One;
    private bool _haveSpot;
    private float _armLAngle = 150f, _armRAngle = -150f, _lean;
    private Vector2 _look;

    public Pose CurrentPose => _pose;
    /// <summary>What the friend points at, while it points.</summary>
    public SceneObject? PointingAt => _pose == Pose.Point ? _target : null;

    /// <summary>Adds the friend below <paramref name="parent"/>, standing (feet) at a canvas point.</summary>
    public static Mascot Add(SceneObject parent, Vector2 at, float scale = 0.62f)
    {
        var root = Ui.Node(parent, "Mascot", at);
        // Pictures only: the whole friend lets taps through to whatever lies below.
        root.AddComponent<AlphaGroup>().BlocksRaycasts = false;
        root.LocalScale = new Vector3(scale, scale, 1f);
        Ui.Image(root, "Shadow", "mascot/shadow", new Vector2(0, 4));
        var bouncer = Ui.Node(root, "Bouncer");
        Ui.Image(bouncer, "FootL", "mascot/foot", new Vector2(-46, 14));
        Ui.Image(bouncer, "FootR", "mascot/foot", new Vector2(46, 14));
        var armL = Ui.Image(bouncer, "ArmL", "mascot/arm", new Vector2(-96, 112)).SceneObject;
        var armR = Ui.Image(bouncer, "ArmR", "mascot/arm", new Vector2(96, 112)).SceneObject;
        armL.Pivot = armR.Pivot = new Vector2(0.5f, 0.12f);
        Ui.Image(bouncer, "Body", "mascot/body", new Vector2(0, 136));
        var face = Ui.Node(bouncer, "Face", new Vector2(0, 140));
        var eyes = Ui.Image(face, "Eyes", "mascot/eyes_open", new Vector2(0, 14));
        var mouth = Ui.Image(face, "Mouth", "mascot/mouth_smile", new Vector2(0, -34));
        var hat = Ui.Image(bouncer, "Hat", "mascot/hat", new Vector2(6, 236)).SceneObject;
        hat.Pivot = new Vector2(0.5f, 0.2f);
        var zzz = Ui.Image(root, "Zzz", "mascot/zzz", new Vector2(130, 300));
        zzz.Color = Color.White.WithAlpha(0f);

        var m = root.AddComponent<Mascot>();
        m._bouncer = bouncer;
        m._face = face;
        m._armL = armL;
        m._armR = armR;
        m._hat = hat;
        m._eyes = eyes;
        m._mouth = mouth;
        m._zzz = zzz;
        m._eyesOpen = eyes.Sprite;
        m._eyesHappy = GameArt.Sprite("mascot/eyes_happy");
        m._eyesSleepy = GameArt.Sprite("mascot/eyes_sleepy");
        m._mouthSmile = mouth.Sprite;
        m._mouthOpen = GameArt.Sprite("mascot/mouth_open");
        return m;
    }

    // ---------- what the scene asks of it ----------

    public void Cheer() => Play(Pose.Cheer, 1.1f);

    /// <summary>A cheer that settles into a lasting smile (a candy eaten up).</summary>
    public void CheerThenSmile()
    {
        Play(Pose.Cheer, 1.1f);
        _then = Pose.Smile;
    }
    public void Clap() => Play(Pose.Clap, 2.0f);
    public void Smile() => Play(Pose.Smile, float.PositiveInfinity);

    /// <summary>Follows something with its eyes and a lean (null: stop watching).</summary>
    public void Watch(SceneObject? target)
    {
        _watch = target;
        if (target is null && _pose == Pose.Watch) Play(Pose.Idle, 0f);
        else if (target is not null && _pose is Pose.Idle or Pose.Sleepy) Play(Pose.Watch, float.PositiveInfinity);
    }

    /// <summary>Walks (glides) to another canvas point, at another size.</summary>
    public void MoveTo(Vector2 at, float scale)
    {
        _spot = new Vector3(at, 0f);
        _spotScale = new Vector3(scale, scale, 1f);
        _haveSpot = true;
    }

    private void Play(Pose pose, float seconds)
    {
        _pose = pose;
        _poseTime = 0f;
        _poseLength = seconds;
    }

    // ---------- the frame ----------

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _clock += dt;
        _poseTime += dt;
        WatchForTheChild(dt);
        if (_poseTime > _poseLength)
        {
            var next = _then ?? (_watch is not null && Alive(_watch) && _watch.ActiveInHierarchy ? Pose.Watch : Pose.Idle);
            _then = null;
            Play(next, float.PositiveInfinity);
        }
        if (_pose == Pose.Watch && (_watch is null || _watch.IsDestroyed || !_watch.ActiveInHierarchy)) Play(Pose.Idle, float.PositiveInfinity);

        if (_haveSpot) GlideToSpot(dt);
        Animate(dt);
    }

    private static bool Alive(SceneObject o) => !o.IsDestroyed;

    /// <summary>Counts the seconds the child leaves the screen alone; pop-ups and blocked screens do not count.</summary>
    private void WatchForTheChild(float dt)
    {
        var input = Services.Input;
        if (input.PointerWentDown)
        {
            _idle = 0f;
            _hints = 0;
            if (_pose == Pose.Sleepy) Cheer(); // a tap wakes it with a little hop
            else if (_pose == Pose.Point) Play(Pose.Idle, 0f);
            return;
        }
        // A finger on the screen (stirring, dragging) is playing, not waiting.
        bool waiting = !input.PointerHeld && !MenuManager.bPopUpVisible && BlockClicks.Instance?.BlockAll is not { BlocksRaycasts: true };
        if (!waiting || _pose is Pose.Cheer or Pose.Clap or Pose.Smile or Pose.Watch)
        {
            _idle = 0f;
            return;
        }
        _idle += dt;
        if (_pose == Pose.Sleepy || _idle < HintDelay) return;
        _idle = 0f;
        if (_hints >= HintsBeforeSleep)
        {
            Play(Pose.Sleepy, float.PositiveInfinity);
            return;
        }
        var target = HintTarget?.Invoke();
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        _target = target;
        _hints++;
        Play(Pose.Point, 2.4f);
    }

    private void GlideToSpot(float dt)
    {
        float k = Math.Min(dt * 3f, 1f);
        var o = SceneObject;
        o.LocalPosition += (_spot - o.LocalPosition) * k;
        o.LocalScale += (_spotScale - o.LocalScale) * k;
    }

    private void Animate(float dt)
    {
        float t = _poseTime;
        float bob = 0f, squash = 0f, armL = 150f, armR = -150f, lean = 0f, hat = 0f, zzz = 0f;
        var look = Vector2.Zero;
        Sprite? eyes = _eyesOpen, mouth = _mouthSmile;
        float breathe = MathF.Sin(_clock * MathF.Tau / 1.7f);

        switch (_pose)
        {
            case Pose.Idle:
                bob = 7f * breathe;
                squash = 0.02f * breathe;
                armL = 150f + 8f * breathe;
                armR = -150f - 8f * breathe;
                hat = 3f * MathF.Sin(_clock * 1.3f);
                break;
            case Pose.Point:
            {
                var dir = DirectionTo(_target);
                float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
                // The arm on the target's side points; a short poke every half second says "there!".
                float poke = 10f * MathF.Max(0f, MathF.Sin(t * MathF.Tau * 2f));
                if (dir.X < 0f) { armL = angle; armR = -150f; }
                else { armR = angle; armL = 150f; }
                look = dir * 9f;
                lean = -dir.X * 6f;
                bob = 4f * breathe + poke * 0.4f;
                mouth = _mouthOpen;
                break;
            }
            case Pose.Cheer:
            {
                float p = Math.Clamp(t / 0.55f, 0f, 1f);
                bob = 70f * MathF.Sin(MathF.PI * p);
                squash = t < 0.1f ? -0.12f * (t / 0.1f) : p >= 1f ? -0.08f * MathF.Max(0f, 1f - (t - 0.55f) / 0.2f) : 0.05f;
                float wave = 12f * MathF.Sin(t * 18f);
                armL = 25f + wave;
                armR = -25f - wave;
                eyes = _eyesHappy;
                mouth = _mouthOpen;
                hat = -6f * MathF.Sin(MathF.PI * p);
                break;
            }
            case Pose.Clap:
            {
                // Hands meet in front four times a second, with a little hop on each clap.
                float c = 0.5f + 0.5f * MathF.Cos(t * MathF.Tau * 2.2f);
                armL = -40f + 70f * c;
                armR = 40f - 70f * c;
                bob = 16f * MathF.Abs(MathF.Sin(t * MathF.PI * 2.2f));
                squash = 0.03f * breathe;
                eyes = _eyesHappy;
                mouth = _mouthOpen;
                break;
            }
            case Pose.Watch:
            {
                var dir = DirectionTo(_watch);
                look = dir * 10f;
                lean = -dir.X * 5f;
                bob = 4f * breathe;
                armL = 150f;
                armR = 60f + 8f * breathe; // a hand raised to the chin: how interesting!
                mouth = _mouthOpen;
                break;
            }
            case Pose.Sleepy:
            {
                float slow = MathF.Sin(_clock * MathF.Tau / 3.2f);
                bob = 3f * slow;
                squash = 0.035f * slow;
                armL = 165f;
                armR = -165f;
                lean = 4f;
                hat = 8f;
                eyes = _eyesSleepy;
                zzz = 0.5f + 0.5f * MathF.Sin(_clock * 2f);
                break;
            }
            case Pose.Smile:
                bob = 5f * breathe;
                armL = 135f + 10f * breathe;
                armR = -135f - 10f * breathe;
                lean = 3f * MathF.Sin(_clock * 1.4f);
                eyes = _eyesHappy;
                break;
        }

        // Blinks now and then, while the eyes are open.
        if (eyes == _eyesOpen && _clock > _blinkAt)
        {
            eyes = _eyesSleepy;
            if (_clock > _blinkAt + 0.13f) _blinkAt = _clock + 2.6f + 2.2f * (0.5f + 0.5f * MathF.Sin(_clock * 7.3f));
        }

        // Soft, eased moves toward each pose: never a snap.
        float k = Math.Min(dt * 12f, 1f);
        _armLAngle += (armL - _armLAngle) * k;
        _armRAngle += (armR - _armRAngle) * k;
        _lean += (lean - _lean) * k;
        _look += (look - _look) * k;

        _bouncer.LocalPosition = new Vector3(0f, bob, 0f);
        _bouncer.LocalScale = new Vector3(1f - squash * 0.6f, 1f + squash, 1f);
        _bouncer.LocalRotation = _lean;
        _armL.LocalRotation = _armLAngle;
        _armR.LocalRotation = _armRAngle;
        _hat.LocalRotation = hat;
        _face.LocalPosition = new Vector3(_look.X, 140f + _look.Y, 0f);
        if (_eyes.Sprite != eyes) _eyes.Sprite = eyes;
        if (_mouth.Sprite != mouth) _mouth.Sprite = mouth;
        var zc = _zzz.Color;
        float za = zc.A + (zzz - zc.A) * Math.Min(dt * 4f, 1f);
        if (za != zc.A) _zzz.Color = zc.WithAlpha(za);
        _zzz.SceneObject.LocalPosition = new Vector3(130f + 8f * MathF.Sin(_clock * 1.5f), 300f + 14f * MathF.Sin(_clock * 0.8f), 0f);
    }

    /// <summary>Unit direction from the friend's face to a thing, in world space (y up).</summary>
    private Vector2 DirectionTo(SceneObject? target)
    {
        if (target is null || target.IsDestroyed) return new Vector2(0f, -1f);
        var from = _face.WorldPosition;
        var to = target.WorldPosition;
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        float len = d.Length();
        return len < 1e-4f ? new Vector2(0f, -1f) : d / len;
    }
}
