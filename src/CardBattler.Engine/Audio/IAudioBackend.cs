using CardBattler.Engine.Core;

namespace CardBattler.Engine.Audio;

/// <summary>Sound output of a backend; a silent one stands in where there is no device.</summary>
public interface IAudioBackend : IDisposable
{
    bool DeviceReady { get; }

    /// <summary>Prepares a clip ahead of its first play; playing an unprepared clip prepares it then.</summary>
    void Load(AudioClip clip);

    /// <summary>Frees what the backend holds for a clip; voices playing it stop.</summary>
    void Unload(AudioClip clip);

    /// <summary>A playback slot: one clip at a time, with its own volume.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Once a frame: feeds music streams.</summary>
    void Update();
}

/// <summary>One sound at a time from the start of a clip. Every call is safe, even after the backend closed.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(AudioClip clip, bool loop, float volume);
    void Stop();
    void SetVolume(float volume);
    bool IsPlaying { get; }
}

/// <summary>
/// No device: nothing sounds, but a voice counts as playing for its clip's length in game time,
/// so the rules that hang on "is it still sounding" hold the same.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool DeviceReady => false;
    public void Load(AudioClip clip) { }
    public void Unload(AudioClip clip) { }
    public IAudioVoice CreateVoice() => new SimulatedVoice();
    public void Update() { }
    public void Dispose() { }
}

internal sealed class SimulatedVoice : IAudioVoice
{
    double endsAt;
    bool playing, loop;

    public float Volume { get; private set; }

    public void Play(AudioClip clip, bool loop, float volume)
    {
        NoDeviceNotice.Give();
        playing = true;
        this.loop = loop;
        Volume = volume;
        endsAt = Time.TimeSinceStart + clip.Length;
    }

    public void Stop() => playing = false;
    public void SetVolume(float volume) => Volume = volume;
    public bool IsPlaying => playing && (loop || Time.TimeSinceStart < endsAt);
    public void Dispose() => playing = false;
}

/// <summary>The one warning of a run without sound.</summary>
internal static class NoDeviceNotice
{
    public const string Text = "No sound device: the game runs silently.";
    static bool given;

    public static void Give()
    {
        if (given) return;
        given = true;
        Log.Warning(Text);
    }

    internal static void ResetForTests() => given = false;
}
