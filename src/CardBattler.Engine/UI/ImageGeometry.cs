using System.Numerics;

namespace CardBattler.Engine.UI;

/// <summary>A corner of a drawn triangle: a point in the image's local space and a picture coordinate (0,0 = top-left).</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 UV;

    public UIVertex(Vector2 position, Vector2 uv)
    {
        Position = position;
        UV = uv;
    }
}

/// <summary>The shapes an image is drawn with: aspect fitting and the fills, as triangles, without any backend.</summary>
public static class ImageGeometry
{
    /// <summary>Room for the largest shape: a radial fill is a fan of at most five triangles.</summary>
    public const int MaxVertices = 15;

    /// <summary>The rect the picture covers: the whole rect, or with PreserveAspect fitted inside it and centred.</summary>
    public static Rect FittedRect(Image image, Rect rect)
    {
        var s = image.Sprite;
        if (!image.PreserveAspect || s == null || s.Width <= 0 || s.Height <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return rect;
        float scale = MathF.Min(rect.Width / s.Width, rect.Height / s.Height);
        float w = s.Width * scale, h = s.Height * scale;
        return new Rect(rect.X + (rect.Width - w) / 2f, rect.Y + (rect.Height - h) / 2f, w, h);
    }

    /// <summary>For the fills that crop (left to right, bottom to top): the part of the rect shown.</summary>
    public static Rect CroppedRect(Image image, Rect r)
    {
        float f = Math.Clamp(image.FillAmount, 0f, 1f);
        return image.Fill switch
        {
            FillMethod.Horizontal => new Rect(r.X, r.Y, r.Width * f, r.Height),
            FillMethod.Vertical => new Rect(r.X, r.Y, r.Width, r.Height * f),
            _ => r,
        };
    }

    /// <summary>
    /// Writes the triangles that show the image's fill of <paramref name="r"/> and returns how many
    /// vertices were written (a multiple of 3, at most <see cref="MaxVertices"/>; 0 when nothing shows).
    /// </summary>
    public static int Build(Image image, Rect r, Span<UIVertex> into)
    {
        if (r.Width <= 0 || r.Height <= 0) return 0;
        float f = image.Fill == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (f <= 0f) return 0;
        if (image.Fill != FillMethod.Radial360 || f >= 1f)
            return Quad(r, CroppedRect(image, r), into);
        return Radial(r, f, into);
    }

    static int Quad(Rect full, Rect part, Span<UIVertex> into)
    {
        if (part.Width <= 0 || part.Height <= 0) return 0;
        var bl = V(full, part.X, part.Y);
        var tl = V(full, part.X, part.YMax);
        var tr = V(full, part.XMax, part.YMax);
        var br = V(full, part.XMax, part.Y);
        into[0] = tl; into[1] = bl; into[2] = br;
        into[3] = tl; into[4] = br; into[5] = tr;
        return 6;
    }

    /// <summary>A fan from the centre sweeping clockwise from the top by the fill's share of the full turn.</summary>
    static int Radial(Rect r, float f, Span<UIVertex> into)
    {
        var c = r.Center;
        float hw = r.Width / 2f, hh = r.Height / 2f;
        float sweep = f * MathF.Tau;

        // Boundary points in clockwise order (angles measured clockwise from straight up).
        Span<Vector2> pts = stackalloc Vector2[6];
        int n = 0;
        pts[n++] = new Vector2(c.X, r.YMax);
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            new(r.XMax, r.YMax), new(r.XMax, r.Y), new(r.X, r.Y), new(r.X, r.YMax),
        };
        foreach (var corner in corners)
        {
            if (ClockwiseAngle(corner - c) < sweep) pts[n++] = corner;
        }
        var dir = new Vector2(MathF.Sin(sweep), MathF.Cos(sweep));
        float t = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue,
                            MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue);
        pts[n++] = c + dir * t;

        int k = 0;
        var centre = V(r, c.X, c.Y);
        for (int i = 0; i + 1 < n; i++)
        {
            into[k++] = centre;
            into[k++] = V(r, pts[i].X, pts[i].Y);
            into[k++] = V(r, pts[i + 1].X, pts[i + 1].Y);
        }
        return k;
    }

    static float ClockwiseAngle(Vector2 d)
    {
        float a = MathF.Atan2(d.X, d.Y);
        return a < 0 ? a + MathF.Tau : a;
    }

    static UIVertex V(Rect full, float x, float y) =>
        new(new Vector2(x, y), new Vector2((x - full.X) / full.Width, (full.YMax - y) / full.Height));
}
