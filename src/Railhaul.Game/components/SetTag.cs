/// <summary>Sets its object's tag.</summary>
public class SetTag : Component
{
    public void Set(string value) => GameObject.Tag = value ?? "";
}
