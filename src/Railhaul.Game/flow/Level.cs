using Event_System;

/// <summary>Rolls the money reward of a won level: the base reward spread by ± <see cref="randomness"/>.</summary>
public sealed class Level : Component
{
    public int baseLevelReward = 100;
    public float randomness = 0.15f;
    public IntEvent onEarnLevelReward = new();

    /// <summary>Called from scene data when the level is won; announces a reward in [b − r·b, b + r·b], truncated.</summary>
    public void OnWin()
    {
        float b = baseLevelReward;
        float spread = randomness * b;
        onEarnLevelReward.Invoke((int)GameRandom.Range(b - spread, b + spread));
    }
}
