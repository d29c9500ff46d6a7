using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// A component that draws its object: sorting layer and order, a shared material and a per-renderer property
/// block. It is drawn while enabled on an active object; creation order breaks ties in the drawing order.
/// </summary>
[LuaBound]
public abstract class Renderer : Component
{
    private bool _enabled = true;
    private bool _inActiveObject;
    private int _sortingLayer;
    private Material? _ownMaterial;
    private readonly MaterialPropertyBlock _block = new();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshRegistration();
        }
    }

    /// <summary>True while the renderer takes part in drawing (enabled, on an active object).</summary>
    public bool IsVisible => _enabled && _inActiveObject && !IsGone;

    /// <summary>The sorting layer by name; "ItemMask" reads back as "Item mask", unknown names as "Default".</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayer);
        set => _sortingLayer = SortingLayer.NameToID(value);
    }

    public int SortingLayerID
    {
        get => _sortingLayer;
        set => _sortingLayer = (uint)value < (uint)SortingLayer.Names.Count ? value : 0;
    }

    public int SortingOrder { get; set; }

    public virtual Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own copy of its shared material, made on first use (and then shared by it alone).</summary>
    public Material Material
    {
        get
        {
            if (_ownMaterial is not null && _ownMaterial == SharedMaterial) return _ownMaterial;
            _ownMaterial = SharedMaterial is { } shared && IsAlive(shared) ? new Material(shared) : new Material(Shader.SpritesDefault);
            SharedMaterial = _ownMaterial;
            return _ownMaterial;
        }
        set => SharedMaterial = value;
    }

    public bool HasPropertyBlock => !_block.IsEmpty;

    /// <summary>Copies this renderer's property values into <paramref name="destination"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination) => destination.Properties.CopyFrom(_block.Properties);

    /// <summary>Replaces this renderer's property values with a copy of <paramref name="block"/>; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null) _block.Clear();
        else _block.Properties.CopyFrom(block.Properties);
    }

    internal ShaderProperties Block => _block.Properties;

    /// <summary>The material drawn with: the shared one while it exists.</summary>
    internal Material? LiveMaterial => SharedMaterial is { } m && IsAlive(m) ? m : null;

    internal DrawKey KeyAt(float depth) => new(_sortingLayer, SortingOrder, depth, InstanceId);

    /// <summary>Adds this renderer's quads to <paramref name="list"/>.</summary>
    internal abstract void Submit(DrawList list);

    internal override void RunEnable()
    {
        _inActiveObject = true;
        RefreshRegistration();
    }

    internal override void RunDisable()
    {
        _inActiveObject = false;
        RefreshRegistration();
    }

    internal override void RunDestroy() => Graphics.For(Engine).Unregister(this);

    private void RefreshRegistration()
    {
        if (IsGone || !AwakeDone) return;
        var graphics = Graphics.For(Engine);
        if (IsVisible) graphics.Register(this);
        else graphics.Unregister(this);
    }
}
