using Railhaul.Engine.Data;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Game.Tests.Rivals;

/// <summary>Country data made in code, and a score table with a row template built the way the shipped row is.</summary>
internal static class RivalFixtures
{
    public static Sprite Flag(CountryType c) => new() { TexturePath = $"Images/UI/Flags/{c}.png" };

    /// <summary>Country data with a flag for each of <paramref name="countries"/> only.</summary>
    public static CountryDatas Countries(params CountryType[] countries)
    {
        var d = new CountryDatas();
        d.data = countries.Select(c => new CountryData { countryType = c, sprite = Flag(c), text = c.ToString() }).ToArray();
        return d;
    }

    public static CountryDatas AllCountries() => Countries(Enum.GetValues<CountryType>());

    /// <summary>
    /// Installs on <paramref name="world"/> a content folder of its own whose "Country Datas" has flags for
    /// <paramref name="countries"/> only, as components load it on creation (the folder's assets live for the process).
    /// </summary>
    public static void InstallCountries(World world, params CountryType[] countries)
    {
        // Not removed afterwards: the world's assets keep pointing into it.
        var folder = new ContentFolder();
        void Write(string relative, string text) => folder.Write(relative, text);
        Write("build.json", """{ "scenes": ["Empty"] }""");
        Write("scenes/Empty.scene.json", """{ "objects": [] }""");
        foreach (var c in countries) Write($"Resources/Images/UI/Flags/{c}.png", "not decoded by the engine");
        var entries = string.Join(", ", countries.Select(c =>
            $$"""{ "countryType": "{{c}}", "sprite": { "sprite": "Resources/Images/UI/Flags/{{c}}.png" } }"""));
        Write("Resources/Country Datas.asset.json", $$"""{ "type": "CountryDatas", "fields": { "data": [ {{entries}} ] } }""");
        ContentLibrary.Open(folder.Root).Install(world);
    }

    /// <summary>An inactive row template (name, kills, flag) and a table that clones it.</summary>
    public static ScoreManager Table(CountryDatas countries)
    {
        var template = new GameObject("Row");
        template.SetActive(false);
        var ui = template.AddComponent<PlayerInScoreUI>();
        ui.playerName = new GameObject("Name").AddComponent<Text>();
        ui.kills = new GameObject("Kills").AddComponent<Text>();
        ui.flagImage = new GameObject("Flag").AddComponent<Image>();
        ui.playerName.Transform.SetParent(template.Transform);
        ui.kills.Transform.SetParent(template.Transform);
        ui.flagImage.Transform.SetParent(template.Transform);
        ui.CountryDatas = countries;
        var table = new GameObject("Table").AddComponent<ScoreManager>();
        table.elementPrefab = template;
        return table;
    }

    public static (string Name, string Kills) Row(GameObject row)
    {
        var ui = row.GetComponent<PlayerInScoreUI>()!;
        return (ui.playerName!.text, ui.kills!.text);
    }
}
