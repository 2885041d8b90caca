using System.Numerics;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.UI;

/// <summary>
/// What a backend draws with. Matrices map an object's local space (pivot at the origin, y up)
/// to canvas units (centre origin, y up); colours already carry the button tints.
/// </summary>
public interface ICanvasPainter
{
    /// <summary>Clips what follows to a canvas-space rect (already intersected with any outer clip).</summary>
    void PushClip(Rect canvasRect);
    void PopClip();
    void DrawImage(Image image, in Matrix3x2 localToCanvas, Rect rect, Color color);
    void DrawText(Text text, in Matrix3x2 localToCanvas, Rect rect, Color color, TextLayout layout);
    void DrawParticles(ParticleEmitter emitter, in Matrix3x2 localToCanvas);
}

/// <summary>
/// Walks every loaded scene in order and its objects depth-first (tree order is draw order),
/// skipping inactive objects, and hands each graphic to a painter. What lies wholly under a later
/// opaque graphic that fills the canvas (the cover while the scene sets up, a full-screen panel) is
/// left out: under software GL every layer costs its whole area. Keeps its work lists between
/// frames so a steady frame allocates nothing here.
/// </summary>
public sealed class CanvasRenderer
{
    enum Kind : byte { Image, Text, Particles, PushClip, PopClip }

    /// <summary>One painter call, held until the frame's walk shows what will cover it.</summary>
    struct Command
    {
        public Kind Kind;
        public Component Source;
        public Matrix3x2 Matrix;
        public Rect Rect;
        public Color Color;
    }

    readonly List<Button> buttons = new();
    readonly List<Rect> clips = new();
    // Clips of masks that cull: a subtree wholly outside the innermost one is not visited.
    readonly List<Rect> culls = new();
    readonly List<Command> commands = new();
    // The last command that paints the whole canvas opaque: drawing starts there, inside the clips open at it.
    int firstShown;
    readonly List<int> openClips = new();
    readonly List<int> clipsAtFirstShown = new();

    static readonly Rect Canvas = new(-Letterbox.CanvasWidth / 2f, -Letterbox.CanvasHeight / 2f, Letterbox.CanvasWidth, Letterbox.CanvasHeight);

    public ITextMeasurer Measurer { get; set; }

    /// <summary>Graphics left out of the last frame because an opaque one drawn later covered the canvas.</summary>
    public int LeftOut { get; private set; }

    /// <summary>Graphics handed to the painter in the last frame.</summary>
    public int Drawn { get; private set; }

    public CanvasRenderer(ITextMeasurer measurer) => Measurer = measurer;

