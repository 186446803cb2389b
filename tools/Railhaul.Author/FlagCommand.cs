/*
 * Paints each country in turn, encodes the pixels as PNG and collects one JSON entry per country,
 * then writes the asset from those entries after the loop. A country needs both a design in
 * FlagPainter and a text in s_texts; without either, an exception ends the run before the asset is
 * touched.
 */
namespace Railhaul.Author;

/// <summary>
/// Draws the flag of every country into Resources/Images/UI/Flags/&lt;Country&gt;.png and writes the country data
/// asset that points at them ("Country Datas"), keeping each country's display text.
/// </summary>
public static class FlagCommand
{
    public const string FlagFolder = "Resources/Images/UI/Flags";
    public const string AssetFile = "Resources/Country Datas.asset.json";

    private static readonly Dictionary<CountryType, string> s_texts = new()
    {
        [CountryType.Russia] = "Russia", [CountryType.Finland] = "Finland", [CountryType.France] = "France",
        [CountryType.Germany] = "Germany", [CountryType.Greece] = "Greece", [CountryType.Japan] = "Japan",
        [CountryType.Norway] = "Norway", [CountryType.SouthKorea] = "South Korea",
        [CountryType.UnitedKingdom] = "United Kingdom", [CountryType.USA] = "USA",
    };

    public static int Run(string contentRoot, TextWriter output)
    {
        var folder = Path.Combine(contentRoot, FlagFolder);
        Directory.CreateDirectory(folder);
        var painter = new FlagPainter();
        var entries = new List<string>();
        foreach (var country in Enum.GetValues<CountryType>())
        {
            // Pixels is a view of the painter's one buffer, so it must be encoded before the next
            // Paint overwrites it.
            var png = PngFile.Encode(FlagPainter.Width, FlagPainter.Height, painter.Paint(country).Pixels);
            var file = $"{FlagFolder}/{country}.png";
            var path = Path.Combine(contentRoot, file);
            // An image whose bytes have not changed is left alone on disk.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(png)) output.WriteLine($"{file}: up to date");
            else
            {
                File.WriteAllBytes(path, png);
                output.WriteLine($"{file}: drawn");
            }
            // The text goes into the JSON unescaped, so it must hold no quote or backslash.
            entries.Add($"    {{\"countryType\": \"{country}\", \"sprite\": {{\"sprite\": \"{file}\"}}, \"text\": \"{s_texts[country]}\"}}");
        }
        var asset = "// The flags of the rival labels and the score table, drawn by the authoring command 'flags'.\n" +
                    "{\"type\": \"CountryDatas\", \"fields\": {\"data\": [\n" + string.Join(",\n", entries) + "\n]}}\n";
        // Unlike the images, the asset is rewritten on every completed run.
        File.WriteAllText(Path.Combine(contentRoot, AssetFile), asset);
        output.WriteLine($"{AssetFile}: written");
        return 0;
    }
}
