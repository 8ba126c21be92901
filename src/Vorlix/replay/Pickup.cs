namespace Vorlix;

public enum PickupKind
{
    Burger,
    Carrot,
    Rock,
}

/// <summary>An item a flyer took: when on the game clock (seconds, as the ghost track counts them), which kind, and which flyer (1, or 2 in a two-player game).</summary>
public readonly record struct Pickup(double Seconds, PickupKind Kind, int Flyer)
{
    /// <summary>The kind an item's tag names, or null for a tag that is no item.</summary>
    public static PickupKind? KindOf(string tag) => tag switch
    {
        "item_burger" => PickupKind.Burger,
        "item_carrot" => PickupKind.Carrot,
        "item_rock" => PickupKind.Rock,
        _ => null,
    };
}
