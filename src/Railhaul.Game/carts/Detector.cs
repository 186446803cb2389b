/// <summary>A contact logger for level authors: writes the name of whatever enters its trigger or starts touching it.</summary>
public class Detector : Component, ITriggerEnterHandler, ICollisionEnterHandler
{
    public void OnTriggerEnter(Collider other) => Log.Info($"Detector '{Name}': trigger entered by '{other.GameObject.Name}'");

    public void OnCollisionEnter(Collision collision) => Log.Info($"Detector '{Name}': collision with '{collision.GameObject.Name}'");
}
