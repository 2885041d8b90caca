namespace CardBattler.Engine.UI;

/// <summary>A picture found by name; the backend loads its pixels from the file when first drawn.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public string? FilePath { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Backend's cached texture handle.</summary>
    public object? BackendData { get; set; }

    /// <summary>
    /// The picture has no see-through pixel (a PNG without alpha): whatever it covers cannot show,
    /// so the renderer leaves out what lies wholly under it.
    /// </summary>
    public bool Opaque { get; }

    public Sprite(string name, string? filePath, int width, int height, bool opaque = false)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
        Opaque = opaque;
    }

    public override string ToString() => Name;

    /// <summary>Reads a PNG's size and whether it can be see-through from its header, so sprites can be listed without a window.</summary>
    public static Sprite FromPng(string name, string path)
    {
        int w = 0, h = 0;
        bool opaque = false;
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[26];
            if (f.ReadAtLeast(head, 26, throwOnEndOfStream: false) == 26)
            {
                w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
                h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
                // Grey or RGB without alpha, unless a transparency chunk comes before the pixels.
                opaque = head[25] is 0 or 2 && !HasTransparencyChunk(f);
            }
        }
        catch (IOException) { }
        return new Sprite(name, path, w, h, opaque);
    }

    /// <summary>Walks the chunks after the header up to the first pixel data, looking for tRNS.</summary>
    static bool HasTransparencyChunk(Stream f)
    {
        // The header chunk's data (13 bytes) ends at 33 with its CRC.
        f.Position = 33;
        Span<byte> chunk = stackalloc byte[8];
        while (f.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            long length = (uint)((chunk[0] << 24) | (chunk[1] << 16) | (chunk[2] << 8) | chunk[3]);
            if (chunk[4] == 't' && chunk[5] == 'R' && chunk[6] == 'N' && chunk[7] == 'S') return true;
            if (chunk[4] == 'I' && chunk[5] == 'D' && chunk[6] == 'A' && chunk[7] == 'T') return false;
            f.Position += length + 4;
        }
        return true;
    }

    /// <summary>All PNGs of a folder, named by file name without extension, in name order.</summary>
    public static List<Sprite> LoadFolder(string folder)
    {
        var list = new List<Sprite>();
        if (!Directory.Exists(folder)) return list;
        foreach (var path in Directory.GetFiles(folder, "*.png").OrderBy(p => p, StringComparer.Ordinal))
            list.Add(FromPng(System.IO.Path.GetFileNameWithoutExtension(path), path));
        return list;
    }
}

/// <summary>Per-image float properties of a shader ("_FadeAmount" drives the dissolve).</summary>
public sealed class Material
{
    readonly Dictionary<string, float> floats = new();
    public string Shader { get; }

    public Material(string shader) => Shader = shader;
    public Material(Material other)
    {
        Shader = other.Shader;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
    }

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasProperty(string name) => floats.ContainsKey(name);
}
