using Event_System;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Tweening;
using Vantor_Template;

/// <summary>
/// The finish line: counts the train's value once (when its first cart arrives), takes every arriving cart out of
/// play, switches to the score camera when the vehicle arrives, raises the arrow along the score scale to the step
/// the money reaches and pays the money in: in a level, as the level manager passes the level (in the same frame as
/// the progress, so both are stored together); a finish without a level manager pays after the rise and a pause.
/// </summary>
public sealed class Score : Component
{
    /// <summary>The steps of the scale, step i standing for i × <see cref="baseValue"/> money; each has a <see cref="ScoreElement"/>.</summary>
    public List<GameObject> allPrefabs = new();
    public float baseValue = 20f;
    public float liftingDuration;
    public Ease ease = Ease.Unset;
    public Player? player;
    public GameObject? arrow;
    public VirtualCamera? main;
    public VirtualCamera? score;
    public GameObject? spawnedMoney;
    private bool _alreadyCalculatedMoney;
    private int _currentEarnedMoney;
    private bool _alreadyTouchedPlayer;
    private LevelManager? _levelManager;
    private Action<int>? _onLevelPassing;
    public IntEvent onEarnMoney = new();

    private const float LiftDelay = 1f;
    private const float PayoutPause = 2f;
    private const float MoneyBelowStep = 0.8f;

    /// <summary>The vehicle reached the line (once), for what shows and sounds it.</summary>
    public event Action? VehicleArrived;

    /// <summary>The arrow starts to rise, with the index of the step it rises to (-1 for a scale without steps).</summary>
    public event Action<int>? LiftingStarted;

    /// <summary>The counted value (0 until the first cart arrives).</summary>
    public int CurrentEarnedMoney => _currentEarnedMoney;

    protected override void Start()
    {
        player = FindFirstObjectOfType<Player>();
        var manager = LevelManager.Instance;
        if (!manager.IsAlive()) return;
        _levelManager = manager;
        _onLevelPassing ??= OnLevelPassing;
        manager.LevelPassing += _onLevelPassing;
    }

    protected override void OnDestroy()
    {
        if (_levelManager.IsAlive() && _onLevelPassing != null) _levelManager.LevelPassing -= _onLevelPassing;
    }

    /// <summary>
    /// A cart touched the line. The first one counts the whole (still coupled) train and announces it; every one
    /// is then decoupled, frozen, made intangible and removed. Called from contact rules.
    /// </summary>
    public void OnCartTouchFinish(GameObject go)
    {
        if (!_alreadyCalculatedMoney)
        {
            int m = player.IsAlive() ? player.SetMoney() : 0;
            _currentEarnedMoney = m;
            onEarnMoney.Invoke(m);
            _alreadyCalculatedMoney = true;
        }
        if (!go) return;
        var cart = go.GetComponent<Cart>();
        if (!cart.IsAlive()) return;
        cart.Disconnect();
        cart.SetKinematic(true);
        cart.SetActiveCollider(false);
        cart.Kill();
    }

    /// <summary>
    /// The vehicle touched the line: score camera now, the rise one second later. Only the first touch counts: a
    /// vehicle of several colliders touches more than once, and each touch would pay the train again.
    /// </summary>
    public void TouchPlayer(GameObject go)
    {
        if (_alreadyTouchedPlayer) return;
        _alreadyTouchedPlayer = true;
        Invoke(nameof(StartLifting), LiftDelay);
        if (player.IsAlive()) player.OnTouchFinish();
        SetScoreCamera();
        VehicleArrived?.Invoke();
    }

    /// <summary>Makes the score camera the one shown.</summary>
    public void SetScoreCamera()
    {
        if (main.IsAlive()) main.Priority = 0;
        if (score.IsAlive()) score.Priority = 1;
    }

    public void ResetEarnedMoney() => _currentEarnedMoney = 0;

    // The end of the pause pays only a finish on its own: a level's pass pays it otherwise.
    private void PayOut()
    {
        if (_levelManager == null) Pay();
    }

    private void OnLevelPassing(int levelId)
    {
        if (_alreadyCalculatedMoney) Pay();
    }

    // What the account holds now, plus what was counted; at the limit of an int the account stays full.
    private void Pay() => MoneyHelper.Money = MoneyHelper.Add(MoneyHelper.Money, _currentEarnedMoney);

    /// <summary>Index of the step that <paramref name="money"/> reaches; beyond the scale it is the top step.</summary>
    public int ReachedStep(int money)
    {
        if (allPrefabs.Count == 0) return -1;
        double steps = baseValue > 0f ? Math.Floor(money / (double)baseValue) : allPrefabs.Count - 1;
        return (int)Math.Clamp(steps, 0, allPrefabs.Count - 1);
    }

    /// <summary>The rise and the payout: arrow and money model rise to the reached step, which lights up; the money is paid after the rise and a pause.</summary>
    public void StartLifting()
    {
        int i = ReachedStep(_currentEarnedMoney);
        var step = i >= 0 ? allPrefabs[i] : null;
        bool hasStep = step;

        if (hasStep && arrow.IsAlive()) arrow.Transform.TweenPositionY(step!.Transform.Position.Y, liftingDuration).SetEase(ease);
        if (hasStep)
        {
            var element = step!.GetComponent<ScoreElement>();
            if (element.IsAlive()) element.DelayedSetActiveHighScore();
        }

        if (hasStep && spawnedMoney.IsAlive())
        {
            Tweens.NewSequence()
                .Append(spawnedMoney.Transform.TweenPositionY(step!.Transform.Position.Y - MoneyBelowStep, liftingDuration))
                .SetEase(ease)
                .AppendInterval(PayoutPause);
        }
        // The payout runs on a timeline of its own, as long as the model's: a sequence ends early when the object
        // it moves is destroyed, and the money must not go with it.
        Tweens.NewSequence().AppendInterval(liftingDuration + PayoutPause).OnComplete(PayOut);
        LiftingStarted?.Invoke(i);
    }
}
