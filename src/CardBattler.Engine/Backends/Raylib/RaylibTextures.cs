using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using CardBattler.Engine.Core;
using CardBattler.Engine.UI;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>
/// Sprite pictures by file path: premultiplied (no dark fringes), clamped at the edges, mipmapped
/// when large so art drawn small stays smooth. Pictures are read on worker threads, ahead of use
/// when <see cref="Preload"/> names them: the file is decoded, premultiplied and its mip chain made
/// on the CPU there, so the main thread only uploads the finished chain, once. A missing or
/// unreadable file is logged once by name and then draws nothing.
/// </summary>
public sealed unsafe class RaylibTextures : IDisposable
{
    /// <summary>Pictures wider or higher than this get a mip chain.</summary>
    const int MipAbove = 64;
    /// <summary>Pictures at least this wide or high are full-screen backdrops.</summary>
    public const int BackdropSize = 1024;

    sealed class Entry
    {
        public RaylibTextures? Owner;
        public Texture2D Texture;
        public bool Ok;
    }

    /// <summary>A picture being read on a worker: its decoded chain, or why it failed.</summary>
    sealed class Pending
    {
        public required string Name, Path;
        public required Task<Decoded> Work;
    }

    readonly struct Decoded
    {
        public readonly RImage Image;
        public readonly string? Problem;

        public Decoded(RImage image, string? problem)
        {
            Image = image;
            Problem = problem;
        }
    }

    readonly Dictionary<string, Entry> byPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, Pending> pending = new(StringComparer.Ordinal);
    readonly Queue<string> preloadOrder = new();
    readonly List<string> failed = new();
    bool disposed;

    /// <summary>Names of the sprites that could not be loaded.</summary>
    public IReadOnlyList<string> Failed => failed;
    public int LoadedCount { get; private set; }

    /// <summary>Starts reading these pictures on worker threads, in this order; each is uploaded when first drawn or when a frame has time.</summary>
    public void Preload(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites)
        {
            if (s.FilePath is not { } path || byPath.ContainsKey(path) || pending.ContainsKey(path)) continue;
            pending[path] = Start(s.Name, path);
            preloadOrder.Enqueue(path);
        }
    }

    /// <summary>Uploads pictures that are read and waiting, oldest first, for as long as the frame can spare (once a frame).</summary>
    public void UploadReady(TimeSpan budget)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (preloadOrder.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget)
        {
            var path = preloadOrder.Peek();
            if (!pending.TryGetValue(path, out var p))
            {
                preloadOrder.Dequeue();
                continue;
            }
            if (!p.Work.IsCompleted) return;
            preloadOrder.Dequeue();
            byPath[path] = Finish(p);
        }
    }

    /// <summary>The texture of a sprite, or null when its picture cannot be had.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.BackendData is Entry e && e.Owner == this) return e.Ok ? e.Texture : null;
        var path = sprite.FilePath;
        // Sprites without a file are keyed by name, so a stand-in made many times is reported once.
        var key = path ?? "\0" + sprite.Name;
        if (!byPath.TryGetValue(key, out e!))
        {
            if (path == null) e = Fail(sprite.Name, $"sprite \"{sprite.Name}\" has no picture file; it draws nothing");
            else e = Finish(pending.TryGetValue(path, out var p) ? p : Start(sprite.Name, path));
            byPath[key] = e;
        }
        sprite.BackendData = e;
        return e.Ok ? e.Texture : null;
    }

    static Pending Start(string name, string path) => new() { Name = name, Path = path, Work = Task.Run(() => Decode(path)) };

    Entry Finish(Pending p)
    {
        pending.Remove(p.Path);
        var d = p.Work.GetAwaiter().GetResult();
        if (d.Problem != null) return Fail(p.Name, $"sprite \"{p.Name}\": picture file {System.IO.Path.GetFileName(p.Path)} {d.Problem}; it draws nothing");
        var img = d.Image;
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        if (!RL.IsTextureValid(tex)) return Fail(p.Name, $"sprite \"{p.Name}\": picture file {System.IO.Path.GetFileName(p.Path)} could not be uploaded; it draws nothing");
        // A backdrop is drawn from its one mip level nearest the size it shows (raylib's bilinear with a chain):
        // a single lookup a pixel instead of a blend of two levels, which software GL pays for over the whole screen.
        bool backdrop = tex.Width >= BackdropSize || tex.Height >= BackdropSize;
        RL.SetTextureFilter(tex, tex.Mipmaps > 1 && !backdrop ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        LoadedCount++;
        return new Entry { Owner = this, Texture = tex, Ok = true };
    }

    Entry Fail(string name, string message)
    {
        Log.Warning(message);
        failed.Add(name);
        return new Entry { Owner = this };
    }

    /// <summary>Reads a picture into RGBA, premultiplied, with its mip chain when large: everything but the upload.</summary>
    static Decoded Decode(string path)
    {
        if (!File.Exists(path)) return new Decoded(default, "not found");
        RImage img;
        try { img = RL.LoadImage(path); }
        catch (Exception e) when (e is not OutOfMemoryException) { return new Decoded(default, $"cannot be read ({e.Message})"); }
        if (!RL.IsImageValid(img))
        {
            RL.UnloadImage(img);
            return new Decoded(default, "cannot be read");
        }
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var chain = MipChain.Build((byte*)img.Data, img.Width, img.Height, 4, img.Width > MipAbove || img.Height > MipAbove);
        RL.UnloadImage(img);
        return new Decoded(chain, null);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var e in byPath.Values)
            if (e.Ok) RL.UnloadTexture(e.Texture);
        byPath.Clear();
        // Pictures still being read: their workers finish (a few milliseconds each) and what they made is freed,
        // so no worker is left inside raylib when the window closes.
        foreach (var p in pending.Values)
            if (p.Work.Wait(TimeSpan.FromSeconds(5)) && p.Work.Result.Problem == null) RL.UnloadImage(p.Work.Result.Image);
        pending.Clear();
    }
}

