/*
 * Checks copying with the engine's own components instead of the test ones. One test builds a
 * sprite renderer from JSON and copies it through Templates.Instantiate; the other puts the
 * engine's registered component types on one object and copies that. Both end by checking that no
 * error was logged.
 */
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Scenes;

public class EngineComponentContentTests : IDisposable
{
    private readonly TestEngine _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void A_renderer_takes_content_fields_and_its_copy_shares_the_material_without_touching_the_original()
    {
        var original = Templates.InstantiateJson("""
            {"components": [{"type": "SpriteRenderer", "color": "#FF000080", "sortingLayerName": "Item", "sortingOrder": 3,
                             "flipX": true, "enabled": false}]}
            """, "Sprite.template.json")!;
        var renderer = original.GetComponent<SpriteRenderer>()!;
        var material = new Material(Shader.SpritesDefault);
        renderer.SharedMaterial = material;

        var copy = Templates.Instantiate(renderer)!;

        Assert.Same(material, renderer.SharedMaterial);
        Assert.Same(material, copy.SharedMaterial);
        Assert.Equal((renderer.Color, "Item", 3, true, false), (copy.Color, copy.SortingLayerName, copy.SortingOrder, copy.FlipX, copy.Enabled));
        // Alpha 80 in hex is 128, and 128 / 255 is about 0.502, so the comparison is to two
        // decimals only.
        Assert.Equal(0.5f, renderer.Color.A, 2);
        Assert.Empty(_test.Logs.Texts(LogType.Error));
    }

    [Fact]
    public void Every_engine_component_type_can_be_copied()
    {
        // UI components need a rectangle transform, so every component goes on an object that has one.
        var original = SceneObject.CreateWith<Kelvane.Engine.UI.RectTransform>("All");
        // Transforms are left out because the object already has one, and the Find check keeps
        // just the types that the registry maps back to themselves.
        var types = typeof(Component).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !typeof(Transform).IsAssignableFrom(t)
                        && ComponentTypes.Find(t.FullName!) == t)
            .ToList();
        foreach (var type in types) original.AddComponent(type);

        var copy = Templates.Instantiate(original)!;

        // Guards against a filter that matches nothing, which would leave the comparison below
        // with little to prove.
        Assert.NotEmpty(types);
        Assert.Equal(original.Components.Select(c => c.GetType()), copy.Components.Select(c => c.GetType()));
        Assert.Empty(_test.Logs.Texts(LogType.Error));
    }
}
