namespace Vantor_Template
{
    /// <summary>
    /// Ends a level exactly once: the first claim, win or loss, is accepted and raises its event; every later
    /// claim of either kind is ignored until <see cref="Reset"/>. Claims arrive from scene data.
    /// </summary>
    public sealed class WinChecker : Component
    {
        public bool isDebug;
        public bool alreadyWon;
        public bool alreadyLost;
        public InspectorEvent onActualLose = new();
        public InspectorEvent onActualWin = new();

        public bool AlreadyWin
        {
            get => alreadyWon;
            set => alreadyWon = value;
        }

        public bool AlreadyLose
        {
            get => alreadyLost;
            set => alreadyLost = value;
        }

        /// <summary>Claims a win; ignored once the level is decided.</summary>
        public void OnWin()
        {
            if (alreadyLost || alreadyWon) return;
            alreadyWon = true;
            onActualWin.Invoke();
            if (isDebug) Log.Info("OnWin");
        }

        /// <summary>Claims a loss; ignored once the level is decided.</summary>
        public void OnLose()
        {
            if (alreadyLost || alreadyWon) return;
            alreadyLost = true;
            onActualLose.Invoke();
            if (isDebug) Log.Info("OnLose");
        }

        /// <summary>Makes the level undecided again, so the next claim is accepted.</summary>
        public void Reset()
        {
            alreadyWon = false;
            alreadyLost = false;
        }
    }
}
