namespace Core
{
    /// <summary>A command for scene data: destroys this component's own object after a delay.</summary>
    public class DestroyThisGameObject : Component
    {
        /// <summary>Destroys the own object <paramref name="time"/> seconds of game time from now. Each call asks again; the first due one wins.</summary>
        public void Destroy(float time)
        {
            EngineObject.Destroy(GameObject, time);
        }
    }
}
