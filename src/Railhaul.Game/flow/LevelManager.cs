using System.Collections;
using System.Globalization;
using Event_System;
using Railhaul.Engine.Data;

namespace Vantor_Template
{
    /// <summary>
    /// The spine of the level flow. Lives in the persistent scene and alone decides which level scene is played:
    /// keeps the level id (stored under "CurrentLevel"), maps it onto <see cref="levels"/> with wrap-round, and
    /// switches level scenes additively beside the persistent scene, announcing each step through its events.
    /// Everything else asks it to load; nothing else loads level scenes.
    /// </summary>
    /// <remarks>
    /// A switch: <see cref="onFadeOut"/> at once, wait the fade (game time), unload the old level scene and wait
    /// until it is gone, load the new one and wait until it is in, <see cref="onChangeLevel"/> if the name differs,
    /// make it active, <see cref="onLoadedLevel"/>. Requests made while a switch runs are dropped, not queued.
    /// </remarks>
    public class LevelManager : DisableableBehaviour, IContentRules
    {
        // The manager found last, kept per world: worlds side by side (tests, tools) each find their own.
        private sealed class Found { public LevelManager? manager; }

        /// <summary>Name of the level scene that is loaded now; empty before the first switch.</summary>
        public string currentLoadedScene = "";

        /// <summary>A level scene is loaded and must be unloaded before the next one is loaded.</summary>
        public bool isGameLevelLoaded;

        /// <summary>A switch is under way; further switch requests are refused while it is set.</summary>
        public bool isLevelLoading;

        /// <summary>The level scenes in play order; only their names are used. Must hold at least one entry.</summary>
        public SceneReference[] levels = Array.Empty<SceneReference>();

        /// <summary>A level scene has been loaded (or adopted in development mode); the scene is active.</summary>
        public IntEvent onLoadedLevel = new();

        /// <summary>The current level was passed; carries the id of the level just passed.</summary>
        public IntEvent onSuccessFinishedLevel = new();

        /// <summary>
        /// Raised as a level is passed, before <see cref="onSuccessFinishedLevel"/>, with its id: the finish pays the
        /// level's money here, so the payout and the progress are stored in the same frame.
        /// </summary>
        public event Action<int>? LevelPassing;

        public IntEvent onFailedLevel = new();

        public IntEvent onRestartLevel = new();

        /// <summary>The level about to be shown differs from the one that was loaded; the new scene is loaded but not yet active.</summary>
        public IntEvent onChangeLevel = new();

        /// <summary>Start of each switch, with the fade duration in seconds.</summary>
        public FloatEvent onFadeOut = new();

        [Saved] private float _fadeOutDuration = 0.3f;

        /// <summary>
        /// The screen starts covered (the fade cover opaque): the first loading then fades out in no time and loads at
        /// once, so the first level is in sooner after start.
        /// </summary>
        public bool screenCoveredAtStart;

        private bool _firstLoading;

        private bool _alreadyPassedLevel;

        private int _currentLevelId;

        private WaitForSeconds? _fadeWait;

        /// <summary>Number of levels passed so far. Every change is stored at once and mirrored into <see cref="GameStates.currentLevelId"/>.</summary>
        public int CurrentLevelId
        {
            get => _currentLevelId;
            set
            {
                _currentLevelId = value;
                Prefs.SetInt(PlayerPrefsConstants.CurrentLevel.Key(), value);
                GameStates.currentLevelId = value;
            }
        }

        /// <summary>The manager of the loaded scenes, looked up on first use and again once that one is gone.</summary>
        public static LevelManager? Instance
        {
            get
            {
                var found = World.Current.GetOrAddService(static _ => new Found());
                if (!IsLiveInThisWorld(found.manager)) found.manager = FindFirstObjectOfType<LevelManager>();
                return found.manager;
            }
        }

        /// <summary>On creation: reads the stored level id (0 for a new player) and stores it straight back.</summary>
        protected override void Awake()
        {
            CurrentLevelId = Prefs.GetInt(PlayerPrefsConstants.CurrentLevel.Key(), 0);
        }

        // ---- public operations (called from scene data)

        /// <summary>Loads the level to play for the current id.</summary>
        public void LoadLevel()
        {
            var scene = GetLevelToPass();
            if (scene is null) return;
            LoadLevel(scene);
        }

