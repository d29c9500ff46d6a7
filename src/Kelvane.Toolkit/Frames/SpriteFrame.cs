using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;
using Kelvane.Engine.Serialization;

namespace Kelvane.Toolkit.Frames;

/// <summary>
/// Draws one named frame of a packed atlas on a four-vertex quad of its own (vertices bottom-left, top-left,
/// top-right, bottom-right; 100 pixels per world unit), so an animation can flip frames by name, tint, brighten,
/// shift texture coordinates and re-sort cheaply. <see cref="CreateQuad"/> makes the quad; setters change it only
/// once it exists, and <see cref="color"/> reaches the screen at the next <see cref="UpdateFrame"/>.
/// </summary>
[LuaBound]
public sealed class SpriteFrame : Behaviour
{
    private const float PixelsToUnits = 0.01f;
    private static readonly int[] s_triangles = [0, 1, 2, 2, 3, 0];

    public TextureFrames? textureFrames;

    [ContentField("frameName")] private string? m_FrameName;
    private TextureFrame? m_Frame;
    [ContentField("pivot")] private Vector2 m_pivot;
    [ContentField("uvOffset")] private Vector2 m_uvOffset;
    [ContentField("color")] private Color m_Color = Color.White;
    [ContentField("brightness")] private float m_brightness;
    [ContentField("preMultiplyAlpha")] private bool m_PreMultiplyAlpha;
    [ContentField("sortingLayerName")] private string m_sortingLayerName = SortingLayer.Default;
    [ContentField("sortingOrder")] private int m_sortingOrder;
    [ContentField("createdMesh")] private bool m_createdMesh;
    private Mesh? m_mesh;
    private Color[]? m_Colors;
    private bool m_ColorIsDirty;
    private readonly Vector3[] _vertices = new Vector3[4];
    private readonly Vector2[] _uvs = new Vector2[4];

    /// <summary>The frame shown; setting one (once the quad exists) moves the quad's corners and texture coordinates.</summary>
    public TextureFrame? frame
    {
        get => m_Frame;
        set
        {
            if (m_Frame == value) return;
            m_Frame = value;
            if (value is null || !isCreatedMesh) return;
            UpdateVertex();
            UpdateUV();
            // A running quad keeps the material it draws with; only a fresh renderer takes the frame's.
            if (!IsAlive(meshRenderer.SharedMaterial)) meshRenderer.SharedMaterial = value.material;
        }
    }

    /// <summary>The name of the shown frame; setting it looks the frame up (a name no frame has shows none).</summary>
    public string? frameName
    {
        get => string.IsNullOrEmpty(m_FrameName) ? m_Frame?.name : m_FrameName;
        set
        {
            if (m_FrameName == value) return;
            m_FrameName = value;
            if (string.IsNullOrEmpty(value) || !isCreatedMesh) return;
            frame = textureFrames?.GetTextureFrame(value);
        }
    }

    /// <summary>Pivot as a fraction of the frame's size.</summary>
    public Vector2 pivot
    {
        get => m_pivot;
        set
        {
            if (m_pivot == value) return;
            m_pivot = value;
            if (isCreatedMesh) UpdateVertex();
        }
    }

    /// <summary>Texture coordinate shift, in hundredths.</summary>
    public Vector2 uvOffset
    {
        get => m_uvOffset;
        set
        {
            if (m_uvOffset == value) return;
            m_uvOffset = value;
            if (isCreatedMesh) UpdateUV();
        }
    }

    /// <summary>Tint; applied by the next <see cref="UpdateFrame"/>.</summary>
    public Color color
    {
        get => m_Color;
        set
        {
            if (m_Color == value) return;
            m_Color = value;
            m_ColorIsDirty = true;
        }
    }

    /// <summary>Brightening from 0 to 1 (1 triples every channel); applied at once.</summary>
    public float brightness
    {
        get => m_brightness;
        set
        {
            if (m_brightness == value) return;
            m_brightness = value;
            if (isCreatedMesh) UpdateVertexColor();
        }
    }

    public bool preMultiplyAlpha
    {
        get => m_PreMultiplyAlpha;
        set => m_PreMultiplyAlpha = value;
    }

    public string sortingLayerName
    {
        get => m_sortingLayerName;
        set
        {
            if (m_sortingLayerName == value) return;
            m_sortingLayerName = value;
            if (isCreatedMesh) UpdateSorting();
        }
    }

    public int sortingOrder
    {
        get => m_sortingOrder;
        set
        {
            if (m_sortingOrder == value) return;
            m_sortingOrder = value;
            if (isCreatedMesh) UpdateSorting();
        }
    }

    /// <summary>The renderer's shared material.</summary>
    public Material? material
    {
        get => GetComponent<MeshRenderer>()?.SharedMaterial;
        set => meshRenderer.SharedMaterial = value;
    }

    public MeshFilter meshFilter => GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();

