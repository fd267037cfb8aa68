using CottonCandy.Platform.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// The sound device. Without one (no sound card, or <see cref="WindowOptions.Audio"/> false),
/// <see cref="IsReady"/> is false, no voice is handed out and no other raylib audio call is made.
/// One-shot clips become raylib <see cref="Sound"/>s (a copy in the device's format); looping
/// clips become <see cref="Music"/> streams over the clip's own WAV image (no copy), refilled in
/// <see cref="Update"/>, whose loop point is gapless.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    private readonly RaylibBackend _owner;
    private readonly HashSet<Voice> _voices = [];
    private readonly HashSet<Voice> _held = [];
    private bool _deviceOpen;

    /// <param name="opening">The device's opening started by <see cref="OpenAhead"/>, or null.</param>
    public RaylibAudio(RaylibBackend owner, bool open, Thread? opening)
    {
        _owner = owner;
        if (opening is not null) opening.Join();
        else if (open) OpenDevice();
        else return;
        _deviceOpen = true;   // CloseAudioDevice is safe either way; IsReady guards everything else
        IsReady = RL.IsAudioDeviceReady();
        if (!open) Shutdown();
        else if (IsReady) RL.SetAudioStreamBufferSizeDefault(LoopBufferFrames);
    }

    /// <summary>
    /// Frames in each half of a loop's stream buffer. raylib's own choice holds a thirtieth of a
    /// second, so one frame that late on a busy machine would be heard as a gap in the music; a
    /// loop only ever starts or stops at once, so its buffer can be long.
    /// </summary>
    internal const int LoopBufferFrames = 8192;

    private static void OpenDevice()
    {
        NativeLog.HookAlsaBeforeAudio();
        RL.InitAudioDevice();
    }

    /// <summary>
    /// Opens the sound device on a thread of its own: it needs nothing of the window, and a sound
    /// server can take as long to answer as the GL takes to set up. The backend joins it, on the
    /// window's thread, before any other sound call.
    /// </summary>
    internal static Thread OpenAhead()
    {
        var opening = new Thread(OpenDevice) { IsBackground = true, Name = "sound device" };
        opening.Start();
        return opening;
    }

    /// <summary>Closes a device opened ahead for a window that then did not open.</summary>
    internal static void Abandon(Thread? opening)
    {
        if (opening is null) return;
        opening.Join();
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }

    public bool IsReady { get; private set; }

    public IAudioVoice? CreateVoice(AudioClip clip, bool loop)
    {
        _owner.CheckThread();
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsReady || clip.FrameCount == 0) return null;
        Voice? voice = loop ? MusicVoice.Create(this, clip) : SoundVoice.Create(this, clip);
        if (voice is not null) _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        _owner.CheckThread();
        if (!IsReady) return;
        foreach (var v in _voices) v.Update();
    }

    /// <summary>Pauses the voices that play and later resumes just those, unless the game played or stopped them meanwhile.</summary>
    public void SetPaused(bool paused)
    {
        _owner.CheckThread();
        if (!IsReady) return;
        if (paused)
        {
            foreach (var v in _voices)
                if (v.IsPlaying && _held.Add(v)) v.Hold();
        }
        else
        {
            foreach (var v in _held)
                if (Usable(v)) v.Release();
            _held.Clear();
        }
    }

    internal void Shutdown()
    {
        foreach (var v in _voices.ToArray()) v.Dispose();
        _voices.Clear();
        _held.Clear();
        if (_deviceOpen && IsReady) RL.CloseAudioDevice();   // a device that never opened has nothing to close (raylib would warn)
        _deviceOpen = false;
        IsReady = false;
    }

    private bool Usable(Voice v) => IsReady && !v.Disposed && !_owner.IsDisposed;

    // ---------------------------------------------------------------- voices

    private abstract class Voice(RaylibAudio audio) : IAudioVoice
    {
        protected RaylibAudio Audio { get; } = audio;
        public bool Disposed { get; private set; }
        protected bool Usable => Audio.Usable(this);

        public void Play()
        {
            Audio._held.Remove(this);
            PlayNow();
        }

        public void Stop()
        {
            Audio._held.Remove(this);
            StopNow();
        }

        protected abstract void PlayNow();
        protected abstract void StopNow();
        public abstract void SetVolume(float volume);
        public abstract bool IsPlaying { get; }
        public virtual void Update() { }
        internal abstract void Hold();
        internal abstract void Release();
        protected abstract void Unload();

        public void Dispose()
        {
            if (Disposed) return;
            if (Audio.IsReady && !Audio._owner.IsDisposed)
            {
                Audio._owner.CheckThread();
                Unload();
                Audio._voices.Remove(this);
                Audio._held.Remove(this);
            }
            Disposed = true;
        }
    }

    private sealed class SoundVoice : Voice
    {
        private readonly Sound _sound;
        private SoundVoice(RaylibAudio audio, Sound sound) : base(audio) => _sound = sound;

        public static unsafe SoundVoice? Create(RaylibAudio audio, AudioClip clip)
        {
            Sound sound;
            fixed (short* p = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,   // raylib 5.5 reads this field as frames (Raylib-cs kept the old name)
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = p,
                };
                sound = RL.LoadSoundFromWave(wave);   // converts and copies into the device's format
            }
            return RL.IsSoundValid(sound) ? new SoundVoice(audio, sound) : null;
        }

        protected override void PlayNow() { if (Usable) RL.PlaySound(_sound); }   // restarts when already playing
        protected override void StopNow() { if (Usable) RL.StopSound(_sound); }
        internal override void Hold() { if (Usable) RL.PauseSound(_sound); }
        internal override void Release() { if (Usable) RL.ResumeSound(_sound); }
        public override void SetVolume(float volume) { if (Usable) RL.SetSoundVolume(_sound, Math.Clamp(volume, 0f, 1f)); }
        public override bool IsPlaying => Usable && RL.IsSoundPlaying(_sound);
        protected override void Unload() => RL.UnloadSound(_sound);
    }

    private sealed unsafe class MusicVoice : Voice
    {
        private readonly Music _music;
        // raylib streams straight from the clip's own WAV image, which is pinned: holding the
        // clip keeps that memory alive as long as the music
        private readonly AudioClip _clip;

        private MusicVoice(RaylibAudio audio, Music music, AudioClip clip) : base(audio) { _music = music; _clip = clip; }

        public static MusicVoice? Create(RaylibAudio audio, AudioClip clip)
        {
            var wav = clip.Wav;
            Music music;
            fixed (byte* type = ".wav\0"u8)
            fixed (byte* data = wav)
                music = RL.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
            if (!RL.IsMusicValid(music)) return null;
            music.Looping = true;
            return new MusicVoice(audio, music, clip);
        }

        protected override void PlayNow()
        {
            if (!Usable) return;
            RL.StopMusicStream(_music);   // rewinds
            RL.PlayMusicStream(_music);
            RL.UpdateMusicStream(_music);
        }

        protected override void StopNow() { if (Usable) RL.StopMusicStream(_music); }
        internal override void Hold() { if (Usable) RL.PauseMusicStream(_music); }
        internal override void Release() { if (Usable) RL.ResumeMusicStream(_music); }
        public override void SetVolume(float volume) { if (Usable) RL.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f)); }
        public override bool IsPlaying => Usable && RL.IsMusicStreamPlaying(_music);
        public override void Update() { if (Usable && RL.IsMusicStreamPlaying(_music)) RL.UpdateMusicStream(_music); }

        protected override void Unload()
        {
            RL.UnloadMusicStream(_music);
            GC.KeepAlive(_clip);
        }
    }
}