        /// <summary>Starts a switch to <paramref name="sceneTo"/> while the manager is active; its first steps (the fade event) run before this returns.</summary>
        public void LoadLevel(string sceneTo)
        {
            if (!isActive) return;
            if (string.IsNullOrEmpty(sceneTo) || SceneManager.Current.GetBuildIndex(sceneTo) < 0)
            {
                // Refused before the fade, so a bad level list never leaves the manager stuck mid-switch.
                Log.Error($"LevelManager on '{Name}': level scene '{sceneTo}' is not in the build list; nothing loaded");
                return;
            }
            if (NotALevel(sceneTo, SceneManager.Current.BuildList) is { } why)
            {
                Log.Error($"LevelManager on '{Name}': {why}; nothing loaded");
                return;
            }
            if (!GameObject.ActiveInHierarchy) return;
            StartRoutine(SceneSwitch(sceneTo));
        }

        /// <summary>First loading when the persistent scene has started: loads (or, in development mode, adopts) the level to play.</summary>
        public void OnFirstLoadingLevel()
        {
            if (!isActive) return;
            var problems = new List<string>();
            CheckContent(SceneManager.Current.BuildList, problems);
            if (problems.Count > 0)
            {
                // The whole list is refused: playing round it would stop (or loop) at the first bad entry anyway.
                foreach (var p in problems) Log.Error($"LevelManager on '{Name}': {p}; no level is loaded");
                return;
            }
            if (DevelopmentMode.IsOnIn(World.Current))
            {
                currentLoadedScene = GetLoadedGameLevelName();
                if (currentLoadedScene.Length == 0)
                {
                    LoadLevel();
                }
                else
                {
                    isGameLevelLoaded = true;
                    MakeActive(currentLoadedScene);
                    onLoadedLevel.Invoke(_currentLevelId);
                }
            }
            else
            {
                // The switch reads its fade as it starts, inside this call.
                _firstLoading = true;
                try { LoadLevel(); }
                finally { _firstLoading = false; }
            }
            onChangeLevel.Invoke(_currentLevelId);
        }

        /// <summary>Marks the level on screen as passed and advances the id; later calls are ignored until the next switch completes. Loads nothing.</summary>
        public void PassLevel()
        {
            if (_alreadyPassedLevel) return;
            // Set before the event, so a listener that passes again cannot count the level twice.
            _alreadyPassedLevel = true;
            LevelPassing?.Invoke(_currentLevelId);
            onSuccessFinishedLevel.Invoke(_currentLevelId);
            // The id only grows: at the top it stays there instead of wrapping round to a negative one.
            if (_currentLevelId < int.MaxValue) CurrentLevelId = _currentLevelId + 1;
        }

        public void PassTutorial()
        {
            Prefs.SetInt(PlayerPrefsConstants.PassedTutorial.Key(), 1);
        }

        /// <summary>Reloads the level to play (after a pass that is the next one); raises <see cref="onRestartLevel"/> at once.</summary>
        public void OnRestartLevel()
        {
            // While a switch runs the reload would be dropped anyway, and looking up the open level now would
            // overwrite the name the running switch compares against.
            if (!isLevelLoading) ReloadLevel();
            onRestartLevel.Invoke(_currentLevelId);
        }

        private void ReloadLevel()
        {
            if (!DevelopmentMode.IsOnIn(World.Current))
            {
                LoadLevel();
                return;
            }
            currentLoadedScene = GetLoadedGameLevelName();
            if (currentLoadedScene.Length == 0)
            {
                LoadLevel();
                return;
            }
            LoadLevel(currentLoadedScene);
            MakeActive(currentLoadedScene);
        }

        /// <summary>The level is lost: raises <see cref="onFailedLevel"/>; the level stays loaded and nothing is stored.</summary>
        public void OnLoseGame()
        {
            onFailedLevel.Invoke(_currentLevelId);
        }

        /// <summary>A tester typed a 1-based level number: loads that entry without touching the level id. Anything else is ignored.</summary>
        public void OnTestLevelEntered(string value)
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
            if (n < 1 || n > levels.Length) return;
            var entry = levels[n - 1];
            if (entry is null || string.IsNullOrEmpty(entry.name)) return;
            LoadLevel(entry.name);
        }

        /// <summary>
        /// The level list's rules, for the content check and the first loading: at least one entry, each naming a scene
        /// of the build list that is neither the persistent scene (the first of the build list) nor the scene holding
        /// this manager, since either would load into itself without end.
        /// </summary>
        public void CheckContent(IReadOnlyList<string> buildList, List<string> problems)
        {
            if (buildList.Count == 0) problems.Add("the build list is empty, so there is no persistent scene and no level");
            if (levels.Length == 0) problems.Add("the level list \"levels\" is empty: it needs at least one level scene");
            for (int i = 0; i < levels.Length; i++)
            {
                var entry = levels[i];
                if (entry is null || string.IsNullOrEmpty(entry.name)) problems.Add($"levels[{i}] names no scene");
                else if (NotALevel(entry.name, buildList) is { } why) problems.Add($"levels[{i}]: {why}");
            }
        }

