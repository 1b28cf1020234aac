namespace Orrowin.Art.Atlas;

/// <summary>A placed rectangle on an atlas page, in pixels.</summary>
public readonly record struct PackedRect(int Page, int X, int Y, int W, int H);

/// <summary>
/// Shelf packing, tallest first: simple, deterministic and tight enough for sprites of similar
/// heights. Every rectangle keeps <see cref="Padding"/> pixels of clear space to its neighbours
/// so filtering at the smaller levels never bleeds one sprite into the next.
/// </summary>
public static class AtlasPacker
{
    public const int Padding = 2;

    public static (PackedRect[] Rects, List<(int W, int H)> Pages) Pack(IReadOnlyList<(int W, int H)> sizes, int maxPage)
    {
        var rects = new PackedRect[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenByDescending(i => sizes[i].W).ThenBy(i => i).ToArray();
        long area = sizes.Sum(s => (long)(s.W + Padding * 2) * (s.H + Padding * 2));
        int widest = sizes.Count == 0 ? 1 : sizes.Max(s => s.W) + Padding * 2;
        int pageW = Math.Min(maxPage, Math.Max(NextPow2(widest), NextPow2((int)Math.Ceiling(Math.Sqrt(area * 1.15)))));
        var pages = new List<(int W, int H)>();
        int page = 0, x = Padding, y = Padding, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w + Padding * 2 > pageW || h + Padding * 2 > maxPage)
            {
                throw new InvalidOperationException($"a sprite of {w}x{h} pixels does not fit an atlas page of {maxPage} pixels");
            }
            if (x + w + Padding > pageW)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            if (y + h + Padding > maxPage)
            {
                pages.Add((pageW, maxPage));
                page++;
                x = Padding;
                y = Padding;
                shelf = 0;
            }
            rects[i] = new PackedRect(page, x, y, w, h);
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }
        pages.Add((pageW, Math.Min(maxPage, RoundUp(y + shelf + Padding, 4))));
        return (rects, pages);
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v)
        {
            p <<= 1;
        }
        return p;
    }

    private static int RoundUp(int v, int m) => (v + m - 1) / m * m;
}
