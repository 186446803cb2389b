/// <summary>
/// The garage stand: shows a copy of one vehicle model at a time, placed by <see cref="customPositionDatas"/> when the
/// model has an entry there, and stripped of its physics at once so it stands still and never joins a physics step.
/// </summary>
public class ItemViewHolder : Component
{
    private GameObject? currentViewItem;
    public List<ItemPositionData> customPositionDatas = new();

    private readonly List<Component> _strip = new();
    private readonly List<Component> _found = new();

    private GameObject? _currentTemplate;

    /// <summary>The copy on display, or null.</summary>
    public GameObject? CurrentViewItem => currentViewItem ? currentViewItem : null;

    /// <summary>The template the copy on display was made from, or null.</summary>
    public GameObject? CurrentTemplate => currentViewItem ? _currentTemplate : null;

    /// <summary>Replaces the model on display by a copy of <paramref name="newItem"/>.</summary>
    public void SpawnItemView(GameObject newItem)
    {
        // At once: the old copy must not stand beside the new one for the rest of the frame.
        if (currentViewItem) DestroyImmediate(currentViewItem);
        var copy = Instantiate(newItem, Transform);
        currentViewItem = copy;
        _currentTemplate = newItem;
        for (int i = 0; i < customPositionDatas.Count; i++)
        {
            var entry = customPositionDatas[i];
            if (entry == null || entry.go == null || entry.go != newItem) continue;
            copy.Transform.LocalScale = entry.localScale;
            copy.Transform.LocalPosition = entry.localPosition;
            break;
        }
        // Joints and wheels go before the bodies they hang on.
        Strip<WheelCollider>(copy);
        Strip<HingeJoint>(copy);
        Strip<HingeJointDisabler>(copy);
        Strip<Rigidbody>(copy);
        Strip<MeshCollider>(copy);
    }

    private void Strip<T>(GameObject copy) where T : Component
    {
        _strip.Clear();
        Collect<T>(copy);
        for (int i = 0; i < _strip.Count; i++) DestroyImmediate(_strip[i]);
        _strip.Clear();
    }

    // The copy and its children that are switched on, whether or not the stand itself is shown right now.
    private void Collect<T>(GameObject go) where T : Component
    {
        if (!go.ActiveSelf) return;
        _found.Clear();
        go.GetComponents(_found);
        for (int i = 0; i < _found.Count; i++)
            if (_found[i] is T) _strip.Add(_found[i]);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect<T>(t.GetChild(i).GameObject);
    }
}
