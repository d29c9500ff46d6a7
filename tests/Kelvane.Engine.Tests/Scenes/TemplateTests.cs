/*
 * Checks how templates become live objects: binding JSON fields, resolving references, copying
 * live objects and reporting bad input. Most tests parse a JSON tree, pass it to Templates, and
 * inspect the copy's FieldKinds and Linker components or the entries that LifeJournal wrote. The
 * constructor registers the test components, since the JSON names them by type, puts one text
 * asset into the resolver and empties the per-thread journal. The resolver is handed to each call
 * that needs assets, and logged messages are read from the test engine.
 */
using System.Numerics;
using Kelvane.Engine.Assets;
using Kelvane.Engine.Logging;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Scenes;
using Kelvane.TestSupport;

namespace Kelvane.Engine.Tests.Scenes;

public class TemplateTests : IDisposable
{
    /// <summary>
    /// Paths start at the root of the tree, not at the object holding the reference: A reaches its
    /// sibling as "B". Both "." and "" mean the root, and "B:FieldKinds" picks a component on B. A
    /// stands before B, so its references point to objects that come later in the JSON.
    /// </summary>
    private const string LinkedTree = """
        {"name": "Root", "components": [{"type": "Linker", "target": {"ref": "."}}],
         "children": [
           {"name": "A", "components": [{"type": "Linker", "target": {"ref": "B"}, "targetTransform": {"ref": "B/C"},
              "kinds": {"ref": "B:FieldKinds"}, "other": {"ref": ""}, "group": [{"ref": "B"}, {"ref": "B/C"}],
              "text": {"asset": "Texts/hello"}}]},
           {"name": "B", "components": [{"type": "FieldKinds", "speed": 4}],
            "children": [{"name": "C", "transform": {"position": [1, 2, 3]}}]}]}
        """;

    private readonly TestEngine _test = new();
    private readonly TextAsset _hello = new("hello", "hi");
    private readonly FakeAssets _assets = new();

