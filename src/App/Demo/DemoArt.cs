/*
 * Parses a text drawing of three 16 by 16 frames into a sprite sheet, from which DemoScene picks
 * rider, tile and note by frame name. The four colour fields repeat palette entries of the
 * drawing, so a colour change has to be made in both places. Nothing is cached here: each Load
 * parses the text again.
 */
using BeatRider.Engine;

namespace BeatRider.App.Demo;

/// <summary>The demo's pixel art, in our text format for sprite sheets, packed into one texture.</summary>
public static class DemoArt
{
    public static readonly Color RiderBody = Color.FromHex("#F28C28");
    public static readonly Color NoteBody = Color.FromHex("#3FD0C9");
    public static readonly Color TileLight = Color.FromHex("#5A4E8C");
    public static readonly Color TileDark = Color.FromHex("#3B3361");

    /// <summary>
    /// The ppu and pivot lines hold for the frames after them until set again. A tile is thus 16 /
    /// 8 = 2 world units wide, which matches the step of 2 between ground tiles in DemoScene, while
    /// a note at ppu 16 is 1 unit.
    /// </summary>
    const string Sheet = """
        palette
        o #F28C28
        d #A8561A
        w #FFFFFF
        k #1A1A1A
        n #3FD0C9
        L #5A4E8C
        D #3B3361
        size 16 16

        ppu 8
        pivot 0.5 0
        frame rider
        ....oooooooo....
        ...oooooooooo...
        ..oooowwoooooo..
        ..ooowkkwooooo..
        ..ooowkkwooooo..
        ..oooowwoooooo..
        ..oooooooooooo..
        ..oooooooooooo..
        ..oooooooooooo..
        ..oooooooooooo..
        ..oooooooooooo..
        ..dooooooooood..
        ..dddooooooddd..
        ..dddd....dddd..
        ..kkkk....kkkk..
        ..kkkk....kkkk..

        pivot 0.5 0.5
        frame tile
        LLLLLLLLDDDDDDDD
        LLLLLLLLDDDDDDDD
        LLLLLLLLDDDDDDDD
        LLLLLLLLDDDDDDDD
        LLLLLLLLDDDDDDDD
        LLLLLLLLDDDDDDDD
        LLLLLLLLDDDDDDDD
        LLLLLLLLDDDDDDDD
        DDDDDDDDLLLLLLLL
        DDDDDDDDLLLLLLLL
        DDDDDDDDLLLLLLLL
        DDDDDDDDLLLLLLLL
        DDDDDDDDLLLLLLLL
        DDDDDDDDLLLLLLLL
        DDDDDDDDLLLLLLLL
        DDDDDDDDLLLLLLLL

        ppu 16
        frame note
        ....nnnnnnnn....
        ..nnnnnnnnnnnn..
        .nnnnnnnnnnnnnn.
        .nnnnwwnnnnnnnn.
        nnnnwwnnnnnnnnnn
        nnnnwnnnnnnnnnnn
        nnnnnnnnnnnnnnnn
        nnnnnnnnnnnnnnnn
        nnnnnnnnnnnnnnnn
        nnnnnnnnnnnnnnnn
        nnnnnnnnnnnnnnnn
        nnnnnnnnnnnnnnnn
        .nnnnnnnnnnnnnn.
        .nnnnnnnnnnnnnn.
        ..nnnnnnnnnnnn..
        ....nnnnnnnn....
        """;

    public static SpriteSheet Load() => PixelArt.Parse(Sheet, "demo.art");
}
