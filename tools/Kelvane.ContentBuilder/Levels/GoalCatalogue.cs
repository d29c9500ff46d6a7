using System.Text.Json;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;

namespace Kelvane.ContentBuilder.Levels;

/// <summary>
/// The game's goal kinds as the home app ships them (the resource "Levels/TargetEditorScriptable"): a level source
/// names its goal, and the built level carries the catalogue's whole entry and its index, so it plays the same
/// whether the game or a tool reads it.
/// </summary>
public sealed class GoalCatalogue
{
    /// <summary>Where the catalogue sits in the home app's source folder.</summary>
    public const string SourcePath = "resources/Levels/TargetEditorScriptable.data.json";

    private GoalCatalogue(IReadOnlyList<TargetContainer> goals) => Goals = goals;

    public IReadOnlyList<TargetContainer> Goals { get; }

    public static GoalCatalogue Empty { get; } = new([]);

    /// <summary>Reads <c>{"targets": [{"name", "Description", "FailedDescription", "defaultTargets"}, ...]}</c>.</summary>
    /// <exception cref="FormatException">The document is not a goal catalogue.</exception>
    public static GoalCatalogue Read(byte[] json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty("targets", out var targets) || targets.ValueKind != JsonValueKind.Array)
                throw new FormatException("the goal catalogue needs a list \"targets\"");
            return new GoalCatalogue([.. targets.EnumerateArray().Select(Goal)]);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException("the goal catalogue is unreadable: " + e.Message, e);
        }
    }

    /// <summary>The catalogue index of the goal kind <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < Goals.Count; i++)
            if (Goals[i].name == name) return i;
        return -1;
    }

    private static TargetContainer Goal(JsonElement e) => new()
    {
        name = e.GetProperty("name").GetString() ?? "",
        Description = e.TryGetProperty("Description", out var d) ? d.GetString() ?? "" : "",
        FailedDescription = e.TryGetProperty("FailedDescription", out var f) ? f.GetString() ?? "" : "",
        descriptionLocalizationRefrence = e.TryGetProperty("descriptionLocalizationRefrence", out var dl) ? dl.GetInt32() : 0,
        failedLocalizationRefrence = e.TryGetProperty("failedLocalizationRefrence", out var fl) ? fl.GetInt32() : 0,
        defaultTargets = e.TryGetProperty("defaultTargets", out var t) ? [.. t.EnumerateArray().Select(v => v.GetString() ?? "")] : [],
    };
}