    public TemplateTests()
    {
        ComponentTypes.RegisterAssembly(typeof(TemplateTests).Assembly);
        _assets.Add("Texts/hello", _hello);
        // The journal is static per thread and outlives a test instance, so it is emptied before
        // each test.
        LifeJournal.Entries.Clear();
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The name is also used for the file name that error messages begin with.
    /// </summary>
    private TemplateAsset Template(string json, string name = "T") =>
        TemplateAsset.Parse(name, System.Text.Encoding.UTF8.GetBytes(json), $"{name}.template.json");

    [Fact]
    public void Fields_are_bound_before_Awake_and_unset_fields_keep_their_initial_values()
    {
        // The keys cover more than public fields: "secret" and "renamed" reach private ones,
        // "Title" is a property, and "jump" matches the enum value Jump despite its case.
        var copy = Templates.InstantiateJson("""
            {"components": [{"type": "FieldKinds", "speed": 9.5, "label": "set", "flag": true, "mode": "jump",
              "secret": 42, "renamed": 1.5, "Title": "named", "steps": [1, 2, 3], "weights": [0.5],
              "palette": ["#FF0000", [0, 1, 0]], "fall": [[0, 0], [1, 10]], "big": 5000000000}]}
            """, "Kinds.template.json", assets: _assets)!;

        var kinds = copy.GetComponent<FieldKinds>()!;
        // The JSON gives no name, so the object takes the file name without ".template.json".
        Assert.Equal("Kinds", copy.Name);
        Assert.Equal(1, kinds.AwakeCount);
        // Awake stored the speed it saw; 9.5 instead of the initial 2.5 proves that binding came
        // first.
        Assert.Equal(9.5f, kinds.SpeedAtAwake);
        Assert.Equal("set", kinds.LabelAtAwake);
        Assert.True(kinds.flag);
        Assert.Equal(TestMode.Jump, kinds.mode);
        Assert.Equal(42, kinds.Secret);
        Assert.Equal(1.5f, kinds.Hidden);
        Assert.Equal("named", kinds.Title);
        Assert.Equal([1, 2, 3], kinds.steps);
        Assert.Equal([0.5f], kinds.weights);
        Assert.Equal([Color.Red, new Color(0, 1, 0)], kinds.palette);
        // Halfway in time between the keys (0, 0) and (1, 10) the curve gives 5.
        Assert.Equal(5f, kinds.fall.Evaluate(0.5f));
        // Five billion is above the Int32 limit of 2,147,483,647, so the value must be read as a
        // long.
        Assert.Equal(5_000_000_000L, kinds.big);
        // The JSON sets neither count nor tint, so both keep their initializer values.
        Assert.Equal(7, kinds.count);
        Assert.Equal(Color.White, kinds.tint);
        // A new component still has an empty curve, so the keys went into the copy's own curve and
        // not into a shared default.
        Assert.Equal(0f, new FieldKinds().fall.Evaluate(0.5f));
    }

    /// <summary>
    /// Missing parts get defaults: a vector without "y" reads 0 there, and a colour without alpha
    /// reads 1. A whole number written as 3.0 is accepted for an int. For a rotation, four numbers
    /// are a quaternion and three are Euler angles in degrees; 0.70710677 is the sine and cosine of
    /// 45 degrees, half of the 90 expected. Alpha 80 in hex is 128 / 255 = 0.5019608.
    /// </summary>
    [Theory]
    [InlineData("offset", "[1, 2]", "<1, 2>")]
    [InlineData("direction", "{\"x\": 1, \"z\": 3}", "<1, 0, 3>")]
    [InlineData("extra", "[1, 2, 3, 4]", "<1, 2, 3, 4>")]
    [InlineData("mode", "1", "Run")]
    [InlineData("mode", "\"Jump\"", "Jump")]
    [InlineData("count", "3.0", "3")]
    [InlineData("tint", "[1, 0, 0, 0.5]", "Color { R = 1, G = 0, B = 0, A = 0.5 }")]
    [InlineData("tint", "{\"r\": 0, \"g\": 0, \"b\": 1}", "Color { R = 0, G = 0, B = 1, A = 1 }")]
    [InlineData("tint", "\"#00FF0080\"", "Color { R = 0, G = 1, B = 0, A = 0.5019608 }")]
    [InlineData("tint32", "\"#102030\"", "Color32 { R = 16, G = 32, B = 48, A = 255 }")]
    [InlineData("area", "{\"x\": 1, \"y\": 2, \"width\": 3, \"height\": 4}", "(x:1, y:2, width:3, height:4)")]
    [InlineData("area", "[1, 2, 3, 4]", "(x:1, y:2, width:3, height:4)")]
    [InlineData("turn", "[0, 0, 0.70710677, 0.70710677]", "<0, 0, 90>")]
    [InlineData("turn", "[0, 0, 90]", "<0, 0, 90>")]
    [InlineData("turn", "{\"z\": 90}", "<0, 0, 90>")]
    public void Field_forms_read_as_their_type(string field, string json, string expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay part
        // of the JSON.
        var copy = Templates.InstantiateJson($$"""{"components": [{"type": "FieldKinds", "{{field}}": {{json}}}]}""", "F.template.json")!;

        var kinds = copy.GetComponent<FieldKinds>()!;
        // GetField without flags finds public fields only, so the names in the data above must be
        // public fields.
        var value = typeof(FieldKinds).GetField(field)!.GetValue(kinds);
        // Converting a rotation to angles leaves small float errors, so it is compared in whole
        // degrees.
        if (value is Quaternion q) value = RoundedEuler(q);
        // The invariant culture keeps the decimal point the same on every machine.
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static Vector3 RoundedEuler(Quaternion q)
    {
        var euler = Rotations.ToEuler(q);
        return new Vector3(MathF.Round(euler.X), MathF.Round(euler.Y), MathF.Round(euler.Z));
    }

    [Fact]
    public void References_inside_point_into_each_copy_and_assets_are_shared()
    {
        var template = Template(LinkedTree);

        // Both copies come from one parsed template, so a reference bound to the first copy by
        // mistake would show up in the second.
        var first = Templates.Instantiate(template, assets: _assets)!;
        var second = Templates.Instantiate(template, assets: _assets)!;

        foreach (var copy in new[] { first, second })
        {
            var a = copy.Transform.Find("A")!.GetComponent<Linker>()!;
            var b = copy.Transform.Find("B")!.SceneObject;
            // This Linker sits on the root and refers to ".", so it must point to its own copy.
            Assert.Same(copy, copy.GetComponent<Linker>()!.target);
            Assert.Same(b, a.target);
            Assert.True(a.TargetSetAtAwake);
            Assert.Same(b.Transform.Find("C"), a.targetTransform);
            Assert.Same(b.GetComponent<FieldKinds>(), a.kinds);
            // An empty path given to a component field finds the Linker on the root, not the one
            // on A that holds the reference.
            Assert.Same(copy.GetComponent<Linker>(), a.other);
            Assert.Equal([b, b.Transform.Find("C")!.SceneObject], a.group);
            // Assets are not part of the tree, so both copies hold the very same object.
            Assert.Same(_hello, a.text);
        }
        Assert.NotSame(first.Transform.Find("B"), second.Transform.Find("B"));
    }

    [Fact]
    public void Copying_a_live_object_remaps_inner_references_and_shares_outer_ones()
    {
        var outside = new SceneObject("Outside");
        var original = Templates.Instantiate(Template(LinkedTree), assets: _assets)!;
        var linker = original.Transform.Find("A")!.GetComponent<Linker>()!;
        // Outside is no part of the copied tree, so the copy must keep this reference as it is,
        // while those to B and C must move to the new B and C.
        linker.template = outside;
        original.Tag = "Enemy";
        original.Layer = 5;
        // Switched off on the live object, not in the template, so the copy has to take its state
        // from the object.
        original.Transform.Find("B/C")!.SceneObject.SetActive(false);

        var copy = Templates.Instantiate(original)!;

        var copied = copy.Transform.Find("A")!.GetComponent<Linker>()!;
        Assert.Same(copy.Transform.Find("B")!.SceneObject, copied.target);
        Assert.Same(copy.Transform.Find("B/C"), copied.targetTransform);
        Assert.Same(copy.Transform.Find("B")!.GetComponent<FieldKinds>(), copied.kinds);
        Assert.Same(outside, copied.template);
        Assert.Same(_hello, copied.text);
        // Speed 4 was already there when the copy's Awake ran; the initial value would have given
        // 2.5.
        Assert.Equal(4f, copy.Transform.Find("B")!.GetComponent<FieldKinds>()!.SpeedAtAwake);
        Assert.Equal(("Enemy", 5), (copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Find("B/C")!.LocalPosition);
        Assert.False(copy.Transform.Find("B/C")!.SceneObject.ActiveSelf);
        Assert.Equal(["A", "B"], copy.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_copy_is_independent_of_its_original()
    {
        var original = Templates.InstantiateJson("""
            {"components": [{"type": "FieldKinds", "steps": [1], "weights": [1], "fall": [[0, 1], [1, 1]]}]}
            """, "Deep.template.json")!;
        var kinds = original.GetComponent<FieldKinds>()!;

        // Given a component, Instantiate copies the object that holds it and returns the matching
        // component of the copy.
        var copyKinds = Templates.Instantiate(kinds)!;
        // List, array and curve are reference types, so changing them in place would reach the
        // original if the copy had only taken over the references.
        copyKinds.steps.Add(2);
        copyKinds.weights[0] = 5;
        copyKinds.fall.AddKey(2, 9);
        copyKinds.label = "changed";
        copyKinds.Transform.LocalPosition = Vector3.One;

        Assert.NotSame(original, copyKinds.SceneObject);
        Assert.Equal([1], kinds.steps);
        Assert.Equal([1f], kinds.weights);
        // The copy now has three keys; the original must still have its two.
        Assert.Equal(2, kinds.fall.Length);
        Assert.Equal("initial", kinds.label);
        Assert.Equal(Vector3.Zero, original.Transform.LocalPosition);
        // Destroying the original at once shows that the copy doesn't depend on it for its life.
        SceneObject.DestroyImmediate(original);
        Assert.Equal(1, copyKinds.AwakeCount);
        Assert.True(EngineObject.IsAlive(copyKinds));
    }

    [Fact]
    public void An_inactive_template_wakes_at_its_first_activation_with_its_fields_set()
    {
        // The root is inactive, so nothing in the tree may wake yet, not even "On", which is
        // active itself.
        var copy = Templates.InstantiateJson("""
            {"active": false, "components": [{"type": "FieldKinds", "speed": 3}, {"type": "LifeJournal", "label": "root"}],
             "children": [{"name": "Off", "active": false, "components": [{"type": "LifeJournal", "label": "off"}]},
                          {"name": "On", "components": [{"type": "LifeJournal", "label": "on"}]}]}
            """, "Sleepy.template.json")!;

        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<FieldKinds>()!.AwakeCount);
        Assert.Empty(LifeJournal.Entries);

        copy.SetActive(true);

        Assert.Equal(3f, copy.GetComponent<FieldKinds>()!.SpeedAtAwake);
        // "off" is missing because that child has its own inactive flag, which activating the
        // parent doesn't change. Parent entries come before those of the child.
        Assert.Equal(["root:Awake", "root:OnEnable", "on:Awake", "on:OnEnable"], LifeJournal.Entries);
    }

    [Fact]
    public void A_disabled_component_wakes_without_being_enabled_in_the_copy_and_in_copies_of_it()
    {
        var copy = Templates.InstantiateJson("""{"components": [{"type": "LifeJournal", "label": "off", "enabled": false}]}""",
            "Off.template.json")!;
        // A copy of the copy, to show that the disabled state passes on from a live component as
        // well as from JSON.
        var again = Templates.Instantiate(copy.GetComponent<LifeJournal>())!;

        Assert.False(again.Enabled);
        // One Awake for each of the two objects and no OnEnable: being disabled holds back
        // enabling, not waking.
        Assert.Equal(["off:Awake", "off:Awake"], LifeJournal.Entries);
    }

    [Fact]
    public void A_copy_keeps_its_local_pose_under_the_parent_or_takes_the_world_pose_given()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = Template("""{"transform": {"position": [1, 2, 0], "scale": [2, 2, 2], "eulerAngles": [0, 0, 90]}}""");

        // Without a pose the template's position counts as local, so x is 10 + 1 = 11 in the
        // world.
        var local = Templates.Instantiate(template, parent.Transform)!;
        // The given pose is in world space, so the parent's offset of 10 must not be added to the
        // 5.
        var placed = Templates.Instantiate(template, new Vector3(5, 5, 0), Quaternion.Identity, parent.Transform)!;

        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 0), local.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), local.Transform.LocalScale);
        Assert.Equal(90f, MathF.Round(local.Transform.LocalEulerAngles.Z));
        Assert.Equal(new Vector3(5, 5, 0), placed.Transform.Position);
        Assert.Equal(parent.Scene, local.Scene);
    }

