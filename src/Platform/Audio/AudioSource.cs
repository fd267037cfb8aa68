/*
 * Plays one clip through a device voice while timing it independently. Play resets the clock and
 * starts the voice if the device is ready; Advance then moves the clock and alone decides when
 * playback ends, without asking the voice. The voice is created on first need, reused between
 * plays, and disposed when the clip changes or the source is destroyed.
 */
using CottonCandy.Platform.Backend;

namespace CottonCandy.Platform;

/// <summary>
/// Plays a clip. It keeps its own play clock, so <see cref="IsPlaying"/> behaves the same
/// whether or not a sound device exists.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    /// <summary>
    /// The loop setting the voice was created with; a voice cannot change it later, so Voice
    /// compares it with Loop and rebuilds on a difference.
    /// </summary>
    private bool _voiceLoop;
    private float _volume = 1f;
    private bool _mute;
    private bool _playing;
    private float _position;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            Stop();
            _clip = value;
            DropVoice();
        }
    }

    public bool Loop { get; set; }
    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); } }
    public bool Mute { get => _mute; set { _mute = value; ApplyVolume(); } }
    public bool IsPlaying => _playing;
    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => _position;

    protected internal override void Awake() => Engine.AudioSources.Add(this);

    protected internal override void OnCloned()
    {
        // Dropped without disposing, because the voice still belongs to the source that was
        // copied.
        _voice = null;
        _playing = false;
        _position = 0f;
    }

    protected internal override void OnDestroy()
    {
        Engine.AudioSources.Remove(this);
        DropVoice();
    }

    /// <summary>Plays from the beginning (restarts a playing source).</summary>
    public void Play()
    {
        if (_clip is null) return;
        // a source whose object was never active still keeps time once it plays
        if (!Engine.AudioSources.Contains(this)) Engine.AudioSources.Add(this);
        _position = 0f;
        _playing = true;
        var voice = Voice();
        if (voice is not null)
        {
            voice.Stop();
            // A newly created voice has not been given this source's volume or mute yet.
            ApplyVolume();
            voice.Play();
        }
    }

    public void Stop()
    {
        _playing = false;
        _position = 0f;
        _voice?.Stop();
    }

    internal void Advance(float dt)
    {
        if (!_playing || _clip is null) return;
        _position += dt;
        if (_position >= _clip.Length)
        {
            // The remainder is kept so loops do not drift: a 2 s clip at 2.1 s continues from 0.1
            // s.
            if (Loop && _clip.Length > 0) _position %= _clip.Length;
            else { _playing = false; _position = 0f; }
        }
    }

    private IAudioVoice? Voice()
    {
        if (_clip is null) return null;
        var audio = Engine.Backend.Audio;
        if (!audio.IsReady) return null;
        if (_voice is not null && _voiceLoop != Loop) DropVoice();
        if (_voice is null)
        {
            _voice = audio.CreateVoice(_clip, Loop);
            _voiceLoop = Loop;
        }
        return _voice;
    }

    private void ApplyVolume() => _voice?.SetVolume(_mute ? 0f : _volume);

    private void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
