namespace TableFlick.Screens;

/// <summary>What a shop entry sells.</summary>
public enum ItemType
{
    Formation = 0,
    Team = 1,
}

/// <summary>
/// One shop entry's terms, set by the scene: which team or formation it sells, for how much, and
/// from which player level the price is offered.
/// </summary>
public class ShopItemProperties : Component
{
    public int itemIndex;
    public int itemPrice;
    public ItemType itemType;
    /// <summary>Lowest player level at which the price is shown.</summary>
    public int unlockLevel;
}
