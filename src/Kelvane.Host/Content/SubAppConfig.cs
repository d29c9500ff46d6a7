namespace Kelvane.Content;

/// <summary>One sub app of a background list: its name and the version folder to fetch it from.</summary>
public sealed class SubAppConfig
{
    public string _ProjectName = "";

    public int _Version;
}
