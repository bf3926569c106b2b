/*
 * Checks the shipped art sheets against the frame names listed in Expected. The two are compared
 * both ways: each sheet in the folder must be listed and have its frames, and each listed sheet
 * must exist as a file. ContentRoot finds the folder from the place of this source, and a last
 * test loads the rider through ResourceLibrary.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace BeatRider.Engine.Tests.Resources;

public sealed class ContentArtTests
{
    /// <summary>The frames the game relies on, per sheet; a sheet may hold more.</summary>
    static readonly Dictionary<string, string[]> Expected = new()
    {
        ["rider"] = ["ride1", "ride2", "attack1", "attack2", "hurt", "dead"],
        ["notes"] = ["tap", "twin", "hold_start", "hold_body", "hold_end", "ring_outer", "ring_inner", "vanish1", "vanish2", "vanish3"],
        ["effects"] = ["hit1", "hit2", "hit3", "hit4", "good1", "good2", "good3", "perfect1", "perfect2", "perfect3", "perfect4",
                       "miss1", "miss2", "explosion1", "explosion2", "explosion3", "explosion4", "text_good", "text_perfect", "text_miss"],
        ["road"] = ["road", "hitline", "finish", "kerb"],
        ["background"] = ["sky", "stars", "skyline", "buildings", "lamp1", "lamp2", "neon1", "neon2", "palm", "cone", "ramp"],
        ["hud"] = ["health_frame", "health_fill", "heart", "combo", "combo_shake", "multiplier"],
        ["ui"] = ["button_normal", "button_highlighted", "button_pressed", "button_selected", "button_disabled", "panel",
                  "arrow_left", "arrow_right", "dialogue", "portrait", "mute", "unmute", "slider_track", "slider_fill", "slider_knob"],
        ["title"] = ["logo"],
        ["icon"] = ["icon"],
        ["menu"] = ["key_up", "key_up_pressed", "key_down", "key_down_pressed", "key_enter", "key_enter_pressed"],
        ["dialogue"] = ["mechanic", "balloon", "balloon_dim"],
        ["opponents"] = ["zombie_a1", "zombie_a2", "zombie_b1", "zombie_b2", "boss1", "boss2", "front1", "front2",
                         "bike_top_ride1", "bike_top_ride2", "bike_top_attack1", "bike_top_hurt", "bike_top_dead", "road_top"],
    };

    /// <summary>
    /// Cases come from the folder and not from Expected, so a newly added sheet fails until its
    /// frames are listed.
    /// </summary>
    public static TheoryData<string> ArtFiles() => new(SheetsInFolder());

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void Every_sheet_loads_with_the_frames_the_game_uses(string sheetName)
    {
        var sheet = PixelArt.Load(Path.Combine(ContentRoot(), "art", sheetName + ".art"));

        Assert.True(Expected.TryGetValue(sheetName, out var frames), $"list the frames of the new sheet '{sheetName}' here");
        // Gathers the absent frames, so a failure names them all and not just the first.
        Assert.Equal([], frames.Where(f => !sheet.TryGetFrame(f, out _)));
        Assert.All(sheet.Frames, f => Assert.Equal(16, f.PixelsPerUnit));
    }

    [Fact]
    public void Every_expected_sheet_is_in_the_content_folder()
    {
        // Catches a sheet that was removed or renamed, for which the folder-driven test would
        // simply have no case.
        Assert.Equal(Expected.Keys.Order(), SheetsInFolder());
    }

    [Fact]
    public void Library_finds_the_rider_sheet_with_its_size_and_pivot()
    {
        var library = new ResourceLibrary { ContentRoot = ContentRoot() };
        ArtLoaders.Register(library);

        var rider = library.Load<SpriteSheet>("art/rider");

        Assert.NotNull(rider);
        // A second load must return the same object, not an equal copy.
        Assert.Same(rider, library.Load<SpriteSheet>("art/rider"));
        Assert.Equal((48, 32), (rider["ride1"].Rect.W, rider["ride1"].Rect.H));
        // 48 by 32 pixels at 16 pixels per unit make 3 by 2 units.
        Assert.Equal(new Vector2(3, 2), rider["ride1"].WorldSize);
        Assert.Equal(new Vector2(0.5f, 0), rider["ride1"].Pivot);
    }

    /// <summary>
    /// Sorted, because the file system promises no order and the key comparison needs one.
    /// </summary>
    static string[] SheetsInFolder() =>
        Directory.EnumerateFiles(Path.Combine(ContentRoot(), "art"), "*.art").Select(f => Path.GetFileNameWithoutExtension(f)).Order().ToArray();

    /// <summary>
    /// The compiler fills in this source's path. Three steps up from its folder lead to the root
    /// that holds content, so moving the source to another depth means changing the count.
    /// </summary>
    static string ContentRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));
}
