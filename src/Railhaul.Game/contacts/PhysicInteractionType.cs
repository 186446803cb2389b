/// <summary>The phase of a contact.</summary>
public enum PhysicInteractionType
{
    Enter = 0,
    Stay = 1,
    Exit = 2,
}
