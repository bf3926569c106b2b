namespace BeatRider.Tools.ReleaseKit;

/// <summary>
/// Writes one notices file for a published folder: the texts given by title (the game's own
/// licence, the fonts'), then every package the publish ships, with the licence read from the
/// package itself. A package whose licence text cannot be found stops the release.
/// </summary>
static class NoticesCommand
{
    const string Rule = "================================================================================";

    public static int Run(string depsJson, string packagesFolder, string textsFolder, string outFile, string[] extras)
    {
        try
        {
            using var notices = new StringWriter();
            notices.WriteLine("Beat Rider ships the works below, each under its own licence.");
            foreach (var extra in extras)
            {
                int eq = extra.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0) throw new NoticeException($"'{extra}' is not TITLE=FILE");
                Section(notices, extra[..eq], [], File.ReadAllText(extra[(eq + 1)..]));
            }
            var packages = ShippedPackages.Read(depsJson);
            foreach (var package in packages)
            {
                var notice = PackageNotice.Read(package, packagesFolder, textsFolder);
                Section(notices, notice.Title, notice.Facts, notice.Texts);
            }
            File.WriteAllText(outFile, notices.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
            Console.WriteLine($"{outFile}: {extras.Length} texts, {packages.Count} packages");
            return 0;
        }
        catch (Exception e) when (e is NoticeException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException or System.Xml.XmlException)
        {
            Console.Error.WriteLine("notices: " + e.Message);
            return 1;
        }
    }

    static void Section(TextWriter to, string title, IEnumerable<string> facts, string text)
    {
        to.WriteLine();
        to.WriteLine(Rule);
        to.WriteLine(title);
        foreach (var fact in facts) to.WriteLine(fact);
        to.WriteLine(Rule);
        to.WriteLine();
        to.WriteLine(text.Trim());
    }
}

sealed class NoticeException(string message) : Exception(message);
