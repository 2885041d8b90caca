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

    public Sprite(string name, string? filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public override string ToString() => Name;

    /// <summary>Reads a PNG's size from its header, so sprites can be listed without a window.</summary>
    public static Sprite FromPng(string name, string path)
    {
        int w = 0, h = 0;
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) == 24)
            {
                w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
                h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            }
        }
        catch (IOException) { }
        return new Sprite(name, path, w, h);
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
