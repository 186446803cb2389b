using Vantor_Template;

/// <summary>
/// Enters its object into a score table: with <see cref="playerName"/>, <see cref="kills"/> and
/// <see cref="countryType"/> as authored, or with what its <see cref="Namer"/> announces (bind the namer's
/// <c>onSetName</c> to <see cref="SetName"/> and <c>onSetCountry</c> to <see cref="SetCountry"/>; the country
/// comes last, so that call enters the rival). Entering again updates the entry in place, kills kept.
/// </summary>
public sealed class ScoreEntry : Component
{
    public ScoreManager? scoreManager;
    public string playerName = "";
    public int kills;
    public CountryType countryType;
    /// <summary>Enter before the first frame (the player, whose name is authored).</summary>
    public bool enterOnStart;

    protected override void Start()
    {
        if (enterOnStart) Enter();
    }

    public void SetName(string name)
    {
        playerName = name ?? "";
        if (IsEntered) Enter();
    }

    /// <summary>Takes the country and enters (or updates) the entry.</summary>
    public void SetCountry(CountryType country)
    {
        countryType = country;
        Enter();
    }

    public bool IsEntered => scoreManager.IsAlive() && scoreManager.ScoreTable.ContainsKey(GameObject);

    /// <summary>Puts this object's entry into the table (or refreshes it) and lets the table show it.</summary>
    public void Enter()
    {
        if (!scoreManager.IsAlive()) return;
        var table = scoreManager.ScoreTable;
        if (table.TryGetValue(GameObject, out var entry))
        {
            entry.playerName = playerName;
            entry.countryType = countryType;
        }
        else table.Add(GameObject, new ScoreElementData(playerName, kills, countryType));
        scoreManager.ScoreTable = table;
    }
}
