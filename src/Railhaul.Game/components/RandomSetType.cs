/// <summary>Kinds of weighted random sets kept in the "Random Set Datas" asset.</summary>
public enum RandomSetType
{
    Placeable = 0,
}
