/// <summary>What an AI pilot is doing.</summary>
public enum BotState
{
    Idle = 0,
    Walk = 1,
    Attack = 2,
}
