/// <summary>Plane a figure moves in.</summary>
public enum CharacterWalkerType
{
    /// <summary>On the ground: forward is the forward axis, turning is about the up axis.</summary>
    XZ = 0,
    /// <summary>In a vertical plane: forward is the up axis, turning is about the forward axis.</summary>
    XY = 1,
}
