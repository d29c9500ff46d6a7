using HoneyDrops.Scripts.Core;
using HoneyDrops.Scripts.TargetScripts.TargetSystem;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Level;

/// <summary>
/// One level as designed: its sub levels (one <see cref="FieldData"/> each), goal, limit, colours and star
/// thresholds. Plain data; every play works on a fresh <see cref="DeepCopyForPlay"/>.
/// </summary>
[LuaBound]
public sealed class LevelData
{
    public const int DefaultLimit = 25;

    public string Name;

    public int levelNum;

    public int hashCode;

    public List<FieldData> fields = [];

    public TargetContainer? target;

    public Target? targetObject;

    public int targetIndex;

    public LIMIT limitType;

    public int[] ingrCountTarget = [0, 0];

    public int limit = DefaultLimit;

    public int colorLimit = 5;

    public int star1 = 100;

    public int star2 = 300;

    public int star3 = 500;

    public bool enableMarmalade;

    public int selectedTutorial;

    public int currentSublevelIndex;

    /// <summary>The goal catalogue, loaded by <see cref="LoadTargetObject"/>; none when the resource is missing.</summary>
    public TargetEditorScriptable? targetEditorObject;

    public List<TargetContainer> targetEditorArray = [];

    public List<SubTargetContainer> subTargetsContainers = [];

    public LevelData() : this(1)
    {
    }

    public LevelData(int levelNum)
    {
        this.levelNum = levelNum;
        Name = "Level " + levelNum;
        hashCode = GetHashCode();
    }

    /// <summary>The level loaded last through <see cref="LoadingManager.LoadLevel"/> (designer tools).</summary>
    public static LevelData? THIS
    {
        get => LevelScope.Current.LastLoaded;
        set => LevelScope.Current.LastLoaded = value;
    }

    public int maxRows
    {
        get => GetField().maxRows;
        set => GetField().maxRows = value;
    }

    public int maxCols
    {
        get => GetField().maxCols;
        set => GetField().maxCols = value;
    }

    public FieldData GetField() => fields[currentSublevelIndex];

    public FieldData GetField(int index)
    {
        currentSublevelIndex = index;
        return fields[index];
    }

    public SquareBlocks GetBlock(int row, int col) => GetField().levelSquares[col + maxCols * row];

    public SquareBlocks GetBlock(Core.Vector2Int position) => GetBlock(position.y, position.x);

    /// <summary>Appends an empty sub level of the current one's size (designer).</summary>
    public FieldData AddNewField()
    {
        var rows = fields.Count > 0 ? maxRows : 9;
        var cols = fields.Count > 0 ? maxCols : 9;
        var field = new FieldData { subLevel = fields.Count, maxRows = rows, maxCols = cols };
        field.levelSquares = [.. Enumerable.Range(0, rows * cols).Select(i => new SquareBlocks { position = new(i % cols, i / cols) })];
        fields.Add(field);
        return field;
    }

    /// <summary>Removes the last sub level (designer); the first one always stays.</summary>
    public void RemoveField()
    {
        if (fields.Count <= 1) return;
        fields.RemoveAt(fields.Count - 1);
        currentSublevelIndex = Math.Min(currentSublevelIndex, fields.Count - 1);
    }

    public Target? GetTargetObject() => targetObject;

    /// <summary>
    /// Loads the goal catalogue and creates the goal object of the level's goal kind: the level's own
    /// <see cref="target"/>, else entry <see cref="targetIndex"/> of the catalogue; none when the kind is unknown.
    /// </summary>
    public void LoadTargetObject()
    {
        targetEditorObject = LoadCatalogue();
        targetEditorArray = targetEditorObject?.targets ?? [];
        if (target is null && targetIndex >= 0 && targetIndex < targetEditorArray.Count) target = targetEditorArray[targetIndex].DeepCopy();
        targetObject = target is null ? null : Target.Create(target.name);
    }

    private static TargetEditorScriptable? LoadCatalogue()
    {
        var engine = Kelvane.Engine.GameEngine.Current;
        if (engine.Resources.Load<Kelvane.Engine.Assets.DataAsset>(TargetEditorScriptable.ResourcePath) is not { } asset) return null;
        try
        {
            return asset.ToRecord<TargetEditorScriptable>();
        }
        catch (Kelvane.Engine.Json.JsonMappingException error)
        {
            engine.Log.Error($"LevelData>> the goal catalogue {TargetEditorScriptable.ResourcePath} is unreadable ({error.Message}); levels name their goal themselves");
            return null;
        }
    }

    /// <summary>Hands the level's sub goals to the goal object and lets it count what it needs.</summary>
    public void InitTargetObjects()
    {
        if (targetObject is null) return;
        targetObject.PlayLevel = this;
        targetObject.subTargetContainers = [.. subTargetsContainers];
        if (targetObject.subTargetContainers.Length > 0)
            targetObject.InitTarget();
        else
            Kelvane.Engine.GameEngine.Current.Log.Warning("set " + target?.name + " more than 0");
    }

    /// <summary>Registers a block layer placed on a board with the level's goal.</summary>
    public void SetSquareTarget(Kelvane.Engine.Objects.SceneObject layer, Blocks.SquareTypes kind) => targetObject?.SetSquareTarget(layer, kind);

    /// <summary>A copy of the whole description (every sub level and cell) numbered <paramref name="level"/>.</summary>
    public LevelData DeepCopy(int level)
    {
        var copy = (LevelData)MemberwiseClone();
        copy.levelNum = level;
        copy.hashCode = copy.GetHashCode();
        copy.fields = [.. fields.Select(f => f.DeepCopy())];
        copy.target = target?.DeepCopy();
        copy.targetObject = null;
        copy.ingrCountTarget = (int[])ingrCountTarget.Clone();
        copy.targetEditorArray = [.. targetEditorArray.Select(t => t.DeepCopy())];
        copy.subTargetsContainers = [.. subTargetsContainers.Select(s => s.DeepCopy())];
        return copy;
    }

    /// <summary>
    /// <see cref="DeepCopy"/>, then the sub goals of play: each container gets its list index as colour, and only
    /// those with a count above 0 are kept.
    /// </summary>
    public LevelData DeepCopyForPlay(int level)
    {
        var copy = DeepCopy(level);
        for (var i = 0; i < copy.subTargetsContainers.Count; i++) copy.subTargetsContainers[i].color = i;
        copy.subTargetsContainers = [.. copy.subTargetsContainers.Where(s => s.count > 0)];
        return copy;
    }

    /// <summary>The description in the stored level format (designer saves).</summary>
    public string GetSaveString() => LevelJson.Write(this);
}
