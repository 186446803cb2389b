/// <summary>A data asset holding one <see cref="WheelColliderData"/> record ("Wheel Collider Data").</summary>
public class WheelColliderScriptable : DataAsset
{
    public WheelColliderData wheelColliderData = new();
}
