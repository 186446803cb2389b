/// <summary>
/// Authoring tool for the score scale: lays this object and all its descendants out in hierarchy order, one
/// fixed step apart, so a scale of many steps never has to be placed by hand.
/// </summary>
public sealed class Line : Component
{
    public List<Transform> allPrefabs = new();
    public float offsetDistanceX;
    public float offsetDistanceY;
    public float offsetDistanceZ;

    /// <summary>
    /// Collects this transform and its descendants (depth first, this one first) into <see cref="allPrefabs"/>
    /// and puts entry k at local (x·k, y·k, z·k). Run from the authoring tools, not during play.
    /// </summary>
    public void MoveScoreElements()
    {
        allPrefabs.Clear();
        Collect(Transform);
        var step = new Vector3(offsetDistanceX, offsetDistanceY, offsetDistanceZ);
        for (int k = 0; k < allPrefabs.Count; k++) allPrefabs[k].LocalPosition = step * k;
    }

    private void Collect(Transform t)
    {
        allPrefabs.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }
}
