/*
 * Supplies the fixed text tables for name generation through the overrides of NameDataSet:
 * NameRules gives the patterns, and Syllables gives the list stored under a key. Both read static
 * tables that the static methods hand out too. All instances therefore share the same lists, and a
 * change made through one shows in the others.
 */
using Railhaul.Engine.Naming;

/// <summary>
/// The rivals' nicknames: one syllable set, "name", holding 140 playful nicknames ("Hulk" twice, at 24 and 81),
/// and one rule, "%100name", so every name is one whole nickname. Built once, on first use.
/// </summary>
public sealed class HyperCasualNicknames : NameDataSet
{
    /// <summary>
    /// Only the reference is readonly; callers can still alter the dictionary and its list. Keys
    /// match by exact case, so "Name" finds nothing.
    /// </summary>
    public static readonly Dictionary<string, List<string>> syllableSets = new()
    {
        ["name"] = new List<string>
        {
            "Snow White", "Bumblebee", "Silly Gilly", "Mustache", "Chico", "Fox", "Apple", "French Fry", "Dots", "Luna",
            "Grease", "Dingo", "Rosie", "Donut", "Thor", "Toots", "Amazon", "Foxy Mama", "Marge", "Freckles", "Huggie",
            "Doctor", "Buzz", "Hulk", "Sweet Tea", "Cold Front", "Candy", "Kit-Kat", "Mad Max", "Ladybug", "Chef",
            "Matey", "Mini Skirt", "Scarlet", "Dimples", "Dummy", "Boo Boo", "Princess", "Mini Me", "Frauline", "Swiss Miss",
            "Fun Size", "Lol", "Robin", "Baby Maker", "Ace", "Shorty", "Dork", "Cindy", "Focker", "Big Nasty", "Rabbit",
            "Fifi", "Chili", "Friendo", "Bubbles", "Nerd", "Slick", "Brown Sugar", "Cowboy", "MomBod", "Dearest", "Darling",
            "Little Bear", "Chickie", "Pearl", "Cold Brew", "Bandit", "Joker", "Dracula", "Dearey", "Coke Zero", "Numbers",
            "Shuttershy", "Buster", "Backbone", "Bridge", "Dimpling", "Mistress", "Lovely", "Hulk", "Oompa Loompa",
            "Taco", "Sherlock", "Turtle", "Schnookums", "Buds", "Beautiful", "Mr. Clean", "Guy", "Grumpy", "Raisin",
            "Foxy Lady", "Tank", "Monkey", "Master", "Thumper", "Amorcita", "LaLa", "Chica", "Mini Mini", "Bubble",
            "Frodo", "Rainbow", "Baby Bird", "Rapunzel", "Queenie", "Baldie", "Big Bird", "Pebbles", "Chance", "Kirby",
            "Inchworm", "Twinkly", "Boomer", "Boo Bear", "Catwoman", "Honey Locks", "Cumulus", "Buffalo", "Wilma",
            "Bug", "Ice Queen", "Beast", "Flower", "Coach", "C-Dawg", "Ami", "Dinosaur", "Buckeye", "Fellow", "Dorito",
            "Lefty", "Hot Sauce", "Itchy", "PB&J", "First Mate", "Happy", "Snickerdoodle", "Shrinkwrap",
        },
    };

    /// <summary>
    /// The rule ends in the key of its set, so renaming "name" in syllableSets means changing it
    /// here too.
    /// </summary>
    public static readonly List<string> rules = new() { "%100name" };

    /// <summary>The list under <paramref name="key"/>; only "name" exists.</summary>
    public static List<string> GetSyllableSet(string key) => syllableSets[key];

    /// <summary>
    /// Returns the shared list itself, not a copy.
    /// </summary>
    public static List<string> GetRules() => rules;

    /// <summary>
    /// An unknown key gives null here, while GetSyllableSet throws KeyNotFoundException; a null key
    /// throws in both.
    /// </summary>
    public override IReadOnlyList<string>? Syllables(string key) => syllableSets.TryGetValue(key, out var list) ? list : null;

    public override IReadOnlyList<string> NameRules => rules;
}
