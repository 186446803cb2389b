/// <summary>A text paired with an event; no component reads it.</summary>
[Serializable]
public class PairStringInspectorEvent
{
    public string stringValue = "";
    public InspectorEvent inspectorEvent = new();
}
