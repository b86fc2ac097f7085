namespace Brickwork.Game.Shop;

/// <summary>What a shop item changes; a player chooses one item of each kind.</summary>
public enum ShopKind
{
    Bricks,
    Mortar,
    Trowel,
    Bucket,
    Yard,
}
