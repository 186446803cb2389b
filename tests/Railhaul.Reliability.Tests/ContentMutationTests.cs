/*
 * Applies content mutations to a small prefab on disk and checks what they leave in the file and
 * what they report. Each case starts from the prefab the constructor writes, calls
 * ContentMutation.Apply with a seeded Random so that it repeats exactly, and reads the file back.
 * The checks cover the change itself, numbers written as bare tokens, and structural changes that
 * must still parse.
 */
using System.Text.Json;
using Railhaul.Reliability;

namespace Railhaul.Reliability.Tests;

public sealed class ContentMutationTests : IDisposable
{
    private const string Prefab = """
        // A small prefab with every kind of value a mutation aims at.
        {
          "name": "Cart", "id": "root",
          "components": [
            {"type": "Rigidbody", "id": "body", "fields": {"_mass": 1.0, "_useGravity": true}},
            {"type": "Cart", "fields": {"target": {"ref": "body"}, "label": "cart"}}
          ],
          "children": [{"name": "Tub", "id": "tub", "scale": [1.1, 0.5, 1.6]}]
        }
        """;

    private readonly TempFolder _temp = new("railhaul-tests-");
    private string _content => _temp.Path;

    public ContentMutationTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "prefabs"));
        File.WriteAllText(Path.Combine(_content, "prefabs", "Cart.prefab.json"), Prefab);
    }

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Taken from ContentMutation's own list, so a kind added there is tested here without a new
    /// row.
    /// </summary>
    public static TheoryData<string> Kinds => new(ContentMutation.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_changes_the_file_and_leaves_no_placeholder(string kind)
    {
        var path = Path.Combine(_content, "prefabs", "Cart.prefab.json");
        var m = ContentMutation.Apply(_content, "prefabs/Cart.prefab.json", kind, new Random(3));
        string text = File.ReadAllText(path);
        Assert.NotEqual(Prefab, text);
        // Raw tokens such as NaN cannot be written as ordinary JSON numbers; the text that holds
        // their place must be gone from the finished file.
        Assert.DoesNotContain("raw-token", text);
        Assert.Contains("Cart.prefab.json", m.Names);
        Assert.False(string.IsNullOrWhiteSpace(m.Description));
    }

    [Theory]
    [InlineData("huge number", new[] { "1e400", "1E+39", "-1e308", "4294967296", "-2147483649", "3.5e38", "1e30", "9223372036854775808" })]
    [InlineData("non-finite number", new[] { "NaN", "Infinity", "-Infinity", "1e99999" })]
    public void Numbers_go_in_as_written_not_as_text(string kind, string[] tokens)
    {
        var path = Path.Combine(_content, "prefabs", "Cart.prefab.json");
        for (int seed = 0; seed < 30; seed++)
        {
            // Apply changes the file in place, so without this reset the mutations of earlier
            // seeds would pile up and an older token could be matched.
            File.WriteAllText(path, Prefab);
            var m = ContentMutation.Apply(_content, "prefabs/Cart.prefab.json", kind, new Random(seed));
            string text = File.ReadAllText(path);
            // The longest match: "-Infinity" also holds "Infinity".
            var token = tokens.Where(t => text.Contains(": " + t, StringComparison.Ordinal) || text.Contains(t + ",", StringComparison.Ordinal)
                || text.Contains(t + "\n", StringComparison.Ordinal) || text.Contains(t + "]", StringComparison.Ordinal)).MaxBy(t => t.Length);
            Assert.NotNull(token);
            // In quotes the token would be a string, and the reader would meet a wrong type
            // instead of a bad number.
            Assert.DoesNotContain($"\"{token}\"", text);
            // Only what no field can take must be refused; a large finite number may be fine for a double field.
            Assert.Equal(token is "1e400" or "1e99999" or "NaN" or "Infinity" or "-Infinity", m.MustBeRefused);
        }
    }

    [Theory]
    [InlineData("duplicate id")]
    [InlineData("unknown component")]
    [InlineData("missing id")]
    public void Structural_changes_keep_the_file_valid_json(string kind)
    {
        ContentMutation.Apply(_content, "prefabs/Cart.prefab.json", kind, new Random(7));
        // Parse refuses comments by default, so this also requires that the prefab's leading
        // comment is gone after the mutation.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_content, "prefabs", "Cart.prefab.json")));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }
}
