using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tovarix.Desktop.Tests.Packaging;

/// <summary>The menu entry and the software centres' description speak every language the game does.</summary>
public sealed class MenuEntryLanguagesTests
{
    // The locale names both files use for the game's languages besides English.
    private static readonly string[] Locales = ["ru", "fr", "de", "es", "pt_BR", "it", "pl", "zh_CN", "ja", "tr"];

    [Fact]
    public void EveryTranslatableTextOfTheMenuEntryAndTheMetainfoIsThereInEveryLanguage()
    {
        var entry = File.ReadAllLines(Repository.File("packaging", "linux", "tovarix.desktop"));
        foreach (var key in new[] { "Name", "GenericName", "Comment", "Keywords" })
        {
            var locales = entry.Select(l => Regex.Match(l, $"^{key}\\[([^]]+)\\]=.")).Where(m => m.Success).Select(m => m.Groups[1].Value);
            Assert.Equal(Locales.Order(), locales.Order());
        }

        var xml = XNamespace.Xml + "lang";
        var component = XDocument.Load(Repository.File("packaging", "linux", "invalid.tovarix.Simulator.metainfo.xml")).Root!;
        var groups = new List<IEnumerable<XElement>> { component.Elements("name"), component.Elements("summary") };
        // Each paragraph is followed by its translations; a caption by the captions of its screenshot.
        var paragraphs = component.Element("description")!.Elements("p").ToList();
        var starts = paragraphs.Select((p, i) => (p, i)).Where(x => x.p.Attribute(xml) is null).Select(x => x.i).Append(paragraphs.Count).ToList();
        Assert.Equal(3, starts.Count - 1);
        for (var i = 0; i + 1 < starts.Count; i++) groups.Add(paragraphs.Skip(starts[i]).Take(starts[i + 1] - starts[i]));
        groups.AddRange(component.Descendants("screenshot").Select(s => s.Elements("caption")));
        foreach (var group in groups)
        {
            var texts = group.ToList();
            Assert.Null(texts[0].Attribute(xml));
            Assert.Equal(Locales.Order(), texts.Skip(1).Select(t => t.Attribute(xml)?.Value ?? "").Order());
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Value)));
        }
    }
}
