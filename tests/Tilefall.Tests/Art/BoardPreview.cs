/*
 * Paints a fixed board of 7 columns and 6 rows into one texture. Render walks a character map in
 * passes: cells and blocks, then the frame through Outline, then pieces with their wires and
 * markers, and last the ingredient arrows. Draw scales, turns and blends each sprite over what is
 * already there, so the order of the calls is the stacking order. Outline receives the map, the
 * hole test and the drawing function as arguments and paints through them.
 */
using Tilefall.Art;
using Tilefall.Engine;

namespace Tilefall.Tests.Art;

/// <summary>
/// Lays out a small board the way the game places cells, obstacles, pieces and frame pieces, so the
/// art can be judged together rather than one picture at a time.
/// </summary>
internal static class BoardPreview
{
    const float Ppu = ArtLibrary.BoardPixelsPerUnit;

    public static Texture2D Render(ArtLibrary art)
    {
        // '.' hole, 'o' cell, 'b' block, 'd' double block, 'w' wire, 's' solid, 'u' undestroyable, 't' thriving.
        string[] map =
        [
            "ooooo..",
            "obbwoo.",
            "oddo.oo",
            "oos...o",
            "outoooo",
            "ooooooo",
        ];
        int rows = map.Length, cols = map[0].Length;
        const float pitch = 1.2f;
        int margin = 60;
        int width = (int)(cols * pitch * Ppu) + 2 * margin, height = (int)(rows * pitch * Ppu) + 2 * margin;
        var backdrop = art.Backdrop(0).Texture;
        var dst = new Texture2D("board_preview", width, height);
        ArtLibrary.Blit(dst, backdrop, -(int)(height * 0.3f), 0, (int)(height * 1.6f), height);
        // Clamping makes a position off the board repeat the nearest border cell, so Outline can
        // ask for neighbours of border cells without leaving the map. A hole on the border thus
        // gets no frame on its outer side.
        bool Hole(int c, int r) => map[Math.Clamp(r, 0, rows - 1)][Math.Clamp(c, 0, cols - 1)] == '.';

        (float X, float Y) Centre(int c, int r) => (margin + (c + 0.5f) * pitch * Ppu, margin + (r + 0.5f) * pitch * Ppu);
        // Offsets are in board units with oy pointing up, while pixel rows run down, hence the
        // minus below: oy = -0.8 draws 0.8 units lower.
        void Put(string name, int c, int r, float angle = 0, float ox = 0, float oy = 0)
        {
            var (x, y) = Centre(c, r);
            Draw(dst, art.Get(name), x + ox * Ppu, y - oy * Ppu, angle);
        }

        int k = 0;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                bool flag = (c + r) % 2 == (cols % 2 == 0 ? 0 : 1);
                if (Hole(c, r)) continue;
                Put(flag ? ArtNames.Cell1 : ArtNames.Cell0, c, r);
                char ch = map[r][c];
                if (ch == 'b' || ch == 'd') Put(ArtNames.Block, c, r);
                if (ch == 'd') Put(ArtNames.BlockDouble, c, r);
            }
        }
        Outline(map, Hole, Put);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                char ch = map[r][c];
                if (ch == '.') continue;
                if (ch is 's') { Put(ArtNames.SolidBlock, c, r); continue; }
                if (ch is 'u') { Put(ArtNames.UndestroyableBlock, c, r); continue; }
                if (ch is 't') { Put(ArtNames.ThrivingBlock, c, r); continue; }
                // k counts only the cells that get this far, so solid, undestroyable and thriving
                // cells do not advance it. The top row starts with 0, 8 % 6 = 2 and 16 % 6 = 4.
                int color = (c * 7 + r * 3 + k++) % 6;
                // The sums spread the special pieces over the map: column 3 of row 1 has sum 4, so
                // the wire there lies over a horizontally striped piece.
                string piece = (c + r) switch
                {
                    4 => ArtNames.StripedHorizontal(color),
                    6 => ArtNames.Package(color),
                    8 when c == 3 => ArtNames.ColorBomb,
                    9 => ArtNames.StripedVertical(color),
                    _ => ArtNames.Piece(color),
                };
                if (r == rows - 1 && c == 1) piece = ArtNames.Ingredient(0);
                if (r == rows - 1 && c == 5) piece = ArtNames.Ingredient(1);
                Put(piece, c, r);
                if (ch == 'w') Put(ArtNames.Wire, c, r);
                if (r == 2 && c == 0) Put(ArtNames.Marker5Sec, c, r);
            }
        for (int c = 0; c < cols; c++) Put(ArtNames.IngredientArrow, c, rows - 1, 0, 0, -0.8f);
        return dst;
    }

    /// <summary>The frame rules of the board: rim pieces on edge cells, corners, and frames inside holes.</summary>
    static void Outline(string[] map, Func<int, int, bool> hole, Action<string, int, int, float, float, float> put)
    {
        int rows = map.Length, cols = map[0].Length;
        // The angle names the side of the board a rim cell is on: 0 left, 90 bottom, 180 right,
        // 270 top. Interior cells and holes ignore it and choose their pieces from their
        // neighbours.
        void Set(int c, int r, float a)
        {
            if (!hole(c, r))
            {
                bool rim = c == 0 || r == 0 || c == cols - 1 || r == rows - 1;
                if (rim)
                {
                    string name = ArtNames.OutlineEdge; float rot = a, ox = 0, oy = 0;
                    switch (a) { case 0: ox = -0.425f; break; case 90: oy = -0.425f; break; case 180: ox = 0.425f; break; case 270: oy = 0.425f; break; }
                    if (c == 0 && r == 0) { name = ArtNames.OutlineOuterCorner; rot = 180; ox = -0.015f; oy = 0.015f; }
                    if (c == cols - 1 && r == 0) { name = ArtNames.OutlineOuterCorner; rot = 90; ox = 0.015f; oy = 0.015f; }
                    if (c == 0 && r == rows - 1) { name = ArtNames.OutlineOuterCorner; rot = -90; ox = -0.015f; oy = -0.015f; }
                    if (c == cols - 1 && r == rows - 1) { name = ArtNames.OutlineOuterCorner; rot = 0; ox = 0.015f; oy = -0.015f; }
                    put(name, c, r, rot, ox, oy);
                }
                else
                {
                    // An interior cell gets an outer corner where two touching sides and the
                    // diagonal between them are holes, as at the lower right of column 3, row 2.
                    if (hole(c - 1, r - 1) && hole(c, r - 1) && hole(c - 1, r)) put(ArtNames.OutlineOuterCorner, c, r, 180, -0.015f, 0.015f);
                    if (hole(c + 1, r - 1) && hole(c, r - 1) && hole(c + 1, r)) put(ArtNames.OutlineOuterCorner, c, r, 90, 0.015f, 0.015f);
                    if (hole(c - 1, r + 1) && hole(c, r + 1) && hole(c - 1, r)) put(ArtNames.OutlineOuterCorner, c, r, 270, -0.015f, -0.015f);
                    if (hole(c + 1, r + 1) && hole(c, r + 1) && hole(c + 1, r)) put(ArtNames.OutlineOuterCorner, c, r, 0, 0.015f, -0.015f);
                }
                return;
            }
            bool L = !hole(c - 1, r), R = !hole(c + 1, r), T = !hole(c, r - 1), B = !hole(c, r + 1);
            bool any = false;
            if (L && T) { put(ArtNames.OutlineInnerCorner, c, r, 0, 0, 0); any = true; }
            if (R && B) { put(ArtNames.OutlineInnerCorner, c, r, 180, 0, 0); any = true; }
            if (R && T) { put(ArtNames.OutlineInnerCorner, c, r, 270, 0, 0); any = true; }
            if (L && B) { put(ArtNames.OutlineInnerCorner, c, r, 90, 0, 0); any = true; }
            // Once a hole has a corner, each of its filled sides belongs to one, so straight edges
            // are left for a single filled side or two opposite ones. The hole at column 4, row 2
            // has cells left, right and above and gets two corners; the hole below it has only a
            // cell underneath and gets one edge.
            if (any) return;
            if (T) put(ArtNames.OutlineEdge, c, r, 90, 0, 0.395f);
            if (B) put(ArtNames.OutlineEdge, c, r, 90, 0, -0.395f);
            if (L) put(ArtNames.OutlineEdge, c, r, 0, -0.395f, 0);
            if (R) put(ArtNames.OutlineEdge, c, r, 0, 0.395f, 0);
        }
        for (int r = 0; r < rows; r++) Set(0, r, 0);
        for (int c = 0; c < cols; c++) Set(c, rows - 1, 90);
        for (int r = rows - 1; r >= 0; r--) Set(cols - 1, r, 180);
        for (int c = cols - 1; c >= 0; c--) Set(c, 0, 270);
        for (int r = 1; r < rows - 1; r++) for (int c = 1; c < cols - 1; c++) Set(c, r, 0);
    }

    /// <summary>Draws a sprite centred at a pixel, turned counter-clockwise by degrees (nearest sampling is enough for a preview).</summary>
    static void Draw(Texture2D dst, Sprite s, float cx, float cy, float degrees)
    {
        var src = s.Texture;
        float k = Ppu / s.PixelsPerUnit;
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Half the diagonal of a square is about 0.71 of its side, so 0.75 covers any turn: 100
        // pixels at k = 1 give a reach of 77 where 71 is needed.
        int reach = (int)(MathF.Max(src.Width, src.Height) * k * 0.75f) + 2;
        for (int y = (int)cy - reach; y <= (int)cy + reach; y++)
            for (int x = (int)cx - reach; x <= (int)cx + reach; x++)
            {
                if (x < 0 || y < 0 || x >= dst.Width || y >= dst.Height) continue;
                // Each output pixel is looked up in the source, which leaves no gaps in a turned
                // sprite. The lookup undoes the turn: at 90 degrees, the pixel 10 above the centre
                // reads the source 10 to the right of its middle.
                float ox = (x + 0.5f - cx) / k, oy = (y + 0.5f - cy) / k;
                float sx = ox * cos - oy * sin + src.Width / 2f, sy = ox * sin + oy * cos + src.Height / 2f;
                // A plain cast would turn -0.4 into 0 and repeat the sprite's first column or row
                // outside its edge.
                int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                if (ix < 0 || iy < 0 || ix >= src.Width || iy >= src.Height) continue;
                var c = src.GetPixel(ix, iy);
                if (c.A == 0) continue;
                var d = dst.GetPixel(x, y);
                // The result is opaque whatever the source alpha: 200 at alpha 128 over 100 gives
                // 150.
                float al = c.A / 255f, ia = 1 - al;
                dst.SetPixel(x, y, new Color32((byte)(c.R * al + d.R * ia), (byte)(c.G * al + d.G * ia), (byte)(c.B * al + d.B * ia), 255));
            }
    }
}
