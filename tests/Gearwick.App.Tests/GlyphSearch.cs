namespace Gearwick.App.Tests;

/// <summary>
/// Finds drawn copies of one glyph in a screenshot: the glyph's light pixels are cut out of a place
/// where it is known to be drawn, then looked for at every position of another rectangle. Light means
/// any channel above 60, as text is drawn light on the dark boxes the tests look at.
/// </summary>
public sealed class GlyphSearch
{
    readonly bool[,] _glyph;

    GlyphSearch(bool[,] glyph) => _glyph = glyph;

    public int Width => _glyph.GetLength(0);

    public int Height => _glyph.GetLength(1);

    /// <summary>Light pixels of the rectangle x0 ≤ x &lt; x1, y0 ≤ y &lt; y1 (origin bottom-left), indexed from its top-left.</summary>
    public static bool[,] Light(Screenshot shot, int x0, int y0, int x1, int y1)
    {
        var light = new bool[x1 - x0, y1 - y0];
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                light[x - x0, y1 - 1 - y] = shot.At(x, y) is var (r, g, b) && Math.Max(r, Math.Max(g, b)) > 60;
        return light;
    }

    /// <summary>The first glyph (columns up to the first empty one) of a line drawn in the rectangle.</summary>
    public static GlyphSearch FirstGlyphOf(bool[,] line)
    {
        int w = line.GetLength(0), h = line.GetLength(1);
        bool Column(int x) => Enumerable.Range(0, h).Any(y => line[x, y]);
        int left = Enumerable.Range(0, w).First(Column);
        int right = left;
        while (right + 1 < w && Column(right + 1)) right++;
        var rows = Enumerable.Range(0, h).Where(y => Enumerable.Range(left, right - left + 1).Any(x => line[x, y])).ToArray();
        var glyph = new bool[right - left + 1, rows[^1] - rows[0] + 1];
        for (int x = 0; x < glyph.GetLength(0); x++)
            for (int y = 0; y < glyph.GetLength(1); y++)
                glyph[x, y] = line[left + x, rows[0] + y];
        return new GlyphSearch(glyph);
    }

    /// <summary>
    /// How many copies of the glyph the light pixels hold: places (copies do not overlap) where eight in
    /// ten of the glyph's light pixels are light and nine in ten of the others, on a one-pixel rim around
    /// the glyph included, are dark. The slack allows for the pixel that a glyph's place between pixels
    /// moves a stroke by; a glyph of other strokes, or none, misses one of the two by far.
    /// </summary>
    public int CountIn(bool[,] area)
    {
        int w = area.GetLength(0), h = area.GetLength(1);
        var light = new List<(int X, int Y)>();
        var dark = new List<(int X, int Y)>();
        for (int gx = -1; gx <= Width; gx++)
            for (int gy = -1; gy <= Height; gy++)
                (At(_glyph, gx, gy) ? light : dark).Add((gx, gy));
        int found = 0;
        var taken = new bool[w, h];
        for (int y = 1; y + Height + 1 <= h; y++)
            for (int x = 1; x + Width + 1 <= w; x++)
            {
                if (taken[x, y]) continue;
                int lit = light.Count(p => At(area, x + p.X, y + p.Y));
                int unlit = dark.Count(p => !At(area, x + p.X, y + p.Y));
                if (lit * 10 < light.Count * 8 || unlit * 10 < dark.Count * 9) continue;
                found++;
                for (int tx = Math.Max(0, x - Width); tx < Math.Min(w, x + Width + 1); tx++)
                    for (int ty = Math.Max(0, y - Height); ty < Math.Min(h, y + Height + 1); ty++)
                        taken[tx, ty] = true;
            }
        return found;
    }

    static bool At(bool[,] p, int x, int y) => x >= 0 && y >= 0 && x < p.GetLength(0) && y < p.GetLength(1) && p[x, y];
}
