using BeatRider.Engine;

namespace BeatRider.App.Demo;

/// <summary>The demo's pixel art, drawn from character grids with a small palette.</summary>
public static class DemoArt
{
    public static readonly Color RiderBody = Color.FromHex("#F28C28");
    public static readonly Color NoteBody = Color.FromHex("#3FD0C9");
    public static readonly Color TileLight = Color.FromHex("#5A4E8C");
    public static readonly Color TileDark = Color.FromHex("#3B3361");

    static readonly Dictionary<char, Color> Palette = new()
    {
        ['.'] = Color.Clear,
        ['o'] = RiderBody,
        ['d'] = Color.FromHex("#A8561A"),
        ['w'] = Color.White,
        ['k'] = Color.FromHex("#1A1A1A"),
        ['n'] = NoteBody,
        ['L'] = TileLight,
        ['D'] = TileDark,
    };

    public static Texture Rider() => FromGrid("rider",
    [
        "....oooooooo....",
        "...oooooooooo...",
        "..oooowwoooooo..",
        "..ooowkkwooooo..",
        "..ooowkkwooooo..",
        "..oooowwoooooo..",
        "..oooooooooooo..",
        "..oooooooooooo..",
        "..oooooooooooo..",
        "..oooooooooooo..",
        "..oooooooooooo..",
        "..dooooooooood..",
        "..dddooooooddd..",
        "..dddd....dddd..",
        "..kkkk....kkkk..",
        "..kkkk....kkkk..",
    ]);

    public static Texture Note() => FromGrid("note",
    [
        "....nnnnnnnn....",
        "..nnnnnnnnnnnn..",
        ".nnnnnnnnnnnnnn.",
        ".nnnnwwnnnnnnnn.",
        "nnnnwwnnnnnnnnnn",
        "nnnnwnnnnnnnnnnn",
        "nnnnnnnnnnnnnnnn",
        "nnnnnnnnnnnnnnnn",
        "nnnnnnnnnnnnnnnn",
        "nnnnnnnnnnnnnnnn",
        "nnnnnnnnnnnnnnnn",
        "nnnnnnnnnnnnnnnn",
        ".nnnnnnnnnnnnnn.",
        ".nnnnnnnnnnnnnn.",
        "..nnnnnnnnnnnn..",
        "....nnnnnnnn....",
    ]);

    public static Texture Tile()
    {
        var rows = new string[16];
        for (int y = 0; y < 16; y++)
        {
            var row = new char[16];
            for (int x = 0; x < 16; x++) row[x] = (x / 8 + y / 8) % 2 == 0 ? 'L' : 'D';
            rows[y] = new string(row);
        }
        return FromGrid("tile", rows);
    }

    static Texture FromGrid(string name, string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = Palette[rows[y][x]];
                int i = (y * w + x) * 4;
                pixels[i] = (byte)(c.R * 255);
                pixels[i + 1] = (byte)(c.G * 255);
                pixels[i + 2] = (byte)(c.B * 255);
                pixels[i + 3] = (byte)(c.A * 255);
            }
        return new Texture(w, h, pixels, name);
    }
}
