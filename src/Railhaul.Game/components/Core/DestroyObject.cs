namespace Core
{
    /// <summary>A command for scene data: destroys <see cref="target"/> (an object, a component or an asset) after a delay.</summary>
    public class DestroyObject : Component
    {
        public EngineObject? target;

        /// <summary>Destroys <see cref="target"/> <paramref name="time"/> seconds of game time from now; nothing when it is empty or already gone.</summary>
        public void Destroy(float time)
        {
            if (!target) return;
            EngineObject.Destroy(target, time);
        }
    }
}
