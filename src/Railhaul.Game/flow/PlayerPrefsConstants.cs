namespace Vantor_Template
{
    /// <summary>
    /// The preference keys of the game. A key is the value's name as text ("Money"), never its number;
    /// use <see cref="PlayerPrefsKeys.Key"/> to get it without allocating.
    /// </summary>
    public enum PlayerPrefsConstants
    {
        CurrentLevel = 0,
        PassedTutorial = 1,
        ChosenVehicle = 2,
        Money = 3,
        CurrentRandomPurchasePriceId = 4,
        CurrentRandomItemRandomId = 5,
        CurrentFillBoxItemRandomId = 6,
        LastLevelIdShowFillBoxOffer = 7,
        IsAvailableRareItem = 8,
        WasOpened = 9,
    }
}
