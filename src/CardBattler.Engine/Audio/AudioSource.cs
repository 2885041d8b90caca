using CardBattler.Engine.Core;

namespace CardBattler.Engine.Audio;

/// <summary>
/// Plays clips on an object: its own clip (music, looping or not) and one-shot effects laid over it.
/// It counts as playing while either sounds, so a pool of sources can tell a busy one from a free one.
/// </summary>
public sealed class AudioSource : Component
{
    static readonly SilentAudioBackend NoHost = new();

    struct Shot
    {
        public IAudioVoice Voice;
        public float Scale;
    }

    IAudioBackend? backend;
    IAudioVoice? main;
    readonly List<Shot> shots = new();
    AudioClip? clip;
    float volume = 1f;

    public bool Loop;

    /// <summary>The source's own clip; changing it stops what the clip was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            main?.Stop();
            clip = value;
        }
    }

    /// <summary>0 to 1; a change reaches what is sounding at once.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            main?.SetVolume(volume);
            foreach (var s in shots) s.Voice.SetVolume(volume * s.Scale);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (main != null && main.IsPlaying) return true;
            foreach (var s in shots)
                if (s.Voice.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>Plays the source's clip from its start; with no clip the source falls silent.</summary>
    public void Play()
    {
        if (clip == null)
        {
            main?.Stop();
            return;
        }
        main ??= Backend.CreateVoice();
        main.Play(clip, Loop, volume);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        main?.Stop();
        foreach (var s in shots) s.Voice.Stop();
    }

    /// <summary>Plays a clip once over whatever sounds, leaving <see cref="Clip"/> as it is.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        int free = shots.FindIndex(s => !s.Voice.IsPlaying);
        if (free < 0)
        {
            shots.Add(new Shot { Voice = Backend.CreateVoice(), Scale = scale });
            free = shots.Count - 1;
        }
        else shots[free] = shots[free] with { Scale = scale };
        shots[free].Voice.Play(oneShot, false, volume * scale);
    }

    IAudioBackend Backend => backend ??= GameHost.Current?.Backend.Audio ?? NoHost;

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        main?.Dispose();
        main = null;
        foreach (var s in shots) s.Voice.Dispose();
        shots.Clear();
    }
}