    public MeshRenderer meshRenderer => GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();

    public bool isCreatedMesh => m_createdMesh && IsAlive(m_mesh);

    /// <summary>The quad's mesh, or none before <see cref="CreateQuad"/>.</summary>
    public Mesh? mesh => m_mesh;

    /// <summary>Makes the quad (once) and fills its corners, texture coordinates, colours and sorting.</summary>
    public void CreateQuad()
    {
        if (!IsAlive(m_mesh))
        {
            m_mesh = new Mesh { Name = "SpriteFrame" };
            m_mesh.MarkDynamic();
        }
        m_mesh.Vertices = _vertices;
        m_mesh.Uv = _uvs;
        m_mesh.Colors = [Color.White, Color.White, Color.White, Color.White];
        m_mesh.Triangles = s_triangles;
        meshFilter.SharedMesh = m_mesh;
        if (m_Frame is null && !string.IsNullOrEmpty(m_FrameName)) m_Frame = textureFrames?.GetTextureFrame(m_FrameName);
        var renderer = meshRenderer;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        if (!IsAlive(renderer.SharedMaterial) && m_Frame is { } shown) renderer.SharedMaterial = shown.material;
        m_createdMesh = true;
        UpdateVertex();
        UpdateUV();
        UpdateVertexColor();
        UpdateSorting();
        m_mesh.RecalculateBounds();
    }

    /// <summary>Applies a changed <see cref="color"/>.</summary>
    public void UpdateFrame()
    {
        if (!isCreatedMesh || !m_ColorIsDirty) return;
        UpdateVertexColor();
        m_ColorIsDirty = false;
    }

    /// <summary>Places the corners from the frame's size, trim offset and the pivot.</summary>
    public void UpdateVertex()
    {
        if (m_Frame is not { } f || !IsAlive(m_mesh)) return;
        var (w, h) = (f.uprightSize.X, f.uprightSize.Y);
        var o = f.frameOffset * PixelsToUnits;
        var shift = new Vector3(w * m_pivot.X, h * m_pivot.Y, 0) * PixelsToUnits;
        _vertices[0] = new Vector3(o.X, o.Y, _vertices[0].Z) - shift;
        _vertices[1] = new Vector3(o.X, o.Y + h * PixelsToUnits, _vertices[1].Z) - shift;
        _vertices[2] = new Vector3(o.X + w * PixelsToUnits, o.Y + h * PixelsToUnits, _vertices[2].Z) - shift;
        _vertices[3] = new Vector3(o.X + w * PixelsToUnits, o.Y, _vertices[3].Z) - shift;
        m_mesh.Vertices = _vertices;
        m_mesh.RecalculateBounds();
    }

    /// <summary>Maps the corners onto the frame's place in the atlas; a rotated frame's corners shift by one.</summary>
    public void UpdateUV()
    {
        if (m_Frame is not { } f || !IsAlive(m_mesh)) return;
        var atlas = f.atlasTextureSize;
        if (atlas.X <= 1 || atlas.Y <= 1) return;
        var r = f.rect;
        Span<Vector2> corners =
        [
            new(r.X, atlas.Y - r.Y - r.Height),
            new(r.X, atlas.Y - r.Y),
            new(r.X + r.Width, atlas.Y - r.Y),
            new(r.X + r.Width, atlas.Y - r.Y - r.Height),
        ];
        var shift = m_uvOffset * PixelsToUnits;
        var turn = f.isRotated ? 3 : 0;
        for (var i = 0; i < 4; i++) _uvs[i] = corners[(i + turn) % 4] / atlas - shift;
        m_mesh.Uv = _uvs;
    }

    /// <summary>Gives every vertex the tint brightened by <see cref="brightness"/> (premultiplied when asked).</summary>
    public void UpdateVertexColor()
    {
        if (!IsAlive(m_mesh)) return;
        if (m_Colors is null || m_Colors.Length != m_mesh.VertexCount) m_Colors = new Color[m_mesh.VertexCount];
        var gain = 1f + 2f * Math.Clamp(m_brightness, 0f, 1f);
        var c = new Color(m_Color.R * gain, m_Color.G * gain, m_Color.B * gain, m_Color.A * gain);
        if (m_PreMultiplyAlpha) c = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        Array.Fill(m_Colors, c);
        m_mesh.Colors = m_Colors;
    }

    public void UpdateSorting()
    {
        var renderer = meshRenderer;
        renderer.SortingLayerName = m_sortingLayerName;
        renderer.SortingOrder = m_sortingOrder;
    }

    protected override void OnEnable()
    {
        if (m_createdMesh && !IsAlive(m_mesh))
        {
            CreateQuad();
            if (!string.IsNullOrEmpty(m_FrameName))
            {
                m_Frame = null;
                frame = textureFrames?.GetTextureFrame(m_FrameName);
            }
        }
        UpdateVertexColor();
    }
}
