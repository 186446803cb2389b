using Railhaul.Engine.UI;

/// <summary>
/// Where the player placed among the rivals of the level, by train value: as it shows (with the win panel) it
/// takes what the finish paid for the player's train and counts the rival trains worth more. The line shows
/// "PLACED 2ND OF 4" while rival trains are in play and is hidden in levels without them. A rival worth exactly as
/// much as the player does not place above it.
/// </summary>
public sealed class RivalPlacing : Component
{
    public Text? text;
    /// <summary>The object shown only while there are rivals (the line and its backdrop).</summary>
    public GameObject? line;
    public int playerValue;

    private readonly List<RivalTrain> _rivals = new();

    public int Place { get; private set; }
    public int Field { get; private set; }

    protected override void OnEnable()
    {
        var finish = FindFirstObjectOfType<Score>();
        if (finish.IsAlive()) playerValue = finish.CurrentEarnedMoney;
        Refresh();
    }

    public void SetPlayerValue(int value)
    {
        playerValue = value;
        Refresh();
    }

    /// <summary>Counts the rivals now in play and shows the player's place among them.</summary>
    public void Refresh()
    {
        _rivals.Clear();
        EngineObject.FindObjectsOfType(_rivals);
        int above = 0;
        foreach (var rival in _rivals)
            if (rival && rival.TrainValue > playerValue) above++;
        Field = _rivals.Count + 1;
        Place = above + 1;
        if (line.IsAlive()) line.SetActive(_rivals.Count > 0);
        if (text.IsAlive() && _rivals.Count > 0) text.text = $"PLACED {Ordinal(Place)} OF {Field}";
    }

    internal static string Ordinal(int n)
    {
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "TH" : (n % 10) switch { 1 => "ST", 2 => "ND", 3 => "RD", _ => "TH" };
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }
}
