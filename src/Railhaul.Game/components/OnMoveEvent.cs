using Event_System;

/// <summary>Raises <see cref="onMove"/> with the object's world position every frame.</summary>
public class OnMoveEvent : Component
{
    public Vector3Event onMove = new();

    protected override void Update() => onMove.Invoke(Transform.Position);
}
