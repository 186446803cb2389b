/// <summary>Which of a four-wheeled vehicle's wheels an object belongs to.</summary>
public enum WheelType
{
    FL = 0,
    FR = 1,
    RL = 2,
    RR = 3,
}
