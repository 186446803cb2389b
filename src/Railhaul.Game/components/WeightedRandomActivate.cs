/// <summary>
/// Shows the object of <see cref="set"/> at the index that <see cref="RandomSetsManager"/> draws from the set of
/// <see cref="randomSetType"/>, and hides the others; a draw of -1 (the chances' remainder) leaves them all hidden.
/// </summary>
public class WeightedRandomActivate : Component
{
    public RandomSetType randomSetType;
    public GameObject[] set = Array.Empty<GameObject>();
    public Event_System.IntEvent onChoose = new();

    public void Activate()
    {
        int chosen = RandomSetsManager.GetRandomFromSet(randomSetType);
        for (int i = 0; i < set.Length; i++)
            if (set[i]) set[i].SetActive(i == chosen);
        onChoose.Invoke(chosen);
    }
}
