namespace Brickwork.Game.Shop;

/// <summary>
/// One thing the yard shop sells. <see cref="Id"/> names its "owned" key and <see cref="Code"/> is what
/// the store keeps for the chosen item of its kind: both stay the same from one version to the next
/// (a new item takes a new code; a code is never given to another item). Code 0 of each kind is the
/// free one every player has, which leaves the level as it is. The look is in hex colours; a value
/// left null leaves that part as the level has it.
/// </summary>
public sealed record ShopItem(string Id, ShopKind Kind, int Code, string Name, int Price, string Swatch)
{
    /// <summary>Bricks: every course's colour, how much each brick wanders from it, and their sheen.</summary>
    public string? Brick { get; init; }
    public float? BrickVariation { get; init; }
    public float? BrickSheen { get; init; }

    /// <summary>Mortar: its colour on the trowel, in the bucket and in the joints.</summary>
    public string? Mortar { get; init; }

    /// <summary>Yard: the ground and the sky.</summary>
    public string? Ground { get; init; }
    public string? SkyTop { get; init; }
    public string? SkyBottom { get; init; }

    /// <summary>Trowel and bucket: the colour of each of their materials, by the material's name.</summary>
    public IReadOnlyDictionary<string, string> Paint { get; init; } = new Dictionary<string, string>();

    /// <summary>The one free item of its kind.</summary>
    public bool IsFree => Price == 0;
}
