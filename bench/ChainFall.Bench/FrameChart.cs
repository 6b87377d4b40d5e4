/*
 * Draws the chart into an in-memory RGB canvas, pixel by pixel, and saves it as a PNG. Write
 * derives the scales from the figures, then paints grid, axis labels, axes, the three series with
 * their legend and the titles; later drawing covers earlier, so the grid must come first. Lines
 * and text both come down to filled rectangles, and Rect is where pixels are written and clipped.
 * The figures must not be empty, and should come in rising domino count, since each series joins
 * neighbours in list order.
 */
using System.Globalization;
using ChainFall.Engine.Rendering;

namespace ChainFall.Bench;

/// <summary>
/// The `frame` figures as a picture: the toppling frame's time against domino count, the median and 99th percentile
/// of the whole frame beside the median of Jitter2's own step inside it, on a linear scale. Written as a plain RGB PNG.
/// </summary>
public static class FrameChart
{
    /// <summary>
    /// The margins leave a plot of 460 × 340 pixels; the wide right one holds the legend.
    /// </summary>
    private const int Width = 720, Height = 440, Left = 70, Right = 190, Top = 40, Bottom = 60;
    private static readonly (byte r, byte g, byte b) Ink = (40, 40, 40), Grid = (220, 220, 220),
        GameMedian = (30, 110, 200), GameP99 = (230, 120, 30), JitterMedian = (40, 160, 70);

    /// <returns>The path written.</returns>
    public static string Write(IReadOnlyList<FrameFigures> figures, string path)
    {
        var c = new Canvas(Width, Height);
        // A tenth of headroom keeps the highest point off the top edge, and the floor of 1 ms
        // keeps Y from dividing by zero.
        double maxMs = Math.Max(1.0, figures.Max(f => f.Topple.FrameP99Ms) * 1.1);
        int maxN = figures.Max(f => f.Dominoes);
        // Domino counts start from zero at the left axis: with a maximum of 8,000, a count of
        // 2,000 lands at 70 + 115 = 185.
        int X(double n) => Left + (int)Math.Round(n / maxN * (Width - Left - Right));
        // Canvas rows grow downwards, so the value is subtracted: 0 ms gives row 380 and maxMs
        // gives row 40.
        int Y(double ms) => Height - Bottom - (int)Math.Round(ms / maxMs * (Height - Top - Bottom));

        // Widens the step as the range grows, to keep the labels apart: a maximum of 22 ms takes
        // steps of 5 and gets lines at 0, 5, 10, 15 and 20.
        double tick = maxMs > 40 ? 10 : maxMs > 20 ? 5 : maxMs > 10 ? 2 : 1;
        for (double ms = 0; ms <= maxMs; ms += tick)
        {
            c.Line(Left, Y(ms), Width - Right, Y(ms), Grid, 1);
            // A character advances 8 pixels, so subtracting 8 for each one aligns the label to the
            // right: "10" starts at 70 - 8 - 16 = 46. The 5 is half the height of a glyph.
            c.Text(ms.ToString("0", CultureInfo.InvariantCulture), Left - 8 - 8 * ms.ToString("0", CultureInfo.InvariantCulture).Length, Y(ms) - 5, Ink);
        }
        foreach (var f in figures)
        {
            c.Line(X(f.Dominoes), Height - Bottom, X(f.Dominoes), Height - Bottom + 5, Ink, 1);
            string label = f.Dominoes.ToString(CultureInfo.InvariantCulture);
            c.Text(label, X(f.Dominoes) - 4 * label.Length, Height - Bottom + 10, Ink);
        }
        c.Line(Left, Top, Left, Height - Bottom, Ink, 2);
        c.Line(Left, Height - Bottom, Width - Right, Height - Bottom, Ink, 2);

        // Joins the points, marks each with a 9-pixel square centred on it, and adds the legend
        // entry in the given row. With a single figure there is no line, just the square.
        void Series(Func<FrameFigures, double> value, (byte, byte, byte) colour, string name, int row)
        {
            for (int i = 1; i < figures.Count; i++)
                c.Line(X(figures[i - 1].Dominoes), Y(value(figures[i - 1])), X(figures[i].Dominoes), Y(value(figures[i])), colour, 3);
            foreach (var f in figures) c.Rect(X(f.Dominoes) - 4, Y(value(f)) - 4, 9, 9, colour);
            c.Rect(Width - Right + 10, Top + row * 22, 14, 10, colour);
            c.Text(name, Width - Right + 30, Top + row * 22, Ink);
        }
        Series(f => f.Topple.FrameMs, GameMedian, "FRAME P50", 0);
        Series(f => f.Topple.FrameP99Ms, GameP99, "FRAME P99", 1);
        Series(f => f.Topple.PhysicsMs, JitterMedian, "JITTER2 P50", 2);
        c.Text("FRAME MS AGAINST DOMINOES", Left, 12, Ink);
        c.Text("DOMINOES", (Left + Width - Right) / 2 - 32, Height - 24, Ink);

        // Writing beside the target and then moving over it keeps a failed write from leaving a
        // half-written chart under the final name.
        File.WriteAllBytes(path + ".tmp", c.Png());
        File.Move(path + ".tmp", path, overwrite: true);
        return path;
    }

