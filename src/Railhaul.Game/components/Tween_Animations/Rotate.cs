/// <summary>
/// Spins the object about its own axes at <see cref="constantSpeed"/> degrees per second, in the moment chosen by
/// <see cref="updateType"/>, while <see cref="DisableableBehaviour.IsActive"/>; also turns it at once on command.
/// </summary>
public class Rotate : DisableableBehaviour
{
    public Vector3 constantSpeed;
    public UpdateType updateType = UpdateType.Update;

    protected override void Update()
    {
        if (isActive && updateType == UpdateType.Update) Transform.Rotate(constantSpeed * Time.DeltaTime);
    }

    // Late spins after every other frame update, so it sees where followers and cameras left the object.
    protected override void LateUpdate()
    {
        if (isActive && updateType == UpdateType.Late) Transform.Rotate(constantSpeed * Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (isActive && updateType == UpdateType.Fixed) Transform.Rotate(constantSpeed * Time.FixedDeltaTime);
    }

    public void RotateX(float value) => Transform.Rotate(new Vector3(value, 0f, 0f));
    public void RotateY(float value) => Transform.Rotate(new Vector3(0f, value, 0f));
    public void RotateZ(float value) => Transform.Rotate(new Vector3(0f, 0f, value));
}
