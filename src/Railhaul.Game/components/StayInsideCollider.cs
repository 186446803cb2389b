/// <summary>Records the last trigger zone tagged <see cref="colliderTag"/> that the object entered.</summary>
public class StayInsideCollider : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public GameObject? currentCollider;
    public GameTag colliderTag;

    public void OnTriggerEnter(Collider other)
    {
        if (colliderTag.Matches(other.GameObject)) currentCollider = other.GameObject;
    }

    public void OnTriggerExit(Collider other)
    {
        // Leaving the recorded zone changes nothing: the object keeps the last zone it entered.
    }

    /// <summary>Bound to the player's heading event; this component has nothing to do with it.</summary>
    public void OnTurnPlayerDirection(Vector3 direction) { }
}
