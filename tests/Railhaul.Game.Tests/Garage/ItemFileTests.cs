/*
 * Pins down the XML form of the item file and what reading it accepts. The two records from
 * GoldenItems are written by ItemFile and compared with a stored file, then read back both by
 * ItemFile and by a plain XmlSerializer, with AssertSame comparing the fields. Other tests feed
 * the reader hand-written fragments or shortened files. Saves of existing players depend on this
 * form, so a change that breaks the byte comparison also changes what is on their disks.
 */
using System.Text;
using System.Xml.Serialization;
using Railhaul.Engine.Rendering;

namespace Railhaul.Game.Tests.Garage;

/// <summary>The form of the item file: byte for byte against a file written by hand, and through the runtime's serializer.</summary>
public sealed class ItemFileTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder, so the cases can all use the name Items.xml.
    /// </summary>
    private readonly TempFolder _temp = new("railhaul-items-");
    private string _dir => _temp.Path;

    public void Dispose()
    {
        _temp.Dispose();
    }

    /// <summary>
    /// The path lies under the folder the tests run from, so the build has to copy the golden file
    /// there.
    /// </summary>
    private static string GoldenPath => Path.Combine(AppContext.BaseDirectory, "Garage", "Items.golden.xml");

    /// <summary>The two records the golden file holds: one with everything set (a name to escape, a skin without a name), one bare.</summary>
    private static List<Item> GoldenItems()
    {
        // These records and the golden file belong together: a value changed here has to be
        // changed there by hand. Fractions such as 0.2 and 1/3 have no exact float, so they also
        // fix how many digits are written.
        var red = new SkinData(true, 0, new Color(1f, 0.2f, 0.1f, 1f)) { skinName = "Red" };
        var green = new SkinData(false, 250, new Color(0.1f, 0.7f, 1f / 3f, 0.5f)) { skinName = "" };
        var full = new Item(3, true, "Rover & Co <1>", 1, 1500, new[] { red, green }, true, ItemObtainingType.FillBox, false, true);
        // The skins are an empty array, not null, so the file must hold an empty skinData element
        // that reads back as an empty array.
        var bare = new Item(0, false, "", 0, 0, Array.Empty<SkinData>(), false, ItemObtainingType.Common, true, false);
        return new List<Item> { full, bare };
    }

    /// <summary>
    /// Compares what should survive a round trip field by field, with one allowance: an empty name
    /// counts as equal to null.
    /// </summary>
    private static void AssertSame(Item expected, Item actual)
    {
        Assert.Equal(expected.id, actual.id);
        Assert.Equal(expected.isAvailableCar, actual.isAvailableCar);
        // An empty name does not come back as an empty string, so "" on the expected side requires
        // null on the actual side.
        Assert.Equal(string.IsNullOrEmpty(expected.itemName) ? null : expected.itemName, actual.itemName);
        Assert.Equal(expected.skinId, actual.skinId);
        Assert.Equal(expected.carPrice, actual.carPrice);
        Assert.Equal(expected.toShowInventory, actual.toShowInventory);
        Assert.Equal(expected.isBuyable, actual.isBuyable);
        Assert.Equal(expected.isAvailableToGetByRewardedAds, actual.isAvailableToGetByRewardedAds);
        Assert.Equal(expected.itemObtainingType, actual.itemObtainingType);
        // Guards the length check below, and rejects a reader that turns an empty list of skins
        // into null.
        Assert.NotNull(actual.skinData);
        Assert.Equal(expected.skinData!.Length, actual.skinData!.Length);
        for (int i = 0; i < expected.skinData.Length; i++)
        {
            var e = expected.skinData[i];
            var a = actual.skinData[i];
            Assert.Equal(string.IsNullOrEmpty(e.skinName) ? null : e.skinName, a.skinName);
            Assert.Equal(e.isAvailableSkin, a.isAvailableSkin);
            Assert.Equal(e.skinPrice, a.skinPrice);
            Assert.Equal(e.skinPreviewColor, a.skinPreviewColor);
        }
    }

    [Fact]
    public void The_file_is_written_byte_for_byte_as_the_hand_made_one()
    {
        var written = ItemFile.ToBytes(GoldenItems());
        var golden = File.ReadAllBytes(GoldenPath);
        // Comparing as text first makes a failure readable; the comparison of bytes after it is
        // the real requirement.
        Assert.Equal(Encoding.UTF8.GetString(golden), Encoding.UTF8.GetString(written));
        Assert.Equal(golden, written); // no byte-order mark either
    }

    [Fact]
    public void The_runtime_serializer_reads_what_is_written_and_writes_what_is_read()
    {
        var path = Path.Combine(_dir, "Items.xml");
        var items = GoldenItems();
        ItemFile.Write(path, items);

        // A plain serializer for an array of items reads the file the same way.
        Item[] asArray;
        // The serializer's default root for an array of Item is ArrayOfItem, so this works only
        // while ItemFile uses the default names. The stream is closed before the file is opened
        // again.
        using (var s = File.OpenRead(path)) asArray = (Item[])new XmlSerializer(typeof(Item[])).Deserialize(s)!;
        var read = ItemFile.Read(path);
        Assert.Equal(2, read.Count);
        for (int i = 0; i < items.Count; i++)
        {
            AssertSame(items[i], read[i]);
            AssertSame(items[i], asArray[i]);
        }
        // Reading and writing again must give the same bytes. The empty names have become null by
        // now, so null and "" have to be written alike.
        Assert.Equal(File.ReadAllBytes(path), ItemFile.ToBytes(read));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories)); // the save left no temporary file
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(0.99999994f)]
    [InlineData(1e-7f)]
    [InlineData(float.Epsilon)]
    public void Colour_components_survive_the_file_exactly(float value)
    {
        // Three components come from the one value to widen the range. For float.Epsilon they are
        // the smallest positive float, 1 and 0; 0.99999994 is the last float below 1 and would
        // turn into 1 if written with too few digits.
        var skin = new SkinData(false, 1, new Color(value, 1f - value, value / 2f, 1f));
        var path = Path.Combine(_dir, "Items.xml");
        // The file is searched for commas below, so the names in this record must not contain one.
        ItemFile.Write(path, new[] { new Item(1, false, "V", 0, 1, new[] { skin }, true, ItemObtainingType.Random, false, false) });
        Assert.Equal(skin.skinPreviewColor, ItemFile.Read(path)[0].skinData![0].skinPreviewColor);
        Assert.DoesNotContain(",", File.ReadAllText(path)); // a point, whatever the machine's culture
    }

    /// <summary>
    /// The start of a file up to and including the opening root tag; a test adds its items and the
    /// closing tag.
    /// </summary>
    private const string Head = """<?xml version="1.0" encoding="utf-8"?><ArrayOfItem xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">""";

    /// <summary>
    /// In the last column -1 means that skinData is null because the element is absent, while 0
    /// means an empty element that gives an empty array.
    /// </summary>
    [Theory]
    // An element the reader does not know is skipped; a missing one keeps the parameterless value.
    [InlineData("<Item><id>4</id><colourOfTheDay>blue</colourOfTheDay><itemName>V</itemName><carPrice>9</carPrice></Item>", 4, "V", 9, ItemObtainingType.Random, -1)]
    [InlineData("<Item><id>2</id><itemName>V</itemName><skinData /><itemObtainingType>FillBox</itemObtainingType></Item>", 2, "V", 0, ItemObtainingType.FillBox, 0)]
    [InlineData("<Item><itemName>V</itemName></Item>", 0, "V", 0, ItemObtainingType.Random, -1)]
    // Children are taken by name, not by place.
    [InlineData("<Item><carPrice>7</carPrice><itemObtainingType>Common</itemObtainingType><id>5</id><itemName>V</itemName></Item>", 5, "V", 7, ItemObtainingType.Common, -1)]
    public void Reading_takes_children_by_name_and_defaults_what_is_missing(string item, int id, string name, int price, ItemObtainingType type, int skins)
    {
        var path = Path.Combine(_dir, "Items.xml");
        File.WriteAllText(path, Head + item + "</ArrayOfItem>");
        var read = Assert.Single(ItemFile.Read(path));
        Assert.Equal(id, read.id);
        Assert.Equal(name, read.itemName);
        Assert.Equal(price, read.carPrice);
        Assert.Equal(type, read.itemObtainingType);
        if (skins < 0) Assert.Null(read.skinData);
        else Assert.Equal(skins, read.skinData!.Length);
        // No row contains isAvailableCar, so a vehicle with a damaged or short record is never
        // given away as owned.
        Assert.False(read.isAvailableCar);
    }

    [Theory]
    [InlineData(0.5)]   // cut in the middle
    [InlineData(0.98)]  // only the closing tag missing
    public void A_cut_file_does_not_read(double keep)
    {
        var path = Path.Combine(_dir, "Items.xml");
        var bytes = ItemFile.ToBytes(GoldenItems());
        // The cast rounds down, so 1000 bytes at 0.98 would keep the first 980. Where the second
        // cut falls depends on the length of the golden records.
        File.WriteAllBytes(path, bytes[..(int)(bytes.Length * keep)]);
        // The exception's type is left open. What matters is that a partial list is never
        // returned, since the caller could then save it over the player's items.
        Assert.ThrowsAny<Exception>(() => ItemFile.Read(path));
    }
}
