/*
 * Builds a package's notice from its folder in the package cache. Read finds the .nuspec, gathers
 * the facts from its metadata, then collects licence texts from the declared licence and from
 * notice files lying in the folder. Whatever leaves the notice without a needed text throws
 * NoticeException, which NoticesCommand.Run turns into an error message and exit code 1, before
 * its output file is written.
 */
using System.Xml.Linq;

namespace BeatRider.Tools.ReleaseKit;

/// <summary>One package's notice: who made it and under which licence, from its .nuspec, with the licence texts it ships or, for a licence named by expression, the standard text of each licence named.</summary>
sealed record PackageNotice(string Title, IReadOnlyList<string> Facts, string Texts)
{
    static readonly string[] NoticeFilePrefixes = ["LICENSE", "LICENCE", "THIRD-PARTY-NOTICES", "NOTICE", "COPYING"];

    public static PackageNotice Read(ShippedPackage package, string packagesFolder, string textsFolder)
    {
        var folder = Path.Combine(packagesFolder, package.FolderInCache);
        // Enumerating a missing folder would throw, so the existence test lets an absent package
        // and an absent .nuspec end in the same message.
        var nuspecFile = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.nuspec").FirstOrDefault() : null;
        if (nuspecFile is null) throw new NoticeException($"{package.Name} {package.Version}: no .nuspec in {folder}");
        // Elements are matched by local name because .nuspec files declare differing XML
        // namespaces; a match on the full name would miss some.
        var metadata = XDocument.Load(nuspecFile).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata")
            ?? throw new NoticeException($"{nuspecFile}: no metadata");
        // A missing element and a blank one both give null, so the callers below add no empty
        // facts.
        string? Value(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;

        var licence = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        var facts = new List<string>();
        if (Value("authors") is { } authors) facts.Add("by " + authors);
        if (Value("projectUrl") is { } url) facts.Add(url);
        if (Value("copyright") is { } copyright) facts.Add(copyright);
        facts.Add(licence?.Attribute("type")?.Value == "expression" ? "Licence: " + licence.Value.Trim() : "Licence: as below, from the package");
        if (package.NativeFiles.Count > 0) facts.Add("Native libraries shipped from it: " + string.Join(", ", package.NativeFiles));

        var texts = new List<string>();
        // Names already taken, ignoring case, so a licence file declared in the metadata is not
        // added again when the folder scan meets it under the same name.
        var included = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (licence?.Attribute("type")?.Value == "file")
        {
            included.Add(licence.Value.Trim());
            texts.Add(File.ReadAllText(Path.Combine(folder, licence.Value.Trim())));
        }
        else if (licence?.Attribute("type")?.Value == "expression")
        {
            // For "(MIT OR Apache-2.0) AND MIT" this loop sees MIT and then Apache-2.0, each once,
            // and expects MIT.txt and Apache-2.0.txt in textsFolder.
            foreach (var id in LicenceIds(licence.Value))
            {
                var standard = Path.Combine(textsFolder, id + ".txt");
                if (!File.Exists(standard)) throw new NoticeException($"{package.Name} {package.Version} is under {id}, whose text is not in {textsFolder}");
                texts.Add(File.ReadAllText(standard));
            }
        }
        // Runs whatever the licence type, so third-party notices are kept beside a standard text.
        // Sorting makes the output independent of the order in which the file system lists files.
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            if (NoticeFilePrefixes.Any(p => name.StartsWith(p, StringComparison.OrdinalIgnoreCase)) && included.Add(name))
                texts.Add(File.ReadAllText(file));
        }
        // Reached with nothing when the metadata has no licence of type file or expression and no
        // top-level file name starts with one of the prefixes.
        if (texts.Count == 0) throw new NoticeException($"{package.Name} {package.Version}: no licence text in the package, nor a licence expression");
        return new PackageNotice($"{Value("id") ?? package.Name} {package.Version}", facts, string.Join("\n\n---\n\n", texts.Select(t => t.Trim())));
    }

    /// <summary>The licences an expression such as "Unlicense OR MIT" names; exceptions (WITH ...) travel with their licence's text.</summary>
    static IEnumerable<string> LicenceIds(string expression) =>
        expression.Replace("(", " ", StringComparison.Ordinal).Replace(")", " ", StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Where(word => word is not ("OR" or "AND" or "WITH"))
            .Distinct(StringComparer.Ordinal);
}
