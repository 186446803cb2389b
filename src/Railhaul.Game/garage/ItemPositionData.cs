/// <summary>Where the garage stand places the copy of one particular model (by template), and at what scale.</summary>
[Serializable]
public class ItemPositionData
{
    /// <summary>The model template this entry applies to.</summary>
    public GameObject? go;
    public Vector3 localScale = Vector3.One;
    public Vector3 localPosition = Vector3.Zero;
}
