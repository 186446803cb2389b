/// <summary>Movement states a character controller can be switched to.</summary>
public enum CharacterState
{
    Idle = 0,
    Running = 1,
    RunTowards = 2,
}
