using Event_System;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Rendering;

/// <summary>
/// What a player sees and hears of the count at the finish, beside the <see cref="Score"/> that makes it: a sound as
/// the vehicle crosses the line, a tick for each step the arrow passes, the train's value counted into the earned
/// amount while the arrow climbs (announced every time the counted amount changes), and a celebration (particles
/// and a sound) at the step it reaches. It only shows: the money is paid by the score.
/// </summary>
public sealed class ScoreShow : Component
{
    /// <summary>The count it shows; the score on its own object when empty.</summary>
    public Score? score;
    /// <summary>Plays the sounds below; the one on its own object when empty.</summary>
    public AudioSource? audioSource;
    public AudioClip? finishSound;
    public AudioClip? tickSound;
    public AudioClip? celebrateSound;
    /// <summary>Moved in front of the reached step and fired there when the arrow arrives.</summary>
    public List<ParticleSystem> celebration = new();
    /// <summary>Particles each celebration system fires at once.</summary>
    public int celebrationParticles = 50;
    /// <summary>Where the celebration fires, from the reached step (in front of it, towards the camera).</summary>
    public Vector3 celebrationOffset = new(0f, 0.3f, -1f);

    /// <summary>The count starts, with the amount the train earned.</summary>
    public IntEvent onCountStarted = new();
    /// <summary>The amount counted so far; raised whenever it changes, last with the earned amount.</summary>
    public IntEvent onCounted = new();
    /// <summary>The part of the train's value not counted yet; raised with <see cref="onCounted"/>, last with 0.</summary>
    public IntEvent onTrainRemaining = new();
    /// <summary>The arrow arrived; the reached step (the coins of the payout leave from there).</summary>
    public GameObjectEvent onTopStepReached = new();

    private Action? _onArrived;
    private Action<int>? _onLifting;
    private bool _counting;
    private float _elapsed;
    private float _fromY, _toY;
    private int _earned, _reached, _ticked, _counted;
    private GameObject? _top;

    /// <summary>The amount counted so far in the running or last count.</summary>
    public int Counted => _counted;

    /// <summary>Whether the arrow is still on its way.</summary>
    public bool IsCounting => _counting;

    protected override void Awake()
    {
        if (!score.IsAlive()) score = GetComponent<Score>();
        if (!audioSource) audioSource = GetComponent<AudioSource>();
        if (!score.IsAlive()) return;
        _onArrived ??= OnVehicleArrived;
        _onLifting ??= OnLiftingStarted;
        score.VehicleArrived += _onArrived;
        score.LiftingStarted += _onLifting;
    }

    protected override void OnDestroy()
    {
        if (!score.IsAlive()) return;
        score.VehicleArrived -= _onArrived;
        score.LiftingStarted -= _onLifting;
    }

    private void OnVehicleArrived() => Play(finishSound);

    private void OnLiftingStarted(int step)
    {
        var s = score!;
        _earned = Math.Max(0, s.CurrentEarnedMoney);
        _reached = step;
        _top = step >= 0 ? s.allPrefabs[step] : null;
        bool hasTop = _top;
        _toY = hasTop ? _top!.Transform.Position.Y : 0f;
        _fromY = s.arrow.IsAlive() ? s.arrow.Transform.Position.Y : _toY;
        // Steps the arrow already stands at do not tick.
        _ticked = -1;
        while (_ticked < _reached && StepY(_ticked + 1) <= _fromY + 0.01f) _ticked++;
        _elapsed = 0f;
        _counted = -1;
        _counting = true;
        onCountStarted.Invoke(_earned);
        Report(0);
        Advance();
    }

    protected override void Update()
    {
        if (!_counting) return;
        _elapsed += Time.DeltaTime;
        Advance();
    }

    private void Advance()
    {
        var s = score;
        if (!s.IsAlive()) { _counting = false; return; }
        float y = s.arrow.IsAlive() ? s.arrow.Transform.Position.Y : _toY;
        float progress = _toY - _fromY > 0.01f ? Math.Clamp((y - _fromY) / (_toY - _fromY), 0f, 1f) : 1f;
        // The arrow's tween ends on the step, but an arrow taken away must not leave the count hanging.
        if (_elapsed >= s.liftingDuration) { progress = 1f; y = Math.Max(y, _toY); }

        bool passed = false;
        while (_ticked < _reached && StepY(_ticked + 1) <= y + 0.01f) { _ticked++; passed = true; }
        // One tick a frame at most: several steps passed in one frame sound as one.
        if (passed) Play(tickSound);

        Report((int)Math.Round(_earned * (double)progress));
        if (progress < 1f) return;
        _counting = false;
        Celebrate();
    }

    private void Celebrate()
    {
        // A train that earned nothing gets no fanfare.
        if (_earned > 0)
        {
            Play(celebrateSound);
            bool hasTop = _top;
            var at = (hasTop ? _top!.Transform.Position : Transform.Position) + celebrationOffset;
            foreach (var ps in celebration)
            {
                if (!ps) continue;
                ps.Transform.Position = at;
                ps.Emit(celebrationParticles);
            }
        }
        if (_top) onTopStepReached.Invoke(_top!);
    }

    private float StepY(int index)
    {
        var step = score!.allPrefabs[index];
        return step ? step.Transform.Position.Y : float.MaxValue;
    }

    private void Report(int counted)
    {
        if (counted == _counted) return;
        _counted = counted;
        onCounted.Invoke(counted);
        onTrainRemaining.Invoke(_earned - counted);
    }

    private void Play(AudioClip? clip)
    {
        if (clip && audioSource.IsAlive()) audioSource.PlayOneShot(clip!);
    }
}
