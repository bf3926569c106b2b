using BeatRider.Tools.ReleaseKit;

// What tools/release.sh needs beyond the SDK: the icon files each platform wants, and the
// notices of everything a published folder ships.
const string Usage = """
    usage: ReleaseKit icons ICON_ART OUT_FOLDER
           ReleaseKit notices DEPS_JSON PACKAGES_FOLDER LICENCE_TEXTS OUT_FILE [TITLE=FILE ...]
    """;
return args switch
{
    ["icons", var art, var outFolder] => IconCommand.Run(art, outFolder),
    ["notices", var deps, var packages, var texts, var outFile, .. var extras] => NoticesCommand.Run(deps, packages, texts, outFile, extras),
    _ => Fail(),
};

static int Fail()
{
    Console.Error.WriteLine(Usage);
    return 2;
}
