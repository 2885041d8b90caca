using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>
/// Corners of rounded boxes, each painted once at the size it shows on screen into one small texture,
/// its edge softened over a pixel, so boxes are smooth without multisampling: for a box without an
/// outline a white mask its vertices colour, for a box with one its fill and outline painted together,
/// so the box is one layer. Keyed by radius and outline width in quarter pixels (and the colours when
/// painted), so boxes alike share a corner; when the texture fills up it starts over.
/// </summary>
internal sealed unsafe class PanelAtlas : IDisposable
{
    public const int Size = 512;
    /// <summary>Texels outside the box edge, where its soft edge fades out.</summary>
    public const int Margin = 2;
    /// <summary>Largest corner cell, in texels; larger corners are left to raylib's shapes.</summary>
    const int MaxCell = 160;

    /// <summary>A corner cell at (X, Y), Size texels square; Painted when it holds its colours.</summary>
    public readonly record struct Cell(int X, int Y, int Size, bool Painted);

    readonly Dictionary<(int Radius, int Width, uint Fill, uint Outline), Cell> cells = new();
    // What the texture holds, kept on the CPU so a recording of the drawing can carry it.
    readonly byte[] pixels = new byte[Size * Size * 4];
    Texture2D texture;
    bool made, disposed;
    int shelfX, shelfY, shelfHeight;

    public Texture2D Texture => texture;
    /// <summary>Goes up whenever a cell is painted.</summary>
    public int Version { get; private set; }
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>
    /// The cell for a corner of this radius and outline width (window pixels) in these premultiplied
    /// colours (no outline when its alpha is 0); false when it is too large.
    /// </summary>
    public bool TryGet(float radiusPx, float widthPx, RColor fill, RColor outline, out Cell cell)
    {
        bool painted = outline.A > 0 && widthPx > 0;
        int r4 = (int)MathF.Round(radiusPx * 4f), w4 = painted ? (int)MathF.Round(widthPx * 4f) : 0;
        var key = (r4, w4, painted ? Pack(fill) : 0u, painted ? Pack(outline) : 0u);
        if (cells.TryGetValue(key, out cell)) return true;
        float radius = r4 / 4f, width = w4 / 4f;
        int n = Margin + (int)MathF.Ceiling(MathF.Max(radius, width)) + 2;
        if (n > MaxCell) return false;
        if (!made) Make();
        if (!Place(n, out int x, out int y))
        {
            // Full: what is batched still samples the old cells, so draw it before they go.
            Rlgl.DrawRenderBatchActive();
            cells.Clear();
            shelfX = shelfY = shelfHeight = 0;
            if (!Place(n, out x, out y)) return false;
        }
        cell = new Cell(x, y, n, painted);
        Paint(cell, radius, width, painted ? fill : new RColor(255, 255, 255, 255), outline);
        cells[key] = cell;
        return true;
    }

    static uint Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    void Make()
    {
        made = true;
        fixed (byte* p = pixels)
        {
            var blank = new RImage { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(blank);
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    bool Place(int n, out int x, out int y)
    {
        if (shelfX + n > Size)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        x = shelfX;
        y = shelfY;
        if (n > Size || shelfY + n > Size) return false;
        shelfX += n;
        shelfHeight = Math.Max(shelfHeight, n);
        return true;
    }

    /// <summary>
    /// The top-left corner, premultiplied: the box's edges run along texel lines Margin, its outline
    /// inside them over its fill, as drawing the fill and then the outline would give.
    /// </summary>
    void Paint(Cell cell, float radius, float width, RColor fill, RColor outline)
    {
        int n = cell.Size;
        var block = new byte[n * n * 4];
        float innerRadius = MathF.Max(radius - width, 0f);
        float oa = outline.A / 255f;
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float px = i + 0.5f, py = j + 0.5f;
                float outer = Coverage(px, py, Margin, radius);
                float ring = width > 0 ? Math.Clamp(outer - Coverage(px, py, Margin + width, innerRadius), 0f, 1f) : 0f;
                float under = outer * (1f - oa * ring);
                int a = (j * n + i) * 4;
                block[a] = (byte)MathF.Round(outline.R * ring + fill.R * under);
                block[a + 1] = (byte)MathF.Round(outline.G * ring + fill.G * under);
                block[a + 2] = (byte)MathF.Round(outline.B * ring + fill.B * under);
                block[a + 3] = (byte)MathF.Round(outline.A * ring + fill.A * under);
            }
            Array.Copy(block, j * n * 4, pixels, ((cell.Y + j) * Size + cell.X) * 4, n * 4);
        }
        fixed (byte* p = block)
            RL.UpdateTextureRec(texture, new Rectangle(cell.X, cell.Y, n, n), p);
        Version++;
    }

    /// <summary>How much of a pixel at (x, y) lies inside a corner whose edges run along <paramref name="edge"/>.</summary>
    static float Coverage(float x, float y, float edge, float radius)
    {
        float cx = edge + radius - x, cy = edge + radius - y;
        float ox = MathF.Max(cx, 0), oy = MathF.Max(cy, 0);
        float d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(cx, cy), 0) - radius;
        return Math.Clamp(0.5f - d, 0f, 1f);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (made) RL.UnloadTexture(texture);
    }
}
