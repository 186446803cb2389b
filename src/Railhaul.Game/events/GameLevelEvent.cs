/// <summary>Runs the callbacks authored for a level id (the level manager's events carry one).</summary>
public class GameLevelEvent : Component
{
    public GameLevelEventData[] gameLevelEventDatas = Array.Empty<GameLevelEventData>();

    /// <summary>Invokes, in array order, the event of every entry whose id equals <paramref name="value"/>.</summary>
    public void OnLevelIdChange(int value)
    {
        foreach (var entry in gameLevelEventDatas)
            if (entry is not null && entry.id == value) entry.inspectorEvent.Invoke();
    }
}

[Serializable]
public class GameLevelEventData
{
    public int id;
    public InspectorEvent inspectorEvent = new();
}
