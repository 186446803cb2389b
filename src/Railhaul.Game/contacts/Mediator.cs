/// <summary>Names the object that this object stands for; contact rules test the owner's tag as a fallback.</summary>
public sealed class Mediator : Component
{
    public GameObject? owner;
}
