using System.Numerics;
using HoneyDrops.Scripts.Items;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;

namespace HoneyDrops.Scripts.Level;

public sealed partial class FieldBoard
{
    /// <summary>
    /// Marks both ends of every teleport, "teleport_in" where pieces leave and "teleport_out" where they come out,
    /// turned to the cell's flow (the art is drawn for pieces falling down). Without that art nothing is added.
    /// </summary>
    private void AddTeleportMarks()
    {
        foreach (var square in Cells())
        {
            if (square.teleportDestination is not null) square.teleportEffect = AddMark(square, "teleport_in");
            if (square.teleportOrigin is not null) square.teleportEffect = AddMark(square, "teleport_out");
        }
    }

    private static SceneObject? AddMark(Blocks.Square square, string name)
    {
        if (ItemFactory.findSprite(name) is not { } art) return null;
        var mark = new SceneObject(name);
        mark.Transform.SetParent(square.Transform, worldPositionStays: false);
        mark.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
        var degrees = MathF.Atan2(square.direction.Y, square.direction.X) * 180f / MathF.PI + 90f;
        mark.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var renderer = mark.AddComponent<SpriteRenderer>();
        renderer.Sprite = art;
        renderer.SortingOrder = 1;
        return mark;
    }
}
