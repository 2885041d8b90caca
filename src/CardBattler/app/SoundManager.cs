/*
 * Plays sound effects, looked up by enum name, through a fixed pool of audio sources. Initialize
 * fills the pool and has to run before PlaySound, which otherwise finds no source and plays
 * nothing. PlaySound takes the on/off switch and the volume from the live config at each call.
 */
using CardBattler.Data;
using CardBattler.Engine.Audio;

namespace CardBattler.App;

/// <summary>Sound effects on a pool of ten sources; an effect with every source busy is dropped.</summary>
public class SoundManager : Component
{
    public static SoundManager? Instance { get; private set; }

    public List<AudioClip> clips = new();
    List<AudioSource> seAudioSources = new();
    readonly int audioSourcePoolSize = 10;

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    public IReadOnlyList<AudioSource> Sources => seAudioSources;

    public void Initialize()
    {
        seAudioSources = new List<AudioSource>();
        for (int i = 0; i < audioSourcePoolSize; i++) seAudioSources.Add(GameObject.AddComponent<AudioSource>());
    }

    public void PlaySound(SE se)
    {
        var config = SaveLoadManager.Instance?.ConfigData;
        // A null config also stops here, so nothing plays before the settings are loaded.
        if (config is not { seOn: true }) return;
        var clip = BGMManager.FetchClip(clips, se.ToString(), "se error:");
        if (clip == null) return;
        var source = GetAvailableAudioSource();
        if (source == null) return;
        source.Volume = config.seVolume;
        source.PlayOneShot(clip);
    }

    AudioSource? GetAvailableAudioSource()
    {
        foreach (var s in seAudioSources)
            if (!s.IsPlaying) return s;
        return null;
    }

    /// <summary>
    /// Changes the pool only, not the config; the next PlaySound sets its source back to
    /// config.seVolume.
    /// </summary>
    public void SESliderOnValueChange(float newSliderValue)
    {
        foreach (var s in seAudioSources) s.Volume = newSliderValue;
    }
}
