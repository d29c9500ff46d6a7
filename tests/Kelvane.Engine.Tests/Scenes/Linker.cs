using Kelvane.Engine.Assets;
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tests.Scenes;

/// <summary>A component holding references of every kind; Awake notes whether its target was set.</summary>
public class Linker : Behaviour
{
    public SceneObject? target;
    public Transform? targetTransform;
    public FieldKinds? kinds;
    public Linker? other;
    public List<SceneObject> group = [];
    public TextAsset? text;
    public List<TextAsset?> texts = [];
    public SceneObject? template;
    public FieldKinds? templateKinds;

    public bool TargetSetAtAwake { get; private set; }

    protected override void Awake() => TargetSetAtAwake = target is not null;
}
