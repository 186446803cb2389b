namespace Vantor_Template
{
    /// <summary>Hides every object of <see cref="gameObjects"/> and shows the one at the index given (none for an index outside).</summary>
    public class SwitchingMultipleObjects : Component
    {
        public GameObject[] gameObjects = Array.Empty<GameObject>();

        public void Switch(int id)
        {
            for (int i = 0; i < gameObjects.Length; i++)
                if (gameObjects[i]) gameObjects[i].SetActive(false);
            if (id < 0 || id >= gameObjects.Length) return;
            if (gameObjects[id]) gameObjects[id].SetActive(true);
        }
    }
}
