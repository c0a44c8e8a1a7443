/*
 * Lays out previews of the generated pictures in horizontal rows on one tall canvas. It works in
 * two passes: first each row is queued with its height and a paint callback, then the heights are
 * summed, the sheet is created and the callbacks run from top to bottom. Pictures are loaded from
 * disk while painting, so the files must have been written first. Mock builds a small game scene
 * from the same files for each theme row.
 */
namespace Tiko.Tools.ArtGen;

/// <summary>
/// Every generated picture on one sheet, read back from content/: balls, each theme with its backgrounds,
/// items and a mock playfield, the block kinds and effects, icons, medals, cups and badges.
/// </summary>
static class ContactSheet
{
    const int Width = 1800, Pad = 24;

    public static Canvas Draw(string root)
    {
        // Reads and decodes the file on each call, with no cache; a missing picture throws and
        // ends the sheet.
        Canvas Load(string path) { var (w, h, px) = Png.Decode(File.ReadAllBytes(Path.Combine(root, path + ".png"))); return Canvas.FromRgba(w, h, px); }

        // The height must be known before the canvas exists, so painting is deferred; the
        // callback's int is the row's top edge.
        var rows = new List<(int Height, Action<Canvas, int> Paint)>();
        void Strip(IEnumerable<string> paths, int cell, Col panel)
        {
            var list = paths.ToList();
            // Each cell takes 8 extra pixels of spacing. For 64-pixel balls that is 1752 / 72 = 24
            // per row, and the next line rounds up, so 24 balls fill one line and a 25th would
            // open a second.
            int perRow = (Width - 2 * Pad) / (cell + 8);
            int lines = (list.Count + perRow - 1) / perRow;
            rows.Add((lines * (cell + 8) + 16, (c, y) =>
            {
                Panel(c, y, lines * (cell + 8) + 16, panel);
                for (int i = 0; i < list.Count; i++)
                {
                    int x = Pad + 8 + (i % perRow) * (cell + 8), yy = y + 8 + (i / perRow) * (cell + 8);
                    c.Draw(Load(list[i]), x, yy, cell, cell);
                }
            }));
        }

        Strip(Enumerable.Range(0, Balls.Count).Select(i => $"Balls/{i}"), 64, Col.Hex("2a2f3d"));
        foreach (var t in Themes.All)
        {
            int id = t.Id;
            // A theme row is 400 high: 376 for the tall pictures plus 12 above and below. The
            // loops load Item_0 to Item_5, so a theme needs those six files.
            rows.Add((400, (c, y) =>
            {
                Panel(c, y, 400, t.Bottom.Shade(-0.3f));
                c.Draw(Load($"Themes/{id}/Preview"), Pad + 12, y + 12, 211, 376);
                c.Draw(Load($"Themes/{id}/Playing"), Pad + 235, y + 12, 211, 376);
                Mock(c, Load, id, Pad + 470, y + 12, 211, 376);
                // Items appear large in two rows of three, then once more in a single small row to
                // show how they read at a reduced size.
                for (int k = 0; k < 6; k++) c.Draw(Load($"Themes/{id}/Item_{k}"), Pad + 700 + (k % 3) * 120, y + 24 + (k / 3) * 120, 110, 110);
                for (int k = 0; k < 6; k++) c.Draw(Load($"Themes/{id}/Item_{k}"), Pad + 1070 + k * 80, y + 290, 72, 72);
            }));
        }
        Strip(Blocks.All().Select(b => $"Game/Blocks/{b.Name}").Concat(Blocks.Effects().Select(b => $"Game/Effects/{b.Name}")), 96, Col.Hex("343a4d"));
        Strip(Icons.Names.Select(n => $"Icons/{n}"), 88, Col.Hex("2a3550"));
        Strip(SettingsIcons.Names.Select(n => $"Icons/{n}"), 88, Col.Hex("6c5cff"));
        Strip(Enumerable.Range(0, Awards.LeagueMedalCount).Select(i => $"Leagues/Medal_{i}")
            .Concat(Enumerable.Range(0, 3).Select(i => $"Leagues/Cup_{i}"))
            .Concat(Enumerable.Range(0, Awards.FriendsMedalCount).Select(i => $"Friends/Medal_{i}")), 96, Col.Hex("3a2f52"));

        // One Pad follows each row and one more sits above the first, matching how top advances
        // below.
        int height = rows.Sum(r => r.Height + Pad) + Pad;
        var sheet = new Canvas(Width, height);
        sheet.Fill(S.All, P.Vertical(0, height, Col.Hex("161922"), Col.Hex("0f1117")));
        int top = Pad;
        foreach (var (h, paint) in rows) { paint(sheet, top); top += h + Pad; }
        return sheet;
    }

