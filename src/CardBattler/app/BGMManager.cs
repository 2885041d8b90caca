/*
 * Plays one music track at a time for the game's scenes. Initialize has to run before anything
 * sounds, because until it sets the audio source the other methods do nothing. Both play methods
 * then check the saved switch, look the clip up by enum name and take the saved volume.
 */
using CardBattler.Data;
using CardBattler.Engine.Audio;
using CardBattler.Screens;

namespace CardBattler.App;

/// <summary>Background music on one looping source; tracks found by name, obeying the saved switch and volume.</summary>
public class BGMManager : Component
{
    public static BGMManager? Instance { get; private set; }

    public List<AudioClip> clips = new();
    AudioSource? bgmAudioSource;

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    public AudioSource? Source => bgmAudioSource;

    public void Initialize()
    {
        bgmAudioSource = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        bgmAudioSource.Loop = true;
    }

    static Config? Settings => SaveLoadManager.Instance?.ConfigData;

    /// <summary>
    /// Replaces whatever is playing, and restarts the track even if it is the same one. With no
    /// clip found it returns before Stop, so the current music carries on.
    /// </summary>
    public void PlayBGM(BGM bgm)
    {
        if (Settings is not { bgmOn: true } config || bgmAudioSource == null) return;
        var clip = FetchClip(bgm);
        if (clip == null) return;
        if (bgmAudioSource.IsPlaying) bgmAudioSource.Stop();
        bgmAudioSource.Volume = config.bgmVolume;
        bgmAudioSource.Clip = clip;
        bgmAudioSource.Play();
    }

    /// <summary>
    /// Starts music only when the source is silent, so a scene reload doesn't cut a running track.
    /// </summary>
    public void CheckAndPlayBGM(BGM bgm)
    {
        if (Settings is not { bgmOn: true } config || bgmAudioSource == null || bgmAudioSource.IsPlaying) return;
        var clip = FetchClip(bgm);
        bgmAudioSource.Volume = config.bgmVolume;
        bgmAudioSource.Clip = clip;
        if (clip != null) bgmAudioSource.Play();
    }

    public void StopBGM() => bgmAudioSource?.Stop();

    public void FadeOutBGM()
    {
        if (bgmAudioSource != null) TweenManager.Instance?.FadeOutVolume(bgmAudioSource);
    }

    public void BGMSliderOnValueChange(float newSliderValue)
    {
        if (bgmAudioSource != null) bgmAudioSource.Volume = newSliderValue;
    }

    /// <summary>
    /// Unlike the slider handler, this also writes the value into the settings, where the next play
    /// call reads it.
    /// </summary>
    public void ChangeVolume(float value)
    {
        if (Settings != null) Settings.bgmVolume = value;
        if (bgmAudioSource != null) bgmAudioSource.Volume = value;
    }

    AudioClip? FetchClip(BGM bgm) => FetchClip(clips, bgm.ToString(), "bgm error:");

    /// <summary>
    /// Returns the first exact name match, else the clip named "Kachi", else null, so callers must
    /// handle null.
    /// </summary>
    internal static AudioClip? FetchClip(List<AudioClip> clips, string clipName, string errorText)
    {
        foreach (var c in clips)
            if (c.Name == clipName) return c;
        Log.Info(errorText + clipName);
        foreach (var c in clips)
            if (c.Name == "Kachi") return c;
        return null;
    }
}
