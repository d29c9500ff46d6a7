using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
[LuaBound]
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }

    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
