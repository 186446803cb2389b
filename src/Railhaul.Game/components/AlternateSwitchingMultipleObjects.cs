namespace Vantor_Template
{
    /// <summary>Shows one of <see cref="gameObjects"/> at a time; each <see cref="Switch"/> moves on to the next, wrapping round.</summary>
    public class AlternateSwitchingMultipleObjects : Component
    {
        public GameObject[] gameObjects = Array.Empty<GameObject>();
        private int _currentId;

        public void Switch()
        {
            if (gameObjects.Length == 0) return;
            // Scene data may have shortened the array since the last call.
            if (_currentId >= gameObjects.Length) _currentId = 0;
            SetActive(_currentId, false);
            _currentId++;
            if (_currentId >= gameObjects.Length) _currentId = 0;
            SetActive(_currentId, true);
        }

        private void SetActive(int index, bool value)
        {
            var go = gameObjects[index];
            if (go) go.SetActive(value);
        }
    }
}
