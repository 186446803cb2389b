/*
 * Checks the line that ranks the player's earnings among the rival trains and the ordinal wording
 * it uses. Rivals are only created in the test world and never handed to RivalPlacing, which has
 * to find them when SetPlayerValue is called.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Rivals;

public sealed class RivalPlacingTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static void Rival(params ItemType[] cargo) => new GameObject("rival").AddComponent<RivalTrain>().cargo = cargo;

    [Theory]
    [InlineData(500, "PLACED 1ST OF 3")]   // the rivals are worth 200 and 140
    [InlineData(200, "PLACED 1ST OF 3")]   // a tie does not place the rival above
    [InlineData(199, "PLACED 2ND OF 3")]
    [InlineData(0, "PLACED 3RD OF 3")]
    public void The_player_places_below_every_rival_worth_more(int earned, string expected)
    {
        Rival(ItemType.Gold, ItemType.Gold, ItemType.Diamond);            // 200
        Rival(ItemType.Gold, ItemType.Gold, ItemType.Ore, ItemType.Ore, ItemType.Iron, ItemType.Empty); // 140
        var placing = new GameObject("placing").AddComponent<RivalPlacing>();
        placing.text = new GameObject("text").AddComponent<Text>();
        placing.line = new GameObject("line");
        // The place is one more than the number of rivals worth strictly more, and the total
        // includes the player. For 199 only the 200 rival is above, which gives 2ND OF 3.
        placing.SetPlayerValue(earned);
        Assert.Equal(expected, placing.text.text);
        Assert.True(placing.line.ActiveSelf);
    }

    [Fact]
    public void Without_rivals_the_line_is_hidden()
    {
        // No text is assigned here, so hiding the line must not depend on one.
        var placing = new GameObject("placing").AddComponent<RivalPlacing>();
        placing.line = new GameObject("line");
        placing.SetPlayerValue(300);
        Assert.False(placing.line.ActiveSelf);
    }

    /// <summary>
    /// Numbers ending in 11, 12 or 13 take TH despite their last digit, so 112 is 112TH while 21 is
    /// 21ST.
    /// </summary>
    [Theory]
    [InlineData(1, "1ST")]
    [InlineData(2, "2ND")]
    [InlineData(3, "3RD")]
    [InlineData(4, "4TH")]
    [InlineData(11, "11TH")]
    [InlineData(12, "12TH")]
    [InlineData(13, "13TH")]
    [InlineData(21, "21ST")]
    [InlineData(112, "112TH")]
    public void Places_read_as_ordinals(int n, string expected) => Assert.Equal(expected, RivalPlacing.Ordinal(n));
}