    private sealed class Canvas(int width, int height)
    {
        /// <summary>
        /// Three bytes a pixel, row after row from the top; 255 throughout makes the background
        /// white.
        /// </summary>
        private readonly byte[] _rgb = Enumerable.Repeat((byte)255, width * height * 3).ToArray();

        public void Rect(int x, int y, int w, int h, (byte r, byte g, byte b) colour)
        {
            // The bounds are clipped to the canvas, so shapes may reach past the edges; without
            // this, a pixel beyond the right edge would land in the next row.
            for (int j = Math.Max(0, y); j < Math.Min(height, y + h); j++)
                for (int i = Math.Max(0, x); i < Math.Min(width, x + w); i++)
                {
                    int o = (j * width + i) * 3;
                    (_rgb[o], _rgb[o + 1], _rgb[o + 2]) = colour;
                }
        }

        public void Line(int x0, int y0, int x1, int y1, (byte, byte, byte) colour, int thickness)
        {
            // One step per pixel along the longer axis leaves no gaps at any slope. Equal end
            // points give zero steps and one dot.
            int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
            for (int s = 0; s <= steps; s++)
            {
                double t = steps == 0 ? 0 : s / (double)steps;
                int x = (int)Math.Round(x0 + (x1 - x0) * t), y = (int)Math.Round(y0 + (y1 - y0) * t);
                Rect(x - thickness / 2, y - thickness / 2, thickness, thickness, colour);
            }
        }

        /// <summary>Upper-case letters, digits and a few signs in a 3 × 5 font drawn twice the size.</summary>
        public void Text(string text, int x, int y, (byte, byte, byte) colour)
        {
            foreach (char ch in text)
            {
                // A character without a glyph, such as a space or a lower-case letter, draws
                // nothing but still takes its 8 pixels.
                if (Glyphs.TryGetValue(ch, out var rows))
                    for (int row = 0; row < 5; row++)
                        for (int col = 0; col < 3; col++)
                            if ((rows[row] >> (2 - col) & 1) == 1) Rect(x + col * 2, y + row * 2, 2, 2, colour);
                x += 8;
            }
        }

        public byte[] Png() => PngEncoder.EncodeRgb(_rgb, width, height);
    }

    /// <summary>
    /// Five rows from top to bottom, each with three bits, where 4 is the left column and 1 the
    /// right: a 6 fills the left and middle ones. A new label may need letters added here, or they
    /// stay blank.
    /// </summary>
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['0'] = [7, 5, 5, 5, 7], ['1'] = [2, 6, 2, 2, 7], ['2'] = [7, 1, 7, 4, 7], ['3'] = [7, 1, 7, 1, 7],
        ['4'] = [5, 5, 7, 1, 1], ['5'] = [7, 4, 7, 1, 7], ['6'] = [7, 4, 7, 5, 7], ['7'] = [7, 1, 1, 1, 1],
        ['8'] = [7, 5, 7, 5, 7], ['9'] = [7, 5, 7, 1, 7], ['.'] = [0, 0, 0, 0, 2],
        ['A'] = [2, 5, 7, 5, 5], ['D'] = [6, 5, 5, 5, 6], ['E'] = [7, 4, 6, 4, 7], ['F'] = [7, 4, 6, 4, 4],
        ['G'] = [7, 4, 5, 5, 7], ['I'] = [7, 2, 2, 2, 7], ['J'] = [1, 1, 1, 5, 7], ['L'] = [4, 4, 4, 4, 7],
        ['M'] = [5, 7, 7, 5, 5], ['N'] = [6, 5, 5, 5, 5], ['O'] = [7, 5, 5, 5, 7], ['P'] = [7, 5, 7, 4, 4],
        ['R'] = [6, 5, 6, 5, 5], ['S'] = [7, 4, 7, 1, 7], ['T'] = [7, 2, 2, 2, 2],
    };
}