    /// <summary>Arranges the layouts, then draws the whole canvas.</summary>
    public void Render(GameHost host, ICanvasPainter painter)
    {
        LayoutGroup.ApplyAll(host);
        buttons.Clear();
        clips.Clear();
        culls.Clear();
        commands.Clear();
        openClips.Clear();
        clipsAtFirstShown.Clear();
        firstShown = 0;
        var scenes = host.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++) Visit(roots[r], Matrix3x2.Identity);
        }

        int left = 0, drawn = 0;
        for (int i = 0; i < commands.Count; i++)
            if (commands[i].Kind is Kind.Image or Kind.Text or Kind.Particles)
            {
                if (i < firstShown) left++;
                else drawn++;
            }
        LeftOut = left;
        // Clips alone draw nothing: a frame of only masks still counts as empty.
        Drawn = drawn;
        // The clips open at the covering command (each holding the whole canvas) open first; every other clip before it has closed.
        for (int i = 0; i < clipsAtFirstShown.Count; i++) painter.PushClip(commands[clipsAtFirstShown[i]].Rect);
        for (int i = firstShown; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case Kind.Image: painter.DrawImage((Image)c.Source, c.Matrix, c.Rect, c.Color); break;
                case Kind.Text:
                    var txt = (Text)c.Source;
                    painter.DrawText(txt, c.Matrix, c.Rect, c.Color, txt.GetLayout(Measurer));
                    break;
                case Kind.Particles: painter.DrawParticles((ParticleEmitter)c.Source, c.Matrix); break;
                case Kind.PushClip: painter.PushClip(c.Rect); break;
                case Kind.PopClip: painter.PopClip(); break;
            }
        }
        commands.Clear();
    }

    void Visit(GameObject go, Matrix3x2 parentToCanvas)
    {
        // Hit testing follows the same rule of what is there (Presence).
        if (Presence.IsAbsent(go)) return;
        var t = go.Transform;
        var m = t.LocalMatrix * parentToCanvas;
        if (Presence.IsCollapsed(m)) return;
        var rect = t.Rect;
        if (culls.Count > 0 && !Overlaps(CanvasBounds(rect, m), culls[^1])) return;
        var comps = go.Components;

        int buttonMark = buttons.Count;
        bool clipped = false, culling = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is Button b)
            {
                buttons.Add(b);
                // The pressed look: the whole control shrinks about its centre while held.
                if (b.IsPressed && b.Interactable && b.PressedScale != 1f)
                {
                    var centre = rect.Center;
                    m = Matrix3x2.CreateScale(b.PressedScale, centre) * m;
                }
            }
            else if (c is RectMask mask && !clipped)
            {
                var box = Intersect(CanvasBounds(rect, m), clips.Count > 0 ? clips[^1] : Canvas);
                clips.Add(box);
                openClips.Add(commands.Count);
                commands.Add(new Command { Kind = Kind.PushClip, Source = mask, Rect = box });
                clipped = true;
                if (mask.CullOutside)
                {
                    culls.Add(box);
                    culling = true;
                }
            }
        }

        // A graphic wholly outside the visible area (the canvas, or the innermost mask) is not drawn:
        // views parked off screen and list rows scrolled away cost nothing.
        var visible = clips.Count > 0 ? clips[^1] : Canvas;
        Rect? bounds = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image img when Presence.Shows(img):
                    bounds ??= CanvasBounds(rect, m);
                    if (!Overlaps(Grow(bounds.Value, img.OutlineWidth), visible)) break;
                    var color = img.Color * TintFor(img);
                    if ((clips.Count == 0 || Contains(clips[^1], Canvas)) && CoversCanvas(img, m, rect, color))
                    {
                        firstShown = commands.Count;
                        clipsAtFirstShown.Clear();
                        clipsAtFirstShown.AddRange(openClips);
                    }
                    commands.Add(new Command { Kind = Kind.Image, Source = img, Matrix = m, Rect = rect, Color = color });
                    break;
                case Text txt when Presence.Shows(txt):
                    // Text may reach past its rect by its outline and, when it cannot fit, by about a line.
                    bounds ??= CanvasBounds(rect, m);
                    if (!Overlaps(Grow(bounds.Value, txt.OutlineWidth + txt.FontSize), visible)) break;
                    commands.Add(new Command { Kind = Kind.Text, Source = txt, Matrix = m, Rect = rect, Color = txt.Color * TintFor(txt) });
                    break;
                case ParticleEmitter pe when pe.ParticleCount > 0:
                    commands.Add(new Command { Kind = Kind.Particles, Source = pe, Matrix = m });
                    break;
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, m);

        if (culling) culls.RemoveAt(culls.Count - 1);
        if (clipped)
        {
            clips.RemoveAt(clips.Count - 1);
            openClips.RemoveAt(openClips.Count - 1);
            commands.Add(new Command { Kind = Kind.PopClip });
        }
        buttons.RemoveRange(buttonMark, buttons.Count - buttonMark);
    }

    /// <summary>
    /// An image that paints every pixel of the canvas with no see-through pixel: upright, whole, at
    /// full alpha, not dissolving, and either a plain square-cornered box or an opaque picture.
    /// </summary>
    static bool CoversCanvas(Image img, in Matrix3x2 m, Rect rect, Color color)
    {
        if (color.A < 1f || img.Fill != FillMethod.None || m.M12 != 0f || m.M21 != 0f) return false;
        if (img.Material != null && img.Material.GetFloat("_FadeAmount") > 0f) return false;
        if (img.Sprite == null ? img.CornerRadius > 0f : !img.Sprite.Opaque) return false;
        var b = CanvasBounds(ImageGeometry.FittedRect(img, rect), m);
        return b.X <= Canvas.X && b.Y <= Canvas.Y && b.XMax >= Canvas.XMax && b.YMax >= Canvas.YMax;
    }

    /// <summary>The tint of the nearest enclosing button whose target this graphic is.</summary>
    Color TintFor(Graphic g)
    {
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            var target = b.TargetGraphic ?? b.GameObject.GetComponent<Graphic>();
            if (ReferenceEquals(target, g)) return b.CurrentTint;
        }
        return Color.White;
    }

    /// <summary>The axis-aligned canvas box around a local rect (exact unless rotated).</summary>
    public static Rect CanvasBounds(Rect r, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.XMax <= outer.XMax && inner.Y >= outer.Y && inner.YMax <= outer.YMax;

    static Rect Grow(Rect r, float by) => by <= 0 ? r : new Rect(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static bool Overlaps(Rect a, Rect b) => a.X <= b.XMax && a.XMax >= b.X && a.Y <= b.YMax && a.YMax >= b.Y;

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Every active text of the loaded scenes that does not fit its rect even at its minimum size,
    /// for screen tests run without a window.
    /// </summary>
    public static List<Text> FindOverflowingTexts(GameHost host, ITextMeasurer measurer)
    {
        LayoutGroup.ApplyAll(host);
        var found = new List<Text>();
        var texts = new List<Text>();
        foreach (var scene in host.Scenes.Loaded)
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(texts);
        foreach (var t in texts)
            if (t.IsActiveAndEnabled && !string.IsNullOrEmpty(t.Value) && !t.GetLayout(measurer).Fits) found.Add(t);
        return found;
    }
}
