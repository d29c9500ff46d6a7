/*
 * Converts level descriptions between JSON and LevelData, in both directions. A reading entry
 * point parses the bytes, or takes a parsed document, then makes a Reader that holds the file name
 * and descends from level to sub level to cell to piece. The path walked so far goes down as an
 * argument, so a fault can say exactly where it lies. The first fault throws, and no partly filled
 * level comes back. Writing walks the same tree with a Utf8JsonWriter and puts values down as they
 * stand. Field names are spelled out separately on both sides, so a stored field must be added to
 * both.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using HoneyDrops.Scripts.Blocks;
using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;

namespace HoneyDrops.Scripts.Level;

/// <summary>
/// The stored level format: a JSON object <c>{"levelData": {...}}</c> (a <see cref="LevelContainer"/>) whose
/// fields carry the names of <see cref="LevelData"/>, <see cref="FieldData"/> and <see cref="SquareBlocks"/>,
/// enumerations as their numbers and 2D vectors as <c>{"x", "y"}</c>. Missing fields keep their defaults; a
/// description that cannot be played is refused whole with a <see cref="LevelFormatException"/>.
/// </summary>
public static class LevelJson
{
    /// <summary>The largest board side a level may have.</summary>
    public const int MaxSide = 64;

    /// <summary>Reads a level description; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="LevelFormatException">The text is not a playable level description.</exception>
    public static LevelData Read(ReadOnlySpan<byte> utf8, string file)
    {
        // Disposing the document on return does the level no harm: the Reader copies numbers and
        // strings out of it and keeps no JsonElement.
        using var document = Parse(utf8, file);
        return Read(document.RootElement, file);
    }

    /// <summary>Reads a level description already parsed (a data asset's document).</summary>
    /// <exception cref="LevelFormatException">The document is not a playable level description.</exception>
    public static LevelData Read(JsonElement root, string file)
    {
        // The document belongs to the caller here and must stay undisposed until this returns.
        var reader = new Reader(file);
        reader.RequireObject(root, "(document)");
        // Other properties beside levelData are ignored. A levelData that is present but null gets
        // past this test and is refused by Level as not being an object.
        if (!root.TryGetProperty("levelData", out var level)) throw new LevelFormatException(file, "levelData", "missing");
        return reader.Level(level, "levelData");
    }

    /// <summary>
    /// Turns a syntax error into the exception type callers expect, so malformed JSON and malformed
    /// levels are caught the same way. Trailing commas and comments are accepted, which lets
    /// hand-edited files load.
    /// </summary>
    private static JsonDocument Parse(ReadOnlySpan<byte> utf8, string file)
    {
        try
        {
            // The copy is needed because a JsonDocument keeps referring to its input memory, which
            // a span cannot provide.
            return JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException error)
        {
            throw new LevelFormatException(file, "(document)", "not valid JSON: " + error.Message);
        }
    }

    /// <summary>
    /// Level <paramref name="levelNumber"/> of a designer's level list <c>{"levels": [...]}</c> (element number - 1,
    /// each in the form of a <c>levelData</c> object); null when the list is shorter.
    /// </summary>
    /// <exception cref="LevelFormatException">The list or that level is malformed.</exception>
    public static LevelData? ReadFromList(ReadOnlySpan<byte> utf8, string file, int levelNumber)
    {
        using var document = Parse(utf8, file);
        var reader = new Reader(file);
        var root = document.RootElement;
        reader.RequireObject(root, "(document)");
        if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
            throw new LevelFormatException(file, "levels", "must be a list of levels");
        // Level 1 is element 0. With two levels in the list, number 3 gives index 2 and so null,
        // as do 0 and negative numbers. The number picks the element and nothing more: levelNum
        // comes from the element itself, and the other elements are not examined.
        var index = levelNumber - 1;
        return index >= 0 && index < levels.GetArrayLength() ? reader.Level(levels[index], $"levels[{index}]") : null;
    }

    /// <summary>As <see cref="Read(ReadOnlySpan{byte}, string)"/> for text.</summary>
    public static LevelData Read(string json, string file) => Read(Encoding.UTF8.GetBytes(json), file);

    /// <summary>The description in the stored format (indented), readable by <see cref="Read(string, string)"/>.</summary>
    public static string Write(LevelData level)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer into the stream;
        // calling ToArray before that would miss the end of the text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("levelData");
            WriteLevel(w, level);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Writes into the levelData object that Write has already opened, so it neither starts nor
    /// ends an object for the level itself. Run-time state such as targetObject, the loaded goal
    /// catalogue and hashCode is not stored.
    /// </summary>
    private static void WriteLevel(Utf8JsonWriter w, LevelData level)
    {
        w.WriteString("Name", level.Name);
        w.WriteNumber("levelNum", level.levelNum);
        // A level without its own goal gets no target property at all, and reading it back leaves
        // target null again.
        if (level.target is { } target)
        {
            w.WriteStartObject("target");
            w.WriteString("name", target.name);
            w.WriteString("Description", target.Description);
            w.WriteString("FailedDescription", target.FailedDescription);
            w.WriteNumber("descriptionLocalizationRefrence", target.descriptionLocalizationRefrence);
            w.WriteNumber("failedLocalizationRefrence", target.failedLocalizationRefrence);
            w.WriteStartArray("defaultTargets");
            foreach (var name in target.defaultTargets) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteNumber("targetIndex", level.targetIndex);
        // Enumerations are stored by number, so renaming a member keeps old levels readable, while
        // renumbering one changes what they mean.
        w.WriteNumber("limitType", (int)level.limitType);
        w.WriteStartArray("ingrCountTarget");
        foreach (var count in level.ingrCountTarget) w.WriteNumberValue(count);
        w.WriteEndArray();
        w.WriteNumber("limit", level.limit);
        w.WriteNumber("colorLimit", level.colorLimit);
        w.WriteNumber("star1", level.star1);
        w.WriteNumber("star2", level.star2);
        w.WriteNumber("star3", level.star3);
        w.WriteBoolean("enableMarmalade", level.enableMarmalade);
        w.WriteNumber("selectedTutorial", level.selectedTutorial);
        w.WriteNumber("currentSublevelIndex", level.currentSublevelIndex);
        w.WriteStartArray("subTargetsContainers");
        foreach (var sub in level.subTargetsContainers)
        {
            w.WriteStartObject();
            w.WriteString("targetPrefab", sub.targetPrefab);
            w.WriteNumber("count", sub.count);
            w.WriteNumber("preCount", sub.preCount);
            w.WriteNumber("color", sub.color);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("fields");
        foreach (var field in level.fields) WriteField(w, field);
        w.WriteEndArray();
    }

    private static void WriteField(Utf8JsonWriter w, FieldData field)
    {
        w.WriteStartObject();
        w.WriteNumber("subLevel", field.subLevel);
        w.WriteNumber("maxRows", field.maxRows);
        w.WriteNumber("maxCols", field.maxCols);
        w.WriteBoolean("noRegenLevel", field.noRegenLevel);
        w.WriteNumber("row", field.row);
        w.WriteNumber("bombTimer", field.bombTimer);
        w.WriteStartArray("levelSquares");
        // Array order is what places a cell: the list is stored row by row and read back in the
        // same order, and FieldData.GetBlock finds a cell by index. The position property is
        // carried along but does not decide the place.
        foreach (var b in field.levelSquares)
        {
            w.WriteStartObject();
            w.WriteNumber("block", (int)b.block);
            w.WriteNumber("blockLayer", b.blockLayer);
            w.WriteNumber("obstacle", (int)b.obstacle);
            w.WriteNumber("obstacleLayer", b.obstacleLayer);
            WriteVector(w, "position", b.position);
            // Written out by hand because direction has float parts and WriteVector takes whole
            // ones.
            w.WriteStartObject("direction");
            w.WriteNumber("x", b.direction.X);
            w.WriteNumber("y", b.direction.Y);
            w.WriteEndObject();
            w.WriteBoolean("enterSquare", b.enterSquare);
            w.WriteBoolean("isEnterTeleport", b.isEnterTeleport);
            WriteVector(w, "teleportCoordinatesLinked", b.teleportCoordinatesLinked);
            WriteVector(w, "teleportCoordinatesLinkedBack", b.teleportCoordinatesLinkedBack);
            // An empty cell has no item property. Of a piece, Texture, colors, ItemInterface and
            // Item are not written, so a piece read back has the defaults for them.
            if (b.item is { } item)
            {
                w.WriteStartObject("item");
                w.WriteNumber("Color", item.Color);
                w.WriteNumber("ItemType", (int)item.ItemType);
                w.WriteBoolean("EnableMarmaladeTargets", item.EnableMarmaladeTargets);
                w.WriteStartArray("TargetMarmaladePositions");
                foreach (var p in item.TargetMarmaladePositions)
                {
                    // List elements have no property name, so WriteVector, which writes a named
                    // object, does not fit here.
                    w.WriteStartObject();
                    w.WriteNumber("x", p.x);
                    w.WriteNumber("y", p.y);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteNumber("subIndex", b.subIndex);
            WriteVector(w, "subManagerPosition", b.subManagerPosition);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector2Int v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", v.x);
        w.WriteNumber("y", v.y);
        w.WriteEndObject();
    }

    /// <summary>Reads one description, naming every field by its path for errors.</summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Checks happen as soon as the value they concern is known, and later steps rely on
        /// earlier ones: the sub levels must be read before the current index can be compared with
        /// their count.
        /// </summary>
        public LevelData Level(JsonElement e, string path)
        {
            RequireObject(e, path);
            // The new level supplies the fallbacks for what follows, so levelNum has to come
            // first. With levelNum 7 and nothing else, Name becomes "Level 7", limit 25 and
            // colorLimit 5.
            var level = new LevelData(Int(e, path, "levelNum", 1));
            level.Name = String(e, path, "Name", level.Name);
            level.targetIndex = Int(e, path, "targetIndex", level.targetIndex);
            level.limitType = Enum<LIMIT>(e, path, "limitType", level.limitType);
            level.ingrCountTarget = IntArray(e, path, "ingrCountTarget", level.ingrCountTarget);
            level.limit = Int(e, path, "limit", level.limit);
            level.colorLimit = Int(e, path, "colorLimit", level.colorLimit);
            if (level.colorLimit < 1) throw Fault(path + ".colorLimit", $"must be at least 1, not {level.colorLimit}");
            level.star1 = Int(e, path, "star1", level.star1);
            level.star2 = Int(e, path, "star2", level.star2);
            level.star3 = Int(e, path, "star3", level.star3);
            level.enableMarmalade = Bool(e, path, "enableMarmalade", level.enableMarmalade);
            level.selectedTutorial = Int(e, path, "selectedTutorial", level.selectedTutorial);
            // When the goal is absent or null, target stays null and LevelData.LoadTargetObject
            // later takes entry targetIndex of the catalogue instead.
            if (e.TryGetProperty("target", out var target) && target.ValueKind != JsonValueKind.Null)
                level.target = Target(target, path + ".target");
            level.subTargetsContainers = List(e, path, "subTargetsContainers", SubTarget);
            level.fields = List(e, path, "fields", Field);
            // A missing or null list arrives here as an empty one, so this also makes the property
            // itself compulsory.
            if (level.fields.Count == 0) throw Fault(path + ".fields", "a level needs at least one sub level");
            level.currentSublevelIndex = Int(e, path, "currentSublevelIndex", 0);
            // LevelData.GetField indexes fields with this value unchecked, and maxRows and maxCols
            // go through it. With two sub levels, 0 and 1 pass and 2 is refused.
            if (level.currentSublevelIndex < 0 || level.currentSublevelIndex >= level.fields.Count)
                throw Fault(path + ".currentSublevelIndex", $"{level.currentSublevelIndex} is not a sub level (0 to {level.fields.Count - 1})");
            return level;
        }

        /// <summary>
        /// Must come before any property lookup on an element, since TryGetProperty throws
        /// InvalidOperationException on anything but an object, and that would escape without file
        /// or path.
        /// </summary>
        public void RequireObject(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fault(path, $"must be an object, not {Show(e)}");
        }

        private TargetContainer Target(JsonElement e, string path)
        {
            RequireObject(e, path);
            return new TargetContainer
            {
                name = String(e, path, "name", ""),
                Description = String(e, path, "Description", ""),
                FailedDescription = String(e, path, "FailedDescription", ""),
                descriptionLocalizationRefrence = Int(e, path, "descriptionLocalizationRefrence", 0),
                failedLocalizationRefrence = Int(e, path, "failedLocalizationRefrence", 0),
                defaultTargets = List(e, path, "defaultTargets", (v, p) => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(p, $"must be a text, not {Show(v)}")),
            };
        }

        /// <summary>
        /// Containers with count 0 are kept, so a designer's file survives a round trip;
        /// LevelData.DeepCopyForPlay drops them later and replaces color with the list index.
        /// </summary>
        private SubTargetContainer SubTarget(JsonElement e, string path)
        {
            RequireObject(e, path);
            return new SubTargetContainer
            {
                targetPrefab = String(e, path, "targetPrefab", ""),
                count = Int(e, path, "count", 0),
                preCount = Int(e, path, "preCount", 0),
                color = Int(e, path, "color", 0),
            };
        }

        private FieldData Field(JsonElement e, string path)
        {
            RequireObject(e, path);
            var field = new FieldData
            {
                subLevel = Int(e, path, "subLevel", 0),
                maxRows = Int(e, path, "maxRows", 0),
                maxCols = Int(e, path, "maxCols", 0),
                noRegenLevel = Bool(e, path, "noRegenLevel", false),
                row = Int(e, path, "row", 0),
                bombTimer = Int(e, path, "bombTimer", 0),
            };
            // Both sides are checked before the cells are read, because teleport links are tested
            // against them and the cell count is their product. A missing side reads as 0 and is
            // refused, so neither has a usable default. At 64 by 64 the product is 4096, far from
            // overflowing.
            Side(path + ".maxRows", field.maxRows);
            Side(path + ".maxCols", field.maxCols);
            var squares = List(e, path, "levelSquares", (v, p) => Block(v, p, field));
            // Board code computes an index as col + maxCols * row, so a short list would fail
            // there much later. A 9 by 9 board needs 81 cells.
            if (squares.Count != field.maxCols * field.maxRows)
                throw Fault(path + ".levelSquares", $"holds {squares.Count} cells; a {field.maxCols} by {field.maxRows} board needs {field.maxCols * field.maxRows}");
            field.levelSquares = [.. squares];
            return field;
        }

        /// <summary>One cell; its fields are read in one pass over the object (levels hold thousands of cells).</summary>
        private SquareBlocks Block(JsonElement e, string path, FieldData field)
        {
            RequireObject(e, path);
            var b = new SquareBlocks();
            // Unknown names are skipped, and a missing one leaves what the SquareBlocks
            // constructor set. The cell's path and the field name are passed separately, so no
            // string is joined for a simple field unless it is faulty.
            foreach (var property in e.EnumerateObject())
            {
                var v = property.Value;
                switch (property.Name)
                {
                    case "block": b.block = EnumValue<SquareTypes>(v, path, "block"); break;
                    case "blockLayer": b.blockLayer = LayersValue(v, path, "blockLayer"); break;
                    case "obstacle": b.obstacle = EnumValue<SquareTypes>(v, path, "obstacle"); break;
                    case "obstacleLayer": b.obstacleLayer = LayersValue(v, path, "obstacleLayer"); break;
                    case "position": b.position = IntVectorOf(v, path, "position"); break;
                    case "direction": b.direction = FloatVectorOf(v, path, "direction"); break;
                    case "enterSquare": b.enterSquare = BoolValue(v, path, "enterSquare"); break;
                    case "isEnterTeleport": b.isEnterTeleport = BoolValue(v, path, "isEnterTeleport"); break;
                    case "teleportCoordinatesLinked": b.teleportCoordinatesLinked = TeleportOf(v, path, "teleportCoordinatesLinked", field); break;
                    case "teleportCoordinatesLinkedBack": b.teleportCoordinatesLinkedBack = TeleportOf(v, path, "teleportCoordinatesLinkedBack", field); break;
                    case "subIndex": b.subIndex = IntValue(v, path, "subIndex"); break;
                    case "subManagerPosition": b.subManagerPosition = IntVectorOf(v, path, "subManagerPosition"); break;
                    // A null item matches no case, so it reads the same as an absent one.
                    case "item" when v.ValueKind != JsonValueKind.Null: b.item = Item(v, path + ".item"); break;
                }
            }
            return b;
        }

        private ItemForEditor Item(JsonElement e, string path)
        {
            RequireObject(e, path);
            return new ItemForEditor
            {
                Color = Int(e, path, "Color", 0),
                ItemType = Enum<ItemsTypes>(e, path, "ItemType", ItemsTypes.NONE),
                EnableMarmaladeTargets = Bool(e, path, "EnableMarmaladeTargets", false),
                TargetMarmaladePositions = [.. List(e, path, "TargetMarmaladePositions", (v, p) => IntVectorValue(v, p))],
            };
        }

        /// <summary>
        /// None means no link and is let through before the bounds test. Anything else must be a
        /// cell of this sub level: x counts columns and y rows, so on a 9 by 9 board x = 8 passes
        /// and x = 9 is refused.
        /// </summary>
        private Vector2Int TeleportOf(JsonElement value, string path, string name, FieldData field)
        {
            var v = IntVectorOf(value, path, name);
            if (v == Vector2Int.None) return v;
            if (v.x < 0 || v.y < 0 || v.x >= field.maxCols || v.y >= field.maxRows)
                throw Fault($"{path}.{name}", $"{v} is off the {field.maxCols} by {field.maxRows} board");
            return v;
        }

        private void Side(string path, int value)
        {
            if (value < 1 || value > MaxSide) throw Fault(path, $"{value} is not a board size (1 to {MaxSide})");
        }

        private int LayersValue(JsonElement v, string path, string name)
        {
            var value = IntValue(v, path, name);
            return value >= 0 ? value : throw Fault($"{path}.{name}", $"{value} layers: a count cannot be negative");
        }

        /// <summary>
        /// Reads a list through the given element reader, which receives the element's full path,
        /// for example levelData.fields[0].levelSquares[12]. Missing and null both give an empty
        /// list; any other kind that is not an array is a fault.
        /// </summary>
        private List<T> List<T>(JsonElement e, string path, string name, Func<JsonElement, string, T> read)
        {
            if (!e.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return [];
            var at = path + "." + name;
            if (value.ValueKind != JsonValueKind.Array) throw Fault(at, $"must be a list, not {Show(value)}");
            var list = new List<T>(value.GetArrayLength());
            var i = 0;
            foreach (var element in value.EnumerateArray()) list.Add(read(element, at + "[" + i++ + "]"));
            return list;
        }

        /// <summary>
        /// The fallback applies when the property is absent. A null one goes on to List and gives
        /// an empty array: for ingrCountTarget, absent means [0, 0] and null means no entries.
        /// </summary>
        private int[] IntArray(JsonElement e, string path, string name, int[] fallback) =>
            e.TryGetProperty(name, out _) ? [.. List(e, path, name, IntValue)] : fallback;

        /// <summary>
        /// Null is not treated as missing for a number: it reaches IntValue and is refused. The
        /// same goes for 2.5, for 3000000000, which does not fit an int, and for a number in
        /// quotes.
        /// </summary>
        private int Int(JsonElement e, string path, string name, int fallback) =>
            e.TryGetProperty(name, out var value) ? IntValue(value, path, name) : fallback;

        /// <summary>
        /// For list elements, whose path is already complete. This two-argument shape is also what
        /// lets IntArray hand IntValue to List as the element reader.
        /// </summary>
        private int IntValue(JsonElement value, string path) => IntValue(value, path, null);

        /// <summary>The whole number at <paramref name="path"/>.<paramref name="name"/> (the path is only composed for an error).</summary>
        private int IntValue(JsonElement value, string path, string? name) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n)
                ? n
                : throw Fault(name is null ? path : $"{path}.{name}", $"must be a whole number, not {Show(value)}");

        private float FloatValue(JsonElement value, string path, string name, string part) =>
            value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw Fault($"{path}.{name}.{part}", $"must be a number, not {Show(value)}");

        private bool Bool(JsonElement e, string path, string name, bool fallback) =>
            e.TryGetProperty(name, out var value) ? BoolValue(value, path, name) : fallback;

        /// <summary>
        /// JSON true and false are two separate value kinds, hence the switch. The number 1 and the
        /// text "true" are refused, not converted.
        /// </summary>
        private bool BoolValue(JsonElement value, string path, string name)
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault($"{path}.{name}", $"must be true or false, not {Show(value)}"),
            };
        }

        /// <summary>
        /// Null counts as missing here, unlike for numbers. That matches the writer, which stores a
        /// null text as null, so such a field comes back as its fallback.
        /// </summary>
        private string String(JsonElement e, string path, string name, string fallback)
        {
            if (!e.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return fallback;
            return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Fault($"{path}.{name}", $"must be a text, not {Show(value)}");
        }

        private T Enum<T>(JsonElement e, string path, string name, T fallback) where T : struct, Enum =>
            e.TryGetProperty(name, out var value) ? EnumValue<T>(value, path, name) : fallback;

        private T EnumValue<T>(JsonElement value, string path, string name) where T : struct, Enum
        {
            var number = IntValue(value, path, name);
            // Unboxing an int straight to T works when the enumeration's underlying type is int;
            // one based on byte, say, would throw InvalidCastException here.
            var result = (T)(object)number;
            // The full name is needed because Enum alone means the method above. For limitType, 1
            // gives TIME, while 2 is refused as no LIMIT value.
            return global::System.Enum.IsDefined(result) ? result : throw Fault($"{path}.{name}", $"{number} is not a {typeof(T).Name} value");
        }

        private Vector2Int IntVectorOf(JsonElement value, string path, string name)
        {
            if (value.ValueKind != JsonValueKind.Object) throw Fault($"{path}.{name}", $"must be an object, not {Show(value)}");
            return new Vector2Int(VectorPart(value, path, name, "x"), VectorPart(value, path, name, "y"));
        }

        /// <summary>
        /// Counterpart of IntVectorOf for list elements: the path it gets already ends in the
        /// index, so there is no name to add. In both, a missing x or y counts as 0.
        /// </summary>
        private Vector2Int IntVectorValue(JsonElement value, string path)
        {
            RequireObject(value, path);
            return new Vector2Int(Int(value, path, "x", 0), Int(value, path, "y", 0));
        }

        /// <summary>
        /// Does the work of Int for one coordinate, but joins the path when there is a fault to
        /// report and not before, as cells hold several vectors.
        /// </summary>
        private int VectorPart(JsonElement vector, string path, string name, string part) =>
            !vector.TryGetProperty(part, out var value) ? 0
            : value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n
            : throw Fault($"{path}.{name}.{part}", $"must be a whole number, not {Show(value)}");

        /// <summary>
        /// A direction that is present replaces the cell's default as a whole: {"y": -1} gives (0,
        /// -1), and the default x is not kept.
        /// </summary>
        private Vector2 FloatVectorOf(JsonElement value, string path, string name)
        {
            if (value.ValueKind != JsonValueKind.Object) throw Fault($"{path}.{name}", $"must be an object, not {Show(value)}");
            var x = value.TryGetProperty("x", out var vx) ? FloatValue(vx, path, name, "x") : 0;
            var y = value.TryGetProperty("y", out var vy) ? FloatValue(vy, path, name, "y") : 0;
            return new Vector2(x, y);
        }

        /// <summary>
        /// Returns the exception and leaves throwing to the caller, so it can stand in a throw
        /// expression inside a conditional or a switch.
        /// </summary>
        private LevelFormatException Fault(string path, string problem) => new(file, path, problem);

        private static string Show(JsonElement value)
        {
            // Raw text keeps the quotes, so a message tells "5" from 5. Cutting after 40
            // characters keeps a misplaced object or list from filling the message.
            var text = value.GetRawText();
            return text.Length > 40 ? text[..40] + "..." : text;
        }
    }
}
