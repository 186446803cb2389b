namespace Vantor_Template
{
    /// <summary>
    /// Wins a level by counting successes up to <see cref="winAtCount"/>; a loss can be claimed directly.
    /// Whichever comes first decides, once.
    /// </summary>
    public sealed class CounterWinController : Component
    {
        public bool alreadyWin;
        public bool alreadyLose;
        public InspectorEvent onActualLose = new();
        public InspectorEvent onActualWin = new();
        public int winCounter;
        public int winAtCount = 1;

        public bool AlreadyWin
        {
            get => alreadyWin;
            set => alreadyWin = value;
        }

        public bool AlreadyLose
        {
            get => alreadyLose;
            set => alreadyLose = value;
        }

        /// <summary>Successes so far. Reaching the target on an undecided level raises the win, once.</summary>
        public int WinCounter
        {
            get => winCounter;
            set
            {
                winCounter = value;
                if (value < winAtCount || alreadyWin || alreadyLose) return;
                // The flag goes up before the event: a listener that counts again must not win a second time.
                alreadyWin = true;
                onActualWin.Invoke();
            }
        }

        public void IncreaseCounter() => WinCounter = winCounter + 1;

        /// <summary>Claims a loss; ignored once the level is decided.</summary>
        public void OnLose()
        {
            if (alreadyLose || alreadyWin) return;
            alreadyLose = true;
            onActualLose.Invoke();
        }

        /// <summary>Starts counting from 0 again and clears a win. A lost level stays lost.</summary>
        public void Reset()
        {
            WinCounter = 0;
            alreadyWin = false;
        }
    }
}
