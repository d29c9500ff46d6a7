namespace Kelvane;

/// <summary>Payload of the ad callbacks.</summary>
public sealed class AdClass
{
    public int ad_type;
    public string error_msg = "";
    public string ad_id = "";

    public AdType Type => (AdType)ad_type;
}
