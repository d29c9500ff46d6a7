using Kelvane.Engine.Objects;

namespace Kelvane.Engine.Tests.Scenes;

/// <summary>Writes "label:Event" for its life-cycle calls into the journal of the running test's thread.</summary>
public class LifeJournal : Behaviour
{
    [ThreadStatic] private static List<string>? t_entries;

    public string label = "?";

    public static List<string> Entries => t_entries ??= [];

    private void Note(string what) => Entries.Add($"{label}:{what}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
