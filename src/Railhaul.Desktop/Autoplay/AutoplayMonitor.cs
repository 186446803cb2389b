using System.Globalization;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Timing;
using Vantor_Template;

namespace Railhaul.Desktop.Autoplay;

/// <summary>
/// Watches an autoplayed run from outside the game: each level loaded, the amount its finish counted, each level
/// passed, the time a level takes, and each random purchase made in the garage. It reports one line per level
/// passed and one per vehicle bought, and decides when the run is over:
/// after <see cref="LevelsWanted"/> levels, or as failed when a level is not passed within <see cref="LevelTimeLimit"/>
/// seconds of game time after it loaded. Call <see cref="AfterFrame"/> once after every frame.
/// </summary>
public sealed class AutoplayMonitor
{
    private readonly TextWriter _output;
    private LevelManager? _manager;
    private Score? _score;
    private string _levelScene = "";
    private int _levelId = -1;
    private double _levelStartedAt;
    private int _earnedThisLevel = -1;
    private bool _levelPassed;
    private Inventory? _inventory;
    // The garage's purchase counter and price index as last seen; -1 until the garage has loaded its stored ones.
    private int _randomId = -1;
    private int _priceId;

    public AutoplayMonitor(int levelsWanted, float levelTimeLimit, TextWriter output)
    {
        LevelsWanted = levelsWanted;
        LevelTimeLimit = levelTimeLimit;
        _output = output;
        // The money is taken once the level manager is found: it is the game world's, which may not exist yet.
    }

    /// <summary>How many levels the run plays; 0 plays on without end (a demo in the window).</summary>
    public int LevelsWanted { get; }

    /// <summary>Seconds of game time a level may take from its load to its pass.</summary>
    public float LevelTimeLimit { get; }

    public int LevelsPassed { get; private set; }

    /// <summary>The money held when the run began (read once the money holder has loaded it).</summary>
    public int StartMoney { get; private set; }

    /// <summary>What the finishes counted, level by level.</summary>
    public List<int> Earned { get; } = new();

    /// <summary>Seconds of game time from each level's load to its pass, level by level.</summary>
    public List<float> Seconds { get; } = new();

    public bool IsDone => LevelsWanted > 0 && LevelsPassed >= LevelsWanted;

    /// <summary>Why the run cannot go on, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>The closing line: "autoplay: N levels passed, money A -> B".</summary>
    public string Summary => string.Create(CultureInfo.InvariantCulture, $"autoplay: {LevelsPassed} levels passed, money {StartMoney} -> {MoneyHelper.Money}");

    /// <summary>Hooks into the level manager once it exists, follows the level and enforces the time limit.</summary>
    public void AfterFrame()
    {
        if (Failure is not null || IsDone) return;
        WatchPurchases();
        if (!_manager.IsAlive())
        {
            var found = LevelManager.Instance;
            if (!found) return;
            var manager = found!;
            _manager = manager;
            // The holder has read the stored amount by the first level's load; nothing was paid before it.
            StartMoney = MoneyHelper.Money;
            manager.onLoadedLevel.AddListener(OnLevelLoaded);
            manager.onSuccessFinishedLevel.AddListener(OnLevelPassed);
            if (manager.isGameLevelLoaded) OnLevelLoaded(manager.CurrentLevelId);
        }
        if (_levelId < 0 || _levelPassed) return;
        if (!_score.IsAlive())
        {
            _score = Engine.Objects.EngineObject.FindFirstObjectOfType<Score>();
            if (_score.IsAlive()) _score.onEarnMoney.AddListener(OnEarned);
        }
        if (Time.GameTime - _levelStartedAt > LevelTimeLimit)
            Failure = string.Create(CultureInfo.InvariantCulture,
                $"autoplay: {_levelScene} (level id {_levelId}) was not finished within {LevelTimeLimit:0} s of play: {Situation()}");
    }

    private void OnLevelLoaded(int id)
    {
        _levelId = id;
        _levelScene = _manager.IsAlive() ? _manager.currentLoadedScene : "";
        _levelStartedAt = Time.GameTime;
        _levelPassed = false;
        _earnedThisLevel = -1;
        _score = null;
        if (LevelsPassed == 0 && Earned.Count == 0) StartMoney = MoneyHelper.Money;
    }

    private void OnEarned(int amount) => _earnedThisLevel = amount;

    /// <summary>
    /// Reports each random purchase: the garage's purchase counter moves on by one per vehicle handed out, which is
    /// the vehicle of the fixed order at the old counter, bought at the price of the old price index.
    /// </summary>
    private void WatchPurchases()
    {
        if (!_inventory)
        {
            _inventory = Engine.Objects.EngineObject.FindFirstObjectOfType<Inventory>(includeInactive: true);
            if (!_inventory) return;
        }
        var inventory = _inventory!;
        // Until the garage has loaded, its counters are not the stored ones: a jump to them is no purchase.
        if (inventory.items == null) return;
        if (_randomId < 0)
        {
            _randomId = inventory.CurrentRandomItemRandomId;
            _priceId = inventory.CurrentRandomPurchasePriceId;
            return;
        }
        var data = inventory.inventoryData;
        var order = data.IsAlive() ? data.itemsRandomOrder : Array.Empty<VehicleScriptable>();
        var prices = data.IsAlive() ? data.unlockRandomCarPrice : Array.Empty<int>();
        while (_randomId < inventory.CurrentRandomItemRandomId)
        {
            var vehicle = _randomId < order.Length && order[_randomId] ? order[_randomId].vehicleName : "?";
            int price = _priceId >= 0 && _priceId < prices.Length ? prices[_priceId] : 0;
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay: bought {vehicle} for {price}, money {MoneyHelper.Money}"));
            _randomId++;
            _priceId = Math.Min(_priceId + 1, prices.Length - 1);
        }
        _priceId = inventory.CurrentRandomPurchasePriceId;
    }

    private void OnLevelPassed(int id)
    {
        if (_levelPassed) return;
        _levelPassed = true;
        LevelsPassed++;
        int earned = Math.Max(0, _earnedThisLevel);
        Earned.Add(earned);
        Seconds.Add((float)(Time.GameTime - _levelStartedAt));
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {_levelScene} (level id {id}) passed in {Time.GameTime - _levelStartedAt:0.0} s, earned {earned}, money {MoneyHelper.Money}"));
    }

    private string Situation()
    {
        var player = Engine.Objects.EngineObject.FindFirstObjectOfType<Player>();
        if (!player.IsAlive()) return "no vehicle in the level";
        var p = player.Transform.Position;
        int carts = player.carts.IsAlive() ? player.carts.objects.Count : 0;
        string finish = _score.IsAlive() ? string.Create(CultureInfo.InvariantCulture, $" of the finish at z {_score.Transform.Position.Z:0.#}") : " (the level has no finish)";
        return string.Create(CultureInfo.InvariantCulture, $"the vehicle is at z {p.Z:0.#}{finish}, pulling {carts} carts");
    }
}
