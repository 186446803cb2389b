/// <summary>
/// A tab bar: the children of <see cref="buttonsPanel"/> are the tab buttons and the children of
/// <see cref="panelsPanel"/> their panels, in child order. Exactly one tab is selected; only its panel is shown.
/// Buttons and panels are collected once, before the first frame or at the first click.
/// </summary>
public class TabController : Component
{
    public Transform? buttonsPanel;
    public Transform? panelsPanel;
    /// <summary>Entry i is invoked when tab i is selected.</summary>
    public InspectorEvent[] onClickAndOpenPanel = Array.Empty<InspectorEvent>();
    [Saved] private int selectedIndex;
    private TabButton? selectedButton;
    private readonly List<TabButton> buttons = new();
    private readonly List<Transform> panels = new();
    [Saved] private bool _isInitialized;

    public int SelectedIndex => selectedIndex;
    public TabButton? SelectedButton => selectedButton;

    protected override void Start() => Initialize();

    private void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        if (buttonsPanel.IsAlive())
            for (int i = 0; i < buttonsPanel.ChildCount; i++)
            {
                var child = buttonsPanel.GetChild(i);
                var b = child.GameObject.GetComponent<TabButton>();
                if (b == null)
                    throw new InvalidOperationException($"Tab bar '{GameObject.Name}': child {i} ('{child.GameObject.Name}') of the buttons panel has no TabButton");
                b.SetIndex(i);
                buttons.Add(b);
            }
        if (panelsPanel.IsAlive())
            for (int i = 0; i < panelsPanel.ChildCount; i++) panels.Add(panelsPanel.GetChild(i));
        for (int i = 0; i < buttons.Count; i++) buttons[i].SetState(i == 0);
        if (buttons.Count > 0) ButtonMouseClick(0);
    }

    /// <summary>Selects tab <paramref name="id"/>: shows its panel only and invokes its event (again if it was selected already).</summary>
    public void ButtonMouseClick(int id)
    {
        Initialize();
        if ((uint)id >= (uint)buttons.Count)
            throw new ArgumentOutOfRangeException(nameof(id), id, $"Tab bar '{GameObject.Name}' has {buttons.Count} tabs");
        if (selectedButton.IsAlive()) selectedButton.SetState(false);
        selectedIndex = id;
        selectedButton = buttons[id];
        selectedButton.SetState(true);
        for (int i = 0; i < panels.Count; i++)
            if (panels[i]) panels[i].GameObject.SetActive(i == selectedIndex);
        if (id < onClickAndOpenPanel.Length && onClickAndOpenPanel[id] is not null) onClickAndOpenPanel[id].Invoke();
    }
}
