namespace Vantor_Template
{
    /// <summary>
    /// A plain whole-scene restart: reloads the active scene by its build index, replacing every loaded scene.
    /// The level flow restarts a level through <see cref="LevelManager.OnRestartLevel"/> instead.
    /// </summary>
    public class RestartScene : Component
    {
        /// <summary>Called from scene data. The reload happens at the end of the frame.</summary>
        public void Restart()
        {
            var scenes = SceneManager.Current;
            var active = scenes.ActiveScene;
            if (active.BuildIndex < 0)
            {
                // A scene made in code has no build index to reload by.
                Log.Warning($"RestartScene on '{Name}': the active scene '{active.Name}' is not in the build list");
                return;
            }
            scenes.LoadScene(active.BuildIndex);
        }
    }
}
