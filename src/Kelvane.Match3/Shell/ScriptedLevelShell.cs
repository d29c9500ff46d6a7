using System.Numerics;
using HoneyDrops.Scripts.Level;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Objects;
using Kelvane.Lua;

namespace HoneyDrops.Scripts.Core;

/// <summary>
/// The level flow's views as the game's scripts run them. Put beside a <see cref="LevelManager"/>, it becomes the
/// manager's menus, map, sounds and boost buttons and hands each call on as an event the scripts handle; the
/// player's inventory is <see cref="PlayerInventory"/>. The map is the <see cref="LevelMapView"/> in
/// <see cref="map"/>, shown and refreshed here. A handler that fails is logged and the level goes on.
/// </summary>
[LuaBound]
public sealed class ScriptedLevelShell : Behaviour, IGameMenus, ILevelMap, ILevelSounds, IBoostButtons
{
    public LevelMapView? map;

    /// <summary>World units kept free above and below the board for the level screen's bars.</summary>
    public float barsHeight = 4.4f;

    /// <summary>World units kept free left and right of the board.</summary>
    public float sideMargin = 0.4f;

    /// <summary>The menu the level flow asked for last, or null; cleared when the map shows.</summary>
    public LevelMenu? openMenu;

    public event Action<LevelMenu>? MenuOpened;

    public event Action<bool>? MapShown;

    public event Action<string>? SoundRequested;

    public event Action<BoostType, bool>? BoostShown;

    public event Action<BoostType, bool>? BoostLocked;

    /// <summary>The map is on screen (no level is).</summary>
    public bool mapVisible { get; private set; }

    private LevelManager? _manager;

    protected override void Awake()
    {
        var manager = _manager = GetComponent<LevelManager>() ?? LevelManager.THIS;
        if (manager is null)
        {
            Engine.Log.Error("ScriptedLevelShell>> no level manager beside " + SceneObject.Name + "; the level flow keeps its headless views");
            return;
        }
        manager.menus = this;
        manager.levelMap = this;
        manager.sounds = this;
        manager.boostButtons = this;
        manager.inventory = PlayerInventory.Instance;
    }

    /// <summary>
    /// Starts level <paramref name="level"/>: stores it as the level to open ("OpenLevel") and prepares the game.
    /// Load the level's archive first (<see cref="LoadingManager.LoadForPlayAB"/>) so the boards are built at once.
    /// </summary>
    public void StartLevel(int level)
    {
        if (_manager is null) return;
        Engine.Preferences.SetInt("OpenLevel", level);
        Engine.Preferences.Save();
        _manager.gameStatus = GameState.PrepareGame;
    }

    protected override void OnEnable() => LevelManager.OnEnterGame += FitCamera;

    protected override void OnDisable() => LevelManager.OnEnterGame -= FitCamera;

    /// <summary>
    /// Once a level's boards exist and before the camera moves to the first one: a camera size at which the widest
    /// and tallest board fits between the bars, and the camera placed over the first board.
    /// </summary>
    private void FitCamera()
    {
        if (_manager is not { levelData: { } data } manager || Camera.Main is not { } camera || data.fields.Count == 0) return;
        int columns = data.fields.Max(f => f.maxCols), rows = data.fields.Max(f => f.maxRows);
        var aspect = camera.Aspect > 0 ? camera.Aspect : 9f / 16f;
        var size = Math.Max((rows * manager.squareWidth + barsHeight) / 2, (columns * manager.squareWidth + sideMargin) / (2 * aspect));
        camera.OrthographicSize = size;
        manager.cameraParametersSize = size;
        // The first board will stand at x 0 with its cells to the right and its centre at height 0: looking there
        // already, the camera has no way to travel and the level shows at once.
        var centre = new Vector3((data.fields[0].maxCols - 1) * manager.squareWidth / 2, 0, 0) + manager.CameraCenterOffset;
        camera.Transform.Position = centre with { Z = camera.Transform.Position.Z };
    }

    public void Open(LevelMenu menu)
    {
        openMenu = menu;
        Engine.InvokeLogged(MenuOpened, menu);
    }

    public void Show(bool visible)
    {
        mapVisible = visible;
        if (visible) openMenu = null;
        if (map is not null)
        {
            map.SceneObject.SetActive(visible);
            if (visible) map.Refresh();
        }
        Engine.InvokeLogged(MapShown, visible);
    }

    public void PlayOneShot(string clip) => Engine.InvokeLogged(SoundRequested, clip);

    public void SetVisible(BoostType type, bool visible)
    {
        var handlers = BoostShown;
        if (handlers is not null) Engine.InvokeLogged(() => handlers(type, visible));
    }

    public void SetLocked(BoostType type, bool locked)
    {
        var handlers = BoostLocked;
        if (handlers is not null) Engine.InvokeLogged(() => handlers(type, locked));
    }
}