        // ---- private operations

        /// <summary>Why <paramref name="sceneName"/> cannot be played as a level, or null.</summary>
        private string? NotALevel(string sceneName, IReadOnlyList<string> buildList)
        {
            if (buildList.Count > 0 && sceneName == buildList[0])
                return $"'{sceneName}' is the persistent scene (the first of the build list), not a level scene";
            if (sceneName == GameObject.Scene.Name)
                return $"'{sceneName}' is the scene this level manager is in, not a level scene";
            if (buildList.Count > 0 && !buildList.Contains(sceneName))
                return $"'{sceneName}' is not in the build list";
            return null;
        }

        /// <summary>Scene name of the level for the current id (wrap-round), or null with an empty list.</summary>
        private string? GetLevelToPass()
        {
            if (levels.Length == 0)
            {
                Log.Error($"LevelManager on '{Name}' has no levels; nothing loaded");
                return null;
            }
            // A stored id is used unchanged, even a negative one: fold it into the list instead of indexing out of it.
            int index = _currentLevelId % levels.Length;
            if (index < 0) index += levels.Length;
            var entry = levels[index];
            if (entry is null || string.IsNullOrEmpty(entry.name))
            {
                Log.Error($"LevelManager on '{Name}': level entry {index} names no scene; nothing loaded");
                return null;
            }
            return entry.name;
        }

        /// <summary>The first entry of the level list whose scene is loaded now; empty text if none (development mode).</summary>
        private string GetLoadedGameLevelName()
        {
            var scenes = SceneManager.Current;
            foreach (var entry in levels)
                if (entry is not null && !string.IsNullOrEmpty(entry.name) && scenes.IsLoaded(entry.name)) return entry.name;
            return "";
        }

        private IEnumerator SceneSwitch(string toScene)
        {
            if (isLevelLoading) yield break;
            isLevelLoading = true;
            try
            {
                bool covered = _firstLoading && screenCoveredAtStart;
                onFadeOut.Invoke(covered ? 0f : _fadeOutDuration);

                if (!covered)
                {
                    if (_fadeWait is null || _fadeWait.Seconds != _fadeOutDuration) _fadeWait = new WaitForSeconds(_fadeOutDuration);
                    yield return _fadeWait;
                }

                var scenes = SceneManager.Current;
                if (isGameLevelLoaded)
                {
                    if (scenes.IsLoaded(currentLoadedScene))
                    {
                        var unload = scenes.UnloadSceneAsync(currentLoadedScene);
                        while (!unload.IsDone) yield return null;
                    }
                    // The old level is gone (or was gone already): no level is loaded until the new one is in.
                    isGameLevelLoaded = false;
                }

                var load = scenes.LoadSceneAsync(toScene, LoadSceneMode.Additive);
                while (!load.IsDone) yield return null;

                if (load.Error is not null)
                {
                    // Bad scene data: nothing of it stays, and the manager is ready for another request.
                    Log.Error($"LevelManager on '{Name}': loading level scene '{toScene}' failed: {load.Error.Message}");
                    currentLoadedScene = "";
                    yield break;
                }

                if (toScene != currentLoadedScene) onChangeLevel.Invoke(_currentLevelId);
                MakeActive(toScene);
                currentLoadedScene = toScene;
                isGameLevelLoaded = true;
                _alreadyPassedLevel = false;
                onLoadedLevel.Invoke(_currentLevelId);
            }
            finally
            {
                // Also when the routine is stopped midway (the manager's object deactivated or destroyed) or fails:
                // a switch that cannot finish must not refuse every later request.
                isLevelLoading = false;
            }
        }

        private static void MakeActive(string sceneName)
        {
            var scenes = SceneManager.Current;
            var scene = scenes.GetSceneByName(sceneName);
            if (scene is not null) scenes.SetActiveScene(scene);
        }

        // A manager whose scene is no longer loaded does not count.
        private static bool IsLiveInThisWorld(LevelManager? manager)
        {
            if (!manager) return false;
            if (!World.HasCurrent) return false;
            var scenes = SceneManager.Current;
            var scene = manager!.GameObject.Scene;
            if (ReferenceEquals(scene, scenes.KeepAliveScene)) return true;
            for (int i = 0; i < scenes.SceneCount; i++)
                if (ReferenceEquals(scenes.GetSceneAt(i), scene)) return true;
            return false;
        }
    }
}
