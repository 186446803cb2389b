/// <summary>Shifts the object at once along one of its own axes.</summary>
public class Move : Component
{
    public void MoveX(float value) => Transform.Translate(new Vector3(value, 0f, 0f));
    public void MoveY(float value) => Transform.Translate(new Vector3(0f, value, 0f));
    public void MoveZ(float value) => Transform.Translate(new Vector3(0f, 0f, value));
}
