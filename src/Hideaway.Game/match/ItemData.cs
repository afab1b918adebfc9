namespace Hideaway.Game.Match;

/// <summary>One results record: head index (17 = the killer), name, identity word, score (3 × gold), gold.</summary>
public sealed class ItemData
{
    public int H;
    public string N = null!;
    public string S = null!;
    public int F;
    public int G;

    public ItemData() { }
}
