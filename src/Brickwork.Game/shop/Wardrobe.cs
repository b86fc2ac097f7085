using Brickwork.Game.Flow;

namespace Brickwork.Game.Shop;

/// <summary>
/// What the player owns from the yard shop and has chosen, as the settings store keeps it: "Shop_"
/// and the item's id is 1 once it is bought; "ShopChosen_" and the kind holds the chosen item's code.
/// A chosen code the catalogue does not know, or names an item not owned, reads as the free item; a
/// key the catalogue does not know is left as it is. Buying pays from "CoinCount", never below 0.
/// </summary>
public static class Wardrobe
{
    /// <summary>What a press on an item did.</summary>
    public enum Outcome
    {
        /// <summary>Bought with coins, and chosen.</summary>
        Bought,
        /// <summary>Already owned: chosen now.</summary>
        Chosen,
        /// <summary>Already the chosen one: nothing changed.</summary>
        AlreadyChosen,
        /// <summary>Not owned and the coins are too few: nothing changed.</summary>
        TooFewCoins,
    }

    public static string OwnedKey(ShopItem item) => PrefKeys.ShopOwnedPrefix + item.Id;

    public static string ChosenKey(ShopKind kind) => PrefKeys.ShopChosenPrefix + kind;

    public static bool Owns(ShopItem item) => item.IsFree || Platform.Prefs.GetInt(OwnedKey(item), 0) == 1;

    /// <summary>The chosen item of <paramref name="kind"/>: the stored code's item when it is known and owned, else the free one.</summary>
    public static ShopItem Chosen(ShopKind kind)
    {
        var item = ShopCatalogue.Find(kind, Platform.Prefs.GetInt(ChosenKey(kind), 0));
        return item != null && Owns(item) ? item : ShopCatalogue.Free(kind);
    }

    /// <summary>
    /// The press on an item: buys it when it is not owned and the coins reach its price (the item is
    /// marked owned before the coins are taken, so a run stopped between the two writes never costs
    /// coins for nothing), then chooses it.
    /// </summary>
    public static Outcome Take(ShopItem item)
    {
        var prefs = Platform.Prefs;
        if (Chosen(item.Kind) == item) return Outcome.AlreadyChosen;
        bool bought = false;
        if (!Owns(item))
        {
            int coins = prefs.GetInt(PrefKeys.CoinCount, 0);
            if (coins < item.Price) return Outcome.TooFewCoins;
            prefs.SetInt(OwnedKey(item), 1);
            prefs.SetInt(PrefKeys.CoinCount, coins - item.Price);
            PlayRecord.Spent(item.Price);
            bought = true;
        }
        prefs.SetInt(ChosenKey(item.Kind), item.Code);
        return bought ? Outcome.Bought : Outcome.Chosen;
    }
}
