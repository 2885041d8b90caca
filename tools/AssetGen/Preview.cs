/*
 * Saves each named icon undressed, fitted into 240 pixels of a 256-pixel canvas, with the set's
 * name as file prefix.
 */
using SkiaSharp;
namespace AssetGen;
static class Preview
{
    public static void Run(IconSet set, string outDir, IEnumerable<string> names)
    {
        Directory.CreateDirectory(outDir);
        foreach (var n in names)
        {
            using var pic = set.Picture(n);
            using var bmp = Glyph.Raw(pic, set.ViewBox, 256, 256, new SKRect(8, 8, 248, 248));
            Program.Save(bmp, outDir, set.Name + "_" + n);
        }
    }
}
