using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CottonCandy.Platform.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CottonCandy.Platform.Raylib;

/// <summary>
/// The sound device. Without one (no sound card, or <see cref="WindowOptions.Audio"/> false),
/// <see cref="IsReady"/> is false, no voice is handed out and no other raylib audio call is made.
/// One-shot clips become raylib <see cref="Sound"/>s (a copy in the device's format); looping
/// clips become audio streams that the device's thread fills from the clip itself (its array or
/// its file, no copy), whose loop point is gapless.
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
            if (!clip.InMemory) return FromFile(audio, clip);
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

        /// <summary>A clip left in its file, played once: read whole for the device's own copy, then let go.</summary>
        private static unsafe SoundVoice? FromFile(RaylibAudio audio, AudioClip clip)
        {
            var samples = (short*)NativeMemory.Alloc((nuint)clip.SampleCount, sizeof(short));
            try
            {
                var span = new Span<short>(samples, clip.SampleCount);
                int got;
                try { got = clip.Read(0, span); }
                catch (IOException) { got = 0; }
                if (got < span.Length)
                {
                    NativeLog.Warning($"The sound '{clip.Name}' could not be read to its end; it plays silence there");
                    span[got..].Clear();
                }
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                var sound = RL.LoadSoundFromWave(wave);
                return RL.IsSoundValid(sound) ? new SoundVoice(audio, sound) : null;
            }
            finally { NativeMemory.Free(samples); }
        }

        protected override void PlayNow() { if (Usable) RL.PlaySound(_sound); }   // restarts when already playing
        protected override void StopNow() { if (Usable) RL.StopSound(_sound); }
        internal override void Hold() { if (Usable) RL.PauseSound(_sound); }
        internal override void Release() { if (Usable) RL.ResumeSound(_sound); }
        public override void SetVolume(float volume) { if (Usable) RL.SetSoundVolume(_sound, Math.Clamp(volume, 0f, 1f)); }
        public override bool IsPlaying => Usable && RL.IsSoundPlaying(_sound);
        protected override void Unload() => RL.UnloadSound(_sound);
    }

    /// <summary>
    /// A loop: a raylib audio stream that the sound device's own thread fills, through a callback,
    /// straight from the clip (its array, or its file a piece at a time), wrapping at the end so
    /// the loop point is gapless. The frame thread only starts, stops and sets the volume.
    /// </summary>
    private sealed unsafe class MusicVoice : Voice
    {
        // raylib's stream callback carries no context, so each playing loop has a slot of its own
        // with a callback of its own; the game plays two loops at most
        private static readonly MusicVoice?[] Slots = new MusicVoice?[4];
        private static readonly delegate* unmanaged[Cdecl]<void*, uint, void>[] Callbacks = [&Fill0, &Fill1, &Fill2, &Fill3];

        private readonly AudioStream _stream;
        private readonly AudioClip _clip;
        private readonly int _slot;
        // the next sample the device gets, read and moved by the device's thread only; Play asks
        // for the top through _rewind, so a piece being filled as it asks cannot undo it
        private long _position;
        private int _rewind;
        private volatile bool _readFailed;
        private bool _failureLogged;

        private MusicVoice(RaylibAudio audio, AudioStream stream, AudioClip clip, int slot) : base(audio)
        {
            _stream = stream;
            _clip = clip;
            _slot = slot;
        }

        public static MusicVoice? Create(RaylibAudio audio, AudioClip clip)
        {
            int slot;
            lock (Slots)
            {
                slot = Array.IndexOf(Slots, null);
                if (slot < 0)
                {
                    NativeLog.Warning($"No more than {Slots.Length} loops play at once; '{clip.Name}' stays silent");
                    return null;
                }
                var stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
                if (!RL.IsAudioStreamValid(stream)) return null;
                var voice = new MusicVoice(audio, stream, clip, slot);
                Slots[slot] = voice;
                RL.SetAudioStreamCallback(stream, Callbacks[slot]);
                return voice;
            }
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill0(void* data, uint frames) => FillSlot(0, data, frames);
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill1(void* data, uint frames) => FillSlot(1, data, frames);
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill2(void* data, uint frames) => FillSlot(2, data, frames);
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill3(void* data, uint frames) => FillSlot(3, data, frames);

        private static void FillSlot(int slot, void* data, uint frames)
        {
            var voice = Volatile.Read(ref Slots[slot]);
            var into = new Span<short>(data, (int)frames * (voice?._clip.Channels ?? 1));
            if (voice is null) { into.Clear(); return; }
            try { voice.Fill(into); }
            catch (Exception)
            {
                // an exception must not leave the device's thread: the rest of this piece is silence
                into.Clear();
                voice._readFailed = true;
            }
        }

        /// <summary>On the device's thread: the next samples of the loop, round and round.</summary>
        private void Fill(Span<short> into)
        {
            long total = _clip.SampleCount;
            long at = Interlocked.Exchange(ref _rewind, 0) == 1 ? 0 : _position;
            while (!into.IsEmpty)
            {
                if (at >= total) at = 0;
                int got = _clip.Read(at, into);
                if (got <= 0)
                {
                    // the file ended early: silence rather than a stuck loop
                    into.Clear();
                    _readFailed = true;
                    break;
                }
                into = into[got..];
                at += got;
            }
            _position = at;
        }

        protected override void PlayNow()
        {
            if (!Usable) return;
            RL.StopAudioStream(_stream);
            Volatile.Write(ref _rewind, 1);
            RL.PlayAudioStream(_stream);
        }

        protected override void StopNow() { if (Usable) RL.StopAudioStream(_stream); }
        internal override void Hold() { if (Usable) RL.PauseAudioStream(_stream); }
        internal override void Release() { if (Usable) RL.ResumeAudioStream(_stream); }
        public override void SetVolume(float volume) { if (Usable) RL.SetAudioStreamVolume(_stream, Math.Clamp(volume, 0f, 1f)); }
        public override bool IsPlaying => Usable && RL.IsAudioStreamPlaying(_stream);

        public override void Update()
        {
            if (!_readFailed || _failureLogged) return;
            _failureLogged = true;
            NativeLog.Warning($"The loop '{_clip.Name}' could not be read to its end; it plays silence there");
        }

        protected override void Unload()
        {
            RL.UnloadAudioStream(_stream);   // the device calls back no more once it is gone
            lock (Slots) Slots[_slot] = null;
        }
    }
}
