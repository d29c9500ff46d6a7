using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Drawing;

/// <summary>
/// An orthographic camera looking along +z from its object. Cameras draw in ascending <see cref="Depth"/> into the
/// screen or their <see cref="TargetTexture"/>. The projection can be replaced and reset; every conversion between
/// world, screen and viewport uses the projection in force. Matrices are in the column-vector convention
/// (clip = P x V x p, element [row, column]). Screen points are pixels from the bottom left; their z is the
/// distance in front of the camera in world units.
/// </summary>
[LuaBound]
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private Matrix4x4? _projection;

    /// <summary>The first enabled camera on an object tagged "MainCamera"; null when there is none.</summary>
    public static Camera? Main => Graphics.Current.MainCamera;

    public static IReadOnlyList<Camera> AllCameras => Graphics.Current.Cameras;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public bool Orthographic => true;

    public float Depth { get; set; }

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new Color32(49, 77, 121, 255).ToColor();

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Object layers drawn, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => IsAlive(TargetTexture) ? TargetTexture.Width : Engine.Platform.ScreenWidth;

    public int PixelHeight => IsAlive(TargetTexture) ? TargetTexture.Height : Engine.Platform.ScreenHeight;

    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    /// <summary>The projection in force: the one set last, or the default from size, aspect and clip planes.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? DefaultProjection();
        set => _projection = value;
    }

    /// <summary>World to camera space: the inverse of the camera's transform with z turned to point backwards.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var view = Matrix4x4.Transpose(Transform.WorldToLocalMatrix);
            view.M31 = -view.M31;
            view.M32 = -view.M32;
            view.M33 = -view.M33;
            view.M34 = -view.M34;
            return view;
        }
    }

    /// <summary>Goes back to the default projection, which follows size and aspect again.</summary>
    public void ResetProjectionMatrix() => _projection = null;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = ColumnMatrix.Apply(WorldToCameraMatrix, new Vector4(world, 1));
        var clip = ColumnMatrix.Apply(ProjectionMatrix, view);
        var w = clip.W == 0 ? 1 : clip.W;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, -view.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var projection = ProjectionMatrix;
        var atDepth = ColumnMatrix.Apply(projection, new Vector4(0, 0, -viewport.Z, 1));
        var ndcZ = atDepth.W == 0 ? atDepth.Z : atDepth.Z / atDepth.W;
        if (!Matrix4x4.Invert(projection * WorldToCameraMatrix, out var inverse)) return Transform.Position;
        var world = ColumnMatrix.Apply(inverse, new Vector4(viewport.X * 2 - 1, viewport.Y * 2 - 1, ndcZ, 1));
        return world.W == 0 ? new Vector3(world.X, world.Y, world.Z) : new Vector3(world.X, world.Y, world.Z) / world.W;
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z);

    /// <summary>Draws this camera's view now into <see cref="TargetTexture"/> (used to read a camera's picture back).</summary>
    public void Render() => Graphics.For(Engine).RenderCameraNow(this);

    internal Matrix4x4 ViewProjection => ProjectionMatrix * WorldToCameraMatrix;

    protected override void OnEnable() => Graphics.For(Engine).Register(this);

    protected override void OnDisable() => Graphics.For(Engine).Unregister(this);

    private Matrix4x4 DefaultProjection()
    {
        var halfHeight = OrthographicSize;
        var halfWidth = halfHeight * Aspect;
        return ColumnMatrix.Orthographic(-halfWidth, halfWidth, -halfHeight, halfHeight, NearClipPlane, FarClipPlane);
    }
}
