/*
 * Plays game audio through raylib and falls back to simulated playback when there is no device or
 * a clip will not load. Backends share one process-wide device through static state, and the mix
 * passes through a limiter while that device is one opened here. The backend owns the source
 * sounds, while each voice owns the aliases and streams it makes from them. Update has to run
 * every frame to keep streams filled. Teardown goes voices first, then source sounds, then the
 * device.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CardBattler.Engine.Audio;
using CardBattler.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>
/// Sound through raylib. Looping and long clips play as music streams, fed once a frame so they loop
/// without a gap; effects load once as a sound and each voice plays its own alias of it, so the same
/// effect can overlap itself. With no device it behaves as the silent backend. Nothing here throws.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    // Clips longer than this stream from the file instead of being decoded into memory.
    const float StreamAbove = 20f;

    // The device is process-wide: opened by the first backend, closed by the last one.
    static int deviceUsers;
    /// <summary>
    /// Set only when InitAudioDevice was called here and worked, so Dispose leaves a device that
    /// was already open alone.
    /// </summary>
    static bool deviceOpenedHere;
    /// <summary>
    /// Sticky for the life of the process: after one failed attempt later backends go silent at
    /// once instead of trying again.
    /// </summary>
    static bool deviceFailed;

    /// <summary>
    /// Non-null exactly when the device could not be opened; the public methods test it before
    /// touching raylib.
    /// </summary>
    readonly SilentAudioBackend? silent;
    /// <summary>
    /// Source sounds by clip. Aliases share their sample data, so a source must outlive the aliases
    /// made from it.
    /// </summary>
    readonly Dictionary<AudioClip, Sound> sounds = new();
    /// <summary>
    /// Clips that failed to load, remembered so each is tried and warned about once; Unload clears
    /// the mark.
    /// </summary>
    readonly HashSet<AudioClip> broken = new();
    readonly List<Voice> voices = new();
    bool closed;

    public bool DeviceReady { get; }

    public RaylibAudioBackend()
    {
        DeviceReady = OpenDevice();
        // Counted only with a device, which matches Dispose: a silent backend returns there before
        // the decrement.
        if (DeviceReady) deviceUsers++;
        else
        {
            silent = new SilentAudioBackend();
            NoDeviceNotice.Give();
        }
    }

    // raylib mixes into 32-bit float stereo; the limiter works on that mix just before the device gets it.
    const int MixChannels = 2;
    /// <summary>
    /// Static because the native callback has no instance to reach it through.
    /// </summary>
    static readonly SoftLimiter limiter = new(MixChannels, 48000);
    static bool limiterAttached;

    /// <summary>
    /// raylib calls this from its audio thread, and no exception may escape into native code. A
    /// frame holds one float per channel, so 512 frames make a span of 1024 floats.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void LimitMix(void* buffer, uint frames)
    {
        if (buffer == null || frames == 0) return;
        limiter.Process(new Span<float>(buffer, (int)Math.Min(frames * MixChannels, int.MaxValue)));
    }

    static unsafe void AttachLimiter()
    {
        // Attaching twice would run the limiter twice over the same mix.
        if (limiterAttached) return;
        RL.AttachAudioMixedProcessor(&LimitMix);
        limiterAttached = true;
    }

    static unsafe void DetachLimiter()
    {
        if (!limiterAttached) return;
        RL.DetachAudioMixedProcessor(&LimitMix);
        limiterAttached = false;
    }

    static bool OpenDevice()
    {
        if (deviceFailed) return false;
        try
        {
            if (!RL.IsAudioDeviceReady())
            {
                RL.InitAudioDevice();
                deviceOpenedHere = RL.IsAudioDeviceReady();
                // Effects started in the same frame add up; the limiter keeps their sum from clipping.
                if (deviceOpenedHere) AttachLimiter();
            }
            if (RL.IsAudioDeviceReady()) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The sound library could not be loaded: {e.Message}");
        }
        // Reached both when the native library fails to load and when the device opens but is not
        // ready.
        deviceFailed = true;
        return false;
    }

    public void Load(AudioClip clip)
    {
        if (silent == null && !closed) TryGetSound(clip, out _);
    }

    public void Unload(AudioClip clip)
    {
        if (silent != null || closed) return;
        // Voices let go first, because unloading the source frees the samples their aliases still
        // point at.
        foreach (var v in voices) v.Forget(clip);
        if (sounds.Remove(clip, out var s)) Guard(() => RL.UnloadSound(s));
        broken.Remove(clip);
    }

    public IAudioVoice CreateVoice()
    {
        if (silent != null) return silent.CreateVoice();
        var v = new Voice(this);
        // A voice made after closing is not tracked; it counts as dead and its calls do nothing.
        if (!closed) voices.Add(v);
        return v;
    }

    public void Update()
    {
        if (silent != null || closed) return;
        try
        {
            // raylib refills a stream's buffers only in this call, so without it music runs dry.
            for (int i = 0; i < voices.Count; i++) voices[i].Feed();
        }
        catch (Exception e)
        {
            Log.Error($"Music stream update failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (silent != null || closed) return;
        // Must come before closed is set: a voice whose owner is closed skips its unloading.
        foreach (var v in voices.ToArray()) v.Release();
        voices.Clear();
        foreach (var s in sounds.Values) Guard(() => RL.UnloadSound(s));
        sounds.Clear();
        closed = true;
        if (--deviceUsers == 0 && deviceOpenedHere)
        {
            Guard(DetachLimiter);
            Guard(RL.CloseAudioDevice);
            deviceOpenedHere = false;
        }
    }

    bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (sounds.TryGetValue(clip, out sound)) return true;
        if (broken.Contains(clip)) return false;
        try
        {
            sound = RL.LoadSound(clip.FilePath);
            // raylib reports a missing or unreadable file through an invalid sound rather than an
            // exception, hence the check.
            if (RL.IsSoundValid(sound))
            {
                sounds[clip] = sound;
                return true;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Loading a sound failed: {e.Message}");
        }
        Log.Warning($"Sound could not be loaded, it plays silently: {clip.FilePath}");
        broken.Add(clip);
        return false;
    }

    /// <summary>
    /// Opens a new stream on each call and caches nothing, so every voice has its own playback
    /// position and must unload what it gets.
    /// </summary>
    bool TryOpenStream(AudioClip clip, out Music music)
    {
        music = default;
        if (broken.Contains(clip)) return false;
        try
        {
            music = RL.LoadMusicStream(clip.FilePath);
            if (RL.IsMusicValid(music)) return true;
        }
        catch (Exception e)
        {
            Log.Error($"Opening a music stream failed: {e.Message}");
        }
        Log.Warning($"Music could not be opened, it plays silently: {clip.FilePath}");
        broken.Add(clip);
        return false;
    }

    /// <summary>
    /// Keeps one failing cleanup call from stopping those after it.
    /// </summary>
    static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"Sound call failed: {e.Message}"); }
    }

    /// <summary>
    /// PlaySound cannot loop, so a looping clip streams whatever its length. A 3 second clip
    /// streams when looped and is a sound otherwise; unlooped, 20 seconds is still a sound and 20.5
    /// streams.
    /// </summary>
    static bool UseStream(AudioClip clip, bool loop) => loop || clip.Length > StreamAbove;

    /// <summary>A voice keeps an alias per effect and a stream per music clip it has played, until released.</summary>
    sealed class Voice : IAudioVoice
    {
        readonly RaylibAudioBackend owner;
        readonly Dictionary<AudioClip, Sound> aliases = new();
        readonly Dictionary<AudioClip, Music> streams = new();
        // A clip that failed to load still "sounds" for its length, as with no device.
        readonly SimulatedVoice standIn = new();
        AudioClip? current;
        bool isStream, simulated;
        Sound sound;
        Music music;
        bool released;

        public Voice(RaylibAudioBackend owner) => this.owner = owner;

        bool Dead => released || owner.closed;

        public void Play(AudioClip clip, bool loop, float volume)
        {
            if (Dead) return;
            // Runs while isStream, sound and music still describe the previous clip; they are
            // overwritten below.
            Stop();
            current = clip;
            simulated = false;
            try
            {
                if (UseStream(clip, loop))
                {
                    if (!streams.TryGetValue(clip, out music))
                    {
                        if (!owner.TryOpenStream(clip, out music)) { Simulate(clip, loop, volume); return; }
                        streams[clip] = music;
                    }
                    // raylib reads the looping flag from the struct handed to each update.
                    music.Looping = loop;
                    // Music is a struct, so the dictionary's copy misses the new flag until it is
                    // stored back.
                    streams[clip] = music;
                    isStream = true;
                    RL.SetMusicVolume(music, volume);
                    RL.PlayMusicStream(music);
                }
                else
                {
                    if (!aliases.TryGetValue(clip, out sound))
                    {
                        if (!owner.TryGetSound(clip, out var source)) { Simulate(clip, loop, volume); return; }
                        sound = RL.LoadSoundAlias(source);
                        aliases[clip] = sound;
                    }
                    isStream = false;
                    RL.SetSoundVolume(sound, volume);
                    RL.PlaySound(sound);
                }
            }
            catch (Exception e)
            {
                Log.Error($"Playing {clip.Name} failed: {e.Message}");
                Simulate(clip, loop, volume);
            }
        }

        void Simulate(AudioClip clip, bool loop, float volume)
        {
            simulated = true;
            standIn.Play(clip, loop, volume);
        }

        public void Stop()
        {
            standIn.Stop();
            if (Dead || current == null) return;
            if (!simulated)
            {
                try
                {
                    if (isStream) RL.StopMusicStream(music);
                    else RL.StopSound(sound);
                }
                catch (Exception e) { Log.Error($"Stopping a sound failed: {e.Message}"); }
            }
            current = null;
        }

        public void SetVolume(float volume)
        {
            standIn.SetVolume(volume);
            if (Dead || current == null || simulated) return;
            try
            {
                if (isStream) RL.SetMusicVolume(music, volume);
                else RL.SetSoundVolume(sound, volume);
            }
            catch (Exception e) { Log.Error($"Setting a volume failed: {e.Message}"); }
        }

        public bool IsPlaying
        {
            get
            {
                if (current == null) return false;
                if (simulated) return standIn.IsPlaying;
                if (Dead) return false;
                try { return isStream ? RL.IsMusicStreamPlaying(music) : RL.IsSoundPlaying(sound); }
                catch (Exception) { return false; }
            }
        }

        internal void Feed()
        {
            if (current != null && isStream && !simulated) RL.UpdateMusicStream(music);
        }

        /// <summary>Drops what this voice holds of a clip that is being unloaded.</summary>
        internal void Forget(AudioClip clip)
        {
            // Stops first, so that Feed and SetVolume no longer use a handle about to be unloaded.
            if (ReferenceEquals(current, clip)) Stop();
            if (aliases.Remove(clip, out var a)) Guard(() => RL.UnloadSoundAlias(a));
            if (streams.Remove(clip, out var m)) Guard(() => RL.UnloadMusicStream(m));
        }

        internal void Release()
        {
            if (released) return;
            if (!owner.closed)
            {
                // Has to precede setting released, which would turn Stop into a no-op.
                Stop();
                foreach (var a in aliases.Values) Guard(() => RL.UnloadSoundAlias(a));
                foreach (var m in streams.Values) Guard(() => RL.UnloadMusicStream(m));
            }
            aliases.Clear();
            streams.Clear();
            released = true;
        }

        public void Dispose()
        {
            Release();
            // Ends the feeding by Update and lets the backend drop its reference.
            owner.voices.Remove(this);
        }
    }
}
