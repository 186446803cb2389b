/// <summary>One step of the finish's score scale; lights its high-score mark when the arrow reaches it.</summary>
public sealed class ScoreElement : Component
{
    /// <summary>Shown when this step is the one the train's value reaches.</summary>
    public GameObject? highScore;

    private const float HighScoreDelay = 1.5f;

    /// <summary>Shows the high-score mark at once. Called from scene data and by the delayed call below.</summary>
    public void SetActiveHighScore()
    {
        if (highScore.IsAlive()) highScore.SetActive(true);
    }

    /// <summary>Shows the mark 1.5 s of game time from now, about when the rising arrow arrives. Called by the finish.</summary>
    public void DelayedSetActiveHighScore() => Invoke(nameof(SetActiveHighScore), HighScoreDelay);
}