    static void Panel(Canvas c, int y, int h, Col color) =>
        c.Fill(S.RoundRect(Pad, y, Width - Pad, y + h, 18), color);

    /// <summary>How a round looks: the playing background, a few rows of this theme's blocks, a ball with its trail and the aim line.</summary>
    static void Mock(Canvas c, Func<string, Canvas> load, int theme, float x, float y, float w, float h)
    {
        c.Draw(load($"Themes/{theme}/Playing"), x, y, w, h);
        // Seven columns of w / 7.6 leave a margin: for w = 211 a cell is about 27.8 and each side
        // keeps about 8.3.
        float cell = w / 7.6f, left = x + (w - cell * 7) / 2, topY = y + h * 0.12f;
        // One character per cell, and each string must hold seven. Digits pick an item, letters
        // and '#' pick a special block, and '.' stays empty.
        string[] layout = ["0.12.3.", "4B501H2", ".3.#.4.", "25V.01B", "..3.2.."];
        var items = Enumerable.Range(0, 6).Select(k => load($"Themes/{theme}/Item_{k}")).ToArray();
        var ball = load("Balls/0");
        for (int r = 0; r < layout.Length; r++)
            for (int col = 0; col < 7; col++)
            {
                char ch = layout[r][col];
                float cx = left + col * cell, cy = topY + r * cell;
                // Digits are shifted by the theme id, so themes don't share one arrangement: '5'
                // in theme 3 gives (5 + 3) % 6 = item 2.
                Canvas? pic = ch switch
                {
                    '.' => null,
                    'B' => load("Game/Blocks/BallRing"),
                    'H' => load("Game/Blocks/HorizontalDamage"),
                    'V' => load("Game/Blocks/VerticalDamage"),
                    '#' => load("Game/Blocks/Obstacle"),
                    _ => items[(ch - '0' + theme) % 6],
                };
                if (pic != null) c.Draw(pic, cx, cy, cell, cell);
                if (ch == 'B') c.Draw(ball, cx + cell * 0.3f, cy + cell * 0.3f, cell * 0.4f, cell * 0.4f);
            }
        float bx = x + w * 0.5f, by = y + h * 0.9f;
        var dot = load("Game/Effects/AimDot");
        // Dots climb up and to the right, fading from opacity 0.83 to 0.34; subtracting 3 centres
        // each 6-pixel dot. The ghost ball takes the ninth step of the same line.
        for (int i = 1; i < 9; i++) c.Draw(dot, bx + i * w * 0.035f - 3, by - i * h * 0.05f - 3, 6, 6, 0.9f - i * 0.07f);
        c.Draw(load("Game/Effects/GhostBall"), bx + 9 * w * 0.035f - 6, by - 9 * h * 0.05f - 6, 12, 12);
        // Drawn from the faint far end inwards, radius 1.4 up to 4.4, so nearer spots cover
        // farther ones and the ball comes last on top.
        for (int i = 6; i >= 1; i--) c.Fill(S.Circle(bx - i * 2.2f, by + i * 3.2f, 5 - i * 0.6f), Col.White.WithA(0.35f - i * 0.05f));
        c.Draw(ball, bx - 6, by - 6, 12, 12);
    }
}