    [Fact]
    public void A_template_named_as_a_scene_object_is_its_dormant_original()
    {
        var bullet = Template("""{"components": [{"type": "FieldKinds", "speed": 8}, {"type": "LifeJournal", "label": "bullet"}]}""", "Bullet");
        // The resolver holds the template itself; the Linker fields ask for a SceneObject and a
        // FieldKinds, and both are served from this one asset.
        _assets.Add("Templates/Bullet", bullet);

        var gun = Templates.InstantiateJson("""
            {"components": [{"type": "Linker", "template": {"asset": "Templates/Bullet"}, "templateKinds": {"asset": "Templates/Bullet"}}]}
            """, "Gun.template.json", assets: _assets)!;
        var linker = gun.GetComponent<Linker>()!;

        var original = linker.template!;
        // Both fields must lead to the same original, not to one built for each reference.
        Assert.Same(original.GetComponent<FieldKinds>(), linker.templateKinds);
        // Asking again with the same template and resolver gives the object already made.
        Assert.Same(original, Templates.Prototype(bullet, _assets));
        Assert.Equal(0, linker.templateKinds!.AwakeCount);
        Assert.False(original.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("Bullet"));
        // Speed 8 occurs only in this template, so it serves as a marker: even a search that
        // includes inactive objects must not find the original.
        Assert.DoesNotContain(_test.Engine.FindObjectsOfType<FieldKinds>(includeInactive: true), k => k.speed == 8);

        // The original is dormant, yet its copy is active and wakes at once.
        var shot = Templates.Instantiate(original)!;

        Assert.True(shot.ActiveInHierarchy);
        Assert.Equal(8f, shot.GetComponent<FieldKinds>()!.SpeedAtAwake);
        // A single Awake and OnEnable pair belongs to the shot, so the original still hasn't
        // woken.
        Assert.Equal(["bullet:Awake", "bullet:OnEnable"], LifeJournal.Entries);
    }