/// <summary>Pictures and their mip chains, made on the CPU in one block raylib uploads at once.</summary>
internal static unsafe class MipChain
{
    /// <summary>
    /// A copy of a picture of 4 (RGBA, premultiplied here) or 2 (grey-alpha, taken as it is) channels,
    /// followed by its halvings down to 1x1 when <paramref name="mipmaps"/>, in one block as raylib
    /// lays a chain out (each level max(1, size / 2) of the one before).
    /// </summary>
    public static RImage Build(byte* pixels, int w, int h, int channels, bool mipmaps)
    {
        int levels = 1;
        long total = (long)w * h * channels;
        if (mipmaps)
            for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
            {
                lw = Math.Max(1, lw / 2);
                lh = Math.Max(1, lh / 2);
                total += (long)lw * lh * channels;
            }
        var data = (byte*)RL.MemAlloc((uint)total);
        if (channels == 4) Premultiply(pixels, data, w * h);
        else Buffer.MemoryCopy(pixels, data, total, (long)w * h * channels);
        byte* level = data;
        for (int i = 1, lw = w, lh = h; i < levels; i++)
        {
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            byte* next = level + (long)lw * lh * channels;
            Halve(level, lw, lh, next, nw, nh, channels);
            level = next;
            lw = nw;
            lh = nh;
        }
        var format = channels == 4 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha;
        return new RImage { Data = data, Width = w, Height = h, Mipmaps = levels, Format = format };
    }

    static void Premultiply(byte* src, byte* dst, int pixels)
    {
        for (int i = 0; i < pixels; i++, src += 4, dst += 4)
        {
            int a = src[3];
            if (a == 255)
            {
                *(uint*)dst = *(uint*)src;
                continue;
            }
            dst[0] = (byte)((src[0] * a + 127) / 255);
            dst[1] = (byte)((src[1] * a + 127) / 255);
            dst[2] = (byte)((src[2] * a + 127) / 255);
            dst[3] = (byte)a;
        }
    }

    /// <summary>Each pixel of the next level is the mean of the 2x2 block above it (premultiplied, so colours and alpha average alike).</summary>
    static void Halve(byte* src, int w, int h, byte* dst, int nw, int nh, int channels)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            byte* r0 = src + (long)y0 * w * channels, r1 = src + (long)y1 * w * channels;
            byte* o = dst + (long)y * nw * channels;
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1) * channels, x1 = Math.Min(2 * x + 1, w - 1) * channels;
                for (int c = 0; c < channels; c++)
                    o[channels * x + c] = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
            }
        }
    }
}
