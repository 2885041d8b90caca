/*
 * Records drawing calls onto two parallel tapes, one of op codes and one of the numbers those ops
 * take, and can save, load and replay them. Nothing on the number tape marks where an op's values
 * begin, so the recording methods, Width and DrawNextFrame must agree on how many numbers each op
 * has and in what order. Strings are kept once and referred to by index. Player resolves textures
 * and frame starts when it is built, then draws one recorded frame per call, starting over after
 * the last.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using CardBattler.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace CardBattler.Engine.Backends.Raylib;

/// <summary>
/// Frames of drawing as raylib received them from the painter: textured quads, rounded boxes, text
/// lines, clips, blend and shader changes. Replayed by a program that does nothing else, it is the
/// floor a frame of the game is measured against: the same drawing without the game's own work.
/// </summary>
public sealed class DrawList
{
    /// <summary>
    /// Saved files hold these values as raw bytes, so reordering or inserting members changes what
    /// existing files mean.
    /// </summary>
    enum Op : byte { Frame, Blend, BlendEnd, Scissor, ScissorEnd, Dissolve, ShaderEnd, Quads, Vertex, PushMatrix, PopMatrix, Rounded, RoundedLines, TextShaderOn, TextShaderOff, OutlineColor }

    readonly List<Op> ops = new();
    /// <summary>
    /// Doubles rather than floats, because a packed 32-bit colour must survive exactly and a float
    /// holds only 24 bits of integer precision.
    /// </summary>
    readonly List<double> numbers = new();
    readonly List<string> strings = new();
    readonly Dictionary<string, int> stringIndex = new(StringComparer.Ordinal);
    // Textures the painter makes itself (the corners of rounded boxes), as they were when recorded.
    readonly Dictionary<string, (int W, int H, byte[] Rgba)> pictures = new(StringComparer.Ordinal);
    int frames;

    public int Frames => frames;
    public int Count => ops.Count;

    // ----- recording (the painter calls these beside each raylib call) -----

    internal void BeginFrame()
    {
        // Marks where a frame begins. Replay starts at the first marker, so ops recorded before it
        // are not drawn.
        ops.Add(Op.Frame);
        frames++;
    }

    internal void Blend(BlendMode mode) => Add(Op.Blend, (float)mode);
    internal void BlendEnd() => ops.Add(Op.BlendEnd);
    internal void Scissor(int x, int y, int w, int h) => Add(Op.Scissor, x, y, w, h);
    internal void ScissorEnd() => ops.Add(Op.ScissorEnd);
    internal void Dissolve(float fade) => Add(Op.Dissolve, fade);
    internal void ShaderEnd() => ops.Add(Op.ShaderEnd);

    /// <summary>Quads that follow, on one texture in one colour; <paramref name="texture"/> names the picture (see <see cref="Player"/>).</summary>
    internal void Quads(string texture, RColor c)
    {
        // The quads' Vertex ops must follow this op directly. Replay takes the unbroken run after
        // it and has no case for a stray Vertex, whose four numbers would then be read as the next
        // op's.
        Add(Op.Quads, Str(texture), Pack(c));
    }

    internal void Vertex(float x, float y, float u, float v) => Add(Op.Vertex, x, y, u, v);

    /// <summary>
    /// Only the 2D part is kept: two axes and the translation, in the order the Matrix3x2
    /// constructor takes them on replay.
    /// </summary>
    internal void PushMatrix(in Matrix4x4 m) =>
        Add(Op.PushMatrix, m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    internal void PopMatrix() => ops.Add(Op.PopMatrix);

    internal void Rounded(Rectangle r, float roundness, int segments, RColor c) =>
        Add(Op.Rounded, r.X, r.Y, r.Width, r.Height, roundness, segments, Pack(c));

    internal void RoundedLines(Rectangle r, float roundness, int segments, float thick, RColor c) =>
        Add(Op.RoundedLines, r.X, r.Y, r.Width, r.Height, roundness, segments, thick, Pack(c));

    /// <summary>
    /// Copies the pixels, so the caller may reuse its buffer; recording a key again replaces its
    /// picture.
    /// </summary>
    internal void Picture(string key, int w, int h, ReadOnlySpan<byte> rgba) => pictures[key] = (w, h, rgba.ToArray());

    internal void TextShader(bool on) => ops.Add(on ? Op.TextShaderOn : Op.TextShaderOff);
    internal void OutlineColor(Vector4 c) => Add(Op.OutlineColor, c.X, c.Y, c.Z, c.W);

    void Add(Op op, params ReadOnlySpan<double> values)
    {
        ops.Add(op);
        foreach (var v in values) numbers.Add(v);
    }

    /// <summary>
    /// Gives the string's index in the list, adding it on first use, so that a texture name can sit
    /// on the number tape.
    /// </summary>
    double Str(string s)
    {
        if (!stringIndex.TryGetValue(s, out int i))
        {
            i = strings.Count;
            strings.Add(s);
            stringIndex[s] = i;
        }
        return i;
    }

    /// <summary>
    /// Red takes the lowest byte and alpha the highest. An alpha of 128 or more makes the int
    /// negative, so the uint cast comes before the double. For example (255, 128, 0, 255) becomes
    /// 4278223103, which Unpack splits back into the same bytes.
    /// </summary>
    static double Pack(RColor c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    static RColor Unpack(double d)
    {
        uint v = (uint)d;
        return new RColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }

    // ----- files -----

    public void Save(string path)
    {
        // Load reads these sections in the same order, so a change here needs the same change
        // there. Ops and numbers are written as raw memory, each after its element count.
        using var w = new BinaryWriter(File.Create(path), Encoding.UTF8);
        w.Write(frames);
        w.Write(strings.Count);
        foreach (var s in strings) w.Write(s);
        w.Write(ops.Count);
        w.Write(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(ops)));
        w.Write(numbers.Count);
        w.Write(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(numbers)));
        w.Write(pictures.Count);
        foreach (var (key, (pw, ph, rgba)) in pictures)
        {
            w.Write(key);
            w.Write(pw);
            w.Write(ph);
            // No length is written: Load works it out as width * height * 4, so a picture must
            // hold exactly that many bytes.
            w.Write(rgba);
        }
    }

    public static DrawList Load(string path)
    {
        var list = new DrawList();
        using var r = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        list.frames = r.ReadInt32();
        int n = r.ReadInt32();
        for (int i = 0; i < n; i++) list.strings.Add(r.ReadString());
        int opCount = r.ReadInt32();
        list.ops.AddRange(MemoryMarshal.Cast<byte, Op>(r.ReadBytes(opCount)).ToArray());
        int numberCount = r.ReadInt32();
        list.numbers.AddRange(MemoryMarshal.Cast<byte, double>(r.ReadBytes(numberCount * sizeof(double))).ToArray());
        int pictureCount = r.ReadInt32();
        for (int i = 0; i < pictureCount; i++)
        {
            var key = r.ReadString();
            int pw = r.ReadInt32(), ph = r.ReadInt32();
            list.pictures[key] = (pw, ph, r.ReadBytes(pw * ph * 4));
        }
        return list;
    }

    // ----- replay -----

    /// <summary>
    /// Replays a list frame by frame, each frame as raylib drew it for the game. Pictures are named by
    /// their file (loaded as the game loads them), "white" is raylib's blank texture and "font" the
    /// atlas of the game's font, drawn with its text shader as the game draws it.
    /// </summary>
    public sealed unsafe class Player : IDisposable
    {
        readonly DrawList list;
        readonly RaylibFonts fonts;
        readonly RaylibTextures textures;
        readonly DissolveShader dissolve;
        /// <summary>
        /// Runs parallel to the list's strings, so a Quads op finds its texture by index alone.
        /// </summary>
        readonly uint[] textureIds;
        /// <summary>
        /// Textures uploaded from recorded pictures. The player unloads these itself; those loaded
        /// from files belong to the texture cache.
        /// </summary>
        readonly List<Texture2D> made = new();
        readonly int[] frameStarts;
        readonly int[] frameNumberStarts;
        int next;

        public int Frames => frameStarts.Length;

        /// <summary>
        /// Needs an open raylib window, since it uploads textures and builds shaders.
        /// </summary>
        public Player(DrawList list, string assetsFolder)
        {
            this.list = list;
            fonts = new RaylibFonts(assetsFolder);
            textures = new RaylibTextures();
            var noisePath = Path.Combine(assetsFolder, "ui", "noise.png");
            Texture2D? noise = File.Exists(noisePath) ? textures.Get(Sprite.FromPng("noise", noisePath)) : null;
            dissolve = new DissolveShader(noise);
            textureIds = new uint[list.strings.Count];
            for (int i = 0; i < list.strings.Count; i++) textureIds[i] = TextureFor(list.strings[i]);
            // Each frame's first op, and where its numbers start, found in one pass before anything is timed.
            var starts = new List<int>();
            var numberStarts = new List<int>();
            int k = 0;
            for (int i = 0; i < list.ops.Count; i++)
            {
                if (list.ops[i] == Op.Frame)
                {
                    starts.Add(i);
                    numberStarts.Add(k);
                }
                // Added after the marker check, so a frame's start excludes its own ops' numbers.
                // If the first frame holds a Blend, a Quads and four Vertex ops, the second starts
                // at 1 + 2 + 16 = 19.
                k += Width(list.ops[i]);
            }
            frameStarts = starts.ToArray();
            frameNumberStarts = numberStarts.ToArray();
        }

        uint TextureFor(string key)
        {
            // The two reserved names come first, then recorded pictures, and only then is the key
            // taken as a file path. A missing file gives id 0.
            if (key == "white") return Rlgl.GetTextureIdDefault();
            if (key == "font") return fonts.For(false).Texture.Id;
            if (list.pictures.TryGetValue(key, out var pic))
            {
                Texture2D tex;
                // The pixels need pinning only during the upload, after which the texture lives on
                // the graphics side.
                fixed (byte* p = pic.Rgba)
                    tex = RL.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = pic.W, Height = pic.H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                RL.SetTextureWrap(tex, TextureWrap.Clamp);
                made.Add(tex);
                return tex.Id;
            }
            if (!File.Exists(key)) return 0;
            return textures.Get(Sprite.FromPng(Path.GetFileNameWithoutExtension(key), key))?.Id ?? 0;
        }

        /// <summary>Draws the next recorded frame into the current BeginDrawing/EndDrawing pair.</summary>
        public void DrawNextFrame()
        {
            if (frameStarts.Length == 0) return;
            int op = frameStarts[next];
            // The last frame has no following marker and runs to the end of the tape.
            int end = next + 1 < frameStarts.Length ? frameStarts[next + 1] : list.ops.Count;
            int k = frameNumberStarts[next];
            next = (next + 1) % frameStarts.Length;
            var n = CollectionsMarshal.AsSpan(list.numbers);
            var ops = CollectionsMarshal.AsSpan(list.ops);
            for (int i = op + 1; i < end; i++)
            {
                switch (ops[i])
                {
                    case Op.Blend: RL.BeginBlendMode((BlendMode)(int)n[k++]); break;
                    case Op.BlendEnd: RL.EndBlendMode(); break;
                    case Op.Scissor: RL.BeginScissorMode((int)n[k], (int)n[k + 1], (int)n[k + 2], (int)n[k + 3]); k += 4; break;
                    case Op.ScissorEnd: RL.EndScissorMode(); break;
                    case Op.Dissolve: dissolve.Begin((float)n[k++]); break;
                    case Op.ShaderEnd: RL.EndShaderMode(); break;
                    case Op.Quads:
                    {
                        uint tex = textureIds[(int)n[k]];
                        var c = Unpack(n[k + 1]);
                        k += 2;
                        // Counts the vertices belonging to this op, stopping at the first other op
                        // or the frame's end.
                        int v = 0;
                        while (i + 1 + v < end && ops[i + 1 + v] == Op.Vertex) v++;
                        // Makes room for the whole run before Begin, so that the batch is not
                        // flushed in the middle of a quad.
                        Rlgl.CheckRenderBatchLimit(v);
                        Rlgl.SetTexture(tex);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                        for (int j = 0; j < v; j++, k += 4)
                        {
                            // The texture coordinate goes first because rlgl attaches the current
                            // one to each vertex as it is issued.
                            Rlgl.TexCoord2f((float)n[k + 2], (float)n[k + 3]);
                            Rlgl.Vertex2f((float)n[k], (float)n[k + 1]);
                        }
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        // Skips the vertices just drawn. With Quads at 10 and four vertices, i
                        // becomes 14 and the loop's own step moves it to 15.
                        i += v;
                        break;
                    }
                    case Op.PushMatrix:
                    {
                        var m4 = new Matrix4x4(new Matrix3x2((float)n[k], (float)n[k + 1], (float)n[k + 2], (float)n[k + 3], (float)n[k + 4], (float)n[k + 5]));
                        k += 6;
                        Rlgl.PushMatrix();
                        // Passes 16 floats starting at M11. The row layout in memory, with the
                        // translation in the fourth row, is what OpenGL reads as columns.
                        Rlgl.MultMatrixf(&m4.M11);
                        break;
                    }
                    case Op.PopMatrix: Rlgl.PopMatrix(); break;
                    case Op.Rounded:
                        RL.DrawRectangleRounded(Rec(n[k..]), (float)n[k + 4], (int)n[k + 5], Unpack(n[k + 6]));
                        k += 7;
                        break;
                    case Op.RoundedLines:
                        RL.DrawRectangleRoundedLinesEx(Rec(n[k..]), (float)n[k + 4], (int)n[k + 5], (float)n[k + 6], Unpack(n[k + 7]));
                        k += 8;
                        break;
                    case Op.TextShaderOn:
                        if (fonts.Shader is { } on) RL.BeginShaderMode(on.Shader);
                        break;
                    case Op.TextShaderOff: RL.EndShaderMode(); break;
                    case Op.OutlineColor:
                        fonts.Shader?.SetOutlineColor(new Vector4((float)n[k], (float)n[k + 1], (float)n[k + 2], (float)n[k + 3]));
                        // Advances even when there is no text shader, or the following ops would
                        // read the wrong numbers.
                        k += 4;
                        break;
                }
            }
        }

        static Rectangle Rec(ReadOnlySpan<double> n) => new((float)n[0], (float)n[1], (float)n[2], (float)n[3]);

        /// <summary>
        /// How many numbers each op puts on the tape. An op with a wrong count here shifts the
        /// number start of every later frame.
        /// </summary>
        static int Width(Op op) => op switch
        {
            Op.Blend or Op.Dissolve => 1,
            Op.Scissor or Op.Vertex or Op.OutlineColor => 4,
            Op.Quads => 2,
            Op.PushMatrix => 6,
            Op.Rounded => 7,
            Op.RoundedLines => 8,
            _ => 0,
        };

        public void Dispose()
        {
            foreach (var t in made) RL.UnloadTexture(t);
            // Releases only the shader; the noise texture it used came from the texture cache,
            // which is disposed next.
            dissolve.Dispose();
            textures.Dispose();
            fonts.Dispose();
        }
    }
}
