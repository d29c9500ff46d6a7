using Kelvane.Engine.Objects;

namespace Kelvane.Plugin.UI;

/// <summary>Shares its short name and its namespace path length with the engine's image: "Image" is ambiguous.</summary>
public sealed class Image : Behaviour
{
    public int frame;
}
