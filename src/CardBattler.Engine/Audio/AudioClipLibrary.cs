using CardBattler.Engine.Core;

namespace CardBattler.Engine.Audio;

/// <summary>A list of clips found by name, in list order, as a scene builder fills it.</summary>
public sealed class AudioClipLibrary
{
    static readonly string[] Extensions = { ".wav", ".ogg" };

    readonly List<AudioClip> clips;

    public AudioClipLibrary(IEnumerable<AudioClip> clips) => this.clips = clips.ToList();

    public IReadOnlyList<AudioClip> Clips => clips;
    public int Count => clips.Count;

    /// <summary>The first clip with exactly this name, or null.</summary>
    public AudioClip? Find(string? name)
    {
        if (name == null) return null;
        foreach (var c in clips)
            if (string.Equals(c.Name, name, StringComparison.Ordinal)) return c;
        return null;
    }

    /// <summary>Every .wav and .ogg of a folder, named by file name without extension, in name order.</summary>
    public static AudioClipLibrary LoadFolder(string folder)
    {
        var list = new List<AudioClip>();
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Sound folder not found, no clips loaded: {folder}");
            return new AudioClipLibrary(list);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var files = Directory.GetFiles(folder)
            .Where(p => Extensions.Contains(Path.GetExtension(p), StringComparer.OrdinalIgnoreCase))
            .OrderBy(p => Path.GetFileName(p), StringComparer.Ordinal);
        foreach (var path in files)
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (!seen.Add(name))
            {
                Log.Warning($"Two sound files are named {name}; the first is kept, {Path.GetFileName(path)} is skipped.");
                continue;
            }
            list.Add(AudioClip.FromFile(path, name));
        }
        return new AudioClipLibrary(list);
    }
}
