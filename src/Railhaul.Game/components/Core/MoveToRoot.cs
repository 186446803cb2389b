namespace Core
{
    /// <summary>Detaches <see cref="objectToMove"/> (own transform if empty) to the scene root, keeping its world pose.</summary>
    public class MoveToRoot : Component
    {
        public Transform? objectToMove;

        public void Move()
        {
            if (!objectToMove.IsAlive()) objectToMove = Transform;
            objectToMove.SetParent(null, true);
        }
    }
}
