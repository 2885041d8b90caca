/*
 * Creates one root object for music and one for effects, and fills each manager's clip list from
 * its own folder under the assets' audio folder; only the music object is given an AudioSource
 * here.
 */
using CardBattler.App;
using CardBattler.Engine.Audio;

namespace CardBattler.Scenes;

/// <summary>The music and effects objects of the "Manager" scene with their clip lists.</summary>
public static class AudioSetup
{
    public static void Build(Scene scene, string assets)
    {
        var music = scene.CreateRoot("BGMManager");
        music.AddComponent<AudioSource>();
        var bgm = music.AddComponent<BGMManager>();
        bgm.clips = AudioClipLibrary.LoadFolder(Path.Combine(assets, "audio", "bgm")).Clips.ToList();

        var effects = scene.CreateRoot("SoundManager");
        var se = effects.AddComponent<SoundManager>();
        se.clips = AudioClipLibrary.LoadFolder(Path.Combine(assets, "audio", "se")).Clips.ToList();
    }
}
