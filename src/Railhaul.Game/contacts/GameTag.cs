/// <summary>The tags scene objects carry. A tag matches an object when the value's name equals the object's tag text exactly.</summary>
public enum GameTag
{
    Untagged = 0,
    Respawn = 1,
    Finish = 2,
    EditorOnly = 3,
    MainCamera = 4,
    Player = 5,
    GameController = 6,
    Cart = 7,
    Floor = 8,
    Piston = 9,
    Cargo = 10,
    Detector = 11,
    ScoreArrow = 12,
    Drone = 13,
}

/// <summary>Tag comparison by name, without allocating a name per test.</summary>
public static class GameTagNames
{
    private static readonly string[] s_names = Enum.GetNames<GameTag>();

    /// <summary>The tag text of <paramref name="tag"/> (its value name; the number as text for an undefined value).</summary>
    public static string Name(this GameTag tag)
    {
        int i = (int)tag;
        return (uint)i < (uint)s_names.Length && Enum.IsDefined(tag) ? s_names[i] : ((int)tag).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>True when <paramref name="obj"/> is alive and its tag text is exactly the name of <paramref name="tag"/>.</summary>
    public static bool Matches(this GameTag tag, GameObject? obj) => obj.IsAlive() && obj.Tag == tag.Name();
}
