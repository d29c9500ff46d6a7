using System.Collections;
using System.Numerics;
using HoneyDrops.Scripts.Items;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;

namespace HoneyDrops.Scripts.Core;

public sealed partial class LevelManager
{
    /// <summary>Offset from a board's position to where the camera looks at it.</summary>
    public Vector3 CameraCenterOffset;

    /// <summary>Camera speed along x while moving to a board, in units per second.</summary>
    public const float CameraSpeed = 10f;

    /// <summary>
    /// Resets the level values, hides the map (destroying the boards of a previous level) and loads the level
    /// "OpenLevel" (0 means 1). When it has arrived the boards are made, the sub level set to 1, the boost buttons
    /// set for the limit kind, <see cref="OnEnterGame"/> raised and then <paramref name="onReady"/> run; a failed
    /// load logs its reason and returns to the map.
    /// </summary>
    public void PrepareGame(Action? onReady = null)
    {
        ActivatedBoost = null;
        Score = 0;
        FinishLeftLimit = 0;
        stars = 0;
        moveID = 0;
        Transform.Position -= new Vector3(0, 1000, 0);
        EnableMap(false);
        fieldBoards = [];
        LoadLevelAB(level => OnLevelArrived(level, onReady));
    }

    /// <summary>Loads level "OpenLevel" (0 means 1) into <see cref="currentLevel"/>.</summary>
    public void LoadLevelAB(Action<LevelData>? onLoaded)
    {
        var open = Engine.Preferences.GetInt("OpenLevel");
        LoadLevelAB(open == 0 ? 1 : open, onLoaded);
    }

    /// <summary>Loads level <paramref name="level"/> for play; a failure is logged and sends the game to the map.</summary>
    public void LoadLevelAB(int level, Action<LevelData>? onLoaded)
    {
        currentLevel = level;
        LoadingManager.LoadForPlayAB(level, data => onLoaded?.Invoke(data), reason =>
        {
            Engine.Log.Error($"LevelManager>> level {level} cannot be played ({reason}); back to the map");
            if (GameStatus != GameState.Map) gameStatus = GameState.Map;
        });
    }

    /// <summary>Loads level "OpenLevel" (0 means 1) from the resource folder (designer's capture mode).</summary>
    public void LoadLevel()
    {
        var open = Engine.Preferences.GetInt("OpenLevel");
        LoadLevel(open == 0 ? 1 : open);
    }

    /// <summary>Loads level <paramref name="level"/> from the resource folder into <see cref="levelData"/>.</summary>
    public void LoadLevel(int level)
    {
        currentLevel = level;
        if (LoadingManager.LoadForPlay(level) is { } data) levelData = data;
    }

    /// <summary>
    /// Places board i at (0, 0, -10) + 15·i to the right under <see cref="FieldsParent"/>, builds it, moves the
    /// manager beside the last board and applies the pre-level boosts.
    /// </summary>
    public void GenerateLevel()
    {
        var position = new Vector3(0, 0, -10);
        foreach (var board in fieldBoards)
        {
            if (FieldsParent is not null) board.Transform.SetParent(FieldsParent.Transform, worldPositionStays: false);
            board.Transform.Position = position;
            board.CreateField();
            position += new Vector3(15, 0, 0);
        }
        if (fieldBoards.Count > 0)
            Transform.Position = fieldBoards[^1].Transform.Position + new Vector3(10, 0, 10);
        SetPreBoosts();
    }

    /// <summary>
    /// Applies the chosen pre-level boosts, each spending one from the inventory: packages, then multicolor bombs,
    /// then striped pieces, each on that many random plain items of the current board.
    /// </summary>
    public void SetPreBoosts()
    {
        if (field is not { } board) return;
        ApplyPreBoost(ref BoostPackage, BoostType.Packages, board, _ => ItemsTypes.PACKAGE);
        ApplyPreBoost(ref BoostColorfullBomb, BoostType.MulticolorCandy, board, _ => ItemsTypes.MULTICOLOR);
        ApplyPreBoost(ref BoostStriped, BoostType.Stripes, board,
            random => random.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPED : ItemsTypes.HORIZONTAL_STRIPED);
    }

    /// <summary>The first sub level opens the pre-play menu; a later one raises <see cref="OnSublevelChanged"/> and plays.</summary>
    public void GameStart()
    {
        if (currentSubLevel == 1)
        {
            menus.Open(LevelMenu.PrePlay);
            return;
        }
        Raise(Events.OnSublevelChanged, nameof(OnSublevelChanged));
        gameStatus = GameState.Playing;
    }

