using Event_System;

/// <summary>A contact-point rule: when an object with <see cref="gameTag"/> starts touching, raise the event once per contact point.</summary>
[Serializable]
public class PairGameTagPairVector3InspectorEvent
{
    /// <summary>A label for the author; never read.</summary>
    public string eventName = "";
    public bool useAllTags;
    public GameTag gameTag;
    public PairVector3Event? inspectorEventPairVector3;
}
