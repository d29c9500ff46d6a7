/*
 * Covers parsing of template and scene documents from UTF-8 JSON. Valid input is kept as JSON
 * elements that tests navigate directly, while invalid input must throw an AssetFormatException
 * whose message gives the file, the path to the offending field and what was found there. Nothing
 * here needs a running engine, because parsing does not create scene objects.
 */
using System.Text;
using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Tests.Assets;

public class SceneObjectJsonTests
{
    [Fact]
    public void A_well_formed_tree_is_held_as_parsed()
    {
        // The references to "Block:Image" and "Script" are kept as written; parsing checks the
        // shape of the tree.
        var template = TemplateAsset.Parse("Launch", Encoding.UTF8.GetBytes("""
            {"name": "Launch", "active": true, "tag": "UI", "layer": 5, "rect": {"sizeDelta": [100, 50]},
             "components": [{"type": "LaunchController", "target": {"ref": "Block:Image"}, "art": {"asset": "ui/logo"},
                             "list": [{"ref": "Script"}]}],
             "children": [{"name": "Block"}, {"name": "Script", "active": false}]}
            """), "Launch.template.json");
        Assert.Equal(2, template.Root.GetProperty("children").GetArrayLength());
        Assert.Equal("Launch.template.json", template.File);
    }

    /// <summary>
    /// Field paths join property names with dots and count array items from 0, so
    /// "children[1].children[0].components" is the first child of the second child. When the root
    /// itself is wrong there is no field path and the reason follows the file name directly.
    /// </summary>
    [Theory]
    [InlineData("""{"name": 1}""", "name: expected a string, found the number 1")]
    [InlineData("""{"active": "yes"}""", "active: expected true or false, found a string")]
    [InlineData("""{"layer": 1.5}""", "layer: expected an integer, found the number 1.5")]
    [InlineData("""{"transform": {}, "rect": {}}""", "rect: an object has either \"transform\" or \"rect\", not both")]
    [InlineData("""{"components": [{"enabled": true}]}""", "components[0].type: missing")]
    [InlineData("""{"components": [{"type": ""}]}""", "components[0].type: the type name is empty")]
    [InlineData("""{"components": [{"type": "A", "list": [{"ref": 3}]}]}""", "components[0].list[0].ref: expected a path string, found the number 3")]
    [InlineData("""{"children": [{}, {"children": [{"components": {}}]}]}""", "children[1].children[0].components: expected an array, found an object")]
    [InlineData("""{"children": [7]}""", "children[0]: expected an object, found the number 7")]
    [InlineData("""["Launch"]""", "expected an object, found an array")]
    public void A_broken_tree_names_the_file_and_the_field(string json, string reason)
    {
        var error = Assert.Throws<AssetFormatException>(() => TemplateAsset.Parse("T", Encoding.UTF8.GetBytes(json), "T.template.json"));
        Assert.Equal($"T.template.json: {reason}", error.Message);
    }

    [Fact]
    public void A_scene_takes_its_name_from_the_document_and_its_roots_from_the_children()
    {
        // The first argument is just a fallback name: "Main" in the document wins over
        // "file-name", while the empty object below keeps "Other".
        var scene = SceneAsset.Parse("file-name", Encoding.UTF8.GetBytes("""{"name": "Main", "children": [{"name": "A"}, {"name": "B"}]}"""), "Main.scene.json");
        Assert.Equal("Main", scene.Name);
        Assert.Equal(["A", "B"], scene.RootObjects.Select(o => o.GetProperty("name").GetString()));
        // An empty object is a valid scene, since no field is required at the root.
        Assert.Equal("Other", SceneAsset.Parse("Other", "{}"u8.ToArray(), "Other.scene.json").Name);
    }
}
