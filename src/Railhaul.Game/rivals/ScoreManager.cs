namespace Vantor_Template
{
    /// <summary>
    /// The score table: players by kills, the top four shown as rows cloned from <see cref="elementPrefab"/> under
    /// this object (the UI layout places them). Rows are rebuilt after every change.
    /// </summary>
    public sealed class ScoreManager : Component
    {
        public const int ShownRows = 4;

        public GameObject? elementPrefab;
        private OrderedDictionary<GameObject, ScoreElementData> _scoreTable = new();
        private readonly List<GameObject> _placedElements = new();
        private readonly List<ScoreElementData> _order = new();

        /// <summary>The table in the order its entries entered; setting it replaces the table and rebuilds the rows.</summary>
        public OrderedDictionary<GameObject, ScoreElementData> ScoreTable
        {
            get => _scoreTable;
            set
            {
                _scoreTable = value ?? new();
                Rebuild();
            }
        }

        /// <summary>The rows shown now, top first.</summary>
        public IReadOnlyList<GameObject> PlacedElements => _placedElements;

        /// <summary>Rebuilds the rows; the table is not changed.</summary>
        public void AddPlayer(GameObject player) => Rebuild();

        /// <summary>One more kill for <paramref name="player"/>'s entry; an object without an entry changes nothing.</summary>
        public void AddKill(GameObject player)
        {
            if ((object?)player is null || !_scoreTable.TryGetValue(player, out var entry)) return;
            entry.playerKills++;
            Rebuild();
        }

        public void Clear()
        {
            _scoreTable.Clear();
            Rebuild();
        }

        private void Rebuild()
        {
            foreach (var row in _placedElements)
            {
                if (!row) continue;
                // Out of the layout at once; the object itself goes at the end of the frame.
                row.SetActive(false);
                Destroy(row);
            }
            _placedElements.Clear();

            // Insertion into a list sorted by kills, highest first; equal kills keep the order they entered in.
            _order.Clear();
            foreach (var pair in _scoreTable)
            {
                var entry = pair.Value;
                if (entry is null) continue;
                int at = _order.Count;
                while (at > 0 && _order[at - 1].playerKills < entry.playerKills) at--;
                _order.Insert(at, entry);
            }

            if (!elementPrefab) return;
            foreach (var entry in _order)
            {
                if (_placedElements.Count >= ShownRows) break;
                var row = Instantiate(elementPrefab!, Transform);
                row.SetActive(true);
                var ui = row.GetComponent<PlayerInScoreUI>();
                if (ui.IsAlive()) ui.SetData(entry);
                _placedElements.Add(row);
            }
        }
    }
}