    /// <summary>Goes to the next sub level and moves the camera to its board, which ends in <see cref="GameStart"/>.</summary>
    public void ChangeSubLevel()
    {
        CurrentSubLevel = currentSubLevel + 1;
        if (field is { } board) AnimateField(board.GetPosition() + CameraCenterOffset, cameraParametersSize);
    }

    /// <summary>
    /// Moves the camera to <paramref name="target"/> at <see cref="CameraSpeed"/> along x (y kept) while its size
    /// eases toward <paramref name="size"/>; then snaps, waits 0.5 s and calls <see cref="GameStart"/>. A request
    /// while a move runs is ignored.
    /// </summary>
    public void AnimateField(Vector3 target, float size)
    {
        if (animStarted) return;
        animStarted = true;
        StartRoutine(AnimateFieldCor(target, size));
    }

    /// <summary>Shows the map views (or the level view), resets the camera and destroys every board.</summary>
    public void EnableMap(bool enable)
    {
        var camera = Camera.Main;
        if (camera is not null) camera.OrthographicSize = 5;
        if (!enable)
        {
            if (camera is not null)
            {
                camera.OrthographicSize = 4;
                camera.Transform.Position = new Vector3(0, 0, -10);
            }
        }
        levelMap.Show(enable);
        LevelsMap?.SetActive(enable);
        LevelsRoomGameView?.SetActive(enable);
        Level?.SetActive(!enable);
        foreach (var board in fieldBoards)
            if (IsAlive(board)) SceneObject.Destroy(board.SceneObject);
        fieldBoards.Clear();
    }

    /// <summary>Restarts the level: leaves a restart marker and reloads the active scene.</summary>
    public void RestartLevel()
    {
        var marker = new SceneObject(RestartMarkerName);
        SceneObject.DontDestroyOnLoad(marker);
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>Called by the menus when play starts; raises <see cref="OnMenuPlay"/>.</summary>
    public void MenuPlayEvent() => Raise(Events.OnMenuPlay, nameof(OnMenuPlay));

    /// <summary>Tells the tutorial a step was performed; raises <see cref="OnTutorialStepPlay"/>.</summary>
    public void InvokeTutorialStepFunc() => Raise(Events.OnTutorialStepPlay, nameof(OnTutorialStepPlay));

    private void OnLevelArrived(LevelData level, Action? onReady)
    {
        levelData = level;
        if (GameStatus != GameState.Map)
            for (var i = 0; i < level.fields.Count; i++) fieldBoards.Add(CreateBoard(level.fields[i], i));
        CurrentSubLevel = 1;
        levelData.currentSublevelIndex = 0;
        var moves = level.limitType == LIMIT.MOVES;
        boostButtons.SetVisible(BoostType.ExtraMoves, moves);
        boostButtons.SetVisible(BoostType.ExtraTime, !moves);
        Raise(Events.OnEnterGame, nameof(OnEnterGame));
        onReady?.Invoke();
    }

    private FieldBoard CreateBoard(FieldData data, int index)
    {
        var obj = fieldBoardPrefab is not null ? Templates.Instantiate(fieldBoardPrefab) : null;
        obj ??= new SceneObject();
        obj.Name = "FieldBoard" + (index + 1);
        var board = obj.GetComponent<FieldBoard>() ?? obj.AddComponent<FieldBoard>();
        board.fieldData = data;
        board.squaresArray = new Blocks.Square?[data.maxCols * data.maxRows];
        return board;
    }

    private void ApplyPreBoost(ref int count, BoostType spent, FieldBoard board, Func<Kelvane.Engine.EngineRandom, ItemsTypes> kind)
    {
        if (count <= 0) return;
        inventory.SpendBoost(spent);
        foreach (var item in board.GetRandomItems(count)) item.SetType(kind(Engine.Random));
        count = 0;
    }

    private IEnumerator AnimateFieldCor(Vector3 target, float size)
    {
        var camera = Camera.Main;
        if (camera is not null)
        {
            var start = camera.Transform.Position;
            var distance = Math.Abs(target.X - start.X);
            var covered = 0f;
            while (covered < distance)
            {
                yield return new WaitForFixedUpdate();
                covered += CameraSpeed * Engine.Time.FixedDeltaTime;
                var t = Math.Min(1, covered / distance);
                camera.Transform.Position = start with { X = start.X + (target.X - start.X) * t };
                camera.OrthographicSize += (size - camera.OrthographicSize) * 5 * Engine.Time.FixedDeltaTime;
            }
            camera.Transform.Position = target with { Z = start.Z };
            camera.OrthographicSize = size;
        }
        yield return new WaitForSeconds(0.5f);
        animStarted = false;
        GameStart();
    }
}
