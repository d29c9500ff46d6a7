/*
 * Stands in for a game behaviour in life-cycle tests by writing a line to a journal for each
 * engine callback it overrides. Probes that share one list show their relative call order. In
 * Awake and Update the note is written before the hook runs, so whatever the hook causes is
 * journalled after it.
 */
using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tests.Objects;

/// <summary>Records its life-cycle calls as "name:Event" into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Hands journal and label to the constructor, which AddComponent runs before AddTo gets the
    /// instance back; setting the properties afterwards would be too late for Awake. It is per
    /// thread, so parallel tests don't mix.
    /// </summary>
    [ThreadStatic] private static (List<string> Journal, string Label)? t_next;

    public Probe()
    {
        (Journal, Label) = t_next ?? ([], "p");
    }

    public List<string> Journal { get; set; }

    public string Label { get; set; }

    /// <summary>Adds a probe whose Awake and OnEnable already go to <paramref name="journal"/>.</summary>
    public static T AddTo<T>(SceneObject obj, List<string> journal, string label) where T : Probe, new()
    {
        t_next = (journal, label);
        try
        {
            return obj.AddComponent<T>();
        }
        finally
        {
            t_next = null;
        }
    }

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnAwake { get; set; }

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void Awake()
    {
        Note("Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