    [Fact]
    public void A_missing_asset_leaves_the_field_as_it_was_and_warns()
    {
        // A path the resolver doesn't know is only a warning: the object is still built and the
        // field stays null.
        var copy = Templates.InstantiateJson("""{"components": [{"type": "Linker", "text": {"asset": "Texts/none"}}]}""",
            "Gap.template.json", assets: _assets)!;

        Assert.Null(copy.GetComponent<Linker>()!.text);
        Assert.Contains(_test.Logs.Texts(LogType.Warning), t => t.Contains("Gap.template.json: components[0].text: the TextAsset \"Texts/none\" was not found"));
    }

    [Fact]
    public void Unknown_fields_and_keys_are_ignored_with_a_warning()
    {
        var copy = Templates.InstantiateJson("""{"components": [{"type": "FieldKinds", "sped": 1}], "tranform": {}}""", "Typo.template.json");

        Assert.NotNull(copy);
        // The warning for the root key comes first, although the key stands after the components
        // in the JSON.
        Assert.Equal(["Typo.template.json: tranform: unknown key; ignored",
                      "Typo.template.json: components[0].sped: FieldKinds has no content field \"sped\"; ignored"],
            _test.Logs.Texts(LogType.Warning));
    }

    /// <summary>
    /// Each error carries the path to the faulty value, counted from 0: a bad count in the second
    /// component is reported at components[1].count. The cases cover wrong JSON kinds, numbers out
    /// of range, unknown names, references that lead nowhere or to the wrong type, and text that
    /// isn't complete JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"components": [{"type": "Nope"}]}""", "components[0].type: unknown component type \"Nope\"")]
    [InlineData("""{"components": [{"type": "FieldKinds", "speed": "fast"}]}""", "components[0].speed: expected a number, found a string")]
    [InlineData("""{"components": [{"type": "FieldKinds"}, {"type": "FieldKinds", "count": 1.5}]}""", "components[1].count: expected an integer, found the number 1.5")]
    [InlineData("""{"components": [{"type": "FieldKinds", "count": 3000000000}]}""", "components[0].count: 3000000000 is out of range for a Int32")]
    [InlineData("""{"components": [{"type": "FieldKinds", "mode": "Fly"}]}""", "components[0].mode: \"Fly\" is not a TestMode (Idle, Run, Jump)")]
    [InlineData("""{"components": [{"type": "FieldKinds", "mode": 7}]}""", "components[0].mode: 7 is not a TestMode")]
    [InlineData("""{"components": [{"type": "FieldKinds", "direction": [1, 2]}]}""", "components[0].direction: expected 3 numbers, found 2")]
    [InlineData("""{"components": [{"type": "FieldKinds", "direction": {"q": 1}}]}""", "components[0].direction.q: unknown key")]
    [InlineData("""{"components": [{"type": "FieldKinds", "tint": "red"}]}""", "components[0].tint: \"red\" is not a colour")]
    [InlineData("""{"components": [{"type": "FieldKinds", "fall": [[0, 0], [1]]}]}""", "components[0].fall[1]: expected [time, value] or [time, value, inTangent, outTangent], found 1 numbers")]
    [InlineData("""{"components": [{"type": "FieldKinds", "steps": [1, null]}]}""", "components[0].steps[1]: expected a Int32, found null")]
    [InlineData("""{"components": [{"type": "FieldKinds", "flag": 1}]}""", "components[0].flag: expected true or false, found the number 1")]
    [InlineData("""{"children": [{"components": [{"type": "Linker", "target": {"ref": "Missing"}}]}]}""", "children[0].components[0].target: no object at \"Missing\" in this tree")]
    [InlineData("""{"components": [{"type": "Linker", "kinds": {"ref": "."}}]}""", "components[0].kinds: \".\" has no FieldKinds")]
    [InlineData("""{"components": [{"type": "Linker", "kinds": {"ref": ".:Linker"}}]}""", "components[0].kinds: a Linker is not a FieldKinds")]
    [InlineData("""{"components": [{"type": "Linker", "target": 5}]}""", "components[0].target: expected {\"ref\": \"path/in/tree\"} or {\"asset\": \"path\"}, found the number 5")]
    [InlineData("""{"components": [{"type": "Linker", "text": {"ref": "."}}]}""", "components[0].text: expected {\"asset\": \"path\"}, found an object")]
    [InlineData("""{"components": [{"type": "Transform"}]}""", "components[0].type: a transform is given by the object's \"transform\" or \"rect\"")]
    [InlineData("""{"rect": 5}""", "rect: expected an object")]
    [InlineData("""{"transform": {"position": "here"}}""", "transform.position: expected 3 numbers or an object, found a string")]
    [InlineData("""{"layer": 40}""", "layer: layer 40 is outside 0 to 31")]
    [InlineData("""{"components": [{"speed": 1}]}""", "components[0].type: missing")]
    [InlineData("""{"components": [{"type": "FieldKinds"},""", "malformed JSON at line 1")]
    public void Malformed_templates_fail_with_the_file_and_field_and_leave_nothing(string json, string error)
    {
        // Counted before the attempt, so that the later count reveals any object left behind by a
        // failed build.
        var before = _test.Engine.Scenes.ActiveScene.RootObjects.Count;

        var copy = Templates.InstantiateJson(json, "Bad.template.json");

        Assert.Null(copy);
        // Single also demands that one failure logs exactly one error.
        Assert.Contains($"[Templates] Bad.template.json: {error}", _test.Logs.Texts(LogType.Error).Single());
        Assert.Equal(before, _test.Engine.Scenes.ActiveScene.RootObjects.Count);
        Assert.Empty(LifeJournal.Entries);
        // The frame loop must still run after the failure, without throwing.
        _test.RunFrames(2);
    }

    [Fact]
    public void Missing_or_destroyed_inputs_fail_with_a_log_entry()
    {
        // DestroyImmediate takes effect at once, so both objects are already dead when they are
        // passed in below.
        var gone = new SceneObject("gone");
        SceneObject.DestroyImmediate(gone);
        var parent = new SceneObject("parent");
        SceneObject.DestroyImmediate(parent);

        // The cast picks the overload for templates, as a bare null would not say which one is
        // meant.
        Assert.Null(Templates.Instantiate((TemplateAsset?)null));
        Assert.Null(Templates.Instantiate(gone));
        // An empty JSON object is a valid template, so only the destroyed parent can make this
        // call fail.
        Assert.Null(Templates.Instantiate(Template("{}"), parent.Transform));
        // One entry for each of the three calls.
        Assert.Equal(3, _test.Logs.Texts(LogType.Error).Count());
    }
}
