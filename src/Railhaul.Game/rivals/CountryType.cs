/// <summary>The countries a rival can come from; stored by name in scene data.</summary>
public enum CountryType
{
    Russia = 0,
    Finland = 1,
    France = 2,
    Germany = 3,
    Greece = 4,
    Japan = 5,
    Norway = 6,
    SouthKorea = 7,
    UnitedKingdom = 8,
    USA = 9,
}
