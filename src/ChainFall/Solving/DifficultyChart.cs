using ChainFall.Engine.Rendering;

namespace ChainFall.Solving;

/// <summary>
/// The difficulty curve as a picture: one column per stage in play order, the player's win rate as a bar
/// (a level's stages in one shade, alternating between levels), the solver's win share as a dot, and lines
/// at 25 %, 60 % and 95 %. Written as a plain RGB PNG.
/// </summary>
public static class DifficultyChart
{
    private const int Height = 400, Margin = 30, Column = 10;

    public static void Write(IReadOnlyList<DifficultyRow> rows, string path)
    {
        int width = Margin * 2 + Math.Max(1, rows.Count) * Column;
        var pixels = new byte[width * Height * 3];
        Fill(pixels, width, 0, 0, width, Height, (255, 255, 255));
        int plot = Height - 2 * Margin;
        int Y(double share) => Height - Margin - (int)Math.Round(share * plot);
        foreach (var share in new[] { 0.25, 0.6, 0.95 }) Fill(pixels, width, Margin, Y(share), width - Margin, Y(share) + 1, (200, 200, 200));
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            int x = Margin + i * Column;
            var shade = r.Level % 2 == 0 ? ((byte)40, (byte)110, (byte)200) : ((byte)90, (byte)160, (byte)230);
            Fill(pixels, width, x + 1, Y(r.Player.WinRate), x + Column - 1, Height - Margin, shade);
            int dot = Y(r.Solution.WinShare);
            Fill(pixels, width, x + 3, dot - 2, x + Column - 3, dot + 2, (220, 80, 30));
        }
        Fill(pixels, width, Margin - 1, Margin, Margin, Height - Margin, (40, 40, 40));
        Fill(pixels, width, Margin, Height - Margin, width - Margin, Height - Margin + 1, (40, 40, 40));
        File.WriteAllBytes(path, PngEncoder.EncodeRgb(pixels, width, Height));
    }

    private static void Fill(byte[] p, int width, int x0, int y0, int x1, int y1, (byte r, byte g, byte b) c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
            {
                int i = (y * width + x) * 3;
                (p[i], p[i + 1], p[i + 2]) = c;
            }
    }
}
