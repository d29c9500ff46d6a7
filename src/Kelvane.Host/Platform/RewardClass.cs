namespace Kelvane;

/// <summary>Payload of the reward callback.</summary>
public sealed class RewardClass
{
    public string item_name = "";
    public int amount;
    public int isskipped;
}
