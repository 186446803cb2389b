/// <summary>What sideways steering does.</summary>
public enum HorizontalControlType
{
    /// <summary>Turns the figure.</summary>
    Rotate = 0,
    /// <summary>Moves the figure along its right axis.</summary>
    Strafe = 1,
}
