/*
 * Serves as the target that template and scene tests bind JSON values to, then read back through
 * its fields and the values Awake recorded.
 */
using System.Numerics;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Serialization;

namespace Kelvane.Engine.Tests.Scenes;

/// <summary>A component with a content field of every kind; Awake notes what it saw.</summary>
public class FieldKinds : Behaviour
{
    public int count = 7;
    public float speed = 2.5f;
    public bool flag;
    public string label = "initial";
    public TestMode mode;
    public Vector2 offset;
    public Vector3 direction;
    public Vector4 extra;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public Color32 tint32;
    public Rect area;
    public Curve fall = new();
    public List<int> steps = [];
    public float[] weights = [];
    public List<Color> palette = [];
    public long? big;

    /// <summary>
    /// Private, so the attribute is what opens it to content; tests read it through Secret.
    /// </summary>
    [ContentField] private int secret = -1;

    /// <summary>
    /// Content sets this under the key "renamed", not under the field's name.
    /// </summary>
    [ContentField("renamed")] private float _hidden = -1f;

    public string Title { get; set; } = "title";

    public int Secret => secret;

    public float Hidden => _hidden;

    /// <summary>
    /// NaN until Awake runs, so a skipped Awake can't pass for a real speed.
    /// </summary>
    public float SpeedAtAwake { get; private set; } = float.NaN;

    public string LabelAtAwake { get; private set; } = "";

    public int AwakeCount { get; private set; }

    protected override void Awake()
    {
        AwakeCount++;
        SpeedAtAwake = speed;
        LabelAtAwake = label;
    }
}
