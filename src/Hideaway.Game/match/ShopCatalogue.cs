namespace Hideaway.Game.Match;

/// <summary>What the shop sells and for how much: maps 1 to 4, characters 11 to 16, and the gold packs.</summary>
public static class ShopCatalogue
{
    /// <summary>Price of map i + 1.</summary>
    public static readonly int[] MapPrices = { 20, 40, 60, 100 };

    /// <summary>Price of character i + 11.</summary>
    public static readonly int[] MemberPrices = { 15, 20, 25, 30, 40, 50 };

    /// <summary>The gold packs; only the first (paid by a rewarded advert) is on offer.</summary>
    public static readonly int[] GoldPacks = { 10, 100, 300, 1000 };

    public static int MapPrice(int map) => MapPrices[map - 1];
    public static int MemberPrice(int member) => MemberPrices[member - ProfileKeys.FirstLockableMember];
}
