/*
 * Builds a controller from JSON in one ordered pass: clips, parameters, states, then transitions.
 * The order matters because a state looks its clip up by name among those already read, and a
 * transition's target must already be among the controller's states. Each walks the optional
 * arrays and hands every item its field path, which the readers pass on so that an error can name
 * the exact spot. A failure throws AssetFormatException out of Read, so no half-filled controller
 * is returned.
 */
using System.Text;
using System.Text.Json;
using Kelvane.Engine.Assets;

namespace Kelvane.Engine.Animation;

/// <summary>Reads the content form of a controller documented on <see cref="AnimatorController.FromJson"/>.</summary>
internal static class AnimatorControllerJson
{
    public static AnimatorController Read(string json, string name, string file, Func<string, Sprite?>? findSprite)
    {
        // The document's elements are usable only until it is disposed, so everything kept in the
        // controller is copied out as strings, numbers and enum values before Read returns.
        using var document = AssetJson.Parse(Encoding.UTF8.GetBytes(json), file);
        var root = document.RootElement;
        AssetJson.RequireObject(root, file, "");
        var controller = new AnimatorController(name) { DefaultState = AssetJson.OptionalString(root, "defaultState", file, "") };
        // Clip names match by exact case. The dictionary lives only for this call; clips reach the
        // controller through the states that use them.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        Each(root, "clips", file, "", (clip, path) =>
        {
            var read = ReadClip(clip, file, path, findSprite);
            // Assigning through the indexer lets a later clip with the same name replace the
            // earlier one, where Add would throw ArgumentException.
            clips[read.Name] = read;
        });
        Each(root, "parameters", file, "", (p, path) => controller.Parameters.Add(new AnimatorControllerParameter(
            AssetJson.RequireString(p, "name", file, path),
            Enum<AnimatorControllerParameterType>(p, "type", file, path) ?? AnimatorControllerParameterType.Float,
            AssetJson.OptionalFloat(p, "default", file, path) ?? 0f)));
        Each(root, "states", file, "", (s, path) =>
        {
            var clipName = AssetJson.OptionalString(s, "clip", file, path);
            AnimationClip? clip = null;
            // A state without "clip" is valid and gets a null motion; only a name that was given
            // but not found is refused.
            if (clipName is not null && !clips.TryGetValue(clipName, out clip))
                throw new AssetFormatException(file, AssetJson.Join(path, "clip"), $"no clip named \"{clipName}\"");
            controller.States.Add(new AnimatorState(AssetJson.RequireString(s, "name", file, path), clip,
                AssetJson.OptionalFloat(s, "speed", file, path) ?? 1f));
        });
        Each(root, "transitions", file, "", (t, path) =>
        {
            var conditions = new List<AnimatorCondition>();
            Each(t, "conditions", file, path, (c, conditionPath) => conditions.Add(new AnimatorCondition(
                AssetJson.RequireString(c, "parameter", file, conditionPath),
                Enum<AnimatorConditionMode>(c, "mode", file, conditionPath) ?? AnimatorConditionMode.If,
                AssetJson.OptionalFloat(c, "threshold", file, conditionPath) ?? 0f)));
            var to = AssetJson.RequireString(t, "to", file, path);
            // Works for a target listed anywhere in "states", even the transition's own source,
            // because all states were added above.
            if (controller.FindState(to) is null)
                throw new AssetFormatException(file, AssetJson.Join(path, "to"), $"no state named \"{to}\"");
            // An absent "from" stays null, which means any state.
            controller.Transitions.Add(new AnimatorStateTransition(AssetJson.OptionalString(t, "from", file, path), to,
                conditions, AssetJson.OptionalBool(t, "hasExitTime", file, path) ?? false,
                AssetJson.OptionalFloat(t, "exitTime", file, path) ?? 1f));
        });
        return controller;
    }

    private static AnimationClip ReadClip(JsonElement json, string file, string path, Func<string, Sprite?>? findSprite)
    {
        var clip = new AnimationClip(AssetJson.RequireString(json, "name", file, path))
        {
            IsLooping = AssetJson.OptionalBool(json, "loop", file, path) ?? false,
        };
        // Without "length" the setter is not called, so the clip keeps whatever length it works
        // out or starts with.
        if (AssetJson.OptionalFloat(json, "length", file, path) is { } length) clip.Length = length;
        Each(json, "curves", file, path, (c, curvePath) =>
        {
            var curve = new Curve([]);
            Each(c, "keys", file, curvePath, (key, keyPath) => curve.AddKey(ReadKey(key, file, keyPath)));
            // The property has no sensible default, so null is an error here, unlike the parameter
            // type and condition mode, which fall back to Float and If.
            var property = Enum<ClipProperty>(c, "property", file, curvePath)
                           ?? throw new AssetFormatException(file, AssetJson.Join(curvePath, "property"), "missing");
            // An absent path becomes "", the animator's own object.
            clip.SetCurve(AssetJson.OptionalString(c, "path", file, curvePath) ?? "", property, curve);
        });
        Each(json, "sprites", file, path, (s, trackPath) =>
        {
            var keys = new List<SpriteKey>();
            Each(s, "keys", file, trackPath, (key, keyPath) =>
            {
                // The order of tests matters: GetArrayLength throws InvalidOperationException on
                // anything but an array, and indexing needs the length confirmed first.
                if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || key[0].ValueKind != JsonValueKind.Number
                    || key[1].ValueKind != JsonValueKind.String)
                    throw new AssetFormatException(file, keyPath, "expected [time, \"sprite name\"]");
                var spriteName = key[1].GetString()!;
                // A null findSprite and a lookup that returns null end the same way, so a clip
                // with sprite keys cannot be read without a resolver.
                var sprite = findSprite?.Invoke(spriteName)
                             ?? throw new AssetFormatException(file, keyPath, $"no sprite named \"{spriteName}\"");
                keys.Add(new SpriteKey(key[0].GetSingle(), sprite));
            });
            clip.SpriteTracks.Add(new SpriteTrack(AssetJson.OptionalString(s, "path", file, trackPath) ?? "", keys));
        });
        Each(json, "events", file, path, (e, eventPath) => clip.Events.Add(new AnimationEvent(
            AssetJson.OptionalFloat(e, "time", file, eventPath) ?? 0f,
            AssetJson.RequireString(e, "function", file, eventPath),
            AssetJson.OptionalString(e, "argument", file, eventPath))));
        return clip;
    }

    private static CurveKey ReadKey(JsonElement key, string file, string path)
    {
        // Two numbers give time and value, four add the in and out slopes: [0.5, 2] and [0.5, 2,
        // 0, 1] pass, while [0.5, 2, 0] is refused because one slope alone is ambiguous.
        if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() is not (2 or 4)
            || key.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            throw new AssetFormatException(file, path, "expected [time, value] or [time, value, in slope, out slope]");
        return key.GetArrayLength() == 2
            ? new CurveKey(key[0].GetSingle(), key[1].GetSingle())
            : new CurveKey(key[0].GetSingle(), key[1].GetSingle(), key[2].GetSingle(), key[3].GetSingle());
    }

    /// <summary>
    /// Returns null when the key is absent or JSON null, leaving the default to the caller.
    /// TryParse also accepts numeric text, so IsDefined is needed to refuse "99". In this class's
    /// expressions Enum means this method, hence the qualified System.Enum.
    /// </summary>
    private static T? Enum<T>(JsonElement json, string key, string file, string path) where T : struct, System.Enum
    {
        if (AssetJson.OptionalString(json, key, file, path) is not { } text) return null;
        return System.Enum.TryParse<T>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value)
            ? value
            : throw new AssetFormatException(file, AssetJson.Join(path, key),
                $"\"{text}\" is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>
    /// An absent array counts as empty. Nested calls pass the item's path down, which builds paths
    /// such as clips[0].curves[1].keys[2].
    /// </summary>
    private static void Each(JsonElement json, string key, string file, string path, Action<JsonElement, string> read)
    {
        if (AssetJson.OptionalArray(json, key, file, path) is not { } array) return;
        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            var itemPath = AssetJson.Index(AssetJson.Join(path, key), index++);
            // Items under "keys" are arrays, so they skip the object check and their callbacks
            // check the shape. Other items must be objects, because the AssetJson getters look up
            // properties on them.
            if (item.ValueKind == JsonValueKind.Object || key == "keys") read(item, itemPath);
            else throw new AssetFormatException(file, itemPath, $"expected an object, found {AssetJson.Describe(item)}");
        }
    }
}
