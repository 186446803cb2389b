namespace Core
{
    /// <summary>Gives <see cref="target"/> (own transform if empty) the parent <see cref="parent"/> (the scene root if empty), keeping its world pose.</summary>
    public class ChangeParent : Component
    {
        public Transform? target;
        public Transform? parent;

        public void Change()
        {
            if (!target.IsAlive()) target = Transform;
            target.SetParent(parent ? parent : null, true);
        }
    }
}
