/*
 * Builds an object tree from template JSON and checks that component names, enum numbers and
 * number arrays arrive as typed fields on the toolkit's components. The constructor registers the
 * toolkit's assembly with the engine's type registry, which must happen before a template is
 * instantiated for the short names to resolve.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.TestSupport;
using Kelvane.Toolkit.Drag;
using Kelvane.Toolkit.Frames;
using Kelvane.Toolkit.Masks;
using Kelvane.Toolkit.PageView;

namespace Kelvane.Toolkit.Tests.Lua;

/// <summary>Template JSON names the toolkit's components by their short names and sets their content fields.</summary>
public sealed class ContentRegistrationTests : IDisposable
{
    private readonly TestEngine _test = new();

    /// <summary>
    /// SpriteDrag only serves to find the assembly.
    /// </summary>
    public ContentRegistrationTests() => ComponentTypeRegistry.For(_test.Engine).RegisterAssembly(typeof(SpriteDrag).Assembly);

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_template_builds_toolkit_components_with_their_fields()
    {
        // Enums are given as numbers: backEffect 2 becomes TweenPosition and maskType 1 becomes
        // MaskCanRotate. PageItem is found by its short name although it is nested in PageViewEx.
        var root = Templates.InstantiateJson("""
            {"name": "sticker", "components": [
              {"type": "SpriteRenderer"},
              {"type": "BoxCollider2D"},
              {"type": "SpriteDrag", "releaseAutoBack": true, "backEffect": 2, "dragChangeScale": 1.2, "triggerRange": [1, 2]},
              {"type": "SpriteFrame", "frameName": "walk_0", "sortingOrder": 3},
              {"type": "SpriteMask", "maskType": 1, "maskSize": [0, 0, 2, 3]}
            ],
            "children": [{"name": "page", "rect": {}, "components": [{"type": "PageItem", "index": 4}]}]}
            """, "test.json")!;

        var drag = root.GetComponent<SpriteDrag>()!;
        Assert.Equal((true, DragBackEffect.TweenPosition, 1.2f, new Vector2(1, 2)),
            (drag.releaseAutoBack, drag.backEffect, drag.dragChangeScale, drag.triggerRange));
        Assert.Equal(("walk_0", 3), (root.GetComponent<SpriteFrame>()!.frameName, root.GetComponent<SpriteFrame>()!.sortingOrder));
        Assert.Equal(SpriteMask.MaskType.MaskCanRotate, root.GetComponent<SpriteMask>()!.maskType);
        // A rectangle is listed as x, y, width, height, so the fourth number is the height.
        Assert.Equal(3f, root.GetComponent<SpriteMask>()!.maskSize.Height);
        Assert.Equal(4, root.Transform.GetChild(0).GetComponent<PageViewEx.PageItem>()!.index);
        Assert.NotNull(root.GetComponent<SpriteRenderer>());
    }
}
