using CardBattler.Engine.Core;
using CardBattler.Engine.UI;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>
/// Sprite pictures by file path, loaded on first draw: premultiplied (no dark fringes), clamped
/// at the edges, mipmapped when large so art drawn small stays smooth. A missing or unreadable
/// file is logged once by name and then draws nothing.
/// </summary>
public sealed class RaylibTextures : IDisposable
{
    sealed class Entry
    {
        public RaylibTextures? Owner;
        public Texture2D Texture;
        public bool Ok;
    }

    readonly Dictionary<string, Entry> byPath = new(StringComparer.Ordinal);
    readonly List<string> failed = new();
    bool disposed;

    /// <summary>Names of the sprites that could not be loaded.</summary>
    public IReadOnlyList<string> Failed => failed;
    public int LoadedCount { get; private set; }

    /// <summary>The texture of a sprite, or null when its picture cannot be had.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.BackendData is Entry e && e.Owner == this) return e.Ok ? e.Texture : null;
        var path = sprite.FilePath;
        // Sprites without a file are keyed by name, so a stand-in made many times is reported once.
        var key = path ?? "\0" + sprite.Name;
        if (!byPath.TryGetValue(key, out e!))
        {
            e = path == null
                ? Fail(sprite.Name, $"sprite \"{sprite.Name}\" has no picture file; it draws nothing")
                : Load(sprite.Name, path);
            byPath[key] = e;
        }
        sprite.BackendData = e;
        return e.Ok ? e.Texture : null;
    }

    Entry Fail(string name, string message)
    {
        Log.Warning(message);
        failed.Add(name);
        return new Entry { Owner = this };
    }

    Entry Load(string name, string path)
    {
        var file = Path.GetFileName(path);
        if (!File.Exists(path)) return Fail(name, $"sprite \"{name}\": picture file {file} not found; it draws nothing");

        RImage img = RL.LoadImage(path);
        if (!RL.IsImageValid(img))
        {
            RL.UnloadImage(img);
            return Fail(name, $"sprite \"{name}\": picture file {file} cannot be read; it draws nothing");
        }
        RL.ImageAlphaPremultiply(ref img);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        if (!RL.IsTextureValid(tex)) return Fail(name, $"sprite \"{name}\": picture file {file} could not be uploaded; it draws nothing");

        if (tex.Width > 64 || tex.Height > 64)
        {
            RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        LoadedCount++;
        return new Entry { Owner = this, Texture = tex, Ok = true };
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in byPath.Values)
            if (e.Ok) RL.UnloadTexture(e.Texture);
        byPath.Clear();
    }
}
